using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Fairway.Engine.Recording;

/// <summary>A recording that cannot be played: another version, a damaged file, a bad line.</summary>
public sealed class RecordingException : Exception
{
    public RecordingException(string message) : base(message)
    {
    }
}

/// <summary>One frame of a recorded run: its unscaled length and the player's input.</summary>
public readonly record struct RecordedFrame(float DeltaTime, InputFrame Input);

/// <summary>
/// A run recorded frame by frame: the game version and settings it was made with (the seed among
/// them) and every frame's <c>deltaTime</c> and input. Played back on the same version it gives
/// the same run, frame for frame.
/// </summary>
/// <remarks>
/// The file is text, UTF-8, one item a line:
/// <code>
/// fairway-run 2                      the format and its version
/// game 0.1.0                         the game version that made it; another version refuses it
/// set seed 1                         settings of the run, "set NAME VALUE", in the order written
/// frames 54000                       how many frames follow (written as the run goes: 0000054000)
/// 3d088889 640 360 0 - - -           a frame: deltaTime as the hex of its float bits, pointer x and
///                                    y in logical pixels (shortest round-trip decimal), flags (1 the
///                                    button went down, 2 went up, 4 held; 8 the window had lost the
///                                    focus, 16 was minimised), then the keys that went down,
///                                    went up and are held, each "LOW:HIGH" hex words or "-" for none
/// 3d088889 640 360 0 - - - pad -0.25 -0.5 0 0 2 - 2
///                                    a frame in which the gamepad was touched: "pad", the left
///                                    stick's x and y and the right stick's (y up, shortest round-trip
///                                    decimal), then the pad buttons that went down, went up and are
///                                    held, each a hex word or "-"; a frame with the pad untouched
///                                    has no "pad" words at all
/// * 29                               the frame before, 29 more times
/// end 9f86d081…                      SHA-256 (hex) of every byte above this line
/// </code>
/// Format 1, from before the gamepad was recorded, is the same without "pad" words; it is read
/// as it always was.
/// </remarks>
public sealed class RunRecording
{
    public const string Magic = "fairway-run";
    public const int FormatVersion = 2;

    /// <summary>The oldest format this game still reads.</summary>
    public const int OldestFormatVersion = 1;

    /// <summary>
    /// The longest line a recording may have, in bytes. A frame line is under 260 and the
    /// settings are short words; a longer line is refused before it is read whole.
    /// </summary>
    public const int MaxLineBytes = 4096;

    /// <summary>
    /// The largest recording read, in bytes. A week of play in the window, every frame of a
    /// length of its own, takes about 500 MB; held for its replay a recording takes less memory
    /// than its file, so this bounds what a replay can take.
    /// </summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>The most settings a recording may have; the game writes four.</summary>
    public const int MaxSettings = 64;

    /// <summary>
    /// How far outside the view a recorded pointer may lie, in logical pixels each way. A window
    /// maps the pointer through its scale, which a minimised window shrinks to 1/1280, so a
    /// pointer a screen away reads as millions of pixels; past this no window, on any screen, puts
    /// it. A larger value is a crafted one, and a drag to it would fling the ball out of all bounds.
    /// </summary>
    public const float PointerMargin = 1e8f;

    private readonly List<KeyValuePair<string, string>> _settings = new();

    // Frames as runs of one frame repeated, each held as what differs from the one before: an
    // idle minute is one entry, not 1,800, a file that repeats a frame millions of times costs
    // no more memory than one that does not, and a frame that differs costs a few bytes.
    private readonly FrameRuns _frames = new();

    public RunRecording(string gameVersion)
    {
        if (string.IsNullOrWhiteSpace(gameVersion) || gameVersion.Any(char.IsWhiteSpace))
            throw new ArgumentException("the game version must be one word", nameof(gameVersion));
        GameVersion = gameVersion;
    }

    public string GameVersion { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Settings => _settings;

    /// <summary>Frames in the run, every repeat counted.</summary>
    public int FrameCount => _frames.FrameCount;

    /// <summary>Every frame in order, repeats unfolded as they are walked.</summary>
    public IEnumerable<RecordedFrame> Frames
    {
        get
        {
            foreach (var run in Runs)
            {
                for (int i = 0; i < run.Count; i++)
                    yield return run.Frame;
            }
        }
    }

    /// <summary>The runs of one frame repeated, in order.</summary>
    internal IEnumerable<FrameRun> Runs
    {
        get
        {
            var reader = _frames.Read();
            while (reader.Next(out var frame, out int count))
                yield return new FrameRun(frame, count);
        }
    }

    /// <summary>How many runs of one frame the recording holds.</summary>
    internal int RunCount => _frames.RunCount;

    /// <summary>Bytes the frames take in memory.</summary>
    internal long FrameMemory => _frames.ChunkMemory;

    /// <summary>Reads the runs from the first, for a replay.</summary>
    internal FrameRuns.Reader ReadRuns() => _frames.Read();

    public void Set(string name, string value)
    {
        if (!IsSetting(name, value))
            throw new ArgumentException($"setting \"{name}\" = \"{value}\" cannot be written on one line");
        _settings.RemoveAll(kv => kv.Key == name);
        _settings.Add(new(name, value));
    }

    public string? Get(string name) => _settings.FirstOrDefault(kv => kv.Key == name).Value;

    /// <summary>Adds the next frame of the run.</summary>
    public void Add(in RecordedFrame frame) => Add(frame, 1);

    private void Add(in RecordedFrame frame, int count) => _frames.Add(frame, count);

    /// <summary>Writes the recording to a file, whole, replacing a regular file there only once it is complete.</summary>
    public void Save(string path)
    {
        using var writer = RunRecordingWriter.Create(path, this);
        foreach (var run in Runs)
            writer.Write(run.Frame, run.Count);
        writer.Complete();
    }

    public string ToText()
    {
        using var writer = RunRecordingWriter.InMemory(this);
        foreach (var run in Runs)
            writer.Write(run.Frame, run.Count);
        return writer.CompleteToText();
    }

    /// <summary>Reads a recording, checking all of it before anything plays.</summary>
    /// <param name="path">The recording's file.</param>
    /// <param name="expectedGameVersion">The version of the game about to play it; any other is refused.</param>
    public static RunRecording Load(string path, string expectedGameVersion)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
            if (file.CanSeek && file.Length > MaxFileBytes)
                throw new RecordingException(string.Create(CultureInfo.InvariantCulture,
                    $"the recording {path} cannot be played: it is {file.Length:N0} bytes, more than the {MaxFileBytes >> 20} MB of the longest run this game reads"));
            return Read(file, path, expectedGameVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
    }

    public static RunRecording Parse(string text, string name, string expectedGameVersion)
    {
        using var bytes = new MemoryStream(Encoding.UTF8.GetBytes(text), writable: false);
        return Read(bytes, name, expectedGameVersion);
    }

    /// <summary>
    /// Reads a recording in one pass, holding one line at a time. What is wrong inside is told
    /// only once the check sum is known to hold, so an edited file is called damaged, not
    /// misread; every count is checked against the frames the file declares before it is used.
    /// </summary>
    private static RunRecording Read(Stream stream, string name, string expectedGameVersion)
    {
        RecordingException Bad(string why) => new($"the recording {name} cannot be played: {why}");

        var lines = new LineReader(stream);
        using var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var parser = new Parser(expectedGameVersion);
        string? problem = null;
        byte[]? endLine = null;
        bool empty = true;
        for (int number = 1; lines.Next(out var line, out bool tooLong); number++)
        {
            empty = false;
            if (number == 1)
            {
                if (line.StartsWith(Utf8Bom))
                    line = line[Utf8Bom.Length..];
                if (!line.StartsWith(MagicPrefix))
                    throw Bad($"it is not a recording of this game (it does not begin with \"{Magic}\")");
            }
            if (tooLong)
                throw Bad($"line {number} is longer than {MaxLineBytes} bytes, longer than any line a recording has");
            if (number > 1 && line.StartsWith(EndPrefix))
            {
                endLine = line.ToArray();
                if (!lines.RestIsBlank())
                    throw Bad("it is damaged (there is more after its \"end\" line)");
                break;
            }
            sum.AppendData(line);
            sum.AppendData("\n"u8);
            if (lines.AtEndWithoutNewline)
                break;
            problem ??= parser.Take(Encoding.UTF8.GetString(line), number);
        }
        if (empty)
            throw Bad("it is not a recording of this game (it is empty)");
        if (endLine is null)
            throw Bad("it is cut short (no \"end\" line)");
        string expectedEnd = "end " + Convert.ToHexStringLower(sum.GetHashAndReset());
        if (Encoding.UTF8.GetString(endLine).TrimEnd('\r') != expectedEnd)
            throw Bad("it is damaged (its check sum does not match its contents)");
        problem ??= parser.Finish();
        if (problem is not null)
            throw Bad(problem);
        return parser.Recording!;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
    private static ReadOnlySpan<byte> MagicPrefix => "fairway-run "u8;
    private static ReadOnlySpan<byte> EndPrefix => "end "u8;

    private static bool IsSetting(string name, string value)
        => !string.IsNullOrEmpty(name) && !name.Any(char.IsWhiteSpace) && !value.Any(c => c == '\n' || c == '\r');

    /// <summary>The lines of a recording in order, each checked the moment it is read.</summary>
    private sealed class Parser(string expectedGameVersion)
    {
        private int _line;
        private int _declared = -1;
        private int _format;

        public RunRecording? Recording { get; private set; }

        /// <summary>Takes line <paramref name="number"/>; what is wrong with it, or null.</summary>
        public string? Take(string line, int number)
        {
            switch (_line++)
            {
                case 0:
                    {
                        var head = line.Split(' ');
                        if (head.Length != 2 || !int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
                            return "its first line is not \"fairway-run VERSION\"";
                        _format = format;
                        return format is >= OldestFormatVersion and <= FormatVersion
                            ? null
                            : $"it is in format {format}; this game reads formats {OldestFormatVersion} to {FormatVersion}";
                    }
                case 1:
                    {
                        var game = line.Split(' ');
                        if (game.Length != 2 || game[0] != "game")
                            return "its second line is not \"game VERSION\"";
                        if (game[1] != expectedGameVersion)
                            return $"it was made by game version {game[1]}, and this is {expectedGameVersion}: runs only repeat on the version that made them";
                        Recording = new RunRecording(game[1]);
                        return null;
                    }
            }
            var rec = Recording!;
            if (_declared < 0)
            {
                if (line.StartsWith("set ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', 3);
                    if (parts.Length != 3 || !IsSetting(parts[1], parts[2]))
                        return $"line {number} is not \"set NAME VALUE\"";
                    if (rec._settings.Count == MaxSettings && rec.Get(parts[1]) is null)
                        return $"it has more than {MaxSettings} settings";
                    rec.Set(parts[1], parts[2]);
                    return null;
                }
                var count = line.Split(' ');
                if (count.Length != 2 || count[0] != "frames" || !int.TryParse(count[1], NumberStyles.None, CultureInfo.InvariantCulture, out _declared))
                {
                    _declared = -1;
                    return $"line {number} is not \"frames COUNT\"";
                }
                return null;
            }
            if (line.Length == 0)
                return null;
            int room = _declared - rec.FrameCount;
            if (line.StartsWith("* ", StringComparison.Ordinal))
            {
                if (rec.FrameCount == 0 || !int.TryParse(line.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    return $"line {number} is not a repeat of a frame";
                if (n > room)
                    return $"line {number} repeats a frame {n} times, past the {_declared} frames it says it holds";
                rec.Add(rec._frames.Last, n);
                return null;
            }
            if (ParseFrame(line, padWords: _format >= 2) is not { } frame)
                return $"line {number} is not a frame: \"{(line.Length <= 80 ? line : line[..80] + "…")}\"";
            if (room == 0)
                return $"it says {_declared} frames but holds more";
            rec.Add(frame, 1);
            return null;
        }

        /// <summary>After the last line: what is missing, or null.</summary>
        public string? Finish()
        {
            if (_line < 2)
                return _line == 0 ? "its first line is not \"fairway-run VERSION\"" : "its second line is not \"game VERSION\"";
            if (_declared < 0)
                return $"line {_line + 1} is not \"frames COUNT\"";
            return Recording!.FrameCount == _declared ? null : $"it says {_declared} frames but holds {Recording.FrameCount}";
        }
    }

    /// <summary>Reads a stream line by line into one reused buffer; a line longer than the buffer is skipped to its end and flagged.</summary>
    private sealed class LineReader(Stream stream)
    {
        private readonly byte[] _buffer = new byte[64 * 1024];
        private readonly byte[] _line = new byte[MaxLineBytes];
        private int _at, _filled;

        /// <summary>The last line read had no newline after it: the stream ended inside it.</summary>
        public bool AtEndWithoutNewline { get; private set; }

        public bool Next(out ReadOnlySpan<byte> line, out bool tooLong)
        {
            int length = 0;
            tooLong = false;
            while (true)
            {
                if (_at == _filled && !Fill())
                {
                    AtEndWithoutNewline = true;
                    line = _line.AsSpan(0, Math.Min(length, _line.Length));
                    return length > 0;
                }
                int newline = _buffer.AsSpan(_at, _filled - _at).IndexOf((byte)'\n');
                int take = newline < 0 ? _filled - _at : newline;
                int copy = Math.Min(take, _line.Length - Math.Min(length, _line.Length));
                _buffer.AsSpan(_at, copy).CopyTo(_line.AsSpan(Math.Min(length, _line.Length)));
                length += take;
                if (length > _line.Length)
                {
                    // Nothing after this is needed: the caller refuses the file.
                    tooLong = true;
                    line = _line;
                    return true;
                }
                _at += take;
                if (newline >= 0)
                {
                    _at++;
                    line = _line.AsSpan(0, length);
                    return true;
                }
            }
        }

        /// <summary>True when nothing but line ends follows.</summary>
        public bool RestIsBlank()
        {
            while (true)
            {
                if (_at == _filled && !Fill())
                    return true;
                foreach (byte b in _buffer.AsSpan(_at, _filled - _at))
                {
                    if (b is not ((byte)'\n' or (byte)'\r'))
                        return false;
                }
                _at = _filled;
            }
        }

        private bool Fill()
        {
            _at = 0;
            _filled = stream.Read(_buffer, 0, _buffer.Length);
            return _filled > 0;
        }
    }

    /// <summary>Same frame to the bit: what folds into a repeat on disk folds here too (0 and -0 do not).</summary>
    internal static bool SameBits(in RecordedFrame a, in RecordedFrame b)
    {
        static bool Same(float x, float y) => BitConverter.SingleToUInt32Bits(x) == BitConverter.SingleToUInt32Bits(y);
        var p = a.Input;
        var q = b.Input;
        return Same(a.DeltaTime, b.DeltaTime) && Same(p.pointer.x, q.pointer.x) && Same(p.pointer.y, q.pointer.y)
            && p.primaryDown == q.primaryDown && p.primaryUp == q.primaryUp && p.primaryHeld == q.primaryHeld
            && p.keysDown == q.keysDown && p.keysUp == q.keysUp && p.keysHeld == q.keysHeld
            && Same(p.pad.leftStick.x, q.pad.leftStick.x) && Same(p.pad.leftStick.y, q.pad.leftStick.y)
            && Same(p.pad.rightStick.x, q.pad.rightStick.x) && Same(p.pad.rightStick.y, q.pad.rightStick.y)
            && p.pad.buttonsDown == q.pad.buttonsDown && p.pad.buttonsUp == q.pad.buttonsUp && p.pad.buttonsHeld == q.pad.buttonsHeld
            && p.unfocused == q.unfocused && p.minimized == q.minimized;
    }

    /// <param name="line">The frame's line.</param>
    /// <param name="padWords">The format has the gamepad's words (format 2 on).</param>
    internal static RecordedFrame? ParseFrame(string line, bool padWords = true)
    {
        var w = line.Split(' ');
        if (w.Length != 7 && !(padWords && w.Length == 15 && w[7] == "pad"))
            return null;
        var inv = CultureInfo.InvariantCulture;
        if (!uint.TryParse(w[0], NumberStyles.HexNumber, inv, out uint dtBits)
            || !float.TryParse(w[1], NumberStyles.Float, inv, out float x)
            || !float.TryParse(w[2], NumberStyles.Float, inv, out float y)
            || !int.TryParse(w[3], NumberStyles.None, inv, out int flags) || flags > 31
            || !TryKeys(w[4], out var down) || !TryKeys(w[5], out var up) || !TryKeys(w[6], out var held))
            return null;
        float dt = BitConverter.UInt32BitsToSingle(dtBits);
        if (!float.IsFinite(dt) || dt < 0f || !InReach(x, Screen.LogicalWidth) || !InReach(y, Screen.LogicalHeight))
            return null;
        var pad = default(GamepadFrame);
        if (w.Length == 15 && !TryPad(w, out pad))
            return null;
        return new RecordedFrame(dt, new InputFrame
        {
            pointer = new Vector2(x, y),
            primaryDown = (flags & 1) != 0,
            primaryUp = (flags & 2) != 0,
            primaryHeld = (flags & 4) != 0,
            unfocused = (flags & 8) != 0,
            minimized = (flags & 16) != 0,
            keysDown = down,
            keysUp = up,
            keysHeld = held,
            pad = pad,
        });
    }

    /// <summary>A pointer coordinate within <see cref="PointerMargin"/> of a view <paramref name="size"/> pixels across.</summary>
    private static bool InReach(float v, int size) => v >= -PointerMargin && v <= size + PointerMargin;

    /// <summary>The pad words of a frame line, after its "pad": two sticks and three button words.</summary>
    private static bool TryPad(string[] w, out GamepadFrame pad)
    {
        pad = default;
        var inv = CultureInfo.InvariantCulture;
        if (!Stick(w[8], out float lx) || !Stick(w[9], out float ly) || !Stick(w[10], out float rx) || !Stick(w[11], out float ry)
            || !TryButtons(w[12], out var down) || !TryButtons(w[13], out var up) || !TryButtons(w[14], out var held))
            return false;
        pad = new GamepadFrame
        {
            leftStick = new Vector2(lx, ly),
            rightStick = new Vector2(rx, ry),
            buttonsDown = down,
            buttonsUp = up,
            buttonsHeld = held,
        };
        return true;

        bool Stick(string word, out float v) => float.TryParse(word, NumberStyles.Float, inv, out v) && v >= -1f && v <= 1f;
    }

    private static bool TryButtons(string word, out GamepadButtonSet buttons)
    {
        buttons = default;
        if (word == "-")
            return true;
        if (!uint.TryParse(word, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits) || (bits & ~GamepadButtonSet.AllBits) != 0 || bits == 0)
            return false;
        buttons = GamepadButtonSet.FromBits(bits);
        return true;
    }

    private static bool TryKeys(string word, out KeySet keys)
    {
        keys = default;
        if (word == "-")
            return true;
        int colon = word.IndexOf(':');
        if (colon < 0
            || !ulong.TryParse(word.AsSpan(0, colon), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong lo)
            || !ulong.TryParse(word.AsSpan(colon + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong hi))
            return false;
        keys = KeySet.FromBits(lo, hi);
        return true;
    }
}

/// <summary>One frame and how many times in a row the run had it.</summary>
internal readonly record struct FrameRun(RecordedFrame Frame, int Count);

/// <summary>Passes another source's input through and writes every frame into a recording, in memory or to its file as the run goes.</summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource _inner;
    private readonly Clock _clock;
    private readonly RunRecording? _recording;
    private readonly RunRecordingWriter? _writer;
    private readonly Log? _log;
    private bool _failureTold;

    public RecordingInput(IInputSource inner, Clock clock, RunRecording recording)
    {
        _inner = inner;
        _clock = clock;
        _recording = recording;
    }

    /// <param name="inner">Where the input comes from.</param>
    /// <param name="clock">The frames' lengths.</param>
    /// <param name="writer">The recording's file, written as the run goes.</param>
    /// <param name="log">Where a write that fails is told, the moment it fails.</param>
    public RecordingInput(IInputSource inner, Clock clock, RunRecordingWriter writer, Log? log = null)
    {
        _inner = inner;
        _clock = clock;
        _writer = writer;
        _log = log;
    }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = _inner.Poll(frame, previous);
        var recorded = new RecordedFrame(_clock.UnscaledDeltaTime, f);
        if (_writer is not null)
        {
            _writer.Write(recorded);
            if (_writer.Failure is { } why && !_failureTold)
            {
                _failureTold = true;
                _log?.Write(LogLevel.Warning,
                    $"the recording {_writer.Target ?? "in memory"} cannot be written ({why}): recording stopped at frame {_writer.FailedAtFrame}, and what it held was removed, since a recording cut short cannot be replayed; the run plays on");
            }
        }
        else
        {
            _recording!.Add(recorded);
        }
        return f;
    }
}

/// <summary>Plays a recording's input back; the host runs each frame with the recorded length (<see cref="NextDeltaTime"/>).</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly RunRecording _recording;
    private readonly FrameRuns.Reader _runs;
    private RecordedFrame _frame;
    private int _leftInRun;
    private int _played;

    public ReplayInput(RunRecording recording)
    {
        _recording = recording;
        _runs = recording.ReadRuns();
    }

    /// <summary>Frames not yet played.</summary>
    public int Remaining => _recording.FrameCount - _played;

    /// <summary>The length the next frame must run with.</summary>
    public float NextDeltaTime => Next.DeltaTime;

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var next = Next;
        _played++;
        _leftInRun--;
        return next.Input;
    }

    private RecordedFrame Next
    {
        get
        {
            if (_played >= _recording.FrameCount)
                throw new InvalidOperationException("the recording has no more frames");
            if (_leftInRun == 0)
                _runs.Next(out _frame, out _leftInRun);
            return _frame;
        }
    }
}
