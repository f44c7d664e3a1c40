using System.Diagnostics;
using System.Globalization;
using Fairway.Engine;
using Fairway.Game.Autoplay;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// What a shot's plan costs: autoplay games on a few seeds, headless, each shot planned inside
/// its frame as the headless game plans it, with every plan's wall time, managed bytes and
/// simulations taken from the planner's own figures (the copy of the course the autoplayer takes
/// for each plan, about 50 KB, is not among them). Each way of planning plays the same games in
/// turn, round after round, so all of them meet the machine alike: every candidate played out in
/// full on one thread, the fast path on one thread (the single-threaded figure), and the fast
/// path on the planner's default workers and on eight. Their plans must come out the same shot
/// for shot, or the measure says where they part and exits with 1.
/// </summary>
public static class PlanMeasure
{
    private sealed record Way(string Name, Func<ShotPlanner> Make);

    private sealed class Figures
    {
        public readonly List<double> Ms = new();
        public readonly List<long> Bytes = new();
        public readonly List<int> Sims = new();
        public readonly List<ShotPlan> Plans = new();
    }

    public static int Run(int shots, int rounds, int[] seeds)
    {
        if (shots < 1 || rounds < 1 || seeds.Length == 0)
            throw new ArgumentOutOfRangeException(nameof(shots), "plan needs at least one shot, one round and one seed");
        var ways = new[]
        {
            new Way("played out in full", () => new ShotPlanner(new ShotPlannerOptions { FastPath = false, Workers = 1 })),
            new Way("fast path", () => new ShotPlanner(new ShotPlannerOptions { Workers = 1 })),
            new Way($"fast, {ShotPlannerOptions.DefaultWorkers} workers", () => new ShotPlanner()),
            new Way("fast, 8 workers", () => new ShotPlanner(new ShotPlannerOptions { Workers = 8 })),
        };
        Console.WriteLine($"plan: {shots} shots on each of seeds {string.Join(", ", seeds)}, {rounds} rounds (a first one unmeasured), {Environment.ProcessorCount} cores, load {Load()}");

        // A round first that only warms the JIT; the rest are measured, the ways taking turns.
        foreach (var way in ways)
            Play(way, shots, seeds);
        var all = ways.ToDictionary(w => w, _ => new Figures());
        for (int r = 0; r < rounds; r++)
        {
            foreach (var way in ways)
            {
                var f = Play(way, shots, seeds);
                var sum = all[way];
                sum.Ms.AddRange(f.Ms);
                sum.Bytes.AddRange(f.Bytes);
                sum.Sims.AddRange(f.Sims);
                if (r == 0)
                    sum.Plans.AddRange(f.Plans);
            }
        }

        Console.WriteLine($"load after: {Load()}");
        Console.WriteLine("                     plans   ms a plan: median   mean    90th    max   |  bytes a plan: mean    max   | sims a plan | µs a sim");
        foreach (var way in ways)
        {
            var f = all[way];
            var ms = f.Ms.Order().ToArray();
            double sims = f.Sims.Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {way.Name,-18} {ms.Length,5}   {ms[ms.Length / 2],16:0.0} {ms.Average(),7:0.0} {ms[(int)(ms.Length * 0.9)],7:0.0} {ms[^1],6:0.0}   | {f.Bytes.Average() / 1e6,15:0.000} MB {f.Bytes.Max() / 1e6,6:0.00} MB | {sims,11:0.0} | {f.Ms.Sum() * 1000 / f.Sims.Sum(),7:0.0}"));
        }
        int parted = 0;
        var first = all[ways[0]].Plans;
        foreach (var way in ways.Skip(1))
        {
            var plans = all[way].Plans;
            for (int i = 0; i < Math.Min(first.Count, plans.Count); i++)
            {
                if (!SameShot(first[i], plans[i]))
                {
                    Console.WriteLine($"  {way.Name} parts from {ways[0].Name} at plan {i + 1}: {Describe(plans[i])} against {Describe(first[i])}");
                    parted++;
                    break;
                }
            }
        }
        return parted == 0 ? 0 : 1;
    }

    /// <summary>The games of one round played with one way of planning, and the figures of each plan.</summary>
    private static Figures Play(Way way, int shots, int[] seeds)
    {
        var figures = new Figures();
        foreach (int seed in seeds)
        {
            using var game = new HeadlessGame(new HeadlessGameOptions { Seed = seed, SkipStart = false, DataFolder = false });
            var runtime = game.Runtime;
            var auto = new AutoplayInput(game.Run.Stats, new NoInput(), planOffThread: false, way.Make());
            runtime.Input.Source = auto;
            game.Start();
            AutoplayDirector.Create(game.Run, 0);
            var before = auto.Planner.Figures;
            // A stuck game must not hold the bench: a shot is planned every few hundred frames.
            for (int frame = 0; before.Plans < shots && frame < shots * 2_000; frame++)
            {
                runtime.RunFrame(1f / 30f);
                var now = auto.Planner.Figures;
                if (now.Plans == before.Plans)
                    continue;
                figures.Ms.Add((now.Time - before.Time).TotalMilliseconds);
                figures.Bytes.Add(now.Bytes - before.Bytes);
                figures.Sims.Add((int)(now.Simulations - before.Simulations));
                figures.Plans.Add(auto.LastPlan!.Value);
                before = now;
            }
        }
        return figures;
    }

    private static bool SameShot(ShotPlan a, ShotPlan b)
        => a.Angle == b.Angle && a.Strength == b.Strength && a.Sinks == b.Sinks && a.Score == b.Score && a.Safest == b.Safest;

    private static string Describe(ShotPlan p)
        => string.Create(CultureInfo.InvariantCulture, $"{p.Angle:R}°, pull {p.Strength:R}, score {p.Score:R}{(p.Sinks ? ", sinks" : "")}");

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, for the record beside the figures.</summary>
    internal static string Load()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
