using System.Diagnostics;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game;
using Fairway.Game.Autoplay;

namespace Fairway.Bench;

/// <summary>
/// A long soak of the whole game under random play (the test suite runs a short one): random
/// presses, drags and key taps across game overs and restarts, watched every frame for errors,
/// positions that are not numbers, and a game that sticks.
/// </summary>
public static class SoakRun
{
    public static int Run(int frames, int seed)
    {
        GameSetup.ResetStatics();
        using var runtime = new EngineRuntime(new EngineOptions { Seed = seed, LogConsole = null });
        runtime.Input.Source = new MonkeyInput((ulong)seed) { PressChance = 0.04f };
        GameSetup.ComposePlatform(runtime);
        GameSetup.Register(runtime, gm => gm.numberOfStroke = 3);
        runtime.LoadSceneNow("Main");
        AutoplayDirector.Create(0);
        var watch = new StuckWatch();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            runtime.RunFrame(1f / 30f);
            string? problem = watch.Check(i) ?? (runtime.ErrorCount > 0 ? $"frame {i}: {runtime.FirstError}" : null);
            if (problem is not null)
            {
                Console.WriteLine($"soak failed: {problem}");
                return 1;
            }
        }
        Console.WriteLine($"soak, seed {seed}: {frames} frames ({frames / 30.0 / 3600.0:0.00} h of play) in {clock.Elapsed.TotalSeconds:0} s: "
            + $"{RunStats.GamesPlayed} games, {RunStats.Shots} shots, {RunStats.HolesSunk} holes, no errors, nothing stuck");
        return 0;
    }
}
