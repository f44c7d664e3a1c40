using System.Buffers.Binary;

namespace Fairway.Engine.Recording;

/// <summary>
/// A recording's frames held compactly, in the order played: runs of one frame repeated, each
/// written as only what differs from the run before. A frame whose pointer moved costs about
/// ten bytes and one that repeats the frame before costs nothing until another comes, where a
/// frame as a struct takes a hundred; a long run held for its replay stays a fraction of its
/// file. The frames are read back one way, from the start, by a <see cref="Reader"/>.
/// </summary>
internal sealed class FrameRuns
{
    // Bytes a chunk holds: small enough to stay off the large-object heap, so a long recording grows
    // a chunk at a time instead of by copies of itself.
    private const int ChunkBytes = 64 * 1024;

    // The longest a run can be written: a head, a second head, every field and a five-byte count.
    private const int MaxRunBytes = 2 + 4 + 8 + 3 * 16 + 16 + 3 * 4 + 5;

    // The first head byte: the five flags of the frame (as a recording's line has them), then what follows.
    private const int DeltaTimeChanged = 1 << 5, PointerXChanged = 1 << 6, SecondHead = 1 << 7;

    // The second head byte.
    private const int PointerYChanged = 1, KeysDownChanged = 1 << 1, KeysUpChanged = 1 << 2, KeysHeldChanged = 1 << 3,
        PadChanged = 1 << 4, Repeated = 1 << 5;

    private readonly List<byte[]> _chunks = new();
    private int _used = ChunkBytes;

    // The run still growing: written only once a different frame comes, or when read.
    private RecordedFrame _last;
    private int _lastCount;

    // The frame the written runs end with, which the next run is written against.
    private RecordedFrame _written;

    /// <summary>Frames held, every repeat counted.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Runs of one frame held.</summary>
    public int RunCount { get; private set; }

    /// <summary>The frame added last; there must be one.</summary>
    public RecordedFrame Last => _lastCount > 0 ? _last : throw new InvalidOperationException("no frame was added");

    /// <summary>Bytes the chunks take.</summary>
    public long ChunkMemory => (long)_chunks.Count * ChunkBytes;

    /// <summary>Adds <paramref name="count"/> more of <paramref name="frame"/>; one the same to the bit as the last adds to its run.</summary>
    public void Add(in RecordedFrame frame, int count)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "a frame is added at least once");
        if (count > int.MaxValue - FrameCount)
            throw new InvalidOperationException($"a recording holds at most {int.MaxValue} frames");
        FrameCount += count;
        if (_lastCount > 0 && RunRecording.SameBits(_last, frame))
        {
            _lastCount += count;
            return;
        }
        if (_lastCount > 0)
            WriteRun(_last, _lastCount);
        _last = frame;
        _lastCount = count;
        RunCount++;
    }

    /// <summary>Reads the runs from the first.</summary>
    public Reader Read() => new(this);

    private void WriteRun(in RecordedFrame f, int count)
    {
        if (_used + MaxRunBytes > ChunkBytes)
        {
            _chunks.Add(new byte[ChunkBytes]);
            _used = 0;
        }
        var to = _chunks[^1].AsSpan(_used);
        var was = _written;
        var p = f.Input;
        var q = was.Input;
        int head = (p.primaryDown ? 1 : 0) | (p.primaryUp ? 2 : 0) | (p.primaryHeld ? 4 : 0) | (p.unfocused ? 8 : 0) | (p.minimized ? 16 : 0);
        int second = 0;
        if (Bits(f.DeltaTime) != Bits(was.DeltaTime))
            head |= DeltaTimeChanged;
        if (Bits(p.pointer.x) != Bits(q.pointer.x))
            head |= PointerXChanged;
        if (Bits(p.pointer.y) != Bits(q.pointer.y))
            second |= PointerYChanged;
        if (p.keysDown != q.keysDown)
            second |= KeysDownChanged;
        if (p.keysUp != q.keysUp)
            second |= KeysUpChanged;
        if (p.keysHeld != q.keysHeld)
            second |= KeysHeldChanged;
        if (!SamePad(p.pad, q.pad))
            second |= PadChanged;
        if (count > 1)
            second |= Repeated;
        if (second != 0)
            head |= SecondHead;

        int n = 0;
        to[n++] = (byte)head;
        if (second != 0)
            to[n++] = (byte)second;
        if ((head & DeltaTimeChanged) != 0)
            PutFloat(f.DeltaTime, to, ref n);
        if ((head & PointerXChanged) != 0)
            PutFloat(p.pointer.x, to, ref n);
        if ((second & PointerYChanged) != 0)
            PutFloat(p.pointer.y, to, ref n);
        if ((second & KeysDownChanged) != 0)
            PutKeys(p.keysDown, to, ref n);
        if ((second & KeysUpChanged) != 0)
            PutKeys(p.keysUp, to, ref n);
        if ((second & KeysHeldChanged) != 0)
            PutKeys(p.keysHeld, to, ref n);
        if ((second & PadChanged) != 0)
        {
            PutFloat(p.pad.leftStick.x, to, ref n);
            PutFloat(p.pad.leftStick.y, to, ref n);
            PutFloat(p.pad.rightStick.x, to, ref n);
            PutFloat(p.pad.rightStick.y, to, ref n);
            PutUInt(p.pad.buttonsDown.Bits, to, ref n);
            PutUInt(p.pad.buttonsUp.Bits, to, ref n);
            PutUInt(p.pad.buttonsHeld.Bits, to, ref n);
        }
        if ((second & Repeated) != 0)
        {
            // The count less one, seven bits a byte, the last byte's top bit clear.
            uint rest = (uint)(count - 1);
            while (rest >= 0x80)
            {
                to[n++] = (byte)(rest | 0x80);
                rest >>= 7;
            }
            to[n++] = (byte)rest;
        }
        _used += n;
        _written = f;
    }

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    private static bool SamePad(in GamepadFrame a, in GamepadFrame b)
        => Bits(a.leftStick.x) == Bits(b.leftStick.x) && Bits(a.leftStick.y) == Bits(b.leftStick.y)
           && Bits(a.rightStick.x) == Bits(b.rightStick.x) && Bits(a.rightStick.y) == Bits(b.rightStick.y)
           && a.buttonsDown == b.buttonsDown && a.buttonsUp == b.buttonsUp && a.buttonsHeld == b.buttonsHeld;

    private static void PutFloat(float v, Span<byte> to, ref int n) => PutUInt(Bits(v), to, ref n);

    private static void PutUInt(uint v, Span<byte> to, ref int n)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(to[n..], v);
        n += 4;
    }

    private static void PutKeys(KeySet keys, Span<byte> to, ref int n)
    {
        var (lo, hi) = keys.Bits;
        BinaryPrimitives.WriteUInt64LittleEndian(to[n..], lo);
        BinaryPrimitives.WriteUInt64LittleEndian(to[(n + 8)..], hi);
        n += 16;
    }

    /// <summary>Walks the runs in order; the run still growing comes last.</summary>
    public sealed class Reader(FrameRuns runs)
    {
        private int _chunk;
        private int _at;
        private int _runsRead;
        private RecordedFrame _frame;

        /// <summary>The next run, or false after the last.</summary>
        public bool Next(out RecordedFrame frame, out int count)
        {
            if (_runsRead == runs.RunCount)
            {
                frame = default;
                count = 0;
                return false;
            }
            _runsRead++;
            if (_runsRead == runs.RunCount)
            {
                frame = runs._last;
                count = runs._lastCount;
                return true;
            }
            // Where the writer began a new chunk, so does the reader: before a run that might not have fitted.
            if (_at + MaxRunBytes > ChunkBytes)
            {
                _chunk++;
                _at = 0;
            }
            var from = runs._chunks[_chunk].AsSpan(_at);
            int n = 0;
            int head = from[n++];
            int second = (head & SecondHead) != 0 ? from[n++] : 0;
            var f = _frame;
            var inp = f.Input;
            inp.primaryDown = (head & 1) != 0;
            inp.primaryUp = (head & 2) != 0;
            inp.primaryHeld = (head & 4) != 0;
            inp.unfocused = (head & 8) != 0;
            inp.minimized = (head & 16) != 0;
            float dt = f.DeltaTime;
            if ((head & DeltaTimeChanged) != 0)
                dt = TakeFloat(from, ref n);
            if ((head & PointerXChanged) != 0)
                inp.pointer.x = TakeFloat(from, ref n);
            if ((second & PointerYChanged) != 0)
                inp.pointer.y = TakeFloat(from, ref n);
            if ((second & KeysDownChanged) != 0)
                inp.keysDown = TakeKeys(from, ref n);
            if ((second & KeysUpChanged) != 0)
                inp.keysUp = TakeKeys(from, ref n);
            if ((second & KeysHeldChanged) != 0)
                inp.keysHeld = TakeKeys(from, ref n);
            if ((second & PadChanged) != 0)
            {
                inp.pad.leftStick = new Vector2(TakeFloat(from, ref n), TakeFloat(from, ref n));
                inp.pad.rightStick = new Vector2(TakeFloat(from, ref n), TakeFloat(from, ref n));
                inp.pad.buttonsDown = GamepadButtonSet.FromBits(TakeUInt(from, ref n));
                inp.pad.buttonsUp = GamepadButtonSet.FromBits(TakeUInt(from, ref n));
                inp.pad.buttonsHeld = GamepadButtonSet.FromBits(TakeUInt(from, ref n));
            }
            count = 1;
            if ((second & Repeated) != 0)
            {
                uint rest = 0;
                for (int shift = 0; ; shift += 7)
                {
                    byte b = from[n++];
                    rest |= (uint)(b & 0x7F) << shift;
                    if (b < 0x80)
                        break;
                }
                count = (int)rest + 1;
            }
            _at += n;
            _frame = new RecordedFrame(dt, inp);
            frame = _frame;
            return true;
        }

        private static uint TakeUInt(ReadOnlySpan<byte> from, ref int n)
        {
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(from[n..]);
            n += 4;
            return v;
        }

        private static float TakeFloat(ReadOnlySpan<byte> from, ref int n) => BitConverter.UInt32BitsToSingle(TakeUInt(from, ref n));

        private static KeySet TakeKeys(ReadOnlySpan<byte> from, ref int n)
        {
            ulong lo = BinaryPrimitives.ReadUInt64LittleEndian(from[n..]);
            ulong hi = BinaryPrimitives.ReadUInt64LittleEndian(from[(n + 8)..]);
            n += 16;
            return KeySet.FromBits(lo, hi);
        }
    }
}
