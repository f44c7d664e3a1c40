/*
 * Starts the game as a process of its own and checks what it leaves behind when a signal ends it
 * or its display does not answer. The signal tests share one pattern: start a run far too long to
 * end by itself, wait for a file that shows it is under way, send the signal, wait for the exit,
 * and only then read the files. A recording grows under a name ending in .part and takes its final
 * name when the run ends in good order, so the two names tell a whole recording from a broken one.
 */
using System.Text.Json;

namespace Fairway.Desktop.Tests;

/// <summary>How a run of the built game ends when it is stopped from outside, and when it cannot start.</summary>
[Collection(DesktopCollection.Name)]
public sealed class StopTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-stop-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [SkippableTheory]
    [InlineData(GameProcess.SIGTERM)]
    [InlineData(GameProcess.SIGINT)]
    public void A_stop_signal_ends_the_run_as_the_close_button_does_with_its_report_and_a_recording_that_replays(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent on Linux and macOS");
        string recording = PathOf("run.txt");
        using (var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "100000000", "--seed", "2",
                   "--data-dir", PathOf("data"), "--record", recording, "--report", PathOf("report.json")]))
        {
            // The .part file shows that the run is recording; a signal sent before that could find
            // nothing to finish.
            game.WaitUntil(() => File.Exists(recording + ".part"), "the run began its recording");
            Thread.Sleep(500); // some play first; a signal before the first frame ends the run after it
            game.Signal(signal);
            var (code, _, err) = game.WaitForExit();
            Assert.True(code == 0, $"exit code {code}; standard error:\n{err}");
        }

        int frames;
        using (var report = JsonDocument.Parse(File.ReadAllText(PathOf("report.json"))))
            frames = report.RootElement.GetProperty("frames").GetInt32();
        // Fewer frames than were asked for proves that the signal ended the run, not its frame
        // limit.
        Assert.InRange(frames, 1, 99_999_999);
        Assert.False(File.Exists(recording + ".part"));

        // No frame count is given, so the replay's length comes from the recording and must match
        // the first run's report.
        var (replayed, _, replayErr) = GameProcess.Run(["--headless", "--replay", recording, "--data-dir", PathOf("data"), "--report", PathOf("replay.json")]);
        Assert.True(replayed == 0, replayErr);
        using var replay = JsonDocument.Parse(File.ReadAllText(PathOf("replay.json")));
        Assert.Equal(frames, replay.RootElement.GetProperty("frames").GetInt32());
    }

    [SkippableFact]
    public void A_recording_run_that_is_killed_leaves_what_it_recorded_which_a_replay_refuses_as_cut_short()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent on Linux and macOS");
        string recording = PathOf("run.txt");
        // The new run records to this same path, so the old text shows whether the file is touched
        // before the recording is whole.
        File.WriteAllText(recording, "an older recording, kept until the new one is whole");
        using (var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "100000000", "--data-dir", PathOf("data"), "--record", recording]))
        {
            game.WaitUntil(() => File.Exists(recording + ".part"), "the run began its recording");
            Thread.Sleep(500);
            // SIGKILL cannot be caught, so the game gets no chance to finish its files. The exit
            // code is therefore not checked.
            game.Signal(GameProcess.SIGKILL);
            game.WaitForExit();
        }

        Assert.Equal("an older recording, kept until the new one is whole", File.ReadAllText(recording));
        var (code, _, err) = GameProcess.Run(["--headless", "--replay", recording + ".part", "--data-dir", PathOf("data")]);
        Assert.Equal(GameRunner.ExitCannotStart, code);
        Assert.Contains("cut short", err);
    }

    [SkippableFact]
    public void A_stop_signal_saves_the_players_preferences()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent on Linux and macOS");
        string data = PathOf("data");
        using (var game = GameProcess.Start(["--headless", "--frames", "100000000", "--data-dir", data]))
        {
            // The -wal file is SQLite's write-ahead log, which is there while the database is in
            // use. SQLite removes it when the last connection closes cleanly, which is what the
            // end of this test relies on.
            game.WaitUntil(() => File.Exists(Path.Combine(data, "prefs.db-wal")), "the run opened its store");
            game.Signal(GameProcess.SIGTERM);
            var (code, _, err) = game.WaitForExit();
            Assert.True(code == 0, $"exit code {code}; standard error:\n{err}");
        }
        // A store that was saved and closed leaves no log beside it to replay.
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        Assert.False(File.Exists(Path.Combine(data, "prefs.db-wal")));
    }

    [SkippableTheory]
    [InlineData(":55")]
    [InlineData("foo")]
    [InlineData("localhost:9")]
    public void A_display_that_does_not_answer_exits_2_with_a_message_instead_of_crashing(string display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is only checked on Linux");
        // Runs without --headless, so a display is needed, and sets DISPLAY for the child process
        // only. The message must name the display and offer --headless as the way out.
        var (code, _, err) = GameProcess.Run(["--frames", "30", "--data-dir", PathOf("data")], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(code == GameRunner.ExitCannotStart, $"exit code {code}; standard error:\n{err}");
        Assert.Contains($"the display \"{display}\"", err);
        Assert.Contains("--headless", err);
    }
}
