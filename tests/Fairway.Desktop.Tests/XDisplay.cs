using System.Diagnostics;
using Fairway.Tests.Support;

namespace Fairway.Desktop.Tests;

/// <summary>
/// An Xvfb server of a test's own, of the size asked for and at the dots per inch asked for (as
/// a desktop sets them, through the Xft.dpi resource), with xdotool to play a player on it. It
/// never resets between clients, so the resource outlives the xrdb that sets it.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private readonly PrivateXServer _server;

    private XDisplay(PrivateXServer server) => _server = server;

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name => _server.Display;

    /// <summary>Xvfb and xdotool are installed, and xrdb when <paramref name="dpi"/> is needed; otherwise why the test skips.</summary>
    public static string? Missing(bool dpi = false)
    {
        foreach (var tool in dpi ? new[] { "Xvfb", "xdotool", "xrdb" } : new[] { "Xvfb", "xdotool" })
        {
            if (!PrivateXServer.OnPath(tool))
                return $"{tool} is needed (apt-get install xvfb xdotool x11-xserver-utils)";
        }
        return null;
    }

    public static XDisplay Start(int width, int height, int? dpi = null) => new(PrivateXServer.Start($"{width}x{height}", dpi));

    /// <summary>The environment a game on this display starts with.</summary>
    public Dictionary<string, string?> Environment => new() { ["DISPLAY"] = Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };

    /// <summary>Runs xdotool on this display; its output.</summary>
    public string Xdo(params string[] args) => Run("xdotool", args);

    /// <summary>The id of the game's window, once it shows.</summary>
    public string GameWindow() => Xdo("search", "--sync", "--onlyvisible", "--name", "Endless Fairway").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private string Run(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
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

    public void Dispose() => _server.Dispose();
}
