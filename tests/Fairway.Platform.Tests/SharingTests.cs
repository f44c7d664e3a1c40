/*
 * Checks the path from recorded frames to files and shares: safe file names, GIF export, picture
 * and link sharing, the clip recorder with its reused frame rings, and the clip player. Tests that
 * need an engine make their own PlatformFixture, and Painted supplies clips with known pixels,
 * since a headless recording has none. Exports run on a worker and report on the main thread, so
 * those tests step frames through WaitFor until a callback has set a local variable. Clips are
 * counted by use: frames go back for reuse only when the clip is released and its readers are
 * done.
 */
using Fairway.Engine;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using Color = Fairway.Engine.Color;
using Image = Fairway.Engine.Image;
using SixImage = SixLabors.ImageSharp.Image;

namespace Fairway.Platform.Tests;

[Collection(PlatformCollection.Name)]
public sealed class SharingTests
{
    /// <summary>
    /// In a path each ".." becomes one underscore and each separator another, so "../../etc/passwd"
    /// starts with four. A name with nothing usable gives the fallback, a leading dot is dropped,
    /// and the Windows device names get a prefix, even with an extension as in "nul.txt".
    /// </summary>
    [Theory]
    [InlineData("screenshot", "screenshot")]
    [InlineData("my shot.v2", "my shot.v2")]
    [InlineData("../../etc/passwd", "____etc_passwd")]
    [InlineData("/tmp/x", "_tmp_x")]
    [InlineData("C:\\Windows\\evil", "C__Windows_evil")]
    [InlineData("..", "fallback")]
    [InlineData("", "fallback")]
    [InlineData("   ", "fallback")]
    [InlineData(".hidden", "hidden")]
    [InlineData("con", "_con")]
    [InlineData("nul.txt", "_nul.txt")]
    [InlineData("a\u0000b\nc", "a_b_c")]
    [InlineData("caf\u00e9", "caf_")]
    public void A_file_name_from_a_setting_is_reduced_to_a_safe_name(string name, string safe)
        => Assert.Equal(safe, SafeFiles.SafeName(name, "fallback"));

    [Fact]
    public void A_new_file_never_replaces_an_earlier_one_and_a_failed_write_leaves_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-safe-");
        try
        {
            string a = SafeFiles.WriteNew(dir.FullName, "shot", ".png", s => s.WriteByte(1));
            string b = SafeFiles.WriteNew(dir.FullName, "shot", ".png", s => s.WriteByte(2));
            string c = SafeFiles.WriteNew(dir.FullName, "shot", ".png", s => s.WriteByte(3));
            Assert.Equal(new[] { "shot.png", "shot-2.png", "shot-3.png" }, new[] { a, b, c }.Select(Path.GetFileName));
            // The first file still holds its own byte, so the later writes of the same name did
            // not touch it.
            Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(a));
            // The writer's exception reaches the caller, and the count below stays at three, so no
            // partly written fourth file remains.
            Assert.Throws<IOException>(() => SafeFiles.WriteNew(dir.FullName, "shot", ".png", _ => throw new IOException("disk full")));
            Assert.Equal(3, dir.GetFiles().Length);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>A clip of painted frames: a bar that moves across, so no two frames are alike.</summary>
    private static AnimatedClip Painted(int width = 64, int height = 36, int frames = 12, int fps = 15)
    {
        var ring = new ClipFrames(width, height, frames, null);
        for (int f = 0; f < frames; f++)
        {
            var px = ring.SlotForWriting(f);
            // The bar is 5 pixels wide around x = f * 5: frame 5 is white from 23 to 27, frame 0
            // from 0 to 2. Elsewhere red is y * 6, from 0 in row 0 to 210 in row 35, which lets a
            // test tell which way up the rows are. Above row 42 the cast to byte would wrap.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    px[y * width + x] = Math.Abs(x - f * 5) < 3 ? new Color32(255, 255, 255, 255) : new Color32((byte)(y * 6), 90, 160, 255);
        }
        return new AnimatedClip(ring, 0, frames, fps, hasPixels: true);
    }

    [Fact]
    public void A_clip_exports_on_a_worker_to_a_GIF_of_its_frames_and_the_callbacks_come_on_the_main_thread()
    {
        using var f = new PlatformFixture();
        var clip = Painted();
        var progress = new List<float>();
        string? path = null;
        bool onMain = true;
        // Each callback folds its thread check into onMain with &=, so a single call off the main
        // thread leaves it false for good.
        f.Platform.GifEncoder.Export(clip, "../clip", 0, 80, ThreadPriority.BelowNormal,
            (_, p) => { progress.Add(p); onMain &= MainThread.IsMainThread; },
            (_, p) => { path = p; onMain &= MainThread.IsMainThread; },
            (_, e) => throw new Xunit.Sdk.XunitException(e));
        // The export has to hold the frames itself from here on, since the worker may still be
        // reading them when the caller lets go.
        clip.Release();                                           // a new game may begin meanwhile
        Assert.True(f.WaitFor(() => path is not null));
        Assert.True(onMain);
        Assert.Equal(Path.Combine(f.Pictures, "__clip.gif"), path);  // "../clip" stays inside the folder
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Equal to its sorted copy means that progress never goes back; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);

        using var gif = SixImage.Load<Rgba32>(path!);
        Assert.Equal((64, 36, 12), (gif.Width, gif.Height, gif.Frames.Count));
        // In a GIF a repeat count of 0 means looping without end.
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
        // GIF delays are whole hundredths, so 100 / 15 = 6.67 is stored as 7.
        Assert.Equal(7, gif.Frames[3].Metadata.GetGifMetadata().FrameDelay);      // 1/15 s in hundredths
        // The bar moves right: white at x 25 in frame 5, sky there in frame 0.
        Assert.True(gif.Frames[5][25, 10].R > 240 && gif.Frames[0][25, 10].G < 120);
        // The rows are the right way up: the clip's last row (the reddest) is the file's first.
        Assert.True(gif.Frames[0][40, 0].R > gif.Frames[0][40, 35].R + 100);
        Assert.False(f.Platform.GifEncoder.IsExporting);
    }

    [Fact]
    public void Exports_pressed_one_after_another_each_write_a_file_of_their_own()
    {
        using var f = new PlatformFixture();
        int done = 0;
        for (int i = 0; i < 3; i++)
            f.Platform.GifEncoder.Export(Painted(), "clip", 0, 80, ThreadPriority.Lowest, (_, _) => { }, (_, _) => done++, (_, e) => throw new Xunit.Sdk.XunitException(e));
        // The plain done++ needs no lock because the callbacks come on the main thread.
        Assert.True(f.WaitFor(() => done == 3 && !f.Platform.GifEncoder.IsExporting));
        Assert.Equal(3, Directory.GetFiles(f.Pictures, "*.gif").Length);
    }

    [Fact]
    public void An_export_that_cannot_write_its_file_ends_in_the_failure_callback()
    {
        using var f = new PlatformFixture();
        // A file at the folder's path makes the write fail without any change of permissions.
        File.WriteAllText(f.Pictures, "a file where the folder should be");
        string? error = null;
        f.Platform.GifEncoder.Export(Painted(), "clip", 0, 80, ThreadPriority.Normal, (_, _) => { }, (_, _) => { }, (_, e) => error = e);
        // Were the export to succeed, error would stay null and the wait would run out.
        Assert.True(f.WaitFor(() => error is not null));
        Assert.Contains(f.Warnings, w => w.Contains("GIF could not be written"));
    }

    [Fact]
    public void A_picture_share_saves_a_new_PNG_each_time_and_puts_the_message_on_the_clipboard()
    {
        using var f = new PlatformFixture();
        var picture = new Texture2D(8, 4);
        picture.SetPixel(0, 0, Color.red);                        // bottom left
        var first = f.Platform.Sharing.ShareImage(picture, "screenshot", "I've just scored 12", "");
        var second = f.Platform.Sharing.ShareImage(picture, "screenshot", "again", "");
        Assert.True(first.Succeeded && second.Succeeded);
        // The second share takes the next free name, as SafeFiles.WriteNew does.
        Assert.Equal(new[] { "screenshot.png", "screenshot-2.png" }, new[] { first.FilePath, second.FilePath }.Select(Path.GetFileName));
        Assert.Equal("again", f.Runtime.Clipboard.GetText());
        using var png = SixImage.Load<Rgba32>(first.FilePath!);
        Assert.Equal((8, 4), (png.Width, png.Height));
        // Texture rows count from the bottom and file rows from the top, so row 0 of 4 lands in
        // file row 3.
        Assert.Equal(255, png[0, 3].R);                           // top row first in the file
        Assert.NotNull(GameObject.Find("Notice"));

        var link = f.Platform.Sharing.ShareURL("https://giphy.com/gifs/abc", "");
        Assert.True(link.Succeeded);
        Assert.Null(link.FilePath);
        Assert.Equal("https://giphy.com/gifs/abc", f.Runtime.Clipboard.GetText());
        Assert.False(f.Platform.Sharing.ShareURL("", "").Succeeded);

        // The pictures folder must be emptied first, as this Directory.Delete does not remove a
        // folder with content. A file then takes its place, and the next share has to report the
        // failure in its result, not by throwing.
        File.Delete(first.FilePath!);
        File.Delete(second.FilePath!);
        Directory.Delete(f.Pictures);
        File.WriteAllText(f.Pictures, "not a folder");
        var failed = f.Platform.Sharing.ShareImage(picture, "screenshot", "m", "");
        Assert.False(failed.Succeeded);
        Assert.NotNull(failed.Error);
    }

    [Fact]
    public void The_recorder_keeps_the_last_seconds_at_its_rate_and_a_headless_clip_has_frames_but_no_pixels()
    {
        using var f = new PlatformFixture();
        Camera camera = null!;
        f.Host.Load("Cam", () => camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        var recorder = f.Platform.Clips.AttachRecorder(camera);
        // Record needs a Setup before it, which fixes the size, rate and length.
        Assert.Throws<InvalidOperationException>(recorder.Record);
        recorder.Setup(autoHeight: true, width: 320, height: 480, framesPerSecond: 15, lengthSeconds: 2);
        // With autoHeight the given 480 is ignored: a width of 320 gives 180, a 16:9 picture.
        Assert.Equal((320, 180), (recorder.Width, recorder.Height));
        Assert.Same(recorder, f.Platform.Clips.FindRecorder(camera));

        recorder.Record();
        f.Host.Step(30);                                          // one second at 30 frames a second:
        Assert.Equal(16, ((ClipRecorder)recorder).FramesCaptured);  // one at once, then one every 1/15 s
        f.Host.Step(60);
        // Sixty more steps are two seconds, which add 2 * 15 = 30 captures to the 16.
        Assert.Equal(46, ((ClipRecorder)recorder).FramesCaptured);
        // The ring has room for 2 * 15 = 30 frames, so of the 46 captured the first 16 have been
        // overwritten.
        var clip = recorder.Stop()!;                              // the ring holds the last two seconds
        Assert.Equal((30, 15, 2f), (clip.FrameCount, clip.FramesPerSecond, clip.Length));
        Assert.False(clip.HasPixels);
        Assert.False(recorder.IsRecording);
        // With no recording running, Stop returns null.
        Assert.Null(recorder.Stop());

        // A second recording reuses the frames the first clip gives back.
        clip.Release();
        recorder.Record();
        f.Host.Step(4);
        Assert.Equal(3, recorder.Stop()!.FrameCount);          // at once, then at 1/15 s and 2/15 s
    }

    [Fact]
    public void A_ring_made_while_an_export_still_read_the_last_clip_is_let_go_once_both_clips_are_done_with()
    {
        using var f = new PlatformFixture();
        Camera camera = null!;
        f.Host.Load("Cam", () => camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>());
        var recorder = (ClipRecorder)f.Platform.Clips.AttachRecorder(camera);
        recorder.Setup(autoHeight: true, width: 320, height: 0, framesPerSecond: 15, lengthSeconds: 1);

        recorder.Record();
        f.Host.Step(10);
        var first = recorder.Stop()!;
        // This hold must be taken before the Release below; EndUse in RecordBesideTheExport gives
        // it back.
        Assert.True(first.TryUse());                      // an export still reads the first clip
        first.Release();
        // Only a weak reference comes back, so this method has no variable that keeps the second
        // ring alive.
        var secondRing = RecordBesideTheExport(f, recorder, first);
        var pool = first.Frames.Pool!;
        // The pool keeps a single spare, so of the two rings given back only this one stays.
        Assert.Same(first.Frames, pool.Spare);            // the export's ring is the spare
        // A weak reference does not keep its target, so after a full collection IsAlive tells
        // whether something else still holds the ring.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(secondRing.IsAlive, "the second ring is still held after both clips were released");

        // The spare serves the next recording; a recorder set up at another size lets it go.
        recorder.Record();
        f.Host.Step(2);
        var third = recorder.Stop()!;
        // The same object, not an equal one: the third recording wrote into the spare and made no
        // new ring.
        Assert.Same(first.Frames, third.Frames);
        third.Release();
        recorder.Setup(autoHeight: true, width: 160, height: 0, framesPerSecond: 15, lengthSeconds: 1);
        recorder.Record();
        f.Host.Step(2);
        var small = recorder.Stop()!;
        Assert.Equal(160, small.Width);
        // This pool was read from the first clip, so the check is that the old size leaves no ring
        // behind there.
        Assert.Null(pool.Spare);
    }

    /// <summary>The next game records into a second ring while the first clip is still read; then the export ends and both clips are released. Out of line, so nothing here holds the second ring.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference RecordBesideTheExport(PlatformFixture f, ClipRecorder recorder, AnimatedClip first)
    {
        recorder.Record();
        f.Host.Step(10);
        var second = recorder.Stop()!;
        // The first ring is still being read, so recording into it would spoil the export; a
        // second one has to be made.
        Assert.NotSame(first.Frames, second.Frames);
        var ring = new WeakReference(second.Frames);
        // The first clip's last hold ends before the second clip is released, and the caller
        // expects the first ring as the spare.
        first.EndUse();
        second.Release();
        return ring;
    }

    [Fact]
    public void The_player_loops_the_clip_in_its_image_after_the_start_delay()
    {
        using var f = new PlatformFixture();
        GameObject node = null!;
        f.Host.Load("Ui", () =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            node = Ui.Widgets.Node(canvas.transform, "clip", Vector2.zero, new Vector2(128f, 128f));
            node.AddComponent<Image>();
        });
        var player = f.Platform.Clips.CreatePlayer(node);
        player.SetScaleMode(ClipScaleMode.AutoHeight);
        var clip = Painted(frames: 4, fps: 10);
        player.Play(clip, startDelay: 0.5f, loop: true);
        // The width stays at 128 and the height follows the clip's 64 x 36: 128 * 36 / 64 = 72.
        Assert.Equal(new Vector2(128f, 72f), node.GetComponent<RectTransform>()!.sizeDelta);

        var shown = new List<int>();
        // At 30 steps a second the delay takes 15 steps and each clip frame 3, so the remaining 30
        // steps show about ten frames, enough for the two full loops checked below.
        for (int i = 0; i < 45; i++)
        {
            f.Host.Step();
            // Only changes are noted, so frame 0 during the delay and frame 0 once playing count
            // as one entry.
            if (shown.Count == 0 || shown[^1] != player.CurrentFrame)
                shown.Add(player.CurrentFrame);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, shown.Take(8));
        var image = node.GetComponent<Image>()!;
        // Index 0 of a frame is texture pixel (0, 0), so the sprite must show the frame that the
        // player reports.
        Assert.Equal(clip.Frame(player.CurrentFrame)[0], image.sprite!.texture.GetPixel32(0, 0));
        player.Stop();
        Assert.False(player.IsPlaying);
    }
}
