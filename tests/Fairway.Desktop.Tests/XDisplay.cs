using System.Diagnostics;

namespace Fairway.Desktop.Tests;

/// <summary>
/// An Xvfb server of a test's own, of the size asked for and at the dots per inch asked for (as
/// a desktop sets them, through the Xft.dpi resource), with xdotool to play a player on it. It
/// never resets between clients, so the resource outlives the xrdb that sets it.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly Process _server;

    private XDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Xvfb and xdotool are installed, and xrdb when <paramref name="dpi"/> is needed; otherwise why the test skips.</summary>
    public static string? Missing(bool dpi = false)
    {
        foreach (var tool in dpi ? new[] { "Xvfb", "xdotool", "xrdb" } : new[] { "Xvfb", "xdotool" })
        {
            bool found = (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
            if (!found)
                return $"{tool} is needed (apt-get install xvfb xdotool x11-xserver-utils)";
        }
        return null;
    }

    public static XDisplay Start(int width, int height, int? dpi = null)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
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
        var display = new XDisplay(server, ":" + line.Result.Trim());
        if (dpi is { } d)
            display.Run("xrdb", ["-nocpp", "-merge"], $"Xft.dpi: {d}\n");
        return display;
    }

    /// <summary>The environment a game on this display starts with.</summary>
    public Dictionary<string, string?> Environment => new() { ["DISPLAY"] = Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

    /// <summary>Runs xdotool on this display; its output.</summary>
    public string Xdo(params string[] args) => Run("xdotool", args);

    /// <summary>The id of the game's window, once it shows.</summary>
    public string GameWindow() => Xdo("search", "--sync", "--onlyvisible", "--name", "Endless Fairway").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private string Run(string tool, string[] args, string? input = null)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input is not null, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        if (input is not null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {errors}");
        return output.Result;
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
