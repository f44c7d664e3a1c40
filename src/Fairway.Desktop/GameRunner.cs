using System.Diagnostics;
using System.Text.Json;
using Fairway.Engine;
using Fairway.Engine.Raylib;

namespace Fairway.Desktop;

/// <summary>Composes the engine and the game, runs the frame loop and writes the report.</summary>
public static class GameRunner
{
    public const int ExitOk = 0;
    public const int ExitCannotStart = 2;
    public const int ExitScriptErrors = 3;

    /// <summary>Registers the scenes and layers a run uses; tests swap in their own.</summary>
    public static Action<EngineRuntime> Compose { get; set; } = Fairway.Game.GameSetup.Register;

    public static int Run(RunSettings settings, TextWriter output, TextWriter error)
    {
        if (settings.Headless && settings.Screenshot is not null)
        {
            error.WriteLine("--screenshot needs the window: a headless run draws nothing. Run it under Xvfb without --headless, e.g. xvfb-run -a fairway --frames 300 --screenshot shot.png");
            return ExitCannotStart;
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
        using var runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = settings.Seed,
            Headless = settings.Headless,
            LogConsole = error,
            Version = typeof(GameRunner).Assembly.GetName().Version?.ToString(3) ?? "0.0.0",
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
        if (settings.SkipStart)
            Fairway.Game.GameSetup.SkipStart();
        runtime.LoadSceneNow(runtime.Scenes.Names[0]);

        var stats = host is null ? RunHeadless(runtime, settings.FrameLimit) : RunWindow(host, runtime, settings.FrameLimit);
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

        if (settings.Report is { } reportPath)
        {
            if (!WriteReport(reportPath, runtime, stats, output, error))
                return ExitCannotStart;
        }
        return runtime.ErrorCount > 0 ? ExitScriptErrors : ExitOk;
    }

    /// <summary>What the frame loop measured.</summary>
    /// <param name="StartFailed">A script failed while the scene was built or in its first frame: the game cannot be played.</param>
    /// <param name="FirstFrameSeconds">Window runs: seconds from the process's start to the first frame shown; null headless.</param>
    public readonly record struct LoopStats(int Frames, double WallSeconds, long AllocatedBytes, bool StartFailed = false, double? FirstFrameSeconds = null);

    /// <summary>Runs frames of 1 / targetFrameRate seconds until the limit or a quit request; stops after the first frame if the scene failed to start.</summary>
    public static LoopStats RunHeadless(EngineRuntime runtime, int frameLimit)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (frames < frameLimit && !runtime.App.QuitRequested)
        {
            int rate = runtime.App.TargetFrameRate;
            runtime.RunFrame(1f / (rate > 0 ? rate : 60));
            frames++;
            if (frames == 1 && runtime.ErrorCount > 0)
                break;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return new LoopStats(frames, wall, allocated, frames == 1 && runtime.ErrorCount > 0);
    }

    /// <summary>Runs frames in the window until the limit, a quit request or the close button; measured like the headless loop.</summary>
    public static LoopStats RunWindow(RaylibHost host, EngineRuntime runtime, int frameLimit)
    {
        var result = host.Run(runtime, frameLimit);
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
            Fairway.Game.GameSetup.WriteReport(json);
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
