using System.Globalization;
using System.Text;

namespace Fairway.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log as tests and tools see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double GameTime, int Frame);

/// <summary>
/// The engine's log: every line goes to the log file in the data folder and to a bounded
/// in-memory list that tests read. The console (standard error, when enabled) gets the errors and
/// the warnings that tell the player something (a refusal, a file that could not be written);
/// informational lines and the game's diagnostic lines (<see cref="WriteDiagnostic"/>) reach it
/// only when <see cref="Verbose"/> is set.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptEntries = 2000;
    private readonly object _gate = new();
    private readonly Queue<LogEntry> _entries = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter? _console;
    private readonly Func<(double time, int frame)> _clock;

    /// <summary>Creates a log.</summary>
    /// <param name="logFilePath">File to append to, or null for none. Its folder is created.</param>
    /// <param name="console">Where lines are echoed (standard error in the game), or null.</param>
    /// <param name="clock">Game time and frame shown with each line.</param>
    public Log(string? logFilePath, TextWriter? console, Func<(double time, int frame)>? clock = null)
    {
        _console = console;
        _clock = clock ?? (() => (0d, 0));
        if (logFilePath is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFilePath))!);
            RotateIfLarge(logFilePath);
            var stream = new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            LogFilePath = logFilePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console?.WriteLine($"[warn] cannot write the log file {logFilePath}: {e.Message}; logging to the console only");
        }
    }

    /// <summary>The console gets every line, as the file does (the game's --verbose).</summary>
    public bool Verbose { get; set; }

    /// <summary>The file lines are appended to, or null when there is none.</summary>
    public string? LogFilePath { get; }

    /// <summary>Number of lines of each level written since the log was created.</summary>
    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>The most recent lines (at most 2,000), oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public void Write(LogLevel level, string message) => Write(level, message, diagnostic: false);

    /// <summary>
    /// A diagnostic line of the game's (a score, a state change, an award's name): written to the
    /// file and the kept lines as any line of its level, and to the console only when verbose.
    /// </summary>
    public void WriteDiagnostic(LogLevel level, string message) => Write(level, message, diagnostic: true);

    private void Write(LogLevel level, string message, bool diagnostic)
    {
        var (time, frame) = _clock();
        var entry = new LogEntry(level, message, time, frame);
        string tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        // Concatenated, not interpolated: an interpolated string borrows from a shared pool that
        // trims itself on a timer, so the same run would allocate a little differently each time.
        string line = string.Concat(
            DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            " [", tag, "] f", frame.ToString(CultureInfo.InvariantCulture), " ", message);
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Warning: WarningCount++; break;
                case LogLevel.Error: ErrorCount++; break;
                default: InfoCount++; break;
            }
            _entries.Enqueue(entry);
            if (_entries.Count > KeptEntries)
                _entries.Dequeue();
            try
            {
                _file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still gets the line.
            }
            if (Verbose || level == LogLevel.Error || (level == LogLevel.Warning && !diagnostic))
                _console?.WriteLine(string.Concat("[", tag, "] ", message));
        }
    }

    /// <summary>Forgets the kept lines and counts; the file is left as it is.</summary>
    public void ClearEntries()
    {
        lock (_gate)
        {
            _entries.Clear();
            InfoCount = WarningCount = ErrorCount = 0;
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _file?.Dispose();
    }

    // One previous log is kept beside the current one so a long-lived install never fills the disk.
    private static void RotateIfLarge(string path)
    {
        const long limit = 4 * 1024 * 1024;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > limit)
            File.Move(path, path + ".1", overwrite: true);
    }
}
