using System.Diagnostics;
using Fairway.Engine;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// The scene "Main" headless, frame after frame: frames per second, and managed bytes per frame
/// split by what the ball is doing (in the air, rolling, resting). Whenever the ball has come to
/// rest it is thrown again by setting its velocity, so no input or sound allocations muddy the figures.
/// </summary>
public static class GolfLoopMeasure
{
    public static int Run(int frames)
    {
        using var game = new HeadlessGame(new HeadlessGameOptions { Tune = gm => gm.numberOfStroke = 1_000_000 }).Start();
        var host = game.Host;
        host.Step(120); // past every Start and the first rest

        var ball = GameObject.FindWithTag("Player")!;
        var body = ball.GetComponent<Rigidbody2D>()!;
        var pc = ball.GetComponent<PlayerController>()!;
        var mover = Camera.main!.GetComponent<CameraFollow>()!;
        var rng = new System.Random(1);
        long[] bytes = new long[3];
        int[] count = new int[3];
        int throws = 0;
        float dt = 1f / 30f;
        using var sampler = Environment.GetEnvironmentVariable("ALLOC_SAMPLE") == "1" ? new AllocSampler() : null;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // A shot would be allowed: the ball rests (asleep, or held still in a steep hollow).
            if (pc.canDrag && pc.canHit && !mover.isMoving && body.velocity.magnitude < 0.05f)
            {
                body.WakeUp();
                body.velocity = new Vector2((float)(rng.NextDouble() * 16 - 4), (float)(rng.NextDouble() * 10 + 4));
                throws++;
            }
            int phase = body.IsSleeping() ? 2 : pc.isGrounded ? 1 : 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Runtime.RunFrame(dt);
            bytes[phase] += GC.GetAllocatedBytesForCurrentThread() - before;
            count[phase]++;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Console.WriteLine($"scene Main, {frames} frames headless at 1/30 s: {frames / wall:N0} frames/s ({wall * 1e6 / frames:0.0} µs a frame)");
        Console.WriteLine($"  {throws} throws, {game.Run.Stats.HolesSunk} holes sunk");
        string[] names = { "in the air", "rolling", "asleep" };
        for (int p = 0; p < 3; p++)
            Console.WriteLine($"  {names[p],-10}: {count[p],7} frames, {(count[p] == 0 ? 0 : bytes[p] / (double)count[p]),8:0.0} bytes a frame");
        if (sampler is not null)
        {
            foreach (var (t, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(12))
                Console.WriteLine($"  sampled {n,5} x {t}");
        }
        return 0;
    }
}
