using System.Diagnostics;
using Fairway.Engine;

namespace Fairway.Game.Autoplay;

/// <summary>
/// A chosen shot: the pull (world units, from the ball; the ball flies the other way), the
/// flight angle and pull length it was made from, and what the planner expects of it: its
/// score, whether it sinks, and where the ball stops (world coordinates).
/// </summary>
public readonly record struct ShotPlan(Vector2 Pull, float Score, bool Sinks, int Simulations)
{
    /// <summary>Degrees above the ground line the ball is sent at: 90 is straight up.</summary>
    public float Angle { get; init; }

    /// <summary>Length of the pull in world units.</summary>
    public float Strength { get; init; }

    /// <summary>Where the ball stops in the planner's copy of the course.</summary>
    public Vector2 Stop { get; init; }

    /// <summary>Chosen as the safest shot (after misses from the same place), not the best one.</summary>
    public bool Safest { get; init; }
}

/// <summary>What one candidate shot did in the copy of the course.</summary>
public readonly record struct ShotOutcome(float Score, bool Sinks, bool LeftView, Vector2 Stop);

/// <summary>
/// Chooses a shot by trying many in a copy of the course: each candidate pull is played out with
/// the game's own step, forces and rules (the shot's force for one step, the wind each frame the
/// probe touches nothing, the grass's rolling resistance each step), and the one that ends
/// nearest the cup, or in it, wins. A coarse sweep of angles and strengths is refined around its
/// best few. Shots that missed in the real game from the same place are left out; the safest
/// shot is the one whose worst neighbour still ends best.
/// <para>
/// A candidate's outcome depends on the situation and the candidate alone (<see cref="ShotTrials"/>),
/// and candidates that score alike rank in the order they were tried, so the choice is the same
/// whatever else was tried before in the copy, however many workers share the candidates, and
/// with or without the shortcuts of <see cref="ShotPlannerOptions.FastPath"/>.
/// </para>
/// <para>
/// One planner serves one player (an <see cref="AutoplayInput"/>): it plans one shot at a time,
/// keeps its scratch and its workers' copies of the course from plan to plan, and the figures of
/// the plans it made: how many, their wall time and what they allocated.
/// </para>
/// </summary>
public sealed class ShotPlanner
{
    /// <summary>How long a candidate may run, in game seconds, before it is judged where it is.</summary>
    internal const float MaxSeconds = 14f;

    // Outcomes are scored in world units of distance from the cup: lower is better.
    internal const float OutOfViewScore = 1000f;
    internal const float StillMovingPenalty = 20f;

    /// <summary>The weakest and the strongest shot tried, as force x pull: a nudge of a few units, and a drive past the view.</summary>
    public const float NudgeImpulse = 70f, DriveImpulse = 1800f;

    /// <summary>A candidate this close to a shot that missed (degrees, and share of the pull) counts as that shot.</summary>
    public const float ExcludedAngle = 3f;
    public const float ExcludedPullShare = 0.06f;

    /// <summary>
    /// A candidate that stops this close to a dead end (world units, about a ball and a half)
    /// counts as going back into it.
    /// </summary>
    public const float DeadEndReach = 1f;

    /// <summary>Candidates of the coarse sweep whose neighbourhoods the safest choice tries.</summary>
    private const int SafestCandidates = 30;

    private static readonly (float Da, float K)[] s_neighbours = { (-0.6f, 1f), (0.6f, 1f), (0f, 0.985f), (0f, 1.015f) };
    private static readonly (float Da, float K)[] s_wideNeighbours = { (-2f, 1f), (2f, 1f), (0f, 0.95f), (0f, 1.05f) };

    private struct Candidate
    {
        public float Angle, Pull, Score;
        public bool Sinks;
        public Vector2 Stop;
        /// <summary>Where the candidate stands in the sweep's order: of two that score alike, the first ranks first.</summary>
        public int Index;
    }

    // Best first; of two alike, the one tried first, so the ranking never depends on how a sort shuffles ties.
    private static readonly Comparison<Candidate> s_ranking = static (a, b) =>
        a.Score != b.Score ? a.Score.CompareTo(b.Score) : a.Index.CompareTo(b.Index);

    private readonly object _planning = new();
    private readonly ShotTrials _trials;
    private readonly List<Candidate> _candidates = new(450);
    private readonly FiguresCounter _figures = new();
    private int _sims;

    public ShotPlanner()
        : this(new ShotPlannerOptions())
    {
    }

    public ShotPlanner(ShotPlannerOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.Workers < 1)
            throw new ArgumentOutOfRangeException(nameof(options), options.Workers, "a shot planner needs at least one worker (Workers = 1 plans on the calling thread alone)");
        _trials = new ShotTrials(options.Workers, options.FastPath);
    }

    /// <summary>How this planner plans.</summary>
    public ShotPlannerOptions Options { get; }

    /// <summary>The plans made so far and what they took; safe to read while a plan is being made.</summary>
    public PlanningFigures Figures => _figures.Read();

    /// <param name="s">The situation to plan in; the planner plays in its copy of the course, and copies that for its workers.</param>
    /// <param name="excluded">Shots that missed from this place in the real game: none of them is chosen again.</param>
    /// <param name="safest">Choose the shot whose worst neighbour ends best, not the best shot.</param>
    /// <param name="deadEnds">
    /// Places on this hole from which the best shot found went nowhere: the ball came back to
    /// rest where it lay, and played again it would for good. A shot that stops in one scores
    /// worse than one that leaves the view (which at least brings the ball back to the tee).
    /// </param>
    public ShotPlan Plan(ShotSituation s, IReadOnlyList<ShotPlan>? excluded = null, bool safest = false, IReadOnlyList<Vector2>? deadEnds = null)
    {
        ArgumentNullException.ThrowIfNull(s);
        // One plan at a time: a plan given up by the player (the game moved on) may still be
        // running on its worker when the next one starts, and the two share the scratch.
        lock (_planning)
        {
            long started = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
            _trials.TakeHelpersBytes();
            _trials.Begin(s, deadEnds ?? Array.Empty<Vector2>());
            try
            {
                var plan = PlanShot(s.Force, excluded ?? Array.Empty<ShotPlan>(), safest);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated + _trials.TakeHelpersBytes();
                _figures.Add(Stopwatch.GetElapsedTime(started), bytes, plan.Simulations);
                return plan;
            }
            finally
            {
                _trials.End();
            }
        }
    }

    /// <summary>Plays one shot out in the situation's copy; the score is the distance from the cup where it stops (0 in it).</summary>
    public ShotOutcome Evaluate(ShotSituation s, float angleDegrees, float pull)
    {
        ArgumentNullException.ThrowIfNull(s);
        lock (_planning)
        {
            _trials.Begin(s, Array.Empty<Vector2>());
            try
            {
                return _trials.PlayOne(angleDegrees, pull);
            }
            finally
            {
                _trials.End();
            }
        }
    }

    /// <summary>Whether the candidate lies within the reach of a shot that missed.</summary>
    public static bool IsExcluded(IReadOnlyList<ShotPlan> excluded, float angle, float pull)
    {
        for (int i = 0; i < excluded.Count; i++)
        {
            var x = excluded[i];
            if (MathF.Abs(angle - x.Angle) <= ExcludedAngle && MathF.Abs(pull - x.Strength) <= ExcludedPullShare * x.Strength)
                return true;
        }
        return false;
    }

    private ShotPlan PlanShot(float force, IReadOnlyList<ShotPlan> excluded, bool safest)
    {
        _sims = 0;
        var candidates = _candidates;
        candidates.Clear();

        // Up and to either side; strengths from a nudge to a long drive, spaced by ratio. The
        // strengths are impulses (force x pull), so the same shots are tried whatever the scene's force.
        // A sink ranks before every shot that does not sink and after every one tried before it,
        // so the best shot is the first that sinks: nothing after it can rank first, and the
        // sweep ends there. The safest choice looks at the ranking further down and sweeps it all.
        float shortest = NudgeImpulse / force, longest = DriveImpulse / force;
        var trials = _trials;
        trials.Clear();
        for (float angle = 8f; angle <= 172f; angle += 8f)
        {
            for (float pull = shortest; pull <= longest; pull *= 1.18f)
            {
                if (!IsExcluded(excluded, angle, pull))
                    trials.Add(angle, pull);
            }
        }
        if (trials.Count == 0)
            throw new InvalidOperationException("every shot of the sweep is excluded: nothing is left to play");
        trials.Run(safest ? ShotTrials.Rule.All : ShotTrials.Rule.UpToFirstSink, judge: true);
        for (int i = 0; i < trials.Count; i++)
        {
            if (!trials.WasPlayed(i))
                break;
            var o = trials.Outcome(i);
            _sims++;
            candidates.Add(new Candidate { Angle = trials.Angle(i), Pull = trials.Pull(i), Score = o.Score, Sinks = o.Sinks, Stop = o.Stop, Index = i });
            if (o.Sinks && !safest)
                break;
        }

        candidates.Sort(s_ranking);
        Candidate best = safest ? Safest(candidates) : Refine(candidates, excluded);

        float rad = best.Angle * Mathf.Deg2Rad;
        var flight = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        return new ShotPlan(-flight * best.Pull, best.Score, best.Sinks, _sims)
        {
            Angle = best.Angle,
            Strength = best.Pull,
            Stop = best.Stop,
            Safest = safest,
        };
    }

    private Candidate Refine(List<Candidate> candidates, IReadOnlyList<ShotPlan> excluded)
    {
        var best = candidates[0];
        // A sink is never bettered: no shot scores below it, and a sink does not replace a sink.
        if (!best.Sinks)
        {
            var trials = _trials;
            trials.Clear();
            int seeds = Math.Min(4, candidates.Count);
            for (int i = 0; i < seeds; i++)
            {
                var seed = candidates[i];
                for (float da = -4f; da <= 4f; da += 2f)
                {
                    for (float k = 0.92f; k <= 1.081f; k += 0.04f)
                    {
                        float angle = seed.Angle + da, pull = seed.Pull * k;
                        if (!IsExcluded(excluded, angle, pull))
                            trials.Add(angle, pull);
                    }
                }
            }
            // Nothing after the first sink can replace it, so the batch ends there too.
            trials.Run(ShotTrials.Rule.UpToFirstSink, judge: true);
            for (int i = 0; i < trials.Count && trials.WasPlayed(i); i++)
            {
                _sims++;
                var c = Played(trials, i);
                if (c.Sinks && !best.Sinks || c.Score < best.Score)
                    best = c;
                if (best.Sinks)
                    break;
            }
        }
        // Prefer a sink whose neighbours sink too: the real shot differs a hair from the copy.
        if (best.Sinks)
            best = MostRobustSink(best, excluded);
        return best;
    }

    /// <summary>Among sinking shots near the best, the one with the most sinking neighbours.</summary>
    private Candidate MostRobustSink(Candidate best, IReadOnlyList<ShotPlan> excluded)
    {
        var trials = _trials;
        trials.Clear();
        foreach (var (da, k) in s_neighbours)
            trials.Add(best.Angle + da, best.Pull * k);
        trials.Run(ShotTrials.Rule.All, judge: false);
        int bestN = 0;
        for (int i = 0; i < trials.Count; i++)
        {
            _sims++;
            if (trials.Outcome(i).Sinks)
                bestN++;
        }
        if (bestN == ShotTrials.NeighbourCount)
            return best;

        // Each nearby shot with its four neighbours after it; the neighbours count only when the shot sinks.
        trials.Clear();
        for (float da = -1.5f; da <= 1.51f; da += 0.75f)
        {
            for (float k = 0.97f; k <= 1.031f; k += 0.015f)
            {
                float angle = best.Angle + da, pull = best.Pull * k;
                if (IsExcluded(excluded, angle, pull))
                    continue;
                trials.Add(angle, pull);
                foreach (var (nda, nk) in s_neighbours)
                    trials.Add(angle + nda, pull * nk);
            }
        }
        // Dead ends score the shot itself, as in the sweep; its sinking is what counts here.
        trials.Run(ShotTrials.Rule.UpToFirstSinkingGroup, judge: true);
        var pick = best;
        for (int g = 0; g < trials.Count && trials.WasPlayed(g); g += ShotTrials.NeighbourCount + 1)
        {
            _sims++;
            var c = Played(trials, g);
            if (!c.Sinks)
                continue;
            int n = 0;
            for (int j = 1; j <= ShotTrials.NeighbourCount; j++)
            {
                _sims++;
                if (trials.Outcome(g + j).Sinks)
                    n++;
            }
            if (n > bestN)
            {
                bestN = n;
                pick = c;
                if (n == ShotTrials.NeighbourCount)
                    return pick;
            }
        }
        return pick;
    }

    /// <summary>
    /// The shot whose worst outcome, over itself and four neighbours a little wider and narrower,
    /// stronger and weaker, is best: it stays in view and ends near the cup however the real
    /// game differs from the copy. Ties go to the better shot itself.
    /// </summary>
    private Candidate Safest(List<Candidate> candidates)
    {
        var trials = _trials;
        trials.Clear();
        int tried = 0;
        foreach (var c in candidates)
        {
            if (tried == SafestCandidates || c.Score >= OutOfViewScore)
                break; // sorted: the rest leave the view too
            tried++;
            foreach (var (da, k) in s_wideNeighbours)
                trials.Add(c.Angle + da, c.Pull * k);
        }
        trials.Run(ShotTrials.Rule.All, judge: true);

        Candidate pick = candidates[0];
        float pickWorst = float.PositiveInfinity;
        for (int i = 0; i < tried; i++)
        {
            var c = candidates[i];
            float worst = c.Score;
            for (int j = 0; j < s_wideNeighbours.Length; j++)
            {
                _sims++;
                var n = trials.Outcome(i * s_wideNeighbours.Length + j);
                worst = MathF.Max(worst, n.Sinks ? 0f : n.Score);
                if (worst >= pickWorst)
                    break;
            }
            if (worst < pickWorst)
            {
                pick = c;
                pickWorst = worst;
            }
        }
        return pick;
    }

    private static Candidate Played(ShotTrials trials, int i)
    {
        var o = trials.Outcome(i);
        return new Candidate { Angle = trials.Angle(i), Pull = trials.Pull(i), Score = o.Score, Sinks = o.Sinks, Stop = o.Stop };
    }
}

/// <summary>How a <see cref="ShotPlanner"/> plans. Whatever they say, it chooses the same shot in the same situation.</summary>
public sealed record ShotPlannerOptions
{
    /// <summary>
    /// The shortcuts that change nothing a plan finds, only how soon: the copy's ball left out of
    /// the continuous-collision pass in steps where it could not be stopped
    /// (<see cref="PhysicsBody.SkipsNeedlessSweeps"/>), and a candidate ended as soon as its ball
    /// lies asleep on the ground, where it stays. Off, every candidate is played out in full, as a check on them.
    /// </summary>
    public bool FastPath { get; init; } = true;

    /// <summary>
    /// Threads that play candidates at once, each in a copy of the course of its own: the one
    /// that plans and <c>Workers - 1</c> of the thread pool. 1 plays every candidate on the
    /// thread that plans. The choice is the same for any number.
    /// </summary>
    public int Workers { get; init; } = DefaultWorkers;

    /// <summary>
    /// Up to four, one core being left to the game: each worker's copy of the course is made
    /// afresh for every plan (about 90 KB once played in), and past four the plans of a game
    /// gain little, most of them ending with the sweep's first sink.
    /// </summary>
    public static int DefaultWorkers { get; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
}

/// <summary>What the plans of one planner took: their count, wall time, managed bytes and simulations.</summary>
public readonly record struct PlanningFigures(int Plans, TimeSpan Time, long Bytes, long Simulations)
{
    /// <summary>Mean wall time of a plan in milliseconds; null before the first.</summary>
    public double? MillisecondsPerPlan => Plans == 0 ? null : Time.TotalMilliseconds / Plans;
}

/// <summary>Figures added by the thread that plans and read by another (a report at the end of a run).</summary>
internal sealed class FiguresCounter
{
    private readonly object _gate = new();
    private PlanningFigures _sum;

    public void Add(TimeSpan time, long bytes, int simulations)
    {
        lock (_gate)
            _sum = new PlanningFigures(_sum.Plans + 1, _sum.Time + time, _sum.Bytes + bytes, _sum.Simulations + simulations);
    }

    public PlanningFigures Read()
    {
        lock (_gate)
            return _sum;
    }
}
