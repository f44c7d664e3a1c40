using System.Globalization;
using System.Text;
using Fairway.Engine.Hosting;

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
/// <remarks>
/// The log never stops the game. The file is kept under <see cref="DefaultRotateBytes"/>: past
/// it, the file becomes FILE.1 (replacing the one before) and a new one is started, at start-up
/// and while the run goes. A file that cannot be written (a full disk, say) or rotated is given
/// up with one message on the console, and the lines go on to the console and the list; a
/// console that fails is given up silently.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>The size past which the file is rotated: one previous log is kept beside it, so a long-lived install never fills the disk.</summary>
    public const long DefaultRotateBytes = 4 * 1024 * 1024;

    private const int KeptEntries = 2000;
    private static readonly int NewLineBytes = Encoding.UTF8.GetByteCount(Environment.NewLine);

    private readonly object _gate = new();
    private readonly Queue<LogEntry> _entries = new();
    private readonly Func<string, Stream> _openFile;
    private readonly long _rotateBytes;
    private readonly Func<(double time, int frame)> _clock;
    private StreamWriter? _file;
    private TextWriter? _console;
    private long _fileBytes;

    /// <summary>Creates a log.</summary>
    /// <param name="logFilePath">File to append to, or null for none. Its folder is created.</param>
    /// <param name="console">Where lines are echoed (standard error in the game), or null.</param>
    /// <param name="clock">Game time and frame shown with each line.</param>
    public Log(string? logFilePath, TextWriter? console, Func<(double time, int frame)>? clock = null)
        : this(logFilePath, console, clock, DefaultRotateBytes, AppendTo)
    {
    }

    /// <param name="logFilePath">File to append to, or null for none.</param>
    /// <param name="console">Where lines are echoed, or null.</param>
    /// <param name="clock">Game time and frame shown with each line.</param>
    /// <param name="rotateBytes">The size past which the file is rotated.</param>
    /// <param name="openFile">Opens the file for appending (tests put a disk that fills in its place).</param>
    internal Log(string? logFilePath, TextWriter? console, Func<(double time, int frame)>? clock, long rotateBytes, Func<string, Stream> openFile)
    {
        _console = console;
        _clock = clock ?? (() => (0d, 0));
        _rotateBytes = rotateBytes;
        _openFile = openFile;
        if (logFilePath is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFilePath))!);
            // Opening a pipe for writing waits for a reader that never comes; a device is no log.
            var kind = FileKinds.Of(logFilePath, followLinks: true);
            if (kind is not (FileKind.Missing or FileKind.RegularFile))
                throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
            if (new FileInfo(logFilePath) is { Exists: true, Length: var length } && length > rotateBytes)
                File.Move(logFilePath, logFilePath + ".1", overwrite: true);
            OpenFile(logFilePath);
            LogFilePath = logFilePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ToConsole($"[warn] cannot write the log file {logFilePath}: {e.Message}; logging to the console only");
        }
    }

    /// <summary>The console gets every line, as the file does (the game's --verbose).</summary>
    public bool Verbose { get; set; }

    /// <summary>The file lines are appended to, or null when there is none.</summary>
    public string? LogFilePath { get; }

    /// <summary>Lines still go to the file: false when there is none or it has been given up.</summary>
    public bool WritesFile
    {
        get
        {
            lock (_gate)
                return _file is not null;
        }
    }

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
            ToFile(line);
            if (Verbose || level == LogLevel.Error || (level == LogLevel.Warning && !diagnostic))
                ToConsole(string.Concat("[", tag, "] ", message));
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
        {
            if (_file is { } file)
            {
                _file = null;
                try
                {
                    file.Dispose();
                }
                catch (IOException e)
                {
                    ToConsole($"[warn] the log file {LogFilePath} could not be finished: {e.Message}; its last lines may be missing");
                }
            }
        }
    }

    private static Stream AppendTo(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    private void OpenFile(string path)
    {
        var stream = _openFile(path);
        try
        {
            _fileBytes = stream.CanSeek ? stream.Length : 0;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private void ToFile(string line)
    {
        if (_file is null)
            return;
        try
        {
            _file.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + NewLineBytes;
        }
        catch (IOException e)
        {
            // A full disk must not stop the game: the file is given up, the console still gets every line.
            GiveUpFile($"the log file {LogFilePath} cannot be written ({e.Message}); logging to the console only from now on");
            return;
        }
        if (_fileBytes > _rotateBytes)
            Rotate();
    }

    // The file is closed, moved over FILE.1 and begun again, between two lines.
    private void Rotate()
    {
        string path = LogFilePath!;
        try
        {
            _file!.Dispose();
            _file = null;
            File.Move(path, path + ".1", overwrite: true);
            OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUpFile($"the log file {path} reached {_rotateBytes / 1024} kB and cannot be started again beside {path}.1 ({e.Message}); logging to the console only from now on");
        }
    }

    private void GiveUpFile(string why)
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // What the disk would not take is lost either way; the handle is closed.
        }
        ToConsole("[warn] " + why);
    }

    private void ToConsole(string line)
    {
        if (_console is null)
            return;
        try
        {
            _console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A terminal that has gone (closed, hung up) takes no more lines; the file and the list still do.
            _console = null;
        }
    }
}
