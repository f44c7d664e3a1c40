using System.Diagnostics;
using System.Text.Json;

namespace Fairway.Desktop.Tests;

/// <summary>
/// A window's run opens its (hidden) window while the game is built beside it; the runs refused
/// meanwhile must still end at once with their message, and never leave a window behind.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowStartTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-ahead-");

    public void Dispose() => _dir.Delete(recursive: true);

    [SkippableFact]
    public void Window_runs_refused_once_their_command_line_is_read_end_with_their_message_and_the_next_plays()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        string dir = Path.Combine(_dir.FullName, "player");
        using (var holder = GameProcess.Start(["--headless", "--frames", "100000000", "--data-dir", dir]))
        {
            holder.WaitUntil(() => File.Exists(Path.Combine(dir, "prefs.db-wal")), "the first copy opened its store");
            (string[] Args, int Code, string Said)[] refused =
            [
                (["--frames", "lots", "--data-dir", dir], GameRunner.ExitUsage, "--frames must be a whole number"),
                (["--frames", "30", "--data-dir", dir], GameRunner.ExitCannotStart, "another copy of the game is running"),
                (["--replay", Path.Combine(_dir.FullName, "none.rec")], GameRunner.ExitCannotStart, "cannot read the recording"),
            ];
            foreach (var (args, expected, said) in refused)
            {
                var clock = Stopwatch.StartNew();
                var (code, _, err) = GameProcess.Run(args);
                Assert.True(code == expected, $"{string.Join(' ', args)}: exit {code}\n{err}");
                Assert.Contains(said, err);
                // The window opening beside the refusal is closed, not waited on for the run's frames.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{string.Join(' ', args)} took {clock.Elapsed}");
            }
            holder.Signal(GameProcess.SIGKILL);
            holder.WaitForExit();
        }
        var (ok, report, log) = GameProcess.Run(["--frames", "3", "--data-dir", dir, "--report", "-"]);
        Assert.True(ok == 0, log);
        using var doc = JsonDocument.Parse(report);
        Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
        Assert.True(doc.RootElement.GetProperty("firstFrameSeconds").GetDouble() > 0);
    }
}
