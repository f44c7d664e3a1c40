using System.Diagnostics;
using Fairway.Engine.Raylib.Fixture;
using Fairway.Tests.Support;
using static Fairway.Engine.Raylib.Tests.WindowRun;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// A player at the fixture's window, played by xdotool on an X server of the test's own: keys
/// reach the game, Escape does not close the window, raylib's own F12 and Ctrl+F12 captures write
/// nothing into the working directory, F11 fills the screen, and a click lands on the button
/// through the pointer mapping of the window's new size.
/// </summary>
public sealed class WindowInputTests
{
    [SkippableFact]
    public void Keys_F11_and_a_click_reach_the_game_and_the_capture_keys_write_nothing()
    {
        Skip.IfNot(PrivateXServer.IsInstalled && PrivateXServer.OnPath("xdotool"), "Xvfb and xdotool are needed (apt-get install xvfb xdotool)");
        using var x = PrivateXServer.Start();
        var cwd = Directory.CreateTempSubdirectory("fairway-cwd-");
        try
        {
            // A 960 x 540 window on the 1280 x 720 screen; F11 makes it the whole screen.
            using var run = Start("--until-click --frames 900 --window 960x540", cwd, display: x.Display, whileRunning: _ =>
            {
                string window = Xdo(x, "search", "--sync", "--name", "Fairway Fixture").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Xdo(x, "mousemove", "--window", window, "100", "100");
                Xdo(x, "windowfocus", window);
                Thread.Sleep(300);
                Press(x, "F12");
                Xdo(x, "keydown", "Control_L");
                Press(x, "F12");
                Thread.Sleep(400);
                Press(x, "F12");
                Xdo(x, "keyup", "Control_L");
                Press(x, "Escape");
                Press(x, "a");
                Press(x, "F11");
                Thread.Sleep(500);
                // The button's middle: logical y up, window y down, one to one once the window fills the screen.
                var button = FixtureScene.ButtonRect.center;
                Xdo(x, "mousemove", "--window", window, ((int)button.x).ToString(), ((int)(Screen.LogicalHeight - button.y)).ToString());
                Thread.Sleep(150);
                Xdo(x, "mousedown", "1");
                Thread.Sleep(150);
                Xdo(x, "mouseup", "1");
            });
            Assert.Equal(1, run["buttonClicks"].GetInt32());
            Assert.Equal(new[] { 0f, 0f, 1280f, 720f }, run["letterbox"].EnumerateArray().Select(e => e.GetSingle()).ToArray());
            Assert.False(run["closedByPlayer"].GetBoolean());
            var keys = run["keys"].EnumerateArray().Select(k => k.GetString()).ToArray();
            Assert.Contains("F12", keys);
            Assert.Contains("Escape", keys);
            Assert.Contains("A", keys);
            Assert.Contains("F11", keys);
            // raylib's EndDrawing would have left screenshot000.png and a screenrec GIF here.
            Assert.Empty(cwd.GetFiles());
        }
        finally
        {
            cwd.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void The_close_button_ends_the_frame_loop_cleanly()
    {
        Skip.IfNot(PrivateXServer.IsInstalled && PrivateXServer.OnPath("xdotool") && WindowManagerClose.IsSupported,
            "Xvfb, xdotool and 64-bit libX11 are needed (apt-get install xvfb xdotool)");
        using var x = PrivateXServer.Start();
        using var run = Start("--frames 900", display: x.Display, whileRunning: _ =>
        {
            string window = Xdo(x, "search", "--sync", "--name", "Fairway Fixture").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            Thread.Sleep(300);
            WindowManagerClose.Close(x.Display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.True(run["closedByPlayer"].GetBoolean());
        Assert.InRange(run["frames"].GetInt32(), 1, 899);
        Assert.Equal(0, run["errors"].GetInt32());
    }

    private static void Press(PrivateXServer x, string key)
    {
        Xdo(x, "keydown", key);
        Thread.Sleep(80);
        Xdo(x, "keyup", key);
        Thread.Sleep(80);
    }

    private static string Xdo(PrivateXServer x, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = x.Display;
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors}");
        return output;
    }
}
