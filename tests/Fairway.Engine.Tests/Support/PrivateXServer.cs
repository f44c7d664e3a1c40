using System.Diagnostics;

namespace Fairway.Tests.Support;

/// <summary>
/// An Xvfb server of a test's own, so that what the test does with the pointer and the keyboard
/// cannot meet a window another test process opens on the shared display at the same moment; at
/// the size asked for, and at the dots per inch asked for as a desktop sets them. Linked into
/// every test project that opens the game's window on a server of its own.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    private PrivateXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Display { get; }

    public static bool IsInstalled => OnPath("Xvfb");

    public static bool OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
                return true;
        }
        return false;
    }

    /// <param name="screen">The screen's size, such as "1280x720".</param>
    /// <param name="dpi">Dots per inch set as a desktop sets them (the Xft.dpi resource, through xrdb), or the server's own.</param>
    public static PrivateXServer Start(string screen = "1280x720", int? dpi = null)
    {
        // -displayfd makes Xvfb pick a free display and print its number once it accepts clients;
        // -noreset keeps the resources xrdb sets when xrdb disconnects.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display within 30 s");
        }
        var x = new PrivateXServer(server, ":" + line.Result.Trim());
        if (dpi is { } d)
            x.SetDpi(d);
        return x;
    }

    private void SetDpi(int dpi)
    {
        var start = new ProcessStartInfo("xrdb") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        start.ArgumentList.Add("-nocpp");
        start.ArgumentList.Add("-merge");
        using var p = Process.Start(start)!;
        p.StandardInput.Write($"Xft.dpi: {dpi}\n");
        p.StandardInput.Close();
        string errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000) || p.ExitCode != 0)
            throw new InvalidOperationException($"xrdb could not set Xft.dpi: {errors}");
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        _server.Dispose();
    }
}
