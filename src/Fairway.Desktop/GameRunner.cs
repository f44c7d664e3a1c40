using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Game;
using Fairway.Game.Autoplay;

namespace Fairway.Desktop;

/// <summary>Composes the engine and the game, runs the frame loop and writes the report.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitUsage = 1;
    public const int ExitCannotStart = 2;
    public const int ExitScriptErrors = 3;

    /// <summary>Registers the scenes and layers a run uses; tests swap in their own.</summary>
    public static Action<EngineRuntime> Compose { get; set; } = GameSetup.Register;

    /// <summary>The version a recording must come from to be played.</summary>
    public static string GameVersion => typeof(GameRunner).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static int Run(RunSettings settings, TextWriter output, TextWriter error)
    {
        if (Conflict(settings) is { } conflict)
        {
            error.WriteLine(conflict);
            return ExitUsage;
        }

        RunRecording? replay = null;
        if (settings.Replay is { } replayPath)
        {
            try
            {
                replay = RunRecording.Load(replayPath, GameVersion);
                settings = WithRecordedSettings(settings, replay);
            }
            catch (RecordingException e)
            {
                error.WriteLine(e.Message);
                return ExitCannotStart;
            }
        }

        string dataDir = DataFolders.DataDirectory(settings.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot create the data folder {dataDir}: {e.Message}. Pass a writable folder with --data-dir DIR.");
            return ExitCannotStart;
        }

        RaylibHost? host = null;
        if (!settings.Headless && !RaylibHost.TryOpen(new RaylibHostOptions(), out host, out string? windowError))
        {
            error.WriteLine(windowError);
            return ExitCannotStart;
        }
        // Declared first, so it closes last: the engine is done with the window's devices by then.
        using var window = host;

        // The autoplayer, recordings and replays start from a fresh install's preferences and leave
        // the player's own alone: a robot never sets the best score, and every replay starts alike.
        bool freshPrefs = settings.Autoplay || settings.Record is not null || replay is not null;
        using var runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = settings.Seed,
            Headless = settings.Headless,
            LogConsole = error,
            Version = GameVersion,
            OpenPrefs = freshPrefs ? static (_, log) => new MemoryPrefsStore(log) : null,
            Graphics = host?.Graphics,
            Audio = host?.Audio,
            Input = host?.Input,
        });
        Compose(runtime);
        if (runtime.Scenes.Names.Count == 0)
        {
            error.WriteLine("no scene is registered: nothing to run");
            return ExitCannotStart;
        }

        IInputSource input = runtime.Input.Source;
        ReplayInput? replayInput = null;
        AutoplayInput? autoplay = null;
        if (replay is not null)
            input = replayInput = new ReplayInput(replay);
        else if (settings.Autoplay)
            input = autoplay = new AutoplayInput(input, planOffThread: !settings.Headless);
        RunRecording? recording = null;
        if (settings.Record is not null)
        {
            recording = new RunRecording(GameVersion);
            recording.Set("seed", runtime.Random.Seed.ToString(CultureInfo.InvariantCulture));
            recording.Set("skip-start", settings.SkipStart ? "true" : "false");
            recording.Set("autoplay", settings.Autoplay ? "true" : "false");
            recording.Set("games", settings.Games.ToString(CultureInfo.InvariantCulture));
            input = new RecordingInput(input, runtime.Clock, recording);
        }
        runtime.Input.Source = input;

        if (settings.SkipStart)
            GameSetup.SkipStart();
        runtime.LoadSceneNow(runtime.Scenes.Names[0]);
        if (settings.Autoplay)
            AutoplayDirector.Create(settings.Games);

        int limit = replay is null ? settings.FrameLimit : Math.Min(settings.Frames ?? int.MaxValue, replay.Frames.Count);
        Func<float>? nextDelta = replayInput is null ? null : () => replayInput.NextDeltaTime;
        var stats = host is null ? RunHeadless(runtime, limit, nextDelta) : RunWindow(host, runtime, limit, nextDelta);
        runtime.Prefs.Save();
        if (stats.StartFailed)
        {
            error.WriteLine($"the scene \"{runtime.ActiveScene.name}\" could not start: {runtime.FirstError?.Message}");
            return ExitCannotStart;
        }

        if (host is not null && settings.Screenshot is { } shot)
        {
            try
            {
                host.SaveScreenshot(shot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                error.WriteLine($"cannot write the screenshot {shot}: {e.Message}");
                return ExitCannotStart;
            }
        }

        if (recording is not null && !Save(recording, settings.Record!, error))
            return ExitCannotStart;
        if (settings.Report is { } reportPath && !WriteReport(reportPath, runtime, stats, output, error))
            return ExitCannotStart;
        return runtime.ErrorCount > 0 ? ExitScriptErrors : ExitOk;
    }

    /// <summary>Options that cannot go together, with what to do instead; null when they can.</summary>
    private static string? Conflict(RunSettings s)
    {
        if (s.Headless && s.Screenshot is not null)
            return "--screenshot needs the window: a headless run draws nothing. Run it under Xvfb without --headless, e.g. xvfb-run -a fairway --frames 300 --screenshot shot.png";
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
            if (clash.Count > 0)
                return $"--replay plays a recorded run as it was made, with its own seed and settings; drop {string.Join(", ", clash)}";
        }
        return null;
    }

    private static RunSettings WithRecordedSettings(RunSettings s, RunRecording r)
    {
        string Need(string name) => r.Get(name) ?? throw new RecordingException($"the recording lacks its \"{name}\" setting");
        bool Flag(string name) => Need(name) switch
        {
            "true" => true,
            "false" => false,
            var v => throw new RecordingException($"the recording's \"{name}\" setting is \"{v}\", not true or false"),
        };
        int Number(string name) => int.TryParse(Need(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new RecordingException($"the recording's \"{name}\" setting is not a whole number");
        return s with
        {
            Seed = Number("seed"),
            SkipStart = Flag("skip-start"),
            Autoplay = Flag("autoplay"),
            Games = Number("games"),
        };
    }

    private static bool Save(RunRecording recording, string path, TextWriter error)
    {
        try
        {
            recording.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot write the recording {path}: {e.Message}");
            return false;
        }
    }

    /// <param name="StartFailed">A script failed while the scene was built or in its first frame: the game cannot be played.</param>
    /// <param name="FirstFrameSeconds">Window runs: seconds from the process's start to the first frame shown; null headless.</param>
    public readonly record struct LoopStats(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed = false, double? FirstFrameSeconds = null);

    /// <summary>
    /// Runs frames until the limit or a quit request, each 1 / targetFrameRate seconds long (or
    /// as long as <paramref name="nextDelta"/> says, for a replay); stops after the first frame if
    /// the scene failed to start.
    /// </summary>
    public static LoopStats RunHeadless(EngineRuntime runtime, int frameLimit, Func<float>? nextDelta = null)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (frames < frameLimit && !runtime.App.QuitRequested)
        {
            int rate = runtime.App.TargetFrameRate;
            runtime.RunFrame(nextDelta?.Invoke() ?? 1f / (rate > 0 ? rate : 60));
            frames++;
            if (frames == 1 && runtime.ErrorCount > 0)
                break;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new LoopStats(frames, wall, allocated, frames == 1 && runtime.ErrorCount > 0);
    }

    /// <summary>Runs frames in the window until the limit, a quit request or the close button; measured like the headless loop.</summary>
    public static LoopStats RunWindow(RaylibHost host, EngineRuntime runtime, int frameLimit, Func<float>? nextDelta = null)
    {
        var result = host.Run(runtime, frameLimit, nextDelta);
        return new LoopStats(result.Frames, result.WallSeconds, result.AllocatedBytes, result.StartFailed, host.FirstFrameAfterStart?.TotalSeconds);
    }

    private static bool WriteReport(string path, EngineRuntime runtime, LoopStats stats, TextWriter output, TextWriter error)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", stats.Frames);
            json.WriteNumber("gameTimeSeconds", Math.Round(runtime.Clock.Time, 6));
            json.WriteNumber("wallSeconds", Math.Round(stats.WallSeconds, 6));
            json.WriteString("scene", runtime.ActiveScene.name);
            json.WriteNumber("allocatedBytes", stats.AllocatedBytes);
            json.WriteNumber("seed", runtime.Random.Seed);
            json.WriteNumber("errors", runtime.ErrorCount);
            if (stats.FirstFrameSeconds is { } firstFrame)
                json.WriteNumber("firstFrameSeconds", Math.Round(firstFrame, 3));
            GameSetup.WriteReport(json);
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
