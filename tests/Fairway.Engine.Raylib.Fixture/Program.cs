/*
 * Runs the fixture scene on the raylib host and records measurements of it for a test to read.
 * Options go into locals and into the statics of FixtureScene, whose Build takes no arguments, so
 * parsing has to finish before BuildScene runs. The host is then either opened with the scene
 * built on this thread, or prepared with the scene built on a worker. After a timed run of frames
 * come the sound steps, the pictures, the optional clip and the JSON, in an order that keeps later
 * steps out of earlier results. The exit code is 0 on success, 1 for bad options and 2 when the
 * host can't be prepared or the window can't be opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Engine.Raylib.Fixture;
using Fairway.Platform;

// Draws the fixture scene in a real window and writes what came of it into --out DIR:
// view.png (the logical view), window.png (the window with its bars) and result.json.
if (args.Length == 3 && args[0] == "--out" && args[2] == "--backdrops")
{
    Directory.CreateDirectory(args[1]);
    // This mode needs its three arguments in exactly this order; in any other arrangement
    // --backdrops reaches the loop below and is refused as unknown. The fixture scene isn't built
    // here, and what Run returns becomes the exit code.
    return BackdropLayers.Run(args[1]);
}
string? outDir = null;
int frames = 60, width = 1280, height = 720;
bool untilClick = false;
bool clip = false;
bool buildWhileOpening = false;
// An option with a value takes it through ++i, so the loop's own i++ then lands on the next
// option.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--window":
            var size = args[++i].Split('x');
            width = int.Parse(size[0], CultureInfo.InvariantCulture);
            height = int.Parse(size[1], CultureInfo.InvariantCulture);
            break;
        case "--until-click": untilClick = true; break;
        case "--blur": FixtureScene.BlurRadius = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--keep-blur": FixtureScene.KeepBlur = true; break;
        case "--new-blur-card-at": FixtureScene.NewBlurCardAt = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--resize-at":
            // Splits at either separator: 30@800x600 gives frame 30, width 800, height 600.
            var resize = args[++i].Split(['@', 'x']);
            FixtureScene.ResizeAt = (int.Parse(resize[0], CultureInfo.InvariantCulture), int.Parse(resize[1], CultureInfo.InvariantCulture), int.Parse(resize[2], CultureInfo.InvariantCulture));
            break;
        case "--clip": clip = true; break;
        case "--build-while-opening": buildWhileOpening = true; break;
        case "--two-channel-text": AlphaTextures.Disabled = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --out DIR [--frames N] [--window WxH] [--until-click] [--blur PIXELS] [--keep-blur] [--new-blur-card-at FRAME] [--resize-at FRAME@WxH] [--clip] [--build-while-opening] [--two-channel-text]");
            return 1;
    }
}
if (outDir is null)
{
    Console.Error.WriteLine("--out DIR is required");
    return 1;
}
Directory.CreateDirectory(outDir);

// With --build-while-opening the engine and the scene are built on a worker while the window
// opens, as the game does, and the label is measured there before any window exists.
var options = new RaylibHostOptions { Title = "Fairway Fixture", WindowWidth = width, WindowHeight = height };
RaylibHost host;
EngineRuntime runtime;
Vector2? labelBeforeWindow = null;
if (!buildWhileOpening)
{
    if (!RaylibHost.TryOpen(options, out var opened, out var error))
    {
        Console.Error.WriteLine(error);
        return 2;
    }
    host = opened!;
    runtime = BuildScene(host);
}
else
{
    if (!RaylibHost.TryPrepare(options, out var prepared, out var error))
    {
        Console.Error.WriteLine(error);
        return 2;
    }
    host = prepared!;
    // LongRunning asks for a thread of its own instead of a pool thread. The window is opened on
    // the thread that called this, while the worker builds and measures.
    var building = Task.Factory.StartNew(() =>
    {
        var built = BuildScene(host);
        return (built, built.UI.MeasureText(FixtureScene.LabelText, FixtureScene.LabelSize));
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    // A failure is only remembered here. The worker is still using the host, so it has to be
    // joined before anything may be disposed.
    bool windowOpen = host.TryOpenWindow(out error);
    (runtime, var measured) = building.GetAwaiter().GetResult();
    if (!windowOpen)
    {
        Console.Error.WriteLine(error);
        // The runtime goes before the host whose graphics, audio and input it was given, the same
        // order in which the using statements below dispose them.
        runtime.Dispose();
        host.Dispose();
        return 2;
    }
    // The runtime was created on the worker, but its frames run on this thread, so it changes
    // hands before the first FrameLoop.Run.
    runtime.AdoptCurrentThread();
    labelBeforeWindow = measured;
}
using (host)
using (runtime)
{
    Application.targetFrameRate = 30;
    // Tells a test driving the window with xdotool that it may begin.
    Console.Out.WriteLine("ready");
    Console.Out.Flush();

    // Both clocks are read right before and right after the main run, so building the scene and
    // the sound and clip steps further down don't count.
    var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    double threadBefore = ThreadCpuSeconds();
    int run = 0;
    LoopStats result;
    if (untilClick)
    {
        // Clicks are looked at only between batches of 10 frames, so the frame limit is rounded up
        // to a whole batch: with --frames 25 and no click, 30 frames run. At least one batch runs
        // even if the limit is 0.
        int ran = 0;
        do
        {
            result = FrameLoop.Run(runtime, host.Pacer, 10);
            ran += result.Frames;
        }
        while (FixtureScene.ButtonClicks == 0 && ran < frames && !result.Closed);
        run = ran;
    }
    else
    {
        result = FrameLoop.Run(runtime, host.Pacer, frames);
        run = result.Frames;
    }
    var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
    double threadCpu = ThreadCpuSeconds() - threadBefore;

    // The sound device through the engine: a looping stream paused, resumed and stopped, and one-shots overlapping.
    var audio = host.Audio;
    // Read before the source is touched, as the baseline. Each later count is taken after a frame
    // or two has run since the change it is meant to show.
    int streamsAtEnd = audio.StreamsPlaying;
    FixtureScene.Music.Pause();
    FrameLoop.Run(runtime, host.Pacer, 2);
    int streamsPaused = audio.StreamsPlaying;
    FixtureScene.Music.UnPause();
    // Halfway into the one-second looping tone.
    FixtureScene.Music.time = 0.5f;
    FrameLoop.Run(runtime, host.Pacer, 2);
    int streamsResumed = audio.StreamsPlaying;
    // Each blip lasts half a second and one frame at 30 a second about 33 ms, so the three still
    // overlap when they are counted.
    for (int k = 0; k < 3; k++)
        FixtureScene.Music.PlayOneShot(FixtureScene.Blip, 0.5f);
    FrameLoop.Run(runtime, host.Pacer, 1);
    int oneShots = audio.OneShotsPlaying;
    FixtureScene.Music.mute = true;
    // Stopping a source stops its own clip and the one-shots it started.
    FixtureScene.Music.Stop();
    FrameLoop.Run(runtime, host.Pacer, 1);
    int streamsStopped = audio.StreamsPlaying, oneShotsStopped = audio.OneShotsPlaying;
    // Finds the warnings by their wording, so rewording that log message changes this count.
    int soundWarnings = runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("sound device", StringComparison.Ordinal));

    var pixels = new Color32[FixtureScene.TargetSize * FixtureScene.TargetSize];
    bool readOk = FixtureScene.Target.ReadPixels(pixels);
    // The pictures are taken before the clip branch, which slides the green square away from its
    // known place.
    host.SaveScreenshot(Path.Combine(outDir, "view.png"));
    host.SaveWindowScreenshot(Path.Combine(outDir, "window.png"));
    File.WriteAllBytes(Path.Combine(outDir, "drawn.png"), host.Graphics.ViewPngAsDrawn());

    // The text holds a character outside ASCII, so the round trip also covers encoding. It
    // replaces whatever the desktop clipboard held.
    const string clipText = "Fairway clip \u26f3 42";
    bool clipboardOk = host.Clipboard.SetText(clipText) && host.Clipboard.GetText() == clipText;

    // The clip recorder on the main camera while the trail and the particles move, then the clip as a GIF.
    string? gifPath = null, gifError = null;
    long recorderBytes = 0;
    int clipFrames = 0;
    if (clip)
    {
        var clips = new DesktopClips();
        var recorder = (ClipRecorder)clips.AttachRecorder(Camera.main!);
        recorder.Setup(autoHeight: true, width: 320, height: 0, framesPerSecond: 15, lengthSeconds: 1);
        // The green square slides right across the view while the clip records.
        GameObject.Find("Mesh")!.AddComponent<Slide>();
        recorder.Record();
        // 45 frames at 30 a second are about 1.5 s, longer than the one-second clip asked for.
        FrameLoop.Run(runtime, host.Pacer, 45);
        recorderBytes = recorder.MemoryBytes;
        var recorded = recorder.Stop()!;
        clipFrames = recorded.FrameCount;
        var encoder = new ImageSharpGifEncoder(outDir, runtime.Log);
        encoder.Export(recorded, "clip", 0, 80, ThreadPriority.BelowNormal, (_, _) => { }, (_, p) => gifPath = p, (_, e) => gifError = e);
        // Frames keep running until one of the callbacks has set a path or an error. The wait ends
        // after 3000 frames, about 100 s at the target rate; then both stay null and are written
        // as JSON nulls.
        for (int waited = 0; gifPath is null && gifError is null && waited < 3000; waited++)
            FrameLoop.Run(runtime, host.Pacer, 1);
    }

    // Same text and size as the measurement made on the worker, so a reader of the JSON can
    // compare the two.
    var label = runtime.UI.MeasureText(FixtureScene.LabelText, FixtureScene.LabelSize);
    var labelBold = runtime.UI.MeasureText(FixtureScene.LabelText, FixtureScene.LabelSize, FontStyle.Bold);
    var twoLines = runtime.UI.MeasureText(FixtureScene.LabelText + "\n" + FixtureScene.LabelText, FixtureScene.LabelSize);
    var small = runtime.UI.MeasureText(FixtureScene.LabelText, 14);
    var large = runtime.UI.MeasureText(FixtureScene.LabelText, 120);
    var box = host.Letterbox;

    // Declared inside the using block, so the writer is disposed and flushed first, then the file,
    // and only then the runtime and the host.
    using var file = File.Create(Path.Combine(outDir, "result.json"));
    using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
    json.WriteStartObject();
    json.WriteNumber("frames", run);
    json.WriteBoolean("readOk", readOk);
    // Pixels are indexed y * 64 + x with row 0 at the bottom: 32 is the middle of the lowest row,
    // and 63 * 64 + 32 = 4064 the middle of the highest.
    WritePixel(json, "targetBottom", pixels[FixtureScene.TargetSize / 2]);
    WritePixel(json, "targetTop", pixels[(FixtureScene.TargetSize - 1) * FixtureScene.TargetSize + FixtureScene.TargetSize / 2]);
    WriteSize(json, "label", label);
    if (labelBeforeWindow is { } before)
        WriteSize(json, "labelBeforeWindow", before);
    WriteSize(json, "labelBold", labelBold);
    WriteSize(json, "twoLines", twoLines);
    WriteSize(json, "small", small);
    WriteSize(json, "large", large);
    json.WriteNumber("buttonClicks", FixtureScene.ButtonClicks);
    json.WriteNumber("textAtlasBytesPerPixel", host.Graphics.TextAtlasBytesPerPixel(FontStyle.Normal, FixtureScene.LabelSize));
    json.WriteBoolean("clipboard", clipboardOk);
    json.WriteStartArray("keys");
    foreach (var key in FixtureScene.KeysSeen)
        json.WriteStringValue(key.ToString());
    json.WriteEndArray();
    json.WriteStartArray("letterbox");
    json.WriteNumberValue(box.X);
    json.WriteNumberValue(box.Y);
    json.WriteNumberValue(box.Width);
    json.WriteNumberValue(box.Height);
    json.WriteEndArray();
    json.WriteBoolean("closedByPlayer", result.Closed);
    json.WriteNumber("contentScale", host.ContentScale);
    json.WriteNumber("drawnFrames", result.DrawnFrames);
    json.WriteNumber("allocatedBytes", result.AllocatedBytes);
    json.WriteNumber("firstFrameSeconds", host.FirstFrameAfterStart?.TotalSeconds ?? -1);
    // Processor time of the whole process, all threads together. The test for zero frames matters
    // because the JSON writer throws on NaN and infinity.
    json.WriteNumber("cpuSecondsPerFrame", run > 0 ? cpu.TotalSeconds / run : 0);
    json.WriteNumber("mainThreadCpuSecondsPerFrame", run > 0 && threadCpu >= 0 ? threadCpu / run : -1);
    json.WriteNumber("wallSecondsPerFrame", run > 0 ? result.WallSeconds / run : 0);
    json.WriteNumber("vmRssKb", ResidentKb());
    json.WriteNumber("errors", runtime.ErrorCount);
    json.WriteStartObject("clip");
    json.WriteString("gif", gifPath);
    json.WriteString("error", gifError);
    json.WriteNumber("frames", clipFrames);
    json.WriteNumber("recorderBytes", recorderBytes);
    json.WriteEndObject();
    json.WriteStartObject("audio");
    json.WriteBoolean("ready", audio.IsReady);
    json.WriteNumber("soundWarnings", soundWarnings);
    json.WriteNumber("streamsAtEnd", streamsAtEnd);
    json.WriteNumber("streamsPaused", streamsPaused);
    json.WriteNumber("streamsResumed", streamsResumed);
    json.WriteNumber("oneShots", oneShots);
    json.WriteNumber("streamsStopped", streamsStopped);
    json.WriteNumber("oneShotsStopped", oneShotsStopped);
    // The engine's own record of one-shots, beside the device's count above; "blip" is the clip
    // name given in FixtureScene.Build.
    json.WriteNumber("oneShotEvents", runtime.Audio.CountOf("blip", AudioEventKind.OneShot));
    json.WriteEndObject();
    json.WriteEndObject();
}
return 0;

// Called on the main thread or on the worker, depending on --build-while-opening. The scene is
// registered first because it is loaded by name, and loading it runs FixtureScene.Build. The
// caller owns the runtime and disposes it.
static EngineRuntime BuildScene(RaylibHost host)
{
    var runtime = new EngineRuntime(new EngineOptions
    {
        Headless = false,
        Seed = 1,
        Graphics = host.Graphics,
        Audio = host.Audio,
        Input = host.Input,
    });
    runtime.Scenes.Register(FixtureScene.Name, FixtureScene.Build);
    runtime.LoadSceneNow(FixtureScene.Name);
    return runtime;
}

static void WritePixel(Utf8JsonWriter json, string name, Color32 c)
{
    json.WriteStartArray(name);
    json.WriteNumberValue(c.r);
    json.WriteNumberValue(c.g);
    json.WriteNumberValue(c.b);
    json.WriteNumberValue(c.a);
    json.WriteEndArray();
}

static void WriteSize(Utf8JsonWriter json, string name, Vector2 size)
{
    json.WriteStartArray(name);
    json.WriteNumberValue(size.x);
    json.WriteNumberValue(size.y);
    json.WriteEndArray();
}

// The frame loop's own thread, without the threads of a software renderer; -1 where /proc is missing.
static double ThreadCpuSeconds()
{
    // thread-self means whichever thread reads it, so both readings must come from the thread that
    // runs the frames.
    const string stat = "/proc/thread-self/stat";
    if (!File.Exists(stat))
        return -1;
    // Fields after the command's closing parenthesis; utime and stime are the 12th and 13th, in 1/100 s.
    string text = File.ReadAllText(stat);
    // The command name may itself hold spaces or parentheses, hence the last ")"; the 2 skips it
    // and the space after it. Ticks of 150 and 50 give 2.0 s.
    var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
    return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
}

// Resident memory in kB, or -1 where the file or its VmRSS line is missing.
static long ResidentKb()
{
    if (!File.Exists("/proc/self/status"))
        return -1;
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        // "VmRSS:   51234 kB" loses its six-character label, then the unit and the blanks, leaving
        // 51234.
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }
    return -1;
}

/// <summary>Moves its object right at four world units a second.</summary>
internal sealed class Slide : MonoBehaviour
{
    /// <summary>
    /// Scaled by the frame's time, so the distance doesn't depend on the frame rate: over the 1.5 s
    /// or so of recording it is about 6 units, or 600 logical pixels.
    /// </summary>
    protected override void Update() => transform.position += new Vector3(4f * Time.deltaTime, 0f, 0f);
}
