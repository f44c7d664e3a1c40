/*
 * Runs the game from input scripts and checks the JSON report, and in the window tests the
 * screenshots, that come out. A typical test runs twice: the first report gives a control's rect,
 * whose centre goes into the script of a second run with the same seed, so that the control stands
 * where it was measured. The base class adds the data folder and the report option to each run,
 * and parses a report only when the exit code is 0, so the tests check the code, with the error
 * text as message, before they read the report. Tests that open a window are skipped where DISPLAY
 * is not set.
 */
using System.Text.Json;
using Fairway.Game;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Fairway.Desktop.Tests;

/// <summary>Input scripts drive the real game, and the report says where every control is so a script can press it.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ScriptedInputTests : ReportRunTests
{
    public ScriptedInputTests() : base("fairway-input-") { }

    [Fact]
    public void The_report_lists_the_start_screen_and_a_tap_on_play_at_its_place_starts_the_game()
    {
        var (code, report, error) = Run("--headless", "--frames", "20", "--seed", "3");
        Assert.True(code == 0, error);
        // The report's list holds the controls that are shown, so a name missing from it is what
        // proves a control hidden.
        var names = report!.RootElement.GetProperty("ui").EnumerateArray().Select(n => n.GetProperty("name").GetString()).ToList();
        foreach (string shown in new[] { "header", "title", "playBtn", "menuButtons", "settingsBtn", "leaderboardBtn", "achievementBtn", "giftBtn", "bannerAd" })
            Assert.Contains(shown, names);
        foreach (string hidden in new[] { "strokeBox", "windBox", "restartBtn", "settingsUI", "shareUI", "rewardUI" })
            Assert.DoesNotContain(hidden, names);
        var play = Node(report, "playBtn");
        Assert.True(play.GetProperty("button").GetBoolean());
        Assert.Equal("ENDLESS", Node(report, "titleTop").GetProperty("text").GetString());
        Assert.Equal(1, report.RootElement.GetProperty("ads").GetProperty("banners").GetInt32());

        var (x, y) = Centre(play);
        // The script opens with a # line, which is passed over. The tap comes at frame 20, the
        // length of the first run, when the start screen is known to be up, and leaves 20 frames
        // for the game to begin.
        var (code2, played, error2) = Run("--headless", "--frames", "40", "--seed", "3",
            "--input", Script("# the player presses play", $"20 tap {x} {y}"));
        Assert.True(code2 == 0, error2);
        Assert.Equal("Playing", played!.RootElement.GetProperty("gameState").GetString());
        Assert.Equal("5", Node(played, "strokeRemainingText").GetProperty("text").GetString());
    }

    [Fact]
    public void A_drag_from_a_script_shoots_and_Escape_from_a_script_asks_before_quitting()
    {
        // The drag is spread over frames 40 to 44 as press, move and release. Escape waits until
        // frame 100, and the run still reaches its end with code 0, because the key only opens the
        // question.
        var (code, report, error) = Run("--headless", "--frames", "120", "--seed", "3", "--skip-start", "--input", Script(
            "40 press 40 535", "42 move 200 600", "44 release 240 610", "100 key Escape"));
        Assert.True(code == 0, error);
        Assert.Equal(1, report!.RootElement.GetProperty("shots").GetInt32());
        Assert.Equal("Exit Game", Node(report, "AlertTitle").GetProperty("text").GetString());
        Assert.Equal("Are you sure you want to exit?", Node(report, "AlertMessage").GetProperty("text").GetString());
        Assert.True(Node(report, "AlertButton0").GetProperty("button").GetBoolean());
    }

    [Fact]
    public void A_script_takes_the_focus_from_the_window_and_resumes_from_the_pause_card_and_the_report_counts_the_pause()
    {
        var (code, paused, error) = Run("--headless", "--frames", "90", "--seed", "3", "--skip-start", "--input", Script(
            "30 blur", "60 focus"));
        Assert.True(code == 0, error);
        var root = paused!.RootElement;
        Assert.Equal("Paused", root.GetProperty("gameState").GetString());
        // Getting the focus back at frame 60 does not resume: the pause runs from frame 30 to the
        // end at 90, and 60 frames of 1/30 s make 2.0 s. Had the focus ended it, the figure would
        // be about 1.0.
        Assert.InRange(root.GetProperty("paused").GetDouble(), 1.9, 2.1);
        var (x, y) = Centre(Node(paused, "resumeBtn"));
        Assert.True(Node(paused, "pauseRestartBtn").GetProperty("button").GetBoolean());
        Assert.True(Node(paused, "pauseSettingsBtn").GetProperty("button").GetBoolean());

        // Minimizing stands in for the lost focus here and must pause in the same way. The tap
        // uses the place of Resume measured in the first run, so both runs must bring up the same
        // card.
        var (code2, resumed, error2) = Run("--headless", "--frames", "150", "--seed", "3", "--skip-start", "--input", Script(
            "30 minimize", "60 restore", $"100 tap {x} {y}", "120 key P"));
        Assert.True(code2 == 0, error2);
        root = resumed!.RootElement;
        // Paused from 30 to the Resume at 100, then again by P from 120 to the end: 100 frames of 1/30 s.
        Assert.Equal("Paused", root.GetProperty("gameState").GetString());
        // 70 frames and then 30 make 3.33 s; the range leaves a few frames either way for when a
        // pause takes hold.
        Assert.InRange(root.GetProperty("paused").GetDouble(), 3.2, 3.45);
        Assert.Equal(0, root.GetProperty("shots").GetInt32());   // the click on Resume was no shot
        var stats = root.GetProperty("stats");
        Assert.Equal(0, stats.GetProperty("game").GetProperty("strokes").GetInt32());
        Assert.Equal(0, stats.GetProperty("totals").GetProperty("games").GetInt32());
    }

    /// <summary>
    /// Pairs of a faulty line and a fragment its error must contain. Only the fragment is compared,
    /// so the rest of a message may be reworded freely. A value out of range and a missing value
    /// can share one message, as the two stick lines do.
    /// </summary>
    public static TheoryData<string, string> BadScripts => new()
    {
        { "10 tap 640", "takes X and Y" },
        { "0 tap 640 360", "frame number, 1 or more" },
        { "ten tap 640 360", "frame number" },
        { "10 tap 1300 360", "pixels of the 1280 x 720 view" },
        { "10 tap -5 360", "pixels of the 1280 x 720 view" },
        { "10 jump 1 2", "\"jump\" is not a command" },
        { "10 key Hyper", "one key name" },
        { "10", "a command follows" },
        { "10 stick 1.5 0", "each from -1 to 1" },
        { "10 stick 0.5", "each from -1 to 1" },
        { "10 pad Z", "one gamepad button" },
        { "10 paddown 3", "one gamepad button" },
        { "10 blur 3", "\"blur\" takes nothing after it" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_bad_line_is_refused_with_its_number_before_anything_plays(string line, string reason)
    {
        var (code, _, error) = Run("--headless", "--frames", "5", "--input", Script("# fine so far", "5 tap 10 10", line));
        Assert.Equal(GameRunner.ExitCannotStart, code);
        Assert.Contains(reason, error);
        Assert.Contains("line 3", error);
    }

    [SkippableFact]
    public void In_the_window_a_click_on_play_at_its_place_in_the_report_brings_the_game_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        string before = Path.Combine(Folder.FullName, "before.png"), after = Path.Combine(Folder.FullName, "after.png");
        var (code, report, error) = Run("--frames", "20", "--seed", "3", "--screenshot", before);
        Assert.True(code == 0, error);
        var (x, y) = Centre(Node(report!, "playBtn"));

        var (code2, played, error2) = Run("--frames", "40", "--seed", "3", "--screenshot", after, "--input", Script($"20 tap {x} {y}"));
        Assert.True(code2 == 0, error2);
        Assert.Equal("Playing", played!.RootElement.GetProperty("gameState").GetString());
        using var start = SixLabors.ImageSharp.Image.Load<Rgba32>(before);
        using var game = SixLabors.ImageSharp.Image.Load<Rgba32>(after);
        // The green play button stood there (left of its white triangle); now the sky or the course does.
        var button = start[(int)x - 50, (int)y];
        // The same pixel is read in both pictures, so the two runs must draw the same view size.
        var there = game[(int)x - 50, (int)y];
        Assert.True(button.G > 120 && button.R < 100, $"the play button at ({x}, {y}) is {button}");
        // Blue is tested here as well, since a sky pixel such as (90, 180, 230) is also high in
        // green and low in red and would otherwise pass for the button.
        Assert.False(there.G > 120 && there.R < 100 && there.B < 100, $"the play button is still there: {there}");
        // The game screen's strokes box shows where the report puts it.
        var (sx, sy) = Centre(Node(played, "strokeBox"));
        Assert.InRange(sx, 1000, 1280);
        Assert.InRange(sy, 60, 180);
    }

    [SkippableFact]
    public void In_the_window_Space_draws_the_keys_arrow_from_the_ball_and_Left_turns_it_up()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        string shown = Path.Combine(Folder.FullName, "shown.png"), turned = Path.Combine(Folder.FullName, "turned.png");
        // The first tee's ball stands at (41, BallY) of the view; the first aim is 45 degrees up and to the right.
        const int BallY = 557;
        var (code, _, error) = Run("--frames", "90", "--seed", "7", "--skip-start", "--screenshot", shown, "--input", Script("60 key Space"));
        Assert.True(code == 0, error);
        // Left held for about a second turns the aim some 35 degrees, to nearly straight up.
        var (code2, report, error2) = Run("--frames", "110", "--seed", "7", "--skip-start", "--screenshot", turned,
            "--input", Script("40 key Space", "45 keydown Left", "75 keyup Left"));
        Assert.True(code2 == 0, error2);
        // Showing the arrow and turning it must not shoot; a shot would also move the ball from
        // which the points below are measured.
        Assert.Equal(0, report!.RootElement.GetProperty("shots").GetInt32());

        // The expected colour comes from the game's own function at the strength a key aim starts
        // with, so the test follows a change to either. Its channels run from 0 to 1 and are
        // scaled to 255 for the comparison.
        var warm = PlayerController.ShotColor(Fairway.Engine.Color.white, KeyAim.FirstShare);
        using var first = SixLabors.ImageSharp.Image.Load<Rgba32>(shown);
        using var second = SixLabors.ImageSharp.Image.Load<Rgba32>(turned);
        bool Arrow(Rgba32 p) => Math.Abs(p.R - warm.r * 255f) < 40 && Math.Abs(p.G - warm.g * 255f) < 40 && Math.Abs(p.B - warm.b * 255f) < 40;
        // Along 45 degrees, where the arrow runs through the sky: in the first picture, not in the second.
        int along = 0, stillAlong = 0;
        foreach (int d in new[] { 200, 220, 240, 260 })
        {
            // 0.7071 is the sine and cosine of 45 degrees, and y is subtracted because pixel rows
            // count downwards. For d = 200 the offset is 141, which gives the point (182, 416).
            int x = 41 + (int)(d * 0.7071f), y = BallY - (int)(d * 0.7071f);
            along += Arrow(first[x, y]) ? 1 : 0;
            stillAlong += Arrow(second[x, y]) ? 1 : 0;
        }
        Assert.True(along == 4, $"the arrow's colour {warm} is not along 45 degrees from the ball: {along} of 4 points");
        Assert.True(stillAlong == 0, $"the turned arrow still lies along 45 degrees: {stillAlong} of 4 points");
        // The turned arrow stands in the sky above the ball, where the first had none.
        int Above(SixLabors.ImageSharp.Image<Rgba32> image)
        {
            int n = 0;
            // The box covers x 30 to 109 and y 283 to 422. An arrow at 80 degrees is about 24
            // pixels right of the ball at the box's lower edge and 48 at its upper, so x runs from
            // 65 to 89, inside it. At 45 degrees it is already at x 175 at the lower edge, well
            // outside.
            for (int y = BallY - 274; y < BallY - 134; y++)
            {
                for (int x = 30; x < 110; x++)
                    n += Arrow(image[x, y]) ? 1 : 0;
            }
            return n;
        }
        // The first limit allows a few stray pixels of a similar colour; the second asks for more
        // than 300 of the box's 11200, which a thin remnant would not reach.
        Assert.True(Above(first) < 20 && Above(second) > 300, $"warm pixels above the ball: {Above(first)} before the turn, {Above(second)} after");
    }
}
