namespace Fairway.Desktop.Tests;

/// <summary>What a run says on the console, and what only its log file keeps.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ConsoleTests : ReportRunTests
{
    public ConsoleTests() : base("fairway-console-") { }

    // The game's diagnostic lines of a game's start and end: a state change, the score reported.
    private static readonly string[] Diagnostics = ["[warn]  newState Playing", "[warn]  GameOver() AdDisplayer", "[warn] Inside REPORT SCORE 0 High Score"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_the_diagnostic_and_informational_lines_only_when_verbose_and_the_log_file_keeps_them_all(bool verbose)
    {
        // A game lost in five taps.
        string taps = Script("20 tap 640 400", "30 tap 640 400", "40 tap 640 400", "50 tap 640 400", "60 tap 640 400");
        string[] args = ["--headless", "--frames", "150", "--seed", "2", "--skip-start", "--input", taps];
        var (code, _, error) = Run(verbose ? [.. args, "--verbose"] : args);
        Assert.True(code == 0, error);
        string file = File.ReadAllText(Path.Combine(Folder.FullName, "logs", "fairway.log"));
        foreach (string line in Diagnostics)
        {
            Assert.Contains(line[7..], file);
            Assert.Equal(verbose, error.Contains(line, StringComparison.Ordinal));
        }
        Assert.Equal(verbose, error.Contains("[info] ", StringComparison.Ordinal));
    }
}
