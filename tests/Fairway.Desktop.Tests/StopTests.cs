/*
 * Runs the built game as a separate process and checks the exit code and the files left behind
 * when a signal, a closed terminal or an unreachable display ends it. The tests that stop a
 * running game first wait for a file it makes early on, so that the stop lands on a run that is
 * truly under way. They ask for far more frames than can be played in that time, so the run does
 * not end by itself. Recordings are then judged by playing them back in a second process.
 */
using System.Text.Json;

namespace Fairway.Desktop.Tests;

/// <summary>How a run of the built game ends when it is stopped from outside, and when it cannot start.</summary>
[Collection(DesktopCollection.Name)]
public sealed class StopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets an empty folder and
    /// fixed names such as run.txt never meet those of another row.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-stop-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [SkippableTheory]
    [InlineData(GameProcess.SIGTERM)]
    [InlineData(GameProcess.SIGINT)]
    [InlineData(GameProcess.SIGHUP)] // the terminal it was started from was closed
    public void A_stop_signal_ends_the_run_as_the_close_button_does_with_its_report_and_a_recording_that_replays(int signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent on Linux and macOS");
        string recording = PathOf("run.txt");
        using (var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "100000000", "--seed", "2",
                   "--data-dir", PathOf("data"), "--record", recording, "--report", PathOf("report.json")]))
        {
            game.WaitUntil(() => File.Exists(recording + ".part"), "the run began its recording");
            Thread.Sleep(500); // some play first; a signal before the first frame ends the run after it
            game.Signal(signal);
            var (code, _, err) = game.WaitForExit();
            // Asserted with a message rather than by Assert.Equal, so that a failure shows what
            // the game wrote to standard error.
            Assert.True(code == 0, $"exit code {code}; standard error:\n{err}");
        }

        int frames;
        using (var report = JsonDocument.Parse(File.ReadAllText(PathOf("report.json"))))
            frames = report.RootElement.GetProperty("frames").GetInt32();
        // The upper bound is one below the 100000000 frames asked for: a run that reached its
        // limit fails here, as does one that reported no frame.
        Assert.InRange(frames, 1, 99_999_999);
        Assert.False(File.Exists(recording + ".part"));

        // No --frames is given, so the replay's length comes from the recording; the equal counts
        // below show that the stop cost the recording no frame.
        var (replayed, _, replayErr) = GameProcess.Run(["--headless", "--replay", recording, "--data-dir", PathOf("data"), "--report", PathOf("replay.json")]);
        Assert.True(replayed == 0, replayErr);
        using var replay = JsonDocument.Parse(File.ReadAllText(PathOf("replay.json")));
        Assert.Equal(frames, replay.RootElement.GetProperty("frames").GetInt32());
    }

    [SkippableTheory]
    [InlineData("report.json")]
    [InlineData("-")] // the report is for the terminal that has gone: it is lost, and nothing else is
    public void Closing_the_terminal_a_run_was_started_from_ends_it_as_a_stop_signal_does_with_its_report_and_recording(string report)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the terminal is a Linux pseudo-terminal here");
        Skip.IfNot(File.Exists("/usr/bin/setsid"), "setsid (util-linux) is not there to give the run a terminal of its own");
        string recording = PathOf("run.txt");
        using var terminal = PseudoTerminal.Open();
        // The run leads a session of its own whose controlling terminal is the pseudo-terminal,
        // with its standard output and error on it, as a run started from a terminal window.
        var start = new System.Diagnostics.ProcessStartInfo("/usr/bin/setsid") { UseShellExecute = false };
        // The shell takes the first argument after its script as $0, here the dotnet host, and the
        // rest as "$@", starting with fairway.dll. Opening the terminal as a session leader that
        // has none makes it the controlling one, and exec then puts the game in the shell's place.
        // With -w, setsid waits and passes on the game's exit code, which the test reads below.
        foreach (string a in new[] { "-w", "sh", "-c", "exec \"$0\" \"$@\" <\"$FAIRWAY_TTY\" >\"$FAIRWAY_TTY\" 2>&1", Fairway.Tests.Support.DotnetHost.Path(),
                     Path.Combine(AppContext.BaseDirectory, "fairway.dll"), "--headless", "--autoplay", "--frames", "100000000", "--seed", "2",
                     "--data-dir", PathOf("data"), "--record", recording, "--report", report == "-" ? "-" : PathOf(report) })
            start.ArgumentList.Add(a);
        // Passed through the environment so that the script needs no quoting of the path.
        start.Environment["FAIRWAY_TTY"] = terminal.DevicePath;
        using var game = System.Diagnostics.Process.Start(start)!;
        try
        {
            // What the run prints is read as a terminal window would, so it never waits on a full terminal.
            terminal.ReadWhile(() => !File.Exists(recording + ".part") && !game.HasExited, TimeSpan.FromMinutes(2));
            // Half a second of play, spent reading instead of sleeping so that the output keeps
            // draining.
            terminal.ReadWhile(() => !game.HasExited, TimeSpan.FromSeconds(0.5));
            // Without this check, a run that had already ended by itself could pass the wait below
            // without the hang-up having done anything.
            Assert.False(game.HasExited, $"the run ended before its terminal was closed:\n{terminal.Said}");

            // Closing the window: the system hangs the terminal up, and every later write to it fails.
            terminal.Close();
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end once its terminal was closed");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; it printed:\n{terminal.Said}");
        }
        finally
        {
            // Reached with the game still running only when a check above failed. Disposing a
            // Process does not end it, and setsid may have the game as its child, hence the whole
            // tree.
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }

        if (report != "-")
        {
            using var written = JsonDocument.Parse(File.ReadAllText(PathOf(report)));
            Assert.InRange(written.RootElement.GetProperty("frames").GetInt32(), 1, 99_999_999);
        }
        Assert.False(File.Exists(recording + ".part"));
        var (replayed, _, replayErr) = GameProcess.Run(["--headless", "--replay", recording, "--data-dir", PathOf("data")]);
        Assert.True(replayed == 0, replayErr);
    }

    [SkippableFact]
    public void A_recording_run_that_is_killed_leaves_what_it_recorded_which_a_replay_refuses_as_cut_short()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent on Linux and macOS");
        string recording = PathOf("run.txt");
        // Gives the final name known contents, so the check below can tell whether an unfinished
        // recording replaced them.
        File.WriteAllText(recording, "an older recording, kept until the new one is whole");
        using (var game = GameProcess.Start(["--headless", "--autoplay", "--frames", "100000000", "--data-dir", PathOf("data"), "--record", recording]))
        {
            game.WaitUntil(() => File.Exists(recording + ".part"), "the run began its recording");
            Thread.Sleep(500);
            // SIGKILL cannot be caught, so the game gets no chance to finish or rename its
            // recording.
            game.Signal(GameProcess.SIGKILL);
            // The exit code is not checked, since the kill decides it, but the process must be
            // gone before its files are read.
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
            // The file waited for here is the one that must be missing at the end, so its absence
            // then means it was removed, not that it was never made.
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
        // Without --headless the run needs a window, and the dictionary replaces whatever DISPLAY
        // the test process has.
        var (code, _, err) = GameProcess.Run(["--frames", "30", "--data-dir", PathOf("data")], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(code == GameRunner.ExitCannotStart, $"exit code {code}; standard error:\n{err}");
        // The message must quote the value as given, for example the display ":55", and the next
        // check wants it to mention --headless too.
        Assert.Contains($"the display \"{display}\"", err);
        Assert.Contains("--headless", err);
    }
}
