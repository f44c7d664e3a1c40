/*
 * Checks what RefusedStart makes of a failed start: the notice built from the exit code and error
 * text, the log path worked out from the command line, and the line written to that log.
 * ErrorTail, the writer that passes text on while keeping its end, is tested here too.
 */
using Fairway.Desktop;

namespace Fairway.Release.Tests;

/// <summary>
/// What a Windows player started from Explorer is told when the game refuses to start: the
/// platform-neutral half of it (the message box itself needs Windows).
/// </summary>
public sealed class RefusedStartTests
{
    /// <summary>
    /// A null expectation means no notice: the exit code is not a refusal, or the error text is
    /// blank. Expected texts are written with \n and converted to the platform's line ending; the
    /// second case also shows \r\n being normalised and trailing blank lines dropped.
    /// </summary>
    [Theory]
    [InlineData(GameRunner.ExitUsage, "Unrecognized command or argument '--bogus'.\n", "Unrecognized command or argument '--bogus'.")]
    [InlineData(GameRunner.ExitCannotStart, "[warn] no sound device\r\nanother copy of the game is using /d\n\n", "[warn] no sound device\nanother copy of the game is using /d")]
    [InlineData(GameRunner.ExitOk, "[warn] no sound device\n", null)]
    [InlineData(GameRunner.ExitScriptErrors, "[error] a script failed\n", null)]
    [InlineData(GameRunner.ExitCannotStart, "\n \n", null)]
    public void Only_a_refused_start_with_a_reason_is_told(int exitCode, string errors, string? told)
        => Assert.Equal(told?.Replace("\n", Environment.NewLine, StringComparison.Ordinal), RefusedStart.Notice(exitCode, errors));

    [Fact]
    public void A_long_error_text_is_cut_to_its_last_lines_where_the_reason_is()
    {
        // 41 lines go in and 12 come out, and the reason, written last, must be among those kept.
        string errors = string.Concat(Enumerable.Range(1, 40).Select(i => $"[warn] line {i}\n")) + "the reason\n";
        var notice = RefusedStart.Notice(GameRunner.ExitCannotStart, errors)!.Split(Environment.NewLine);
        Assert.Equal(12, notice.Length);
        Assert.Equal("the reason", notice[^1]);
    }

    /// <summary>
    /// The option's value may follow a space, an equals sign or a colon, and may stand before or
    /// after other options.
    /// </summary>
    public static TheoryData<string[], string> Folders() => new()
    {
        { ["--data-dir", "/tmp/fw a"], "/tmp/fw a" },
        { ["--headless", "--data-dir=/tmp/fw-b"], "/tmp/fw-b" },
        { ["--data-dir:/tmp/fw-c", "--frames", "3"], "/tmp/fw-c" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_log_is_the_one_of_the_data_folder_the_command_line_names(string[] args, string folder)
        => Assert.Equal(Path.Combine(Path.GetFullPath(folder), "logs", "fairway.log"), RefusedStart.LogFile(args));

    [Fact]
    public void Without_a_data_folder_the_log_is_the_players_own_and_the_notice_is_one_error_line_in_it()
    {
        Assert.Equal(Path.Combine(DataFolders.DataDirectory(null, out _)!, "logs", "fairway.log"), RefusedStart.LogFile(["--frames", "x"]));

        using var temp = new TempFolder();
        string log = Path.Combine(temp.Path, "logs", "fairway.log");
        // Nothing here creates the logs folder, so WriteToLog has to. The line break in the
        // message must become " / " to keep the entry on one line.
        RefusedStart.WriteToLog(log, "first line" + Environment.NewLine + "the reason");
        string line = Assert.Single(File.ReadAllLines(log));
        Assert.EndsWith("[error] f0 the game could not start: first line / the reason", line, StringComparison.Ordinal);

        // A log folder that cannot be made (a file is in the way) is passed over quietly.
        File.WriteAllText(Path.Combine(temp.Path, "blocked"), "");
        // The call is itself the check: an exception would fail the test.
        RefusedStart.WriteToLog(Path.Combine(temp.Path, "blocked", "logs", "fairway.log"), "the reason");
    }

    [Fact]
    public void The_error_tail_passes_everything_on_and_keeps_the_last_characters()
    {
        var inner = new StringWriter();
        var tail = new ErrorTail(inner);
        // These lines come to more than 18,000 characters, over twice the 8192 the tail may hold,
        // so the start must have been dropped.
        for (int i = 0; i < 2000; i++)
            tail.WriteLine($"line {i}");
        tail.Write('!');
        // Each WriteLine adds one line break, so the pieces less one count the lines; the final
        // "!" shares the last piece and adds none.
        Assert.Equal(2000, inner.ToString().Split(Environment.NewLine).Length - 1);
        Assert.True(tail.Text.Length <= 8192);
        Assert.EndsWith("line 1999" + Environment.NewLine + "!", tail.Text, StringComparison.Ordinal);
    }
}
