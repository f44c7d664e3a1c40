/*
 * Tests RunRecordingWriter, which streams frames into a ".part" file next to the target and puts
 * the finished recording in the target's place when Complete succeeds. The usual path is Create
 * with a header, Write per frame, SetLate for values known only at the end, Complete, then
 * Dispose. Results are read back with RunRecording.Load and compared with the frames that FrameAt
 * generates from their index. Other tests make the disk fill up, or put links, pipes and folders
 * where the target or part file should go, and check what is left behind.
 */
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Fairway.Engine.Tests.Hosting;

namespace Fairway.Engine.Tests.Recording;

/// <summary>The recording written as a run goes: what a killed run leaves, and what it will not replace.</summary>
public sealed class RunRecordingWriterTests : IDisposable
{
    /// <summary>
    /// Supplies the paths and special files for a test and is disposed with the test class, which
    /// xUnit creates anew for each case.
    /// </summary>
    private readonly FileSystemFixture _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Makes a fresh header per call, holding only the version and one setting. The version must
    /// match the one given to Load.
    /// </summary>
    private static RunRecording Header()
    {
        var header = new RunRecording("1.2.3");
        header.Set("seed", "7");
        return header;
    }

    /// <summary>A pointer that moves every third frame, pressed now and then, so lines and repeats alternate.</summary>
    private static RecordedFrame FrameAt(int i)
        => new(1f / 30f, new InputFrame { pointer = new Vector2(i / 3, 360f), primaryHeld = i % 100 < 50 });

    /// <summary>
    /// Drops the end line, whose checksum differs as soon as any byte above it does, so that two
    /// recordings can be compared by their other lines.
    /// </summary>
    private static string Body(string text) => text[..text.LastIndexOf("end ", StringComparison.Ordinal)];

    [Fact]
    public void A_recording_goes_to_disk_as_the_run_goes_is_refused_as_cut_short_until_complete_and_then_replays_exactly()
    {
        // The target lies in a folder that has not been made, which Create has to cope with.
        string target = _files.PathOf("runs/run.txt");
        var writer = RunRecordingWriter.Create(target, Header());
        for (int i = 0; i < 20_000; i++)
            writer.Write(FrameAt(i));

        // What a run killed now leaves: most of its frames, and no end line.
        Assert.False(File.Exists(target));
        // The size is checked before Complete, so it proves that text reaches the disk during the
        // run and does not wait in memory for the end.
        Assert.True(new FileInfo(writer.PartPath!).Length > 1000);
        var cut = Assert.Throws<RecordingException>(() => RunRecording.Load(writer.PartPath!, "1.2.3"));
        Assert.Contains("cut short", cut.Message);

        // Complete is what puts the recording under its target name. Dispose comes after it and
        // must leave the finished file in place.
        writer.Complete();
        writer.Dispose();

        Assert.False(File.Exists(writer.PartPath));
        var back = RunRecording.Load(target, "1.2.3");
        Assert.Equal("7", back.Get("seed"));
        Assert.Equal(Enumerable.Range(0, 20_000).Select(FrameAt), back.Frames);
        // The count is padded to ten digits, and the reader takes 0000020000 as 20,000. Load
        // succeeding above also shows that the checksum covers the final count.
        Assert.Contains("\nframes 0000020000\n", File.ReadAllText(target));
    }

    public static TheoryData<string> FullDisks => new() { "a small tmpfs", "a file that takes 8 kB and no more" };

    /// <summary>
    /// Runs the same checks against a real small file system, where one can be mounted, and against
    /// a stream that imitates a full disk. The second row needs no mount, so the behaviour is
    /// covered on machines where the first is skipped.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(FullDisks))]
    public void A_disk_that_fills_stops_the_recording_at_the_first_failed_write_and_keeps_no_file_that_cannot_be_replayed(string disk)
    {
        string why = "";
        // May be null, which a using declaration accepts; the test then either skips or goes on
        // with the imitation.
        using var tmpfs = disk == "a small tmpfs" ? Fairway.Tests.Support.FullDisk.TryMount(8, out why) : null;
        if (disk == "a small tmpfs")
            Skip.If(tmpfs is null, why + "; the stand-in row covers the same");
        string target = tmpfs is null ? _files.PathOf("run.txt") : Path.Combine(tmpfs.Dir, "run.txt");
        var writer = tmpfs is null
            ? RunRecordingWriter.Create(target, Header(), null, part => new FillingFile(part, 8 * 1024))
            : RunRecordingWriter.Create(target, Header());

        // Frames are counted from 1 to match FailedAtFrame. The loop keeps writing after the
        // failure on purpose: Write must report it through Failure without throwing, and later
        // calls must not move the recorded frame number.
        int failedAt = -1;
        for (int i = 0; i < 20_000; i++)
        {
            writer.Write(FrameAt(i));
            if (writer.Failure is not null && failedAt < 0)
                failedAt = i + 1;
        }

        // Stopped at the write that failed, the part file gone at once, not at the end.
        Assert.True(failedAt > 0, "the disk never filled");
        Assert.Equal(failedAt, writer.FailedAtFrame);
        Assert.False(File.Exists(writer.PartPath));
        // The game is not interrupted when a write fails, so Complete is where the loss is finally
        // raised as an exception.
        var e = Assert.Throws<IOException>(writer.Complete);
        Assert.Contains($"writing stopped at frame {failedAt}", e.Message);
        Assert.Contains("cannot be replayed", e.Message);
        writer.Dispose();
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(writer.PartPath));
    }

    /// <summary>A part file on a disk with <paramref name="room"/> bytes left: what goes past them fails as a full disk does.</summary>
    private sealed class FillingFile(string path, long room) : FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, bufferSize: 1)
    {
        /// <summary>
        /// Refuses a write that would pass the limit as a whole, before any of it is stored. With
        /// 8,192 bytes of room and the position at 8,000, a block of 192 still fits and one of 193
        /// throws. The buffer size of 1 given to the base class turns off its own buffering, so the
        /// failure comes at the write that causes it.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Position + count > room)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sends the span overload through the check above, so the limit holds whichever overload
        /// the writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Fact]
    public void A_recording_written_whole_reads_the_same_as_one_written_as_it_went()
    {
        var whole = Header();
        for (int i = 0; i < 500; i++)
            whole.Add(FrameAt(i));
        whole.Save(_files.PathOf("whole.txt"));
        using (var writer = RunRecordingWriter.Create(_files.PathOf("streamed.txt"), Header()))
        {
            for (int i = 0; i < 500; i++)
                writer.Write(FrameAt(i));
            writer.Complete();
        }

        // Compared as frames first, then as text, so a difference in how repeats are folded shows
        // up even if both files replay alike.
        Assert.Equal(RunRecording.Load(_files.PathOf("whole.txt"), "1.2.3").Frames, RunRecording.Load(_files.PathOf("streamed.txt"), "1.2.3").Frames);
        // The same lines but for the count, which a recording written as it goes fills in at the end.
        Assert.Equal(Body(whole.ToText()).Replace("frames 500\n", "frames 0000000500\n"), Body(File.ReadAllText(_files.PathOf("streamed.txt"))));
    }

    [SkippableTheory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("folder")]
    public void Only_a_regular_file_is_ever_replaced(string kind)
    {
        string target = _files.Make(kind, "run.txt");
        // Looks at the entry itself and not at what a link points to, so the later comparison
        // notices a link that was swapped for a regular file.
        var before = FileKinds.Of(target, followLinks: false);

        var e = Assert.Throws<IOException>(() => RunRecordingWriter.Create(target, Header()));

        Assert.Contains(target, e.Message);
        Assert.Contains("only replaces a regular file", e.Message);
        Assert.Equal(before, FileKinds.Of(target, followLinks: false));
        // The refusal must leave no part file behind, and for a link the file it points to must
        // keep its content.
        Assert.False(File.Exists(target + ".part"));
        if (kind == "link to a file")
            Assert.Equal("original", File.ReadAllText(target + ".target"));
    }

    [Fact]
    public void A_target_that_became_a_link_during_the_run_is_left_alone_and_the_recording_kept_beside_it()
    {
        string target = _files.Make("regular", "run.txt");
        var writer = RunRecordingWriter.Create(target, Header());
        writer.Write(FrameAt(0));
        // Create saw a regular file here, so its check passed. Swapping in a link afterwards
        // forces Complete to look again before it replaces anything.
        File.Delete(target);
        File.WriteAllText(_files.PathOf("elsewhere"), "original");
        File.CreateSymbolicLink(target, _files.PathOf("elsewhere"));

        Assert.Throws<IOException>(writer.Complete);
        writer.Dispose();

        Assert.Equal(FileKind.SymbolicLink, FileKinds.Of(target, followLinks: false));
        Assert.Equal("original", File.ReadAllText(_files.PathOf("elsewhere")));
        // Load accepts the part file, so its count and end line were already written when the
        // replacement was refused. The player loses only the name, not the run.
        Assert.Equal(1, RunRecording.Load(writer.PartPath!, "1.2.3").FrameCount);
    }

    [Fact]
    public void What_a_killed_run_left_beside_the_target_is_replaced_and_anything_else_there_is_refused()
    {
        string target = _files.PathOf("run.txt");
        File.WriteAllText(target + ".part", "fairway-run 1\ngame 1.2.3\n");
        // Completes without a single frame: the stale part file is overwritten, and a recording of
        // zero frames is valid.
        using (var writer = RunRecordingWriter.Create(target, Header()))
            writer.Complete();
        Assert.Equal(0, RunRecording.Load(target, "1.2.3").FrameCount);

        // The link points to a file that does not exist. Opening it for writing would create that
        // file, which the last assertion rules out.
        File.CreateSymbolicLink(target + ".part", _files.PathOf("elsewhere"));
        var e = Assert.Throws<IOException>(() => RunRecordingWriter.Create(target, Header()));
        Assert.Contains(".part is a symbolic link", e.Message);
        Assert.False(File.Exists(_files.PathOf("elsewhere")));
    }

    [Fact]
    public void Settings_known_only_at_the_end_are_written_in_the_head_once_the_recording_completes()
    {
        string target = _files.PathOf("game.txt");
        // Names of late settings have to be declared at Create, so that they can have their place
        // in the head before the first frame is written.
        using (var writer = RunRecordingWriter.Create(target, Header(), ["score", "holes"]))
        {
            for (int i = 0; i < 300; i++)
                writer.Write(FrameAt(i));
            writer.SetLate("score", 12);
            // Only declared names are taken, and only values from zero up. The refused -1 must
            // leave the 12 set before it untouched.
            Assert.Throws<ArgumentException>(() => writer.SetLate("shots", 1));
            Assert.Throws<ArgumentOutOfRangeException>(() => writer.SetLate("score", -1));
            writer.Complete();
        }
        var back = RunRecording.Load(target, "1.2.3");
        // "holes" was declared but never set and reads as 0. The values are parsed to numbers, so
        // leading zeros in the text make no difference.
        Assert.Equal(("7", 12, 0), (back.Get("seed"), int.Parse(back.Get("score")!), int.Parse(back.Get("holes")!)));
        Assert.Equal(Enumerable.Range(0, 300).Select(FrameAt), back.Frames);

        // A name already in the header, one with a space, which would break the "set NAME VALUE"
        // line, and an empty one are refused at Create.
        foreach (var bad in new[] { "seed", "two words", "" })
            Assert.Throws<ArgumentException>(() => RunRecordingWriter.Create(_files.PathOf("bad.txt"), Header(), [bad]));
    }
}
