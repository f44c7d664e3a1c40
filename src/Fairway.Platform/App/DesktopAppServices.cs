using System.ComponentModel;
using System.Diagnostics;
using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>
/// App services on the desktop. An address is opened with the system's opener (xdg-open on
/// Linux, open on macOS, explorer on Windows), handed over as one argument and never through a
/// shell, so nothing in it can become a command.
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

    /// <param name="app">The running program.</param>
    /// <param name="log">Where refusals and failures are written.</param>
    /// <param name="startProcess">Starts the opener; null starts nothing and only records the address (headless runs, tests).</param>
    public DesktopAppServices(ApplicationState app, Log log, Func<ProcessStartInfo, bool>? startProcess)
    {
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = startProcess;
    }

    /// <summary>Starts a process and lets it run; what the desktop composition passes.</summary>
    public static bool StartDetached(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>Every address handed to the opener this run, in order (refused ones are not here).</summary>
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
        var start = Opener(url);
        try
        {
            if (_start(start))
                return true;
            _log.Write(LogLevel.Warning, $"{start.FileName} did not start to open {url}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Write(LogLevel.Warning, $"cannot open {url}: {start.FileName} could not be started ({e.Message})");
        }
        return false;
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

    /// <summary>The opener of this system with the address as its only argument.</summary>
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
