using System.Diagnostics;
using Fairway.Engine.Raylib.Fixture;
using static Fairway.Engine.Raylib.Tests.WindowRun;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// A player at the fixture's window, played by xdotool: keys reach the game, Escape does not
/// close the window, raylib's own F12 and Ctrl+F12 captures write nothing into the working
/// directory, and a click lands on the button through the pointer mapping.
/// </summary>
public sealed class WindowInputTests
{
    [SkippableFact]
    public void Keys_and_a_click_reach_the_game_and_the_capture_keys_write_nothing()
    {
        SkipWithoutDisplay();
        Skip.If(!HasXdotool(), "xdotool is not installed (apt-get install xdotool)");
        var cwd = Directory.CreateTempSubdirectory("fairway-cwd-");
        try
        {
            using var run = Start("--until-click --frames 900", cwd, _ =>
            {
                string window = Xdo("search", "--sync", "--name", "Fairway Fixture").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                Xdo("mousemove", "--window", window, "100", "100");
                Xdo("windowfocus", window);
                Thread.Sleep(300);
                Press("F12");
                Xdo("keydown", "Control_L");
                Press("F12");
                Thread.Sleep(400);
                Press("F12");
                Xdo("keyup", "Control_L");
                Press("Escape");
                Press("a");
                Thread.Sleep(300);
                // The button's middle: logical y up, window y down, one to one in a 1280 x 720 window.
                var button = FixtureScene.ButtonRect.center;
                Xdo("mousemove", "--window", window, ((int)button.x).ToString(), ((int)(Screen.LogicalHeight - button.y)).ToString());
                Thread.Sleep(150);
                Xdo("mousedown", "1");
                Thread.Sleep(150);
                Xdo("mouseup", "1");
            });
            Assert.Equal(1, run["buttonClicks"].GetInt32());
            Assert.False(run["closedByPlayer"].GetBoolean());
            var keys = run["keys"].EnumerateArray().Select(k => k.GetString()).ToArray();
            Assert.Contains("F12", keys);
            Assert.Contains("Escape", keys);
            Assert.Contains("A", keys);
            // raylib's EndDrawing would have left screenshot000.png and a screenrec GIF here.
            Assert.Empty(cwd.GetFiles());
        }
        finally
        {
            cwd.Delete(recursive: true);
        }
    }

    private static void Press(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(80);
        Xdo("keyup", key);
        Thread.Sleep(80);
    }

    private static bool HasXdotool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")))
                return true;
        }
        return false;
    }

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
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
