using System.Diagnostics;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Scripting;
using Fairway.Game;
using Fairway.Game.Autoplay;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// A long soak of the whole game under random play (the test suite runs a short one): random
/// presses, drags and key taps across game overs and restarts, watched every frame for errors,
/// positions that are not numbers, and a game that sticks. Prints what each million frames cost,
/// which must stay flat however long the run: a cost that grows is a list or a cache that grows.
/// </summary>
public static class SoakRun
{
    private const int BlockFrames = 1_000_000;

    /// <summary>Prints the cost of the block of frames that ends at <paramref name="end"/>; returns the time the next one starts.</summary>
    private static long PrintBlock(int end, int length, long start)
    {
        long now = Stopwatch.GetTimestamp();
        double micros = Stopwatch.GetElapsedTime(start, now).TotalMilliseconds * 1000.0 / length;
        Console.WriteLine($"frames {end - length:N0} to {end:N0}: {micros:0.00} µs a frame, {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB managed");
        return Stopwatch.GetTimestamp();
    }

    public static int Run(int frames, int seed)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { Seed = seed, SkipStart = false, DataFolder = false, Tune = gm => gm.numberOfStroke = 3 });
        var runtime = game.Runtime;
        runtime.Input.Source = new MonkeyInput((ulong)seed) { PressChance = 0.04f };
        game.Start();
        AutoplayDirector.Create(game.Run, 0);
        var watch = new StuckWatch();
        var clock = Stopwatch.StartNew();
        long blockStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            if (i > 0 && i % BlockFrames == 0)
                blockStart = PrintBlock(i, BlockFrames, blockStart);
            runtime.RunFrame(1f / 30f);
            string? problem = watch.Check(i) ?? (runtime.ErrorCount > 0 ? $"frame {i}: {runtime.FirstError}" : null);
            if (problem is not null)
            {
                Console.WriteLine($"soak failed: {problem}");
                return 1;
            }
        }
        if (frames > 0)
            PrintBlock(frames, frames % BlockFrames == 0 ? BlockFrames : frames % BlockFrames, blockStart);
        Console.WriteLine($"soak, seed {seed}: {frames} frames ({frames / 30.0 / 3600.0:0.00} h of play) in {clock.Elapsed.TotalSeconds:0} s: "
            + $"{game.Run.Stats.GamesPlayed} games, {game.Run.Stats.Shots} shots, {game.Run.Stats.HolesSunk} holes, no errors, nothing stuck");
        return 0;
    }
}
