using System.Text.Json;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Fairway.Game;
using Fairway.Game.Autoplay;

namespace Fairway.Desktop;

/// <summary>Runs what the composition root put together: the frame loop, then the files a run leaves (screenshot, recording, report).</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitUsage = 1;
    /// <summary>
    /// Also returned when the game ran but its screenshot, recording or report could not be
    /// written.
    /// </summary>
    public const int ExitCannotStart = 2;
    /// <summary>
    /// The run finished and its files were written, but the runtime counted errors on the way.
    /// </summary>
    public const int ExitScriptErrors = 3;

    /// <summary>The version a recording must come from to be played.</summary>
    public static string GameVersion => RunComposition.GameVersion;

    /// <summary>
    /// The run the command line asked for. A window's run prepares its window first, builds the
    /// game on a worker while this thread opens the window (opening it is most of a start), then
    /// runs the frames here, on the window's thread. The window stays hidden until its first
    /// frame, so a run refused before one (a mistyped value, a folder another copy holds) shows
    /// nothing but its message.
    /// </summary>
    public static int Run(RunSettings settings, TextWriter output, TextWriter error)
    {
        if ((Conflict(settings) ?? PathChecks.Problem(settings)) is { } conflict)
        {
            error.WriteLine(conflict);
            return ExitUsage;
        }
        // Before the workers below start, so their native allocations share the one heap.
        if (!settings.Headless)
            NativeHeap.ShareOneHeap();
        // The pictures the first frame shows and the sounds are made on workers while the files are read and the window opens.
        GameSetup.PaintAhead();
        using var stop = StopSignals.Watch();
        IRunWindow window;
        if (settings.Headless)
        {
            window = new NoWindow();
        }
        else if (GameWindow.Prepare(settings.Fps, out string? noWindow) is { } prepared)
        {
            window = prepared;
        }
        else
        {
            error.WriteLine(noWindow);
            return ExitCannotStart;
        }

        using var session = new GameSession(settings, window, error);
        string? refused = window.Shows ? ComposeBesideTheWindow(session) : RunComposition.Compose(session);
        if (refused is not null)
        {
            error.WriteLine(refused);
            return ExitCannotStart;
        }
        var runtime = session.Runtime!;
        stop.Attach(runtime);
        // What the first frame does not show is painted behind the loop once that frame is up.
        var pacer = window.Shows ? new AfterFirstFrame(window.Pacer, GameSetup.PaintRestBehind) : window.Pacer;
        var stats = FrameLoop.Run(runtime, pacer, session.FrameLimit);
        return Finish(session, stats, output, error);
    }

    /// <summary>
    /// Builds the game on a worker while this thread opens the window; the engine is then this
    /// thread's. Null once both are done, otherwise why the run cannot start.
    /// </summary>
    private static string? ComposeBesideTheWindow(GameSession session)
    {
        string? refused = null;
        Exception? failed = null;
        var worker = new Thread(() =>
        {
            try
            {
                refused = RunComposition.Compose(session);
                if (refused is null)
                    CollectStartupGarbage();
            }
            catch (Exception e)
            {
                failed = e;
            }
        })
        { Name = "game build", IsBackground = true };
        worker.Start();
        string? notOpen = session.Window.Open();
        worker.Join();
        if (failed is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
        if (refused is not null || notOpen is not null)
            return refused ?? notOpen;
        session.Runtime!.AdoptCurrentThread();
        return null;
    }

    /// <summary>
    /// The pictures painted at start-up leave tens of MB of scratch pixels behind, and steady play
    /// allocates too little for the GC ever to come back for them, so they would stay resident
    /// for the whole run. They are collected once, compacted and handed back to the system as
    /// the game is built, while the window is still opening: the few milliseconds' pause falls
    /// on a worker and on a window thread busy in native code, not on a frame.
    /// </summary>
    private static void CollectStartupGarbage()
        => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Ends the run (components settle what they owe the store), saves, and writes what the command line asked for.</summary>
    private static int Finish(GameSession session, LoopStats stats, TextWriter output, TextWriter error)
    {
        var runtime = session.Runtime!;
        var settings = session.Settings;
        runtime.EndRun();
        runtime.Prefs.Save();
        if (stats.StartFailed)
        {
            error.WriteLine($"the scene \"{runtime.ActiveScene.name}\" could not start: {runtime.FirstError?.Message}");
            return ExitCannotStart;
        }

        if (settings.Screenshot is { } shot)
        {
            try
            {
                session.Window.SaveScreenshot(shot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                error.WriteLine($"cannot write the screenshot {shot}: {e.Message}");
                return ExitCannotStart;
            }
        }

        // A recording that could not be written still leaves the report: the run itself was played.
        bool recorded = session.Recording is not { } recording || Save(recording, settings.Record!, error);
        if (settings.Report is { } reportPath && !WriteReport(reportPath, runtime, session.Window, stats, session.Autoplayer?.Planner.Figures, output, error))
            return ExitCannotStart;
        if (!recorded)
            return ExitCannotStart;
        return runtime.ErrorCount > 0 ? ExitScriptErrors : ExitOk;
    }

    /// <summary>Options that cannot go together, with what to do instead; null when they can.</summary>
    private static string? Conflict(RunSettings s)
    {
        if (s.Headless && s.Screenshot is not null)
            return "--screenshot needs the window: a headless run draws nothing. Run it under Xvfb without --headless, e.g. xvfb-run -a fairway --frames 300 --screenshot shot.png";
        if (s.Headless && s.Fps is not null)
            return "--fps sets the window's drawn rate: a headless run draws nothing and steps 30 times a second of game time as fast as it can. Drop --fps, or run without --headless";
        if (s.GamesGiven && !s.Autoplay && s.Replay is null)
            return "--games counts the autoplayer's games: add --autoplay";
        if (s.Replay is not null)
        {
            var clash = new List<string>();
            if (s.Seed is not null) clash.Add("--seed");
            if (s.Autoplay) clash.Add("--autoplay");
            if (s.GamesGiven) clash.Add("--games");
            if (s.SkipStart) clash.Add("--skip-start");
            if (s.Record is not null) clash.Add("--record");
            if (s.Input is not null) clash.Add("--input");
            if (s.Ads is not null) clash.Add("--ads");
            if (clash.Count > 0)
                return $"--replay plays a recorded run as it was made, with its own seed and settings; drop {string.Join(", ", clash)}";
        }
        return null;
    }

    private static bool Save(RunRecordingWriter recording, string path, TextWriter error)
    {
        try
        {
            recording.Complete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string kept = File.Exists(recording.PartPath) ? $" (what was recorded is in {recording.PartPath})" : "";
            error.WriteLine($"cannot write the recording {path}: {e.Message}{kept}");
            return false;
        }
    }

    /// <summary>Every UI node that shows at the end of the run, so a check can find a control and press it.</summary>
    private static void WriteShownNodes(Utf8JsonWriter json, EngineRuntime runtime)
    {
        var nodes = new List<UINodeInfo>();
        runtime.UI.ListShownNodes(nodes);
        json.WriteStartArray("ui");
        foreach (var n in nodes)
        {
            json.WriteStartObject();
            json.WriteString("name", n.Name);
            // Four numbers in the order x, y, width, height, each rounded to one decimal.
            json.WriteStartArray("rect");
            json.WriteNumberValue(Math.Round(n.Rect.x, 1));
            json.WriteNumberValue(Math.Round(n.Rect.y, 1));
            json.WriteNumberValue(Math.Round(n.Rect.width, 1));
            json.WriteNumberValue(Math.Round(n.Rect.height, 1));
            json.WriteEndArray();
            // Text and button are written only when they apply, so a reader must take a missing
            // button as false.
            if (n.Text is not null)
                json.WriteString("text", n.Text);
            if (n.Button)
                json.WriteBoolean("button", true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static bool WriteReport(string path, EngineRuntime runtime, IRunWindow window, LoopStats stats, PlanningFigures? planning, TextWriter output, TextWriter error)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", stats.Frames);
            json.WriteNumber("drawnFrames", stats.DrawnFrames);
            json.WriteFinite("gameTimeSeconds", runtime.Clock.Time, 6);
            json.WriteFinite("wallSeconds", stats.WallSeconds, 6);
            json.WriteString("scene", runtime.ActiveScene.name);
            json.WriteNumber("allocatedBytes", stats.AllocatedBytes);
            json.WriteNumber("seed", runtime.Random.Seed);
            json.WriteNumber("errors", runtime.ErrorCount);
            if (stats.FirstFrameSeconds is { } firstFrame)
                json.WriteFinite("firstFrameSeconds", firstFrame, 3);
            if (stats.LongestFrameSeconds is { } longest)
            {
                json.WriteFinite("longestFrameSeconds", longest, 4);
                json.WriteNumber("longestFrame", stats.LongestFrame);
            }
            if (stats.Cost is { } cost)
            {
                // What a picture after the first cost, and the most memory the process held.
                json.WriteFinite("cpuMsPerFrame", cost.ProcessMsPerPicture, 3);
                if (cost.LoopThreadMsPerPicture is { } thread)
                    json.WriteFinite("mainThreadMsPerFrame", thread, 3);
                json.WriteNumber("slowFrames", cost.SlowFrames);
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                json.WriteFinite("peakRssMB", self.PeakWorkingSet64 / (1024.0 * 1024.0), 1);
            }
            json.WriteBoolean("fullscreen", window.Fullscreen);
            if (window.Placement is { } place)
            {
                json.WriteStartArray("window");
                json.WriteNumberValue(place.X);
                json.WriteNumberValue(place.Y);
                json.WriteNumberValue(place.Width);
                json.WriteNumberValue(place.Height);
                json.WriteEndArray();
            }
            else
            {
                json.WriteNull("window");
            }
            // The autoplayer's planning: wall milliseconds a shot, null before its first plan.
            if (planning is { } p)
            {
                if (p.MillisecondsPerPlan is { } ms)
                    json.WriteFinite("planMsPerShot", ms, 3);
                else
                    json.WriteNull("planMsPerShot");
            }
            GameSetup.WriteReport(json, runtime.Services.Get<GameRun>());
            // The button the keys' focus stands on, or null where nothing takes the keys (a game in play).
            if (runtime.UI.FocusedButton is { } focused)
                json.WriteString("focus", focused.name);
            else
                json.WriteNull("focus");
            WriteShownNodes(json, runtime);
            json.WriteEndObject();
        }
        string text = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        if (path == "-")
        {
            output.WriteLine(text);
            return true;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
                Directory.CreateDirectory(dir);
            File.WriteAllText(path, text + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the report {path}: {e.Message}");
            return false;
        }
    }
}
