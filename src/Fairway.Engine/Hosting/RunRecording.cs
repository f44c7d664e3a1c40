using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Fairway.Engine.Hosting;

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
/// fairway-run 1                      the format and its version
/// game 0.1.0                         the game version that made it; another version refuses it
/// set seed 1                         settings of the run, "set NAME VALUE", in the order written
/// frames 54000                       how many frames follow
/// 3d088889 640 360 0 - - -           a frame: deltaTime as the hex of its float bits, pointer x and
///                                    y in logical pixels (shortest round-trip decimal), button flags
///                                    (1 went down, 2 went up, 4 held), then the keys that went down,
///                                    went up and are held, each "LOW:HIGH" hex words or "-" for none
/// * 29                               the frame before, 29 more times
/// end 9f86d081…                      SHA-256 (hex) of every byte above this line
/// </code>
/// </remarks>
public sealed class RunRecording
{
    public const string Magic = "fairway-run";
    public const int FormatVersion = 1;

    private readonly List<KeyValuePair<string, string>> _settings = new();

    public RunRecording(string gameVersion)
    {
        if (string.IsNullOrWhiteSpace(gameVersion) || gameVersion.Any(char.IsWhiteSpace))
            throw new ArgumentException("the game version must be one word", nameof(gameVersion));
        GameVersion = gameVersion;
    }

    public string GameVersion { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Settings => _settings;
    public List<RecordedFrame> Frames { get; } = new();

    public void Set(string name, string value)
    {
        if (string.IsNullOrEmpty(name) || name.Any(char.IsWhiteSpace) || value.Any(c => c == '\n' || c == '\r'))
            throw new ArgumentException($"setting \"{name}\" = \"{value}\" cannot be written on one line");
        _settings.RemoveAll(kv => kv.Key == name);
        _settings.Add(new(name, value));
    }

    public string? Get(string name) => _settings.FirstOrDefault(kv => kv.Key == name).Value;

    /// <summary>Writes the recording to a file, whole, replacing any file there only once it is complete.</summary>
    public void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null)
            Directory.CreateDirectory(dir);
        string temp = full + ".part";
        File.WriteAllText(temp, ToText(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    public string ToText()
    {
        var body = new StringBuilder();
        body.Append(Magic).Append(' ').Append(FormatVersion.ToString(CultureInfo.InvariantCulture)).Append('\n');
        body.Append("game ").Append(GameVersion).Append('\n');
        foreach (var (name, value) in _settings)
            body.Append("set ").Append(name).Append(' ').Append(value).Append('\n');
        body.Append("frames ").Append(Frames.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        string? previous = null;
        int repeats = 0;
        foreach (var frame in Frames)
        {
            string line = FrameLine(frame);
            if (line == previous)
            {
                repeats++;
                continue;
            }
            FlushRepeats(body, ref repeats);
            body.Append(line).Append('\n');
            previous = line;
        }
        FlushRepeats(body, ref repeats);
        string text = body.ToString();
        return text + "end " + Hash(text) + "\n";
    }

    private static void FlushRepeats(StringBuilder body, ref int repeats)
    {
        if (repeats == 0)
            return;
        body.Append("* ").Append(repeats.ToString(CultureInfo.InvariantCulture)).Append('\n');
        repeats = 0;
    }

    /// <summary>Reads a recording, checking all of it before anything plays.</summary>
    /// <param name="path">The recording's file.</param>
    /// <param name="expectedGameVersion">The version of the game about to play it; any other is refused.</param>
    public static RunRecording Load(string path, string expectedGameVersion)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
        return Parse(text, path, expectedGameVersion);
    }

    public static RunRecording Parse(string text, string name, string expectedGameVersion)
    {
        RecordingException Bad(string why) => new($"the recording {name} cannot be played: {why}");

        int endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw Bad($"it is not a recording of this game (it does not begin with \"{Magic}\")");
        if (endAt < 0)
            throw Bad("it is cut short (no \"end\" line)");
        string body = text[..(endAt + 1)];
        string endLine = text[(endAt + 1)..].TrimEnd('\n', '\r');
        if (endLine != "end " + Hash(body))
            throw Bad("it is damaged (its check sum does not match its contents)");

        var lines = body.Split('\n');
        int i = 0;
        string[] Words(int at) => lines[at].Split(' ');
        var head = Words(i++);
        if (head.Length != 2 || !int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            throw Bad("its first line is not \"fairway-run VERSION\"");
        if (format != FormatVersion)
            throw Bad($"it is in format {format}; this game reads format {FormatVersion}");
        var game = Words(i++);
        if (game.Length != 2 || game[0] != "game")
            throw Bad("its second line is not \"game VERSION\"");
        if (game[1] != expectedGameVersion)
            throw Bad($"it was made by game version {game[1]}, and this is {expectedGameVersion}: runs only repeat on the version that made them");

        var rec = new RunRecording(game[1]);
        while (i < lines.Length && lines[i].StartsWith("set ", StringComparison.Ordinal))
        {
            var parts = lines[i].Split(' ', 3);
            if (parts.Length != 3)
                throw Bad($"line {i + 1} is not \"set NAME VALUE\"");
            rec.Set(parts[1], parts[2]);
            i++;
        }
        var count = i < lines.Length ? lines[i++].Split(' ') : Array.Empty<string>();
        if (count.Length != 2 || count[0] != "frames" || !int.TryParse(count[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
            throw Bad($"line {i} is not \"frames COUNT\"");
        rec.Frames.Capacity = frames;
        for (; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0)
                continue;
            if (line.StartsWith("* ", StringComparison.Ordinal))
            {
                if (rec.Frames.Count == 0 || !int.TryParse(line.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw Bad($"line {i + 1} is not a repeat of a frame");
                var last = rec.Frames[^1];
                for (int k = 0; k < n; k++)
                    rec.Frames.Add(last);
                continue;
            }
            rec.Frames.Add(ParseFrame(line) ?? throw Bad($"line {i + 1} is not a frame: \"{line}\""));
        }
        if (rec.Frames.Count != frames)
            throw Bad($"it says {frames} frames but holds {rec.Frames.Count}");
        return rec;
    }

    private static string FrameLine(in RecordedFrame f)
    {
        var inp = f.Input;
        int flags = (inp.primaryDown ? 1 : 0) | (inp.primaryUp ? 2 : 0) | (inp.primaryHeld ? 4 : 0);
        return string.Create(CultureInfo.InvariantCulture,
            $"{BitConverter.SingleToUInt32Bits(f.DeltaTime):x8} {inp.pointer.x:R} {inp.pointer.y:R} {flags} {Keys(inp.keysDown)} {Keys(inp.keysUp)} {Keys(inp.keysHeld)}");
    }

    private static string Keys(KeySet keys)
    {
        if (keys.IsEmpty)
            return "-";
        var (lo, hi) = keys.Bits;
        return string.Create(CultureInfo.InvariantCulture, $"{lo:x}:{hi:x}");
    }

    private static RecordedFrame? ParseFrame(string line)
    {
        var w = line.Split(' ');
        if (w.Length != 7)
            return null;
        var inv = CultureInfo.InvariantCulture;
        if (!uint.TryParse(w[0], NumberStyles.HexNumber, inv, out uint dtBits)
            || !float.TryParse(w[1], NumberStyles.Float, inv, out float x)
            || !float.TryParse(w[2], NumberStyles.Float, inv, out float y)
            || !int.TryParse(w[3], NumberStyles.None, inv, out int flags) || flags > 7
            || !TryKeys(w[4], out var down) || !TryKeys(w[5], out var up) || !TryKeys(w[6], out var held))
            return null;
        float dt = BitConverter.UInt32BitsToSingle(dtBits);
        if (!float.IsFinite(dt) || dt < 0f || !float.IsFinite(x) || !float.IsFinite(y))
            return null;
        return new RecordedFrame(dt, new InputFrame
        {
            pointer = new Vector2(x, y),
            primaryDown = (flags & 1) != 0,
            primaryUp = (flags & 2) != 0,
            primaryHeld = (flags & 4) != 0,
            keysDown = down,
            keysUp = up,
            keysHeld = held,
        });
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

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}

/// <summary>Passes another source's input through and writes every frame into a recording.</summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource _inner;
    private readonly Clock _clock;

    public RecordingInput(IInputSource inner, Clock clock, RunRecording recording)
    {
        _inner = inner;
        _clock = clock;
        Recording = recording;
    }

    public RunRecording Recording { get; }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = _inner.Poll(frame, previous);
        Recording.Frames.Add(new RecordedFrame(_clock.UnscaledDeltaTime, f));
        return f;
    }
}

/// <summary>Plays a recording's input back; the host runs each frame with the recorded length (<see cref="NextDeltaTime"/>).</summary>
public sealed class ReplayInput : IInputSource
{
    private readonly RunRecording _recording;
    private int _next;

    public ReplayInput(RunRecording recording) => _recording = recording;

    /// <summary>Frames not yet played.</summary>
    public int Remaining => _recording.Frames.Count - _next;

    /// <summary>The length the next frame must run with.</summary>
    public float NextDeltaTime => _recording.Frames[_next].DeltaTime;

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        if (_next >= _recording.Frames.Count)
            throw new InvalidOperationException("the recording has no more frames");
        return _recording.Frames[_next++].Input;
    }
}
