using System.Diagnostics;
using System.Globalization;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Engine.Scripting;
using Fairway.Game;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// What the interface costs a frame on each screen, beside the golf loop alone (the same scene
/// with the interface switched off), with the ball resting on its tee (the game screen, paused
/// under the pause card, the settings card with its sliders, game over with its figures and
/// chart, the statistics card), and then the ball-skin
/// carousel with its centre skin turning: headless in µs a frame and
/// bytes a frame (steady frames must allocate nothing), and with --window in the frame loop
/// thread's CPU ms a frame (run it under Xvfb on a machine without a screen). Each screen is
/// measured twice: as the mouse leaves it, and with the keys working it (the focus ring drawn,
/// and Tab stepping the focus on every tenth frame).
/// </summary>
public static class ScreensMeasure
{
    public static int Run(int frames, bool window)
    {
        RaylibHost? host = null;
        try
        {
            if (window && !RaylibHost.TryOpen(new RaylibHostOptions { Audio = false }, out host, out string? error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            using var game = new HeadlessGame(new HeadlessGameOptions { SkipStart = false, Graphics = host?.Graphics, Audio = host?.Audio }).Start();
            var runtime = game.Runtime;
            // The screens as a player sees them: the demo that starts after 20 quiet seconds is held off.
            game.Run.Demo!.idleSeconds = float.PositiveInfinity;
            Step(runtime, host, window ? 300 : 60_000);           // every start, and tiered compilation done
            var ui = GameObject.Find("UI")!;
            var gm = GameManager.Instance!;

            Console.WriteLine(window
                ? $"scene Main in the window, the ball resting, {frames} frames each, frame loop thread CPU:"
                : $"scene Main headless, the ball resting, {frames} frames each:");
            Measure(runtime, host, frames, "start screen");
            ui.SetActive(false);
            Measure(runtime, host, frames, "no interface");
            ui.SetActive(true);
            gm.StartGame();
            Step(runtime, host, 120);
            Measure(runtime, host, frames, "game screen");
            gm.PauseGame();
            Step(runtime, host, 30);
            Measure(runtime, host, frames, "paused");
            var screens = EngineObject.FindObjectOfType<UIManager>()!;
            screens.ShowSettingsUI();
            Step(runtime, host, 30);
            Measure(runtime, host, frames, "settings (sliders)");
            screens.HideSettingsUI();
            gm.ResumeGame();
            Step(runtime, host, 30);
            gm.GameOver();
            Step(runtime, host, 60);
            Measure(runtime, host, frames, "game over");
            screens.ShowStatsUI();
            Step(runtime, host, 30);
            Measure(runtime, host, frames, "statistics card");
            screens.HideStatsUI();
            // The ball-skin carousel, its centre skin turning every frame.
            runtime.LoadSceneNow(Fairway.Game.Scenes.SkinsScene.Name);
            Step(runtime, host, window ? 120 : 2_000);
            Measure(runtime, host, frames, "skins");
            return 0;
        }
        finally
        {
            host?.Dispose();
        }
    }

    private static void Step(EngineRuntime runtime, RaylibHost? host, int frames)
    {
        if (host is not null)
            FrameLoop.Run(runtime, host.Pacer, frames);
        else
            FrameLoop.Run(runtime, new HeadlessPacer(30), frames);
    }

    /// <summary>The screen as the mouse leaves it, then with the keys at work on it.</summary>
    private static void Measure(EngineRuntime runtime, RaylibHost? host, int frames, string what)
    {
        MeasureOnce(runtime, host, frames, what, keys: false);
        MeasureOnce(runtime, host, frames, what + " + keys", keys: true);
    }

    private static void MeasureOnce(EngineRuntime runtime, RaylibHost? host, int frames, string what, bool keys)
    {
        var script = (ScriptedInput)runtime.Input.Source;
        // The mouse moving hides the ring the keys left.
        if (!keys)
            script.Move(new Vector2(5f + (runtime.Clock.FrameCount % 2), 5f), runtime.Clock.FrameCount + 1);
        // With the keys: Tab on every tenth frame, queued just before it (a script holds only what is
        // to come), so the ring follows the focus and the chain is walked anew each time.
        void TabSoon(int i)
        {
            if (keys && i % 10 == 0)
                script.TapKey(KeyCode.Tab, runtime.Clock.FrameCount + 1);
        }
        if (host is not null)
        {
            // One run of the loop, as a window plays: the few taps of a window's count are queued at once.
            for (int i = 0; keys && i < frames; i += 10)
                script.TapKey(KeyCode.Tab, runtime.Clock.FrameCount + 1 + i);
            double before = ThreadCpuSeconds();
            var result = FrameLoop.Run(runtime, host.Pacer, frames);
            double cpu = (ThreadCpuSeconds() - before) / result.Frames;
            Console.WriteLine($"  {what,-25}: {cpu * 1000,6:0.00} ms a frame, {result.AllocatedBytes / (double)result.Frames,7:0.0} bytes a frame");
            return;
        }
        var micros = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            TabSoon(i);
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            runtime.RunFrame(1f / 30f);
            micros[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        Array.Sort(micros);
        Console.WriteLine($"  {what,-25}: median {micros[frames / 2],6:0.00} µs, mean {micros.Average(),6:0.00} µs, {bytes / (double)frames,6:0.0} bytes a frame");
    }

    private static double ThreadCpuSeconds()
    {
        string text = File.ReadAllText("/proc/thread-self/stat");
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
