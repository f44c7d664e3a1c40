using System.Text;
using Fairway.Engine;

namespace Fairway.Desktop;

/// <summary>
/// A start that stops before the game (a mistyped option, a data folder another copy holds),
/// told to a player who has no console to read it: Windows starts the game as a window program,
/// so what the run writes to standard error would go nowhere. The tail of that text goes to the
/// log file of the data folder the run named and into a message box.
/// </summary>
internal static class RefusedStart
{
    /// <summary>Lines of the error text shown at most: the reason comes last.</summary>
    private const int ShownLines = 12;

    /// <summary>What to tell the player after a run that ended with <paramref name="exitCode"/>; null when nothing went wrong at the start.</summary>
    public static string? Notice(int exitCode, string errors)
    {
        if (exitCode is not (GameRunner.ExitUsage or GameRunner.ExitCannotStart))
            return null;
        var lines = errors.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')
            .Select(l => l.TrimEnd()).Where(l => l.Length > 0).ToList();
        if (lines.Count == 0)
            return null;
        return string.Join(Environment.NewLine, lines.Skip(Math.Max(0, lines.Count - ShownLines)));
    }

    /// <summary>The log file of the data folder the command line names (--data-dir), or the player's own; null when none is known.</summary>
    public static string? LogFile(IReadOnlyList<string> args)
    {
        string? dataDir = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--data-dir" && i + 1 < args.Count)
                dataDir = args[++i];
            else if (a.StartsWith("--data-dir=", StringComparison.Ordinal) || a.StartsWith("--data-dir:", StringComparison.Ordinal))
                dataDir = a["--data-dir=".Length..];
        }
        try
        {
            string? folder = DataFolders.DataDirectory(string.IsNullOrWhiteSpace(dataDir) ? null : dataDir, out _);
            return folder is null ? null : Path.Combine(folder, "logs", "fairway.log");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>Appends the notice to the log as one error line; a log that cannot be written is passed over (the box still shows).</summary>
    public static void WriteToLog(string? logFile, string notice)
    {
        if (logFile is null)
            return;
        try
        {
            using var log = new Log(logFile, console: null);
            log.Write(LogLevel.Error, "the game could not start: " + notice.Replace(Environment.NewLine, " / ", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The log is a second copy of what the box says.
        }
    }
}

/// <summary>
/// Standard error for a run nobody watches: passes everything on, and keeps the last few
/// thousand characters for <see cref="RefusedStart"/>. Written from the worker and the main thread alike.
/// </summary>
internal sealed class ErrorTail : TextWriter
{
    private const int Kept = 8192;
    private readonly TextWriter _inner;
    private readonly StringBuilder _tail = new();
    private readonly object _gate = new();

    public ErrorTail(TextWriter inner) => _inner = inner;

    public override Encoding Encoding => _inner.Encoding;

    /// <summary>The last characters written.</summary>
    public string Text
    {
        get
        {
            lock (_gate)
                return _tail.ToString();
        }
    }

    public override void Write(char value)
    {
        lock (_gate)
        {
            _tail.Append(value);
            Trim();
            _inner.Write(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
            return;
        lock (_gate)
        {
            _tail.Append(value);
            Trim();
            _inner.Write(value);
        }
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value) => Write(value + NewLine);

    public override void Flush()
    {
        lock (_gate)
            _inner.Flush();
    }

    private void Trim()
    {
        if (_tail.Length > Kept)
            _tail.Remove(0, _tail.Length - Kept);
    }
}
