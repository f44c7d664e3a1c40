namespace Fairway.Engine.Tests.Logging;

/// <summary>Where a log line goes: every line to the kept lines (and the file), the console only what tells the player something unless verbose.</summary>
public sealed class LogTests
{
    [Theory]
    [InlineData(LogLevel.Error, false, false, true)]
    [InlineData(LogLevel.Warning, false, false, true)]
    [InlineData(LogLevel.Warning, true, false, false)]
    [InlineData(LogLevel.Info, false, false, false)]
    [InlineData(LogLevel.Warning, true, true, true)]
    [InlineData(LogLevel.Info, false, true, true)]
    public void A_line_reaches_the_console_when_it_is_an_error_or_a_plain_warning_or_the_log_is_verbose(LogLevel level, bool diagnostic, bool verbose, bool shown)
    {
        var console = new StringWriter();
        using var log = new Log(null, console) { Verbose = verbose };
        if (diagnostic)
            log.WriteDiagnostic(level, "the line");
        else
            log.Write(level, "the line");
        Assert.Equal(shown, console.ToString().Contains("the line", StringComparison.Ordinal));
        Assert.Equal(new LogEntry(level, "the line", 0, 0), Assert.Single(log.Entries));
    }
}
