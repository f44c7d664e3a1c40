using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Fairway.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-replay-");

    public void Dispose()
    {
        Fairway.Game.GameSetup.ResetStatics();
        _dir.Delete(recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = FairwayCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>Runs the built game in a process of its own, as a player or a script would.</summary>
    private static (int Code, string Err) RunProcess(params string[] args)
    {
        var (code, _, err) = GameProcess.Run(args);
        return (code, err);
    }

    private static string WithoutTimes(string report, bool allocations)
    {
        report = Regex.Replace(report, "\"wallSeconds\": [0-9.eE+-]+", "\"wallSeconds\": 0");
        return allocations ? Regex.Replace(report, "\"allocatedBytes\": [0-9]+", "\"allocatedBytes\": 0") : report;
    }

    [Fact]
    public void A_recorded_autoplay_run_replays_to_the_same_report()
    {
        var (code, err) = RunProcess("--headless", "--autoplay", "--frames", "900", "--seed", "4", "--data-dir", _dir.FullName,
            "--record", PathOf("run.txt"), "--report", PathOf("recorded.json"));
        Assert.True(code == 0, err);
        var recorded = File.ReadAllText(PathOf("recorded.json"));
        using (var doc = JsonDocument.Parse(recorded))
        {
            Assert.True(doc.RootElement.GetProperty("shots").GetInt32() >= 2, recorded);
            Assert.True(doc.RootElement.GetProperty("holesSunk").GetInt32() >= 1, recorded);
            // The autoplayer says what its plans took: wall milliseconds a shot.
            Assert.True(doc.RootElement.GetProperty("planMsPerShot").GetDouble() > 0, recorded);
        }

        string[] replays = new string[2];
        for (int i = 0; i < 2; i++)
        {
            (code, err) = RunProcess("--headless", "--replay", PathOf("run.txt"), "--data-dir", _dir.FullName, "--report", PathOf($"replay{i}.json"));
            Assert.True(code == 0, err);
            replays[i] = File.ReadAllText(PathOf($"replay{i}.json"));
        }
        // Two replays match but for the two measurements: wall time, and managed allocations, which
        // can differ by one block of about 12 KB between otherwise identical runs. The recording
        // run also planned its shots: its allocations differ and it says what its plans took, and
        // nothing else.
        Assert.Equal(WithoutTimes(replays[0], true), WithoutTimes(replays[1], true));
        Assert.Equal(WithoutTimes(Regex.Replace(recorded, "\n *\"planMsPerShot\": [0-9.]+,", ""), true), WithoutTimes(replays[0], true));
    }

    /// <summary>The figures of play in a report: what a replay must repeat exactly, whatever else the report grows.</summary>
    private static readonly string[] PlayFigures =
    [
        "frames", "gameTimeSeconds", "seed", "errors", "gameState", "score", "bestScore", "strokesLeft",
        "holesSunk", "gamesPlayed", "shots", "games", "windForce", "ballPosition", "distance",
    ];

    private static JsonObject Figures(string report)
    {
        var all = JsonNode.Parse(report)!.AsObject();
        var play = new JsonObject();
        foreach (string figure in PlayFigures)
            play[figure] = all[figure]?.DeepClone();
        return play;
    }

    [Fact]
    public void A_run_played_with_a_gamepad_and_the_keys_replays_to_the_same_report()
    {
        // Play, then a stick pull and its A button, a key shot (shown, turned, stronger, shot), and the pad's d-pad on the way.
        string script = PathOf("pad.txt");
        File.WriteAllLines(script,
        [
            "30 tap 640 430",
            "70 stick -0.3 -0.2",
            "74 stick -0.34 -0.21",
            "80 pad A",
            "81 stick 0 0",
            "300 key Space",
            "303 keydown Left",
            "320 keyup Left",
            "322 pad Up",
            "324 keydown W",
            "340 keyup W",
            "350 key Enter",
        ]);
        var (code, _, err) = Run("--headless", "--frames", "480", "--seed", "7", "--data-dir", _dir.FullName, "--input", script,
            "--record", PathOf("pad-run.txt"), "--report", PathOf("recorded.json"));
        Assert.True(code == 0, err);
        string recording = File.ReadAllText(PathOf("pad-run.txt"));
        Assert.Contains(" pad -0.34 -0.21 0 0 ", recording);
        Assert.Contains("set aim-keys true", recording);
        var recorded = Figures(File.ReadAllText(PathOf("recorded.json")));
        Assert.Equal(2, recorded["shots"]!.GetValue<int>());

        (code, _, err) = Run("--headless", "--replay", PathOf("pad-run.txt"), "--data-dir", _dir.FullName, "--report", PathOf("replay.json"));
        Assert.True(code == 0, err);
        Assert.Equal(recorded.ToJsonString(), Figures(File.ReadAllText(PathOf("replay.json"))).ToJsonString());
    }

    [Fact]
    public void A_run_recorded_before_the_keys_aimed_replays_as_it_played_though_its_keys_now_aim()
    {
        // A player's run from an earlier build: drags, and arrow keys, Space and Enter pressed at
        // rest, which did nothing then. Replayed, they must do nothing again. Runs repeat only on
        // the game version that made them (0.2.0 here): when the version moves on, this recording
        // is refused by that rule, and the check belongs to a recording of the new version.
        string dir = Path.Combine(AppContext.BaseDirectory, "Recordings");
        string old = Path.Combine(dir, "keys-at-rest.run");
        Assert.StartsWith("fairway-run 1\n", File.ReadAllText(old));
        var (code, _, err) = Run("--headless", "--replay", old, "--data-dir", _dir.FullName, "--report", PathOf("replay.json"));
        Assert.True(code == 0, err);
        var expected = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "keys-at-rest.figures.json")))!.AsObject();
        Assert.Equal(expected.ToJsonString(), Figures(File.ReadAllText(PathOf("replay.json"))).ToJsonString());
        Assert.Equal(2, expected["shots"]!.GetValue<int>());
    }

    [Fact]
    public void A_run_the_window_losing_the_focus_paused_pauses_again_when_it_is_played_back()
    {
        // A shot, the focus lost while the ball flies, a minute of nothing, then Resume on the card.
        string script = Path.Combine(_dir.FullName, "input.txt");
        File.WriteAllLines(script, ["40 press 40 535", "42 move 200 600", "44 release 240 610", "50 blur", "80 focus", "120 tap 640 284"]);
        var (code, _, err) = Run("--headless", "--frames", "400", "--seed", "2", "--skip-start", "--data-dir", _dir.FullName,
            "--input", script, "--record", PathOf("run.txt"), "--report", PathOf("recorded.json"));
        Assert.True(code == 0, err);
        var recorded = File.ReadAllText(PathOf("recorded.json"));
        using (var doc = JsonDocument.Parse(recorded))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("shots").GetInt32());
            Assert.InRange(doc.RootElement.GetProperty("paused").GetDouble(), 2.3, 2.4);
            Assert.Equal("Playing", doc.RootElement.GetProperty("gameState").GetString());
        }

        (code, _, err) = Run("--headless", "--replay", PathOf("run.txt"), "--data-dir", _dir.FullName, "--report", PathOf("replay.json"));
        Assert.True(code == 0, err);
        Assert.Equal(WithoutTimes(recorded, true), WithoutTimes(File.ReadAllText(PathOf("replay.json")), true));
    }

    [SkippableFact]
    public void Runs_play_and_replay_the_same_in_a_window_at_any_drawn_rate_as_headless()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        // Recorded headless, replayed in the window drawing 144 and 30 pictures a second.
        var (code, err) = RunProcess("--headless", "--autoplay", "--frames", "300", "--seed", "4", "--data-dir", _dir.FullName,
            "--record", PathOf("headless.txt"), "--report", PathOf("headless.json"));
        Assert.True(code == 0, err);
        var recorded = Figures(File.ReadAllText(PathOf("headless.json"))).ToJsonString();
        Assert.True(JsonNode.Parse(recorded)!["shots"]!.GetValue<int>() >= 1, recorded);
        foreach (string fps in new[] { "144", "30" })
        {
            (code, err) = RunProcess("--replay", PathOf("headless.txt"), "--fps", fps, "--data-dir", _dir.FullName, "--report", PathOf($"window{fps}.json"));
            Assert.True(code == 0, err);
            Assert.Equal(recorded, Figures(File.ReadAllText(PathOf($"window{fps}.json"))).ToJsonString());
        }

        // Recorded in the window, replayed headless.
        (code, err) = RunProcess("--autoplay", "--frames", "150", "--seed", "6", "--fps", "90", "--data-dir", _dir.FullName,
            "--record", PathOf("window.txt"), "--report", PathOf("window.json"));
        Assert.True(code == 0, err);
        (code, err) = RunProcess("--headless", "--replay", PathOf("window.txt"), "--data-dir", _dir.FullName, "--report", PathOf("replayed.json"));
        Assert.True(code == 0, err);
        Assert.Equal(Figures(File.ReadAllText(PathOf("window.json"))).ToJsonString(), Figures(File.ReadAllText(PathOf("replayed.json"))).ToJsonString());
    }

    [Fact]
    public void A_damaged_recording_is_refused_before_anything_plays()
    {
        var (code, _, err) = Run("--headless", "--frames", "60", "--seed", "1", "--data-dir", _dir.FullName, "--record", PathOf("run.txt"));
        Assert.True(code == 0, err);
        var text = File.ReadAllText(PathOf("run.txt")).Replace("set seed 1", "set seed 2");
        File.WriteAllText(PathOf("edited.txt"), text);

        (code, _, err) = Run("--headless", "--replay", PathOf("edited.txt"), "--data-dir", _dir.FullName, "--report", PathOf("report.json"));
        Assert.Equal(GameRunner.ExitCannotStart, code);
        Assert.Contains("edited.txt", err);
        Assert.Contains("damaged", err);
        Assert.False(File.Exists(PathOf("report.json")));
    }

    [Theory]
    [InlineData("--replay r.txt --seed 3", "drop --seed")]
    [InlineData("--replay r.txt --autoplay --games 2", "drop --autoplay, --games")]
    [InlineData("--replay r.txt --record s.txt", "drop --record")]
    [InlineData("--games 3", "--games counts the autoplayer's games: add --autoplay")]
    [InlineData("--autoplay --games 0", "--games must be at least 1")]
    public void Options_that_do_not_go_together_are_refused_with_what_to_do(string args, string message)
    {
        var (code, _, err) = Run(("--headless " + args).Split(' '));
        Assert.NotEqual(0, code);
        Assert.Contains(message, err);
    }
}
