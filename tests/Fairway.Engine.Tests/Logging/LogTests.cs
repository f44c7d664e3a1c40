using Fairway.Engine.Tests.Hosting;
using Fairway.Tests.Support;

namespace Fairway.Engine.Tests.Logging;

/// <summary>
/// The log file never stops the game: a disk that fills, a file that is a pipe, a terminal that
/// goes away; and a long run keeps its file to a bounded size while it runs.
/// </summary>
public sealed class LogTests : IDisposable
{
    private readonly FileSystemFixture _files = new();

    public void Dispose() => _files.Dispose();

    public static TheoryData<string> FullDisks => new() { "a small tmpfs, filled", "a file that takes 20 kB and no more" };

    [SkippableTheory]
    [MemberData(nameof(FullDisks))]
    public void A_disk_that_fills_gives_up_the_file_with_one_message_and_never_throws(string disk)
    {
        FullDisk? tmpfs = null;
        try
        {
            var console = new StringWriter();
            Log log;
            if (disk.StartsWith("a small tmpfs", StringComparison.Ordinal))
            {
                tmpfs = FullDisk.TryMount(64, out string why);
                Skip.If(tmpfs is null, why + "; the stand-in row covers the same");
                string path = Path.Combine(tmpfs!.Dir, "logs", "fairway.log");
                log = new Log(path, console);
                log.Write(LogLevel.Info, "the first line, on a disk with room");
                tmpfs.Fill();
            }
            else
            {
                log = new Log(_files.PathOf("fairway.log"), console, null, Log.DefaultRotateBytes, _ => new FillingStream(20 * 1024));
            }

            // Lines longer than any buffer, so each one meets the disk.
            string line = new('x', 8000);
            for (int i = 0; i < 50; i++)
                log.Write(LogLevel.Warning, $"{i} {line}");
            log.Dispose();

            Assert.False(log.WritesFile);
            var said = console.ToString().Split('\n').Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToList();
            Assert.Single(said);
            Assert.Contains("fairway.log", said[0]);
            Assert.Contains("console only", said[0]);
            // Every line still reached the console and the list.
            Assert.Equal(50, log.WarningCount);
            Assert.Contains("49 x", console.ToString());
        }
        finally
        {
            tmpfs?.Dispose();
        }
    }

    [Fact]
    public void A_long_run_rotates_its_file_while_it_runs_keeping_the_one_before_beside_it()
    {
        const long limit = 4000;
        string path = _files.PathOf("fairway.log");
        var log = new Log(path, null, null, limit, p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));

        for (int i = 0; i < 1000; i++)
            log.Write(LogLevel.Info, $"line {i:D4} of a run that goes on and on");
        log.Dispose();

        // Each file ends a line past the limit at most; the newest lines are in the file, the
        // ones just before in FILE.1, in order and none lost between them.
        const int lineBytes = 80;
        Assert.InRange(new FileInfo(path).Length, 1, limit + lineBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, limit, limit + lineBytes);
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        Assert.EndsWith("line 0999 of a run that goes on and on", lines[^1]);
        var numbers = lines.Select(l => int.Parse(l.Split("line ")[1][..4], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.True(log.LogFilePath == path);
    }

    [SkippableFact]
    public void A_log_file_that_is_a_pipe_is_never_opened_and_the_console_gets_every_line()
    {
        string path = _files.Make("pipe", "fairway.log");
        var console = new StringWriter();

        // Opening a pipe for writing would wait for a reader for good.
        var opening = Task.Run(() => new Log(path, console));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "the log waited on the pipe");
        using var log = opening.Result;
        // Verbose: every line is the console's too, as the file's would have been.
        log.Verbose = true;
        log.Write(LogLevel.Info, "played on");

        Assert.False(log.WritesFile);
        Assert.Contains($"cannot write the log file {path}: it is a pipe, device or socket", console.ToString());
        Assert.Contains("played on", console.ToString());
    }

    [Fact]
    public void A_terminal_that_has_gone_takes_no_more_lines_and_the_file_still_gets_them()
    {
        string path = _files.PathOf("fairway.log");
        using (var log = new Log(path, new HungUpTerminal()))
        {
            log.Write(LogLevel.Info, "the terminal was closed before this line");
            log.Write(LogLevel.Info, "and this one");
        }

        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    /// <summary>A file on a disk with <paramref name="room"/> bytes left: writes past that fail as a full disk fails them.</summary>
    private sealed class FillingStream(long room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    /// <summary>Standard error after a hang-up: every write fails.</summary>
    private sealed class HungUpTerminal : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("Input/output error");
    }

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
