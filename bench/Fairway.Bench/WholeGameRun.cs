/*
 * Has the autoplayer play one session while its input is recorded, then feeds that recording to
 * two fresh games in turn: the first replay's figures are dropped, the second's are printed.
 * Record and Replay set their games up in the same steps (same options, input source before Start,
 * director after it), which the replay leans on to meet the same frames again. Only the second
 * replay carries a FrameProfile, whose running totals let the report part the physics engine's
 * time and bytes from the rest.
 */
using System.Diagnostics;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Fairway.Game;
using Fairway.Game.Autoplay;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// The whole game headless, as a player would play it: an autoplay run on seed 1 is recorded
/// once (its planning is not timed), then replayed with every frame timed. Prints frames per
/// second, microseconds per frame (median and 99th percentile) and managed bytes per frame,
/// beside the physics engine's own share of the same frames for the ratio.
/// </summary>
public static class WholeGameRun
{
    public static int Run(int frames)
    {
        var recording = Record(frames, out var stats);
        Replay(recording, null, out _, out _, out _); // warm the JIT on the same path
        var profile = new FrameProfile();
        var times = Replay(recording, profile, out long bytes, out int framesAllocating, out long bytesOutsidePhysics);

        Array.Sort(times);
        // Both read the sorted array: 1000 frames give index 500 for the median and 990 for the
        // percentile, which leaves nine entries above it.
        double Median() => times[times.Length / 2];
        double P99() => times[(int)(times.Length * 0.99)];
        double total = times.Sum();
        double physicsUs = FrameProfile.ToMicroseconds(profile.PhysicsTicks) / profile.Frames;
        double frameUs = total / times.Length;
        Console.WriteLine($"whole game, seed 1, {times.Length} frames replayed ({times.Length / 30.0 / 60.0:0.0} min of play at 30 fps)");
        Console.WriteLine($"  {stats.HolesSunk} holes, {stats.Shots} shots, {stats.GamesPlayed} games over");
        // The total is in microseconds: 1000 frames of 50 µs make 50,000 µs, or 0.05 s, so 20,000
        // frames a second.
        Console.WriteLine($"  frames per second : {times.Length / (total / 1e6):N0}");
        Console.WriteLine($"  µs per frame      : median {Median():0.00}, 99th percentile {P99():0.00}, mean {frameUs:0.00}");
        Console.WriteLine($"  bytes per frame   : {bytes / (double)times.Length:0.0} (physics engine's own: {profile.PhysicsBytes / (double)profile.Frames:0.0})");
        Console.WriteLine($"  frames that allocate outside the physics engine: {framesAllocating} of {times.Length}, {bytesOutsidePhysics} bytes in all (hole builds, shots, sounds)");
        Console.WriteLine($"  physics steps only: {physicsUs:0.00} µs per frame ({profile.PhysicsSteps / (double)profile.Frames:0.00} steps a frame)");
        Console.WriteLine($"  whole frame / physics only: {frameUs / physicsUs:0.00}");
        Console.WriteLine($"  of the rest, µs per frame: update {Us(profile.UpdateTicks, profile)}, coroutines {Us(profile.CoroutineTicks, profile)}, late update {Us(profile.LateUpdateTicks, profile)}, effects+audio+draw {Us(profile.PresentTicks, profile)}, fixed update {Us(profile.FixedUpdateTicks, profile)}");
        return 0;
    }

    private static string Us(long ticks, FrameProfile p) => (FrameProfile.ToMicroseconds(ticks) / p.Frames).ToString("0.00");

    // The game of the whole run, recorded and replayed: no data folder, so no disk in the figures.
    private static readonly HeadlessGameOptions Game = new() { SkipStart = false, DataFolder = false };

    private static RunRecording Record(int frames, out (int HolesSunk, int Shots, int GamesPlayed) stats)
    {
        using var game = new HeadlessGame(Game);
        var runtime = game.Runtime;
        var recording = new RunRecording("bench");
        recording.Set("seed", "1");
        // RecordingInput stands between the autoplayer and the runtime, so the input the game
        // reads is also what the recording keeps. Planning stays on this thread, so no shot
        // depends on a worker's timing.
        runtime.Input.Source = new RecordingInput(new AutoplayInput(game.Run.Stats, new NoInput(), planOffThread: false), runtime.Clock, recording);
        game.Start();
        AutoplayDirector.Create(game.Run, 0);
        // The rate is read anew each frame: 30 gives steps of 1/30 s, zero or less falls back to
        // 1/60 s.
        for (int i = 0; i < frames; i++)
            runtime.RunFrame(1f / (runtime.App.TargetFrameRate > 0 ? runtime.App.TargetFrameRate : 60));
        stats = (game.Run.Stats.HolesSunk, game.Run.Stats.Shots, game.Run.Stats.GamesPlayed);
        return recording;
    }

    private static double[] Replay(RunRecording recording, FrameProfile? profile, out long bytes, out int framesAllocating, out long outside)
    {
        using var game = new HeadlessGame(Game);
        var runtime = game.Runtime;
        var input = new ReplayInput(recording);
        runtime.Input.Source = input;
        game.Start();
        AutoplayDirector.Create(game.Run, 0);
        // Attached only after the start, so setting the game up is not in the profile's totals.
        runtime.Profile = profile;
        var times = new double[recording.FrameCount];
        double tickUs = 1e6 / Stopwatch.Frequency;
        long before = GC.GetAllocatedBytesForCurrentThread();
        framesAllocating = 0;
        outside = 0;
        for (int i = 0; i < times.Length; i++)
        {
            long frameBytes = GC.GetAllocatedBytesForCurrentThread();
            long physicsBytes = profile?.PhysicsBytes ?? 0;
            long t = Stopwatch.GetTimestamp();
            runtime.RunFrame(input.NextDeltaTime);
            times[i] = (Stopwatch.GetTimestamp() - t) * tickUs;
            // PhysicsBytes is a running total, so its growth over the frame is taken off: 500
            // bytes in the frame with 480 in physics leave 20. With no profile both readings are 0
            // and the whole frame counts. The counter sees this thread only.
            long extra = GC.GetAllocatedBytesForCurrentThread() - frameBytes - ((profile?.PhysicsBytes ?? 0) - physicsBytes);
            if (extra > 0)
            {
                framesAllocating++;
                outside += extra;
            }
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        return times;
    }
}
