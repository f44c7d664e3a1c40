using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;

namespace Fairway.Engine.Tests.Recording;

/// <summary>A recording's frames held compactly: every field of every frame comes back to the bit, and a long run takes a few bytes a frame.</summary>
public sealed class FrameRunsTests
{
    /// <summary>Frames in which any field may change from one to the next, repeats among them, over many chunks.</summary>
    private static List<(RecordedFrame Frame, int Count)> Varied(int runs)
    {
        var random = new System.Random(26);
        var keys = KeySet.FromBits(0x8000_0000_0000_0001UL, 0x4000_0000_0000_0002UL);
        var buttons = GamepadButtonSet.FromBits(GamepadButtonSet.AllBits);
        var list = new List<(RecordedFrame, int)>();
        var input = new InputFrame { pointer = new Vector2(640f, 360f) };
        float dt = 1f / 30f;
        for (int i = 0; i < runs; i++)
        {
            int change = random.Next(12);
            switch (change)
            {
                case 0: dt = (float)random.NextDouble() / 10f; break;
                case 1: input.pointer.x = (float)(random.NextDouble() * 3000 - 1000); break;
                case 2: input.pointer = new Vector2(-0f, (float)random.NextDouble() * 720f); break; // -0 is not 0
                case 3: input.keysDown = random.Next(2) == 0 ? keys : default; break;
                case 4: input.keysUp = random.Next(2) == 0 ? keys : default; break;
                case 5: input.keysHeld = random.Next(2) == 0 ? keys : default; break;
                case 6: input.pad.leftStick = new Vector2((float)random.NextDouble(), -(float)random.NextDouble()); break;
                case 7: input.pad.buttonsHeld = random.Next(2) == 0 ? buttons : default; break;
                case 8: input.pad = default; break;
                default:
                    input.primaryDown = random.Next(2) == 0;
                    input.primaryUp = random.Next(2) == 0;
                    input.primaryHeld = random.Next(2) == 0;
                    input.unfocused = random.Next(4) == 0;
                    input.minimized = random.Next(8) == 0;
                    break;
            }
            // A repeat now and then, of every length a count is written in.
            int count = random.Next(5) != 0 ? 1 : random.Next(100) == 0 ? 1 + random.Next(1_000_000) : 1 + random.Next(200);
            list.Add((new RecordedFrame(dt, input), count));
        }
        return list;
    }

    [Fact]
    public void Every_frame_comes_back_to_the_bit_in_order_across_many_chunks_with_its_repeats()
    {
        var frames = Varied(200_000);
        var runs = new FrameRuns();
        foreach (var (frame, count) in frames)
            runs.Add(frame, count);

        // Frames the same as the one before fold into its run, as the file folds them.
        var expected = new List<(RecordedFrame Frame, int Count)>();
        foreach (var (frame, count) in frames)
        {
            if (expected.Count > 0 && RunRecording.SameBits(expected[^1].Frame, frame))
                expected[^1] = (frame, expected[^1].Count + count);
            else
                expected.Add((frame, count));
        }
        Assert.True(runs.ChunkMemory > 4 * 64 * 1024, "the runs fit in too few chunks to cross between them");
        Assert.Equal(expected.Count, runs.RunCount);
        Assert.Equal(expected.Sum(e => (long)e.Count), runs.FrameCount);
        var reader = runs.Read();
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(reader.Next(out var frame, out int count), $"run {i} of {expected.Count} is missing");
            Assert.True(RunRecording.SameBits(expected[i].Frame, frame) && expected[i].Count == count,
                $"run {i}: {frame} x {count}, expected {expected[i].Frame} x {expected[i].Count}");
        }
        Assert.False(reader.Next(out _, out _));
    }

    [Fact]
    public void A_recording_of_two_frames_taking_turns_holds_each_in_a_few_bytes()
    {
        var a = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(640f, 360f) });
        var b = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(641f, 360f) });
        var runs = new FrameRuns();
        for (int i = 0; i < 1_000_000; i++)
            runs.Add(i % 2 == 0 ? a : b, 1);

        // As a struct a frame takes about a hundred bytes; its line in the file about twenty-five.
        double perFrame = runs.ChunkMemory / (double)runs.FrameCount;
        Assert.InRange(perFrame, 1, 6);
    }
}
