using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Recording;

/// <summary>
/// Writes a recording as the run goes, frame by frame, into a file beside the target named
/// TARGET.part, so a long run holds one line in memory, not the run. <see cref="Complete"/>
/// writes the frame count and the check sum and only then renames the file over the target,
/// which must be missing or a regular file: a link, a pipe or a device is never replaced. A run
/// that is killed leaves TARGET.part, which a replay refuses as cut short.
/// </summary>
public sealed class RunRecordingWriter : IDisposable
{
    // The count is written before the frames, so it is reserved as ten digits (any count an int
    // holds) and filled in at the end; leading zeros read as the same number.
    private const int CountDigits = 10;

    private readonly Stream _stream;
    private readonly StreamWriter _text;
    private readonly long _countAt;
    // Settings known only when the run ends (a game's score), reserved like the count and filled in by Complete.
    private readonly List<(string Name, long At, int Value)> _late = new();
    private char[] _line = new char[320];
    private char[] _previous = new char[320];
    private int _previousLength = -1;
    private int _repeats;
    private bool _done;
    private bool _closed;

    private RunRecordingWriter(Stream stream, RunRecording header, string? target, string? part, int? knownCount, IReadOnlyList<string>? lateSettings = null)
    {
        _stream = stream;
        Target = target;
        PartPath = part;
        _text = new StreamWriter(stream, new UTF8Encoding(false), 16 * 1024, leaveOpen: true);
        _text.Write(RunRecording.Magic);
        _text.Write(' ');
        _text.Write(RunRecording.FormatVersion.ToString(CultureInfo.InvariantCulture));
        _text.Write("\ngame ");
        _text.Write(header.GameVersion);
        _text.Write('\n');
        foreach (var (name, value) in header.Settings)
        {
            _text.Write("set ");
            _text.Write(name);
            _text.Write(' ');
            _text.Write(value);
            _text.Write('\n');
        }
        foreach (string name in lateSettings ?? [])
        {
            if (string.IsNullOrEmpty(name) || name.Any(char.IsWhiteSpace) || header.Get(name) is not null || _late.Exists(l => l.Name == name))
                throw new ArgumentException($"\"{name}\" cannot be a setting filled in at the end: it must be one new word", nameof(lateSettings));
            _text.Write("set ");
            _text.Write(name);
            _text.Write(' ');
            _text.Flush();
            _late.Add((name, _stream.Position, 0));
            _text.Write(new string('0', CountDigits));
            _text.Write('\n');
        }
        _text.Write("frames ");
        _text.Flush();
        _countAt = knownCount is null ? _stream.Position : -1;
        _text.Write(knownCount is { } n ? n.ToString(CultureInfo.InvariantCulture) : new string('0', CountDigits));
        _text.Write('\n');
        // The head on disk at once: a run killed in its first seconds leaves a recording cut
        // short, not an empty file. Frames then go out a buffer at a time.
        _text.Flush();
    }

    /// <summary>The file the recording becomes when complete; null in memory.</summary>
    public string? Target { get; }

    /// <summary>The file written while the run goes; null in memory.</summary>
    public string? PartPath { get; }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Why writing stopped (a full disk, say); null while it goes well. The run plays on either
    /// way; from the first failed write nothing more is written and the part file, cut short and
    /// so of no use to a replay, is removed, giving back the space it took.
    /// </summary>
    public string? Failure { get; private set; }

    /// <summary>Frames written when writing stopped; null while it goes well.</summary>
    public int? FailedAtFrame { get; private set; }

    /// <summary>
    /// Starts a recording of the run described by <paramref name="header"/> (its version and
    /// settings; its frames are not written) that will become <paramref name="path"/>.
    /// </summary>
    /// <exception cref="IOException">The target is not a regular file, or the file beside it cannot be made.</exception>
    /// <param name="path">The file the recording becomes.</param>
    /// <param name="header">The version and settings, written first.</param>
    /// <param name="lateSettings">
    /// Names of settings whose values, whole numbers of 0 or more, are known only at the end:
    /// written as ten zeros and filled in through <see cref="SetLate"/> before <see cref="Complete"/>.
    /// </param>
    public static RunRecordingWriter Create(string path, RunRecording header, IReadOnlyList<string>? lateSettings = null)
        => Create(path, header, lateSettings, static part => new FileStream(part, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read));

    /// <param name="path">The file the recording becomes.</param>
    /// <param name="header">The version and settings, written first.</param>
    /// <param name="lateSettings">Settings filled in at the end.</param>
    /// <param name="openPart">Makes the part file, which must not exist yet (tests put a disk that fills in its place).</param>
    internal static RunRecordingWriter Create(string path, RunRecording header, IReadOnlyList<string>? lateSettings, Func<string, FileStream> openPart)
    {
        ArgumentNullException.ThrowIfNull(header);
        string full = Path.GetFullPath(path);
        CheckReplaceable(full);
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null)
            Directory.CreateDirectory(dir);
        string part = full + ".part";
        switch (FileKinds.Of(part, followLinks: false))
        {
            case FileKind.Missing:
                break;
            case FileKind.RegularFile:
                // What a killed run left: ours to replace.
                File.Delete(part);
                break;
            case var other:
                throw new IOException($"{part} is {FileKinds.Describe(other)}, where the recording is written while the run goes; move it away");
        }
        // CreateNew fails on anything that appeared there since, a link included.
        var stream = openPart(part);
        try
        {
            return new RunRecordingWriter(stream, header, full, part, knownCount: null, lateSettings);
        }
        catch
        {
            try
            {
                stream.Dispose();
            }
            catch (IOException)
            {
                // A disk too full for the head is too full for its last flush.
            }
            File.Delete(part);
            throw;
        }
    }

    internal static RunRecordingWriter InMemory(RunRecording header)
        => new(new MemoryStream(), header, null, null, header.FrameCount);

    /// <summary>Gives a setting named at <see cref="Create(string, RunRecording, IReadOnlyList{string})"/> its value; it is written when the recording completes.</summary>
    public void SetLate(string name, int value)
    {
        ObjectDisposedException.ThrowIf(_done, this);
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        int i = _late.FindIndex(l => l.Name == name);
        if (i < 0)
            throw new ArgumentException($"\"{name}\" was not named as a setting filled in at the end", nameof(name));
        _late[i] = _late[i] with { Value = value };
    }

    /// <summary>Adds the next frame; one equal to the frame before costs nothing until a different one comes.</summary>
    public void Write(in RecordedFrame frame) => Write(frame, 1);

    internal void Write(in RecordedFrame frame, int count)
    {
        ObjectDisposedException.ThrowIf(_done, this);
        if (Failure is not null)
            return;
        if (count > int.MaxValue - FrameCount)
            throw new InvalidOperationException($"a recording holds at most {int.MaxValue} frames");
        FrameCount += count;
        int length = FormatFrame(frame, _line);
        if (length == _previousLength && _line.AsSpan(0, length).SequenceEqual(_previous.AsSpan(0, length)))
        {
            _repeats += count;
            return;
        }
        try
        {
            FlushRepeats();
            _text.Write(_line, 0, length);
            _text.Write('\n');
        }
        catch (IOException e)
        {
            Fail(e.Message);
            return;
        }
        (_line, _previous) = (_previous, _line);
        _previousLength = length;
        _repeats = count - 1;
    }

    /// <summary>
    /// Ends the recording: the frame count and the check sum, made durable, then the file
    /// renamed over the target. Throws <see cref="IOException"/> when writing failed on the way
    /// or the target has become something other than a regular file; the part file is kept then.
    /// </summary>
    public void Complete()
    {
        if (Target is null || PartPath is null)
            throw new InvalidOperationException("a recording in memory is completed with CompleteToText");
        Finish();
        try
        {
            ((FileStream)_stream).Flush(flushToDisk: true);
        }
        catch (IOException e)
        {
            Fail(e.Message);
            throw Stopped();
        }
        Dispose();
        CheckReplaceable(Target);
        File.Move(PartPath, Target, overwrite: true);
    }

    internal string CompleteToText()
    {
        Finish();
        return Encoding.UTF8.GetString(((MemoryStream)_stream).ToArray());
    }

    private void Finish()
    {
        ObjectDisposedException.ThrowIf(_done, this);
        _done = true;
        if (Failure is not null)
            throw Stopped();
        try
        {
            FlushRepeats();
            _text.Flush();
            if (_countAt >= 0)
            {
                _stream.Position = _countAt;
                _stream.Write(Encoding.ASCII.GetBytes(FrameCount.ToString("D" + CountDigits, CultureInfo.InvariantCulture)));
            }
            foreach (var (_, at, value) in _late)
            {
                _stream.Position = at;
                _stream.Write(Encoding.ASCII.GetBytes(value.ToString("D" + CountDigits, CultureInfo.InvariantCulture)));
            }
            _stream.Position = 0;
            byte[] sum = SHA256.HashData(_stream);
            _stream.Write(Encoding.ASCII.GetBytes("end " + Convert.ToHexStringLower(sum) + "\n"));
        }
        catch (IOException e)
        {
            // The frames still buffered met the full disk only now.
            Fail(e.Message);
            throw Stopped();
        }
    }

    private IOException Stopped() => new(string.Create(CultureInfo.InvariantCulture,
        $"writing stopped at frame {FailedAtFrame} ({Failure}), and a recording cut short cannot be replayed, so none was kept"));

    private void FlushRepeats()
    {
        if (_repeats == 0)
            return;
        _text.Write("* ");
        _text.Write(_repeats.ToString(CultureInfo.InvariantCulture));
        _text.Write('\n');
        _repeats = 0;
    }

    /// <summary>Closes the file; a recording not completed stays as TARGET.part, cut short.</summary>
    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        _done = true;
        try
        {
            _text.Dispose();
        }
        catch (IOException)
        {
            // The disk that failed a write fails the last flush too; the part file is cut short either way.
        }
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // As above: what the disk would not take is lost, and the file is closed.
        }
    }

    /// <summary>The first write that fails ends the recording: nothing more is written, and the part file goes.</summary>
    private void Fail(string reason)
    {
        Failure = reason;
        FailedAtFrame = FrameCount;
        bool done = _done;
        Dispose();
        _done = done;
        if (PartPath is null)
            return;
        try
        {
            File.Delete(PartPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, a replay refuses it as cut short, and the next run's recording replaces it.
        }
    }

    private static void CheckReplaceable(string target)
    {
        var kind = FileKinds.Of(target, followLinks: false);
        if (kind is not (FileKind.Missing or FileKind.RegularFile))
            throw new IOException($"{target} is {FileKinds.Describe(kind)}; a recording only replaces a regular file");
    }

    /// <summary>One frame as its line: deltaTime bits, pointer, button and window flags, the keys down, up and held, then the pad if it was touched.</summary>
    /// <remarks>
    /// Every game is recorded as it is played, so this runs every frame: each number is formatted
    /// in place through its own TryFormat, which boxes nothing (an interpolated TryWrite boxed each one).
    /// </remarks>
    private static int FormatFrame(in RecordedFrame f, Span<char> to)
    {
        var inp = f.Input;
        int flags = (inp.primaryDown ? 1 : 0) | (inp.primaryUp ? 2 : 0) | (inp.primaryHeld ? 4 : 0)
            | (inp.unfocused ? 8 : 0) | (inp.minimized ? 16 : 0);
        int n = 0;
        Number(BitConverter.SingleToUInt32Bits(f.DeltaTime), "x8", to, ref n);
        Number(inp.pointer.x, " R", to, ref n);
        Number(inp.pointer.y, " R", to, ref n);
        Number(flags, " ", to, ref n);
        Keys(inp.keysDown, to, ref n);
        Keys(inp.keysUp, to, ref n);
        Keys(inp.keysHeld, to, ref n);
        // A pad nobody touched writes nothing, so a run without one reads as it always did.
        if (!inp.pad.IsNeutral)
        {
            var p = inp.pad;
            Text(" pad", to, ref n);
            Number(p.leftStick.x, " R", to, ref n);
            Number(p.leftStick.y, " R", to, ref n);
            Number(p.rightStick.x, " R", to, ref n);
            Number(p.rightStick.y, " R", to, ref n);
            Buttons(p.buttonsDown, to, ref n);
            Buttons(p.buttonsUp, to, ref n);
            Buttons(p.buttonsHeld, to, ref n);
        }
        return n;
    }

    private static void Buttons(GamepadButtonSet buttons, Span<char> to, ref int n)
    {
        if (buttons.IsEmpty)
            Text(" -", to, ref n);
        else
            Number(buttons.Bits, " x", to, ref n);
    }

    private static void Keys(KeySet keys, Span<char> to, ref int n)
    {
        if (keys.IsEmpty)
        {
            Text(" -", to, ref n);
            return;
        }
        var (lo, hi) = keys.Bits;
        Number(lo, " x", to, ref n);
        Number(hi, ":x", to, ref n);
    }

    /// <summary>
    /// Writes <paramref name="value"/> at <paramref name="n"/>: <paramref name="layout"/> is an
    /// optional separator (' ' or ':') and then the number's format.
    /// </summary>
    private static void Number<T>(T value, string layout, Span<char> to, ref int n) where T : ISpanFormattable
    {
        var format = layout.AsSpan();
        if (format.Length > 0 && format[0] is ' ' or ':')
        {
            Text(format[..1], to, ref n);
            format = format[1..];
        }
        if (!value.TryFormat(to[n..], out int written, format, CultureInfo.InvariantCulture))
            throw new InvalidOperationException("a frame line outgrew its buffer");
        n += written;
    }

    private static void Text(ReadOnlySpan<char> text, Span<char> to, ref int n)
    {
        if (!text.TryCopyTo(to[n..]))
            throw new InvalidOperationException("a frame line outgrew its buffer");
        n += text.Length;
    }
}
