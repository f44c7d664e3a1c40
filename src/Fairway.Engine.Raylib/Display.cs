using System.Runtime.InteropServices;

namespace Fairway.Engine.Raylib;

/// <summary>Whether this process can open a window at all, asked before raylib is touched.</summary>
public static class Display
{
    /// <summary>What to tell a player or a script when there is no display.</summary>
    public const string NoDisplayMessage =
        "no display: run with --headless, or under Xvfb: xvfb-run -a fairway [options]";

    private const string HeadlessOrXvfb = "run with --headless, or under Xvfb: xvfb-run -a fairway [options]";

    // How long an X server may take to accept the connection. A local one answers in
    // milliseconds; a remote display behind a firewall that drops packets would never answer.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(5);

    // A display that did not answer in time, with what was said: its check's thread still waits
    // on it, so asking again (a run that tried to open its window ahead, then at its composition)
    // would only wait as long again for the same answer.
    private static readonly object Gate = new();
    private static (string Display, string Why)? s_unanswered;

    /// <summary>
    /// On Linux and the BSDs, false with the message to show unless DISPLAY names an X server
    /// that accepts a connection now. The bundled raylib opens its window through X11 only (on
    /// Wayland through XWayland), and its window library crashes the process on a display that
    /// is missing or does not answer, so the display is tried first.
    /// </summary>
    public static bool IsAvailable(out string? message)
    {
        message = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            message = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? NoDisplayMessage
                : $"no X display: the window opens through X11 and DISPLAY is not set (a Wayland session gives one through XWayland); {HeadlessOrXvfb}";
            return false;
        }
        string? why = TryConnect(display);
        if (why is null)
            return true;
        message = $"the display \"{display}\" (DISPLAY) cannot be used: {why}; {HeadlessOrXvfb}";
        return false;
    }

    /// <summary>Opens and closes a connection to the X server; null when it answered, otherwise why not.</summary>
    private static string? TryConnect(string display)
    {
        lock (Gate)
        {
            if (s_unanswered is { } known && known.Display == display)
                return known.Why;
        }
        string? why = Connect(display, out bool timedOut);
        if (timedOut)
        {
            lock (Gate)
                s_unanswered = (display, why!);
        }
        return why;
    }

    private static unsafe string? Connect(string display, out bool timedOut)
    {
        timedOut = false;
        const string library = "libX11.so.6";
        if (!NativeLibrary.TryLoad(library, out var x11))
            return $"{library} is not installed, and the window needs it";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return $"{library} has no XOpenDisplay";
        var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
        var xClose = (delegate* unmanaged<IntPtr, int>)close;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");

        // On a thread of its own: a display that never answers must not hang the game's start.
        bool answered = false;
        var connect = new Thread(() =>
        {
            fixed (byte* n = name)
            {
                var connection = xOpen(n);
                if (connection == IntPtr.Zero)
                    return;
                answered = true;
                xClose(connection);
            }
        })
        { IsBackground = true, Name = "display check" };
        connect.Start();
        if (!connect.Join(AnswerLimit))
        {
            timedOut = true;
            return $"no X server answered within {AnswerLimit.TotalSeconds:0} seconds";
        }
        return answered ? null : "no X server accepts a connection there";
    }
}
