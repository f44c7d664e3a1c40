/*
 * Checks that a RunRecording survives the trip to text and back, and that Parse and Load refuse
 * damaged, foreign or oversized input with a message naming the cause. Sample and WithPad build
 * recordings in memory, ToText writes them, and Parse reads them again for comparison with the
 * frames that went in. Tests that need a faulty file cut the end line off good text, edit the
 * remaining body and pass it through Signed, so the checksum matches and the parser reaches the
 * fault. The version given to Parse or Load has to equal the one the recording was made with.
 * Further tests cover files on disk and playback through ReplayInput.
 */
using System.Security.Cryptography;
using System.Text;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;

namespace Fairway.Engine.Tests.Recording;

public sealed class RunRecordingTests
{
    private static RunRecording Sample()
    {
        var rec = new RunRecording("1.2.3");
        rec.Set("seed", "42");
        rec.Set("autoplay", "true");
        var keys = new KeySet();
        keys.Add(KeyCode.Escape);
        keys.Add(KeyCode.Alpha9);
        var idle = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(640f, 360f) });
        for (int i = 0; i < 40; i++)
            rec.Add(idle);
        // Near to 1/30 but a different float, so the time step has to be written from its own
        // value and not taken from the frames around it.
        rec.Add(new RecordedFrame(0.0333333f, new InputFrame { pointer = new Vector2(100.125f, 7.3333f), primaryDown = true, primaryHeld = true, keysDown = keys, keysHeld = keys }));
        // A tiny negative coordinate, to exercise a sign and an exponent in the text form.
        rec.Add(new RecordedFrame(0.05f, new InputFrame { pointer = new Vector2(-3.5e-7f, 719.99f), primaryUp = true, keysUp = keys }));
        // Equal to the first 40 frames but not next to them. Folding only joins neighbours, so
        // this one gets a line of its own and makes the fourth run.
        rec.Add(idle);
        return rec;
    }

    /// <summary>
    /// Folding must not lose frames: the first idle frame is written once and followed by "* 39",
    /// which together stand for 40, and Parse has to give all 43 back in order.
    /// </summary>
    [Fact]
    public void A_recording_reads_back_frame_for_frame_and_repeats_are_folded()
    {
        var rec = Sample();
        string text = rec.ToText();
        Assert.Contains("* 39", text);
        var back = RunRecording.Parse(text, "sample", "1.2.3");
        Assert.Equal(rec.Frames, back.Frames);
        Assert.Equal(rec.Settings, back.Settings);
        Assert.Equal("42", back.Get("seed"));
    }

    /// <summary>
    /// The fourth word of a frame line is a sum of flags: 4 for the button held, 8 for unfocused,
    /// 16 for minimised. The third frame here is 4 + 8 + 16 = 28, and the pointer's own flags fill
    /// the values up to 7.
    /// </summary>
    [Fact]
    public void The_window_losing_the_focus_or_being_minimised_is_kept_frame_by_frame_and_older_frames_read_as_focused()
    {
        var rec = new RunRecording("1.2.3");
        var playing = new InputFrame { pointer = new Vector2(10f, 20f) };
        rec.Add(new RecordedFrame(1f / 30f, playing));
        rec.Add(new RecordedFrame(1f / 30f, playing with { unfocused = true }));
        rec.Add(new RecordedFrame(1f / 30f, playing with { unfocused = true, minimized = true, primaryHeld = true }));
        rec.Add(new RecordedFrame(1f / 30f, playing with { unfocused = true, pad = new GamepadFrame { leftStick = new Vector2(0.5f, 0f) } }));
        rec.Add(new RecordedFrame(1f / 30f, playing));
        string text = rec.ToText();
        // Frames that differ only in the window's state are not folded into one repeat.
        Assert.Contains(" 8 - - -", text);
        Assert.Contains(" 28 - - -", text);
        // The window flag and the pad words are independent: the flag stays in the fourth word,
        // and the pad follows the three key words.
        Assert.Contains(" 8 - - - pad 0.5 0 0 0 - - -", text);
        Assert.Equal(rec.Frames, RunRecording.Parse(text, "focus", "1.2.3").Frames);

        // A line written before the window's flags existed: 7 at most, focused and shown.
        var old = RunRecording.ParseFrame("3d088889 640 360 7 - - -")!.Value.Input;
        Assert.False(old.unfocused || old.minimized);
        Assert.True(old.primaryDown && old.primaryUp && old.primaryHeld);
    }

    /// <summary>A run with a gamepad in it: a stick pushed, at -0 on one axis, then let go; the lower face button pressed, held and let go.</summary>
    private static RunRecording WithPad()
    {
        var rec = new RunRecording("1.2.3");
        rec.Set("seed", "9");
        var idle = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(640f, 360f) });
        rec.Add(idle);
        var south = new GamepadButtonSet();
        south.Add(GamepadButton.South);
        var both = south;
        both.Add(GamepadButton.Start);
        var stick = new GamepadFrame { leftStick = new Vector2(-0.6123457f, -0f), rightStick = new Vector2(1f, -1f) };
        // Five equal frames fold into one line and a repeat, so the eight frames with a pad take
        // only four lines that contain " pad ".
        for (int i = 0; i < 5; i++)
            rec.Add(new RecordedFrame(1f / 30f, idle.Input with { pad = stick }));
        rec.Add(new RecordedFrame(1f / 60f, idle.Input with { pad = stick with { buttonsDown = both, buttonsHeld = both } }));
        rec.Add(new RecordedFrame(1f / 60f, idle.Input with { pad = stick with { buttonsHeld = south } }));
        // Buttons let go while the stick sits at a value needing an exponent. The frame after it
        // has no pad at all, which shows that pad state is not carried over into the next frame.
        rec.Add(new RecordedFrame(1f / 30f, idle.Input with { pad = new GamepadFrame { buttonsUp = both, leftStick = new Vector2(1.5e-7f, 0.25f) } }));
        rec.Add(idle);
        return rec;
    }

    [Fact]
    public void A_run_with_a_gamepad_reads_back_to_the_bit_and_frames_without_one_keep_their_old_form()
    {
        var rec = WithPad();
        string text = rec.ToText();
        Assert.StartsWith("fairway-run 2\n", text);
        var lines = text.Split('\n');
        // Only the frames with the pad touched carry its words; the rest are lines as format 1 wrote them.
        Assert.Equal(4, lines.Count(l => l.Contains(" pad ")));
        Assert.Contains(lines, l => l.EndsWith(" 0 - - - pad -0.6123457 -0 1 -1 - - -"));
        // The last line with this time step is the closing idle frame. It has to end after the key
        // words, with no empty pad written behind them.
        Assert.Equal("3d088889 640 360 0 - - -", lines.Last(l => l.StartsWith("3d088889 ")));

        var back = RunRecording.Parse(text, "pad.txt", "1.2.3");
        var written = rec.Frames.ToArray();
        var read = back.Frames.ToArray();
        Assert.Equal(written.Length, read.Length);
        // Ordinary float comparison takes -0 and +0 as equal and would miss a lost sign, so the
        // frames are compared by their bits. The index in the message tells which frame went
        // wrong.
        for (int i = 0; i < written.Length; i++)
            Assert.True(RunRecording.SameBits(written[i], read[i]), $"frame {i}: wrote {written[i]}, read {read[i]}");
        // Frame 0 is idle and frames 1 to 5 hold the stick, so index 6 is the frame in which both
        // buttons go down.
        Assert.True(read[6].Input.pad.buttonsDown.Contains(GamepadButton.Start));
        // 0x80000000 is the bit pattern of negative zero: the sign bit set and all else clear.
        Assert.True(BitConverter.SingleToUInt32Bits(read[1].Input.pad.leftStick.y) == 0x80000000u, "the stick's -0 came back as +0");
    }

    [Fact]
    public void A_recording_in_the_format_from_before_the_gamepad_reads_as_it_always_did()
    {
        // Sample() has no pad in it: its frame lines are format 1's, only the first line differs.
        var now = Sample();
        string good = now.ToText();
        // Cuts the text just after the newline that precedes the end line. The body must keep that
        // newline, because the checksum covers it and Signed appends "end " directly to it.
        string body = good[..(good.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)].Replace("fairway-run 2\n", "fairway-run 1\n");
        var old = RunRecording.Parse(Signed(body), "old.txt", "1.2.3");
        Assert.Equal(now.Frames, old.Frames);
        Assert.Equal(now.Settings, old.Settings);

        // Format 1 never had pad words: a line with them is not one of its frames.
        var e = Assert.Throws<RecordingException>(() => RunRecording.Parse(Signed(body + "3d088889 1 2 0 - - - pad 0 0 0 0 - - -\n"), "old.txt", "1.2.3"));
        Assert.Contains("is not a frame", e.Message);
    }

    /// <summary>Signs a hand-made body the way a real file is signed, so only the fault under test remains.</summary>
    private static string Signed(string body)
        => body + "end " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n";

    public static TheoryData<string, string> Refusals()
    {
        // Each row pairs a text with a piece of the message it must produce. Texts made from good
        // without Signed carry a wrong checksum or no end line; those made from body are signed
        // again after the edit.
        string good = Sample().ToText();
        string body = good[..(good.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)];
        return new TheoryData<string, string>
        {
            { good.Replace("game 1.2.3", "game 1.2.4"), "damaged" },                       // edited: the sum no longer matches
            { Signed(body.Replace("game 1.2.3", "game 1.2.4")), "made by game version 1.2.4, and this is 1.2.3" },
            { Signed(body.Replace("fairway-run 2", "fairway-run 3")), "format 3" },
            { good[..good.LastIndexOf("end ", StringComparison.Ordinal)], "cut short" },
            { good[..(good.Length / 2)], "cut short" },
            { Signed(body.Replace("frames 43", "frames 44")), "says 44 frames but holds 43" },
            { Signed(body.Replace("* 39", "* many")), "not a repeat" },
            { Signed(body + "3d088889 1 2 32 - - -\n"), "is not a frame" },          // a flag no frame has
            { "PK\u0003\u0004 zip file", "not a recording" },
            { "", "not a recording" },
            // Crafted files, each signed so that only what is crafted remains: every count is
            // checked against what the file declares before anything is made of it.
            { Signed(body.Replace("frames 43", "frames 2000000000")), "says 2000000000 frames but holds 43" },
            { Signed(body.Replace("* 39", "* 30000000")), "repeats a frame 30000000 times, past the 43 frames it says it holds" },
            { Signed(body + "3d088889 1 2 0 - - -\n"), "says 43 frames but holds more" },
            { Signed(body.Replace("set seed 42", "set seed " + new string('4', 5000))), "line 3 is longer than 4096 bytes" },
            { "fairway-run 1" + new string('x', 100_000), "line 1 is longer than 4096 bytes" },
            { Signed(body.Replace("set seed 42", "set  42")), "line 3 is not \"set NAME VALUE\"" },
            { Signed(body.Replace("set seed 42\n", string.Concat(Enumerable.Range(0, 65).Select(i => $"set s{i} 1\n")))), "more than 64 settings" },
            { good + "3d088889 1 2 0 - - -\n", "more after its \"end\" line" },
            // A pad's words: sticks within -1 to 1, buttons the engine names, all seven of them.
            { Signed(body + "3d088889 1 2 0 - - - pad 1.5 0 0 0 - - -\n"), "is not a frame" },
            { Signed(body + "3d088889 1 2 0 - - - pad NaN 0 0 0 - - -\n"), "is not a frame" },
            { Signed(body + "3d088889 1 2 0 - - - pad 0 0 0 0 80000000 - -\n"), "is not a frame" },
            { Signed(body + "3d088889 1 2 0 - - - pad 0 0 0 0 1 - -\n"), "is not a frame" },
            { Signed(body + "3d088889 1 2 0 - - - pad 0 0 0 - - -\n"), "is not a frame" },
            { Signed(body + "3d088889 1 2 0 - - - pod 0 0 0 0 - - -\n"), "is not a frame" },
            // A pointer beyond any screen seen through any window: a drag to it would fling the ball past what a float holds.
            { Signed(body + "3d088889 -3e38 -3e38 4 - - -\n"), "line 11 is not a frame" },
            { Signed(body + "3d088889 640 2e8 4 - - -\n"), "line 11 is not a frame" },
            { Signed(body + "3d088889 -1.1e8 360 4 - - -\n"), "line 11 is not a frame" },
            { Signed(body + "3d088889 Infinity 360 4 - - -\n"), "line 11 is not a frame" },
        };
    }

    [Fact]
    public void A_pointer_a_minimised_window_reports_far_outside_the_view_still_plays()
    {
        // A minimised window's scale is 1/1280: a mouse at (640, 360) of the screen reads as this.
        var rec = new RunRecording("1.2.3");
        // Far outside any view, yet accepted: 819,200 has to pass where the refusal rows reject
        // 1.1e8. Tightening the pointer limit below this value would make runs with a minimised
        // window unplayable.
        var far = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(819_200f, -460_080f), unfocused = true, minimized = true });
        rec.Add(far);

        var back = RunRecording.Parse(rec.ToText(), "minimised.txt", "1.2.3");

        Assert.Equal(far, Assert.Single(back.Frames));
    }

    [Fact]
    public void A_file_larger_than_the_longest_run_is_refused_unread()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-rec-");
        try
        {
            // The file starts as a valid recording, so its size is the one thing that can get it
            // refused.
            string path = Path.Combine(dir.FullName, "huge.run");
            File.WriteAllText(path, Sample().ToText());
            // Sparse: the size is there, the disk is not used.
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                file.SetLength(RunRecording.MaxFileBytes + 1);

            // The limit is 1024 x 1024 x 1024 = 1,073,741,824 bytes, and the file is one byte
            // longer. The stream above is closed first, so Load sees the final length and is not
            // stopped by a lock.
            var e = Assert.Throws<RecordingException>(() => RunRecording.Load(path, "1.2.3"));

            Assert.Contains("huge.run cannot be played: it is 1,073,741,825 bytes, more than the 1024 MB", e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_frame_repeated_thirty_million_times_is_held_as_one_entry_and_plays_every_repeat()
    {
        string good = Sample().ToText();
        string body = good[..(good.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)];
        // The first line plus 29,999,999 repeats is 30,000,000 idle frames, and the three others
        // bring the declared count to 30,000,003. Both numbers have to change together, or Parse
        // refuses the file for a wrong count.
        string text = Signed(body.Replace("* 39", "* 29999999").Replace("frames 43", "frames 30000003"));

        var rec = RunRecording.Parse(text, "long.txt", "1.2.3");

        Assert.Equal(30_000_003, rec.FrameCount);
        // Memory follows the number of runs, not of frames: the same four as in Sample, however
        // long the first one is.
        Assert.Equal(4, rec.RunCount);
        var replay = new ReplayInput(rec);
        var expected = Sample().Frames.ToArray();
        var none = default(InputFrame);
        // Plays through the whole first run. The next frame due is then the one at index 40 of the
        // unstretched sample, the button press.
        for (int i = 0; i < 30_000_000; i++)
            replay.Poll(i + 1, none);
        for (int i = 40; i < 43; i++)
        {
            // The time step is read before Poll, because Poll moves on to the next frame. The live
            // input passed in is empty, so whatever comes back was taken from the recording.
            Assert.Equal(expected[i].DeltaTime, replay.NextDeltaTime);
            Assert.Equal(expected[i].Input, replay.Poll(0, none));
        }
        Assert.Equal(0, replay.Remaining);
        // Once nothing remains, a further Poll throws; it does not repeat the last frame or fall
        // back to live input.
        Assert.Throws<InvalidOperationException>(() => replay.Poll(0, none));
    }

    /// <summary>
    /// Checks the name as well as the reason: the second argument of Parse must turn up in the
    /// message, so that a player can tell which file was refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_from_another_version_or_a_damaged_file_is_refused_with_the_reason(string text, string reason)
    {
        var e = Assert.Throws<RecordingException>(() => RunRecording.Parse(text, "run.txt", "1.2.3"));
        Assert.Contains("run.txt", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Saving_writes_the_whole_file_or_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-rec-");
        try
        {
            // The folder "runs" does not exist yet, so Save has to create it.
            string path = Path.Combine(dir.FullName, "runs", "a.txt");
            Sample().Save(path);
            Assert.Equal(43, RunRecording.Load(path, "1.2.3").FrameCount);
            // A leftover ".part" would mean that the finished text was not moved to its final
            // name.
            Assert.False(File.Exists(path + ".part"));
            // A missing file has to surface as a RecordingException naming it, the same type as
            // for a damaged one, so a caller needs a single catch.
            var e = Assert.Throws<RecordingException>(() => RunRecording.Load(Path.Combine(dir.FullName, "missing.txt"), "1.2.3"));
            Assert.Contains("missing.txt", e.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
