using System.ComponentModel;
using System.Diagnostics;
using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>
/// App services on the desktop. An address is opened with the system's opener (xdg-open on
/// Linux, open on macOS, explorer on Windows), handed over as one argument and never through a
/// shell, so nothing in it can become a command. Where the system has no opener, or it fails,
/// the player is told in a notice and the address is put on the clipboard to paste elsewhere.
/// </summary>
public sealed class DesktopAppServices : IAppServices
{
    /// <summary>The schemes the game ever opens: the web, mail, and the App Store and Google Play apps.</summary>
    public static readonly IReadOnlySet<string> AllowedSchemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "http", "https", "mailto", "itms-apps", "market",
    };

    private readonly ApplicationState _app;
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, bool>? _start;
    private readonly List<string> _opened = new();
    private readonly Ui.OverlayLayer? _notices;
    private readonly IClipboard? _clipboard;

    /// <param name="app">The running program.</param>
    /// <param name="log">Where refusals and failures are written.</param>
    /// <param name="startProcess">Starts the opener; null starts nothing and only records the address (headless runs, tests).</param>
    /// <param name="notices">Where the player is told that an address could not be opened; nowhere when null.</param>
    /// <param name="clipboard">Where such an address is put instead; nowhere when null.</param>
    public DesktopAppServices(ApplicationState app, Log log, Func<ProcessStartInfo, bool>? startProcess,
        Ui.OverlayLayer? notices = null, IClipboard? clipboard = null)
    {
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = startProcess;
        _notices = notices;
        _clipboard = clipboard;
    }

    /// <summary>Starts a process and lets it run; what the desktop composition passes.</summary>
    public static bool StartDetached(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>Every address and folder handed to the opener this run, in order (refused ones are not here).</summary>
    public IReadOnlyList<string> Opened => _opened;

    public string PlatformName => _app.Platform;

    public string Version => _app.Version;

    public void Quit() => _app.RequestQuit();

    public bool OpenURL(string url)
    {
        if (Refusal(url) is { } why)
        {
            _log.Write(LogLevel.Warning, $"not opening \"{Printable(url)}\": {why}");
            return false;
        }
        _opened.Add(url);
        if (_start is null)
        {
            _log.Write(LogLevel.Info, $"would open {url} (no opener in this run)");
            return true;
        }
        if (Start(Opener(url), url))
            return true;
        // Nothing opened it: the player can still paste it into a browser or a mail program.
        bool copied = _clipboard?.SetText(url) ?? false;
        _notices?.Notice(copied
            ? $"Nothing here could open {Short(url)}: it is on the clipboard"
            : $"Nothing here could open {Short(url)}", 6f);
        return false;
    }

    public bool OpenFolder(string path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || !Directory.Exists(path))
        {
            _log.Write(LogLevel.Warning, $"not showing the folder \"{Printable(path)}\": it is not a folder that is there");
            return false;
        }
        _opened.Add(path);
        if (_start is null)
        {
            _log.Write(LogLevel.Info, $"would show the folder {path} (no opener in this run)");
            return true;
        }
        if (Start(Opener(path), path))
            return true;
        _notices?.Notice("Nothing here could show the folder: it is " + path, 8f);
        return false;
    }

    /// <summary>Starts the opener; false, with the reason in the log, when it could not be started.</summary>
    private bool Start(ProcessStartInfo start, string what)
    {
        try
        {
            if (_start!(start))
                return true;
            _log.Write(LogLevel.Warning, $"{start.FileName} did not start to open {what}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write(LogLevel.Warning, $"cannot open {what}: {start.FileName} could not be started ({e.Message})");
        }
        return false;
    }

    /// <summary>The address as a notice shows it: a mail's address without its subject, anything long cut short.</summary>
    private static string Short(string url)
    {
        string shown = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && url.IndexOf('?') is > 0 and var q ? url[..q] : url;
        return shown.Length > 60 ? shown[..57] + "..." : shown;
    }

    /// <summary>Why the address may not be opened, or null when it may.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
            return "the address is empty";
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return "addresses may not hold spaces or control characters";
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return "it is not an absolute address";
        if (!AllowedSchemes.Contains(uri.Scheme))
            return $"the scheme \"{uri.Scheme}\" is not one the game opens (only {string.Join(", ", AllowedSchemes)})";
        return null;
    }

    /// <summary>The opener of this system with the address (or a folder's path) as its only argument.</summary>
    public static ProcessStartInfo Opener(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url);
        return start;
    }

    private static string Printable(string? url)
        => url is null ? "" : new string(url.Select(c => char.IsControl(c) ? '?' : c).Take(200).ToArray());
}
