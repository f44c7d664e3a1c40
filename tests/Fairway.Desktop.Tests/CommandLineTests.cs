/*
 * Runs the desktop command inside the test process through FairwayCommand.Run and judges it by
 * exit code, captured output, JSON report and the files it leaves in a temporary data directory.
 * CommandLineTests swaps the static RunComposition.RegisterGame hook for tiny scenes with known
 * frame behaviour and puts it back in Dispose. GameReportTests leaves the hook alone, so its runs
 * play the game already registered there. Both classes share one xUnit collection, since the hook,
 * the update counter and the environment variables belong to the whole process.
 */
using System.Text.Json;
using Fairway.Engine;

namespace Fairway.Desktop.Tests;

/// <summary>
/// With parallelization disabled, xUnit runs these tests one after another and not alongside other
/// collections. Two runs at once would overwrite each other's scene hook and counter.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "desktop";
}

[Collection(DesktopCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own empty directory and no
    /// saved preferences carry over.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-cli-");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the hook as it was before
    /// the swap.
    /// </summary>
    private readonly Action<EngineRuntime> _compose = RunComposition.RegisterGame;

    public CommandLineTests()
    {
        RunComposition.RegisterGame = runtime =>
        {
            // Registered first, and so the scene a run is expected to play when none is named;
            // "Other" is there to make that a real choice.
            runtime.Scenes.Register("Counting", () => new GameObject("counter").AddComponent<Counter>());
            runtime.Scenes.Register("Other", () => { });
        };
    }

    public void Dispose()
    {
        // The hook goes back before the delete, so a directory that cannot be removed does not
        // leave the test scenes in place for later tests.
        RunComposition.RegisterGame = _compose;
        _dir.Delete(recursive: true);
    }

    private sealed class Counter : MonoBehaviour
    {
        /// <summary>
        /// Static because the run creates the component itself and the test never holds it. The
        /// count outlives a run, so a test that reads it sets it to 0 first.
        /// </summary>
        public static int Updates;

        /// <summary>
        /// Affects frames from the second on: 90 frames last 1/60 + 89/30, about 2.983 seconds of
        /// game time.
        /// </summary>
        protected override void Start() => Application.targetFrameRate = 30;
        protected override void Update() => Updates++;
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // String writers stand in for the console, so a report sent to "-" comes back as Out.
        int code = FairwayCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--report", "--screenshot" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void A_headless_run_plays_the_first_scene_for_the_frames_asked_and_reports_them()
    {
        Counter.Updates = 0;
        var (code, output, error) = Run("--headless", "--frames", "90", "--seed", "7", "--data-dir", _dir.FullName, "--report", "-");
        // The error text is the assertion's message, so a failed run shows its own explanation and
        // not just a wrong code.
        Assert.True(code == 0, error);
        // Parsing the whole output also proves that nothing but the report was written there; any
        // extra line would make Parse throw.
        using var report = JsonDocument.Parse(output);
        var r = report.RootElement;
        Assert.Equal(90, r.GetProperty("frames").GetInt32());
        Assert.Equal("Counting", r.GetProperty("scene").GetString());
        Assert.Equal(7, r.GetProperty("seed").GetInt32());
        // Frame 1 runs at the host's 60 fps; the scene asks for 30 in its first frame.
        Assert.Equal(1 / 60.0 + 89 / 30.0, r.GetProperty("gameTimeSeconds").GetDouble(), 4);
        // Time and allocation differ from run to run, so only their presence and sign are checked.
        Assert.True(r.GetProperty("wallSeconds").GetDouble() >= 0);
        Assert.True(r.GetProperty("allocatedBytes").GetInt64() >= 0);
        Assert.Equal(90, Counter.Updates); // Start and the first Update both run in frame 1
        Assert.True(File.Exists(Path.Combine(_dir.FullName, "prefs.db")));
        Assert.True(File.Exists(Path.Combine(_dir.FullName, "logs", "fairway.log")));
    }

    [Fact]
    public void The_report_can_go_to_a_file()
    {
        // The "out" folder does not exist yet, so the run has to create it.
        string path = Path.Combine(_dir.FullName, "out", "report.json");
        var (code, _, error) = Run("--headless", "--frames", "3", "--data-dir", _dir.FullName, "--report", path);
        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(3, report.RootElement.GetProperty("frames").GetInt32());
    }

    [SkippableFact]
    public void Without_a_display_a_window_run_cannot_start_and_says_to_use_headless_or_xvfb()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are only consulted on Linux");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var (code, _, error) = Run("--frames", "3", "--data-dir", _dir.FullName);
            Assert.Equal(GameRunner.ExitCannotStart, code);
            Assert.Contains("--headless", error);
            Assert.Contains("xvfb-run", error);
        }
        finally
        {
            // Restored even when an assertion fails: the variables are process-wide, and the
            // window test reads them to decide whether to skip.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [SkippableFact]
    public void A_window_run_plays_its_frames_and_writes_the_screenshot_of_the_view()
    {
        // Either variable is enough for a display; the test is skipped only when both are missing
        // or empty.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run under xvfb-run");
        Counter.Updates = 0;
        string shot = Path.Combine(_dir.FullName, "shots", "last.png");
        var (code, output, error) = Run("--frames", "12", "--data-dir", _dir.FullName, "--screenshot", shot, "--report", "-");
        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(12, report.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(12, Counter.Updates);
        // A PNG of the logical view: the signature, then the header's width and height.
        var png = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG has 8 signature bytes, then the header chunk's 4-byte length and 4-byte type, so
        // width starts at byte 16 and height at byte 20, both big-endian.
        Assert.Equal((1280, 720), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    /// <summary>
    /// Two kinds of number error are told apart: 0 parses but is below the minimum, while
    /// 99999999999 does not fit an int and is reported like "lots".
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames must be at least 1, got 0")]
    [InlineData("--frames lots", "--frames must be a whole number from 1 to 2147483647, got \"lots\"")]
    [InlineData("--frames 99999999999", "--frames must be a whole number from 1 to 2147483647, got \"99999999999\"")]
    [InlineData("--seed 1.5", "--seed must be a whole number from -2147483648 to 2147483647, got \"1.5\"")]
    [InlineData("--autoplay --games many", "--games must be a whole number from 1 to 2147483647, got \"many\"")]
    [InlineData("--autoplay --games -2", "--games must be at least 1, got -2")]
    [InlineData("--headless --screenshot x.png", "headless")]
    public void Bad_options_fail_with_a_message_that_names_them(string args, string expected)
    {
        // Splitting at each space means a case cannot hold an argument that itself contains one.
        var (code, _, error) = Run(args.Split(' '));
        Assert.Equal(GameRunner.ExitUsage, code);
        Assert.Contains(expected, error);
        Assert.DoesNotContain("System.", error); // the option and its range, never a .NET type
    }

    /// <summary>
    /// The scene quits at frame 700 whatever the options, so the first row holds only while the
    /// default is at most 700. With 650 asked for, the frame limit comes first.
    /// </summary>
    public static TheoryData<string, int> FrameLimits => new()
    {
        // options, frames the run plays; the scene ends the games at frame 700
        { "", RunSettings.DefaultHeadlessFrames },
        { "--frames 650", 650 },
        { "--autoplay --games 1", 700 },
        { "--autoplay --games 1 --frames 650", 650 },
    };

    [Theory]
    [MemberData(nameof(FrameLimits))]
    public void Games_asked_for_end_the_run_and_only_frames_asked_for_limit_it(string options, int frames)
    {
        // Replaces the constructor's scenes for this test; Dispose still restores the hook saved
        // before either swap.
        RunComposition.RegisterGame = runtime => runtime.Scenes.Register("Games", () => new GameObject("games").AddComponent<GamesOver>());
        var args = new List<string> { "--headless", "--data-dir", _dir.FullName, "--report", "-" };
        // Splitting "" would otherwise give one empty string, passed on as an argument.
        args.AddRange(options.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var (code, output, error) = Run(args.ToArray());

        Assert.True(code == 0, error);
        using var report = JsonDocument.Parse(output);
        Assert.Equal(frames, report.RootElement.GetProperty("frames").GetInt32());
    }

    /// <summary>Stands for the games: they are over at frame 700, and the run quits as the autoplayer's would.</summary>
    private sealed class GamesOver : MonoBehaviour
    {
        protected override void Update()
        {
            // The frame that asks to quit is still counted, hence 700 in the report.
            if (Time.frameCount == 700)
                Application.Quit();
        }
    }
}

/// <summary>
/// In the same collection because these runs need the hook that CommandLineTests temporarily
/// replaces.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GameReportTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-report-");

    public void Dispose()
    {
        Fairway.Game.GameSetup.ResetStatics();
        _dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData(false, "Prepare")]
    [InlineData(true, "Playing")]
    public void The_report_tells_the_state_of_the_game(bool skipStart, string state)
    {
        var args = new List<string> { "--headless", "--frames", "90", "--seed", "3", "--data-dir", _dir.FullName, "--report", "-" };
        if (skipStart)
            args.Add("--skip-start");
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(FairwayCommand.Run(args.ToArray(), o, e) == 0, e.ToString());
        using var report = JsonDocument.Parse(o.ToString());
        var r = report.RootElement;
        Assert.Equal("Main", r.GetProperty("scene").GetString());
        Assert.Equal(state, r.GetProperty("gameState").GetString());
        Assert.Equal(0, r.GetProperty("score").GetInt32());
        Assert.Equal(0, r.GetProperty("bestScore").GetInt32());
        Assert.Equal(skipStart ? 5 : 0, r.GetProperty("strokesLeft").GetInt32()); // the ball copies its strokes when it first plays
        Assert.Equal(0, r.GetProperty("holesSunk").GetInt32());
        // Only the presence of the wind is checked, not its value.
        Assert.True(r.TryGetProperty("windForce", out _));
        Assert.Equal(2, r.GetProperty("ballPosition").GetArrayLength());
    }

    [Fact]
    public void The_report_tells_the_coins_and_the_achievements_the_player_has()
    {
        // The block closes the store before the run opens the same prefs.db.
        using (var store = SqlitePrefsStore.Open(Path.Combine(_dir.FullName, "prefs.db"), new Log(null, null, () => (0, 0))))
        {
            store.SetInt("TARVO_COINS", 120);
            store.SetString(Fairway.Platform.LocalGameServices.AchievementKeyPrefix + "25 LEVEL", "638000000000000000");
            store.SetString(Fairway.Platform.LocalGameServices.AchievementKeyPrefix + "no such thing", "638000000000000000");
        }
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.True(FairwayCommand.Run(["--headless", "--frames", "30", "--data-dir", _dir.FullName, "--report", "-"], o, e) == 0, e.ToString());
        using var report = JsonDocument.Parse(o.ToString());
        Assert.Equal(120, report.RootElement.GetProperty("coins").GetInt32());
        // Two achievement keys were stored, but the one with an unknown name is not counted.
        Assert.Equal(1, report.RootElement.GetProperty("achievementsUnlocked").GetInt32());
    }
}
