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
/// One planner serves one player (an <see cref="AutoplayInput"/>) and keeps the figures of the
/// plans it made: how many, their wall time and what they allocated.
/// </para>
/// </summary>
public sealed class ShotPlanner
{
    /// <summary>How long a candidate may run, in game seconds, before it is judged where it is.</summary>
    private const float MaxSeconds = 14f;

    // Outcomes are scored in world units of distance from the cup: lower is better.
    private const float OutOfViewScore = 1000f;
    private const float StillMovingPenalty = 20f;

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

    /// <param name="s">The situation to plan in.</param>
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
        long started = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        var plan = PlanShot(s, excluded, safest, deadEnds);
        _figures.Add(Stopwatch.GetElapsedTime(started), GC.GetAllocatedBytesForCurrentThread() - allocated, plan.Simulations);
        return plan;
    }

    /// <summary>The plans made so far and what they took; safe to read while a plan is being made.</summary>
    public PlanningFigures Figures => _figures.Read();

    private readonly FiguresCounter _figures = new();

    private static ShotPlan PlanShot(ShotSituation s, IReadOnlyList<ShotPlan>? excluded, bool safest, IReadOnlyList<Vector2>? deadEnds)
    {
        excluded ??= Array.Empty<ShotPlan>();
        deadEnds ??= Array.Empty<Vector2>();
        var candidates = new List<Candidate>();
        int sims = 0;

        // Up and to either side; strengths from a nudge to a long drive, spaced by ratio. The
        // strengths are impulses (force x pull), so the same shots are tried whatever the scene's force.
        // A sink ranks before every shot that does not sink and after every one tried before it,
        // so the best shot is the first that sinks: nothing after it can rank first, and the
        // sweep ends there. The safest choice looks at the ranking further down and sweeps it all.
        float shortest = NudgeImpulse / s.Force, longest = DriveImpulse / s.Force;
        int index = 0;
        bool sunk = false;
        for (float angle = 8f; angle <= 172f && !sunk; angle += 8f)
        {
            for (float pull = shortest; pull <= longest; pull *= 1.18f, index++)
            {
                if (IsExcluded(excluded, angle, pull))
                    continue;
                var c = Try(s, angle, pull, deadEnds, ref sims);
                c.Index = index;
                candidates.Add(c);
                if (c.Sinks && !safest)
                {
                    sunk = true;
                    break;
                }
            }
        }
        if (candidates.Count == 0)
            throw new InvalidOperationException("every shot of the sweep is excluded: nothing is left to play");

        candidates.Sort(s_ranking);
        Candidate best = safest ? Safest(s, candidates, deadEnds, ref sims) : Refine(s, candidates, excluded, deadEnds, ref sims);

        float rad = best.Angle * Mathf.Deg2Rad;
        var flight = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        return new ShotPlan(-flight * best.Pull, best.Score, best.Sinks, sims)
        {
            Angle = best.Angle,
            Strength = best.Pull,
            Stop = best.Stop,
            Safest = safest,
        };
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

    private static Candidate Refine(ShotSituation s, List<Candidate> candidates, IReadOnlyList<ShotPlan> excluded, IReadOnlyList<Vector2> deadEnds, ref int sims)
    {
        var best = candidates[0];
        // A sink is never bettered: no shot scores below it, and a sink does not replace a sink.
        int seeds = best.Sinks ? 0 : Math.Min(4, candidates.Count);
        for (int i = 0; i < seeds && !best.Sinks; i++)
        {
            var seed = candidates[i];
            for (float da = -4f; da <= 4f && !best.Sinks; da += 2f)
            {
                for (float k = 0.92f; k <= 1.081f; k += 0.04f)
                {
                    float angle = seed.Angle + da, pull = seed.Pull * k;
                    if (IsExcluded(excluded, angle, pull))
                        continue;
                    var c = Try(s, angle, pull, deadEnds, ref sims);
                    if (c.Sinks && !best.Sinks || c.Score < best.Score)
                        best = c;
                    if (best.Sinks)
                        break;
                }
            }
        }
        // Prefer a sink whose neighbours sink too: the real shot differs a hair from the copy.
        if (best.Sinks)
            best = MostRobustSink(s, best, excluded, deadEnds, ref sims);
        return best;
    }

    /// <summary>Among sinking shots near the best, the one with the most sinking neighbours.</summary>
    private static Candidate MostRobustSink(ShotSituation s, Candidate best, IReadOnlyList<ShotPlan> excluded, IReadOnlyList<Vector2> deadEnds, ref int sims)
    {
        int Neighbours(float angle, float pull, ref int count)
        {
            int n = 0;
            foreach (var (da, k) in s_neighbours)
            {
                count++;
                if (Play(s, angle + da, pull * k).Sinks)
                    n++;
            }
            return n;
        }
        int bestN = Neighbours(best.Angle, best.Pull, ref sims);
        if (bestN == 4)
            return best;
        var pick = best;
        for (float da = -1.5f; da <= 1.51f; da += 0.75f)
        {
            for (float k = 0.97f; k <= 1.031f; k += 0.015f)
            {
                float angle = best.Angle + da, pull = best.Pull * k;
                if (IsExcluded(excluded, angle, pull))
                    continue;
                var c = Try(s, angle, pull, deadEnds, ref sims);
                if (!c.Sinks)
                    continue;
                int n = Neighbours(angle, pull, ref sims);
                if (n > bestN)
                {
                    bestN = n;
                    pick = c;
                    if (n == 4)
                        return pick;
                }
            }
        }
        return pick;
    }

    /// <summary>
    /// The shot whose worst outcome, over itself and four neighbours a little wider and narrower,
    /// stronger and weaker, is best: it stays in view and ends near the cup however the real
    /// game differs from the copy. Ties go to the better shot itself.
    /// </summary>
    private static Candidate Safest(ShotSituation s, List<Candidate> candidates, IReadOnlyList<Vector2> deadEnds, ref int sims)
    {
        Candidate pick = candidates[0];
        float pickWorst = float.PositiveInfinity;
        int tried = 0;
        foreach (var c in candidates)
        {
            if (tried == SafestCandidates)
                break;
            if (c.Score >= OutOfViewScore)
                break; // sorted: the rest leave the view too
            tried++;
            float worst = c.Score;
            foreach (var (da, k) in s_wideNeighbours)
            {
                sims++;
                var n = Judge(s, c.Angle + da, c.Pull * k, deadEnds);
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

    private static Candidate Try(ShotSituation s, float angle, float pull, IReadOnlyList<Vector2> deadEnds, ref int sims)
    {
        sims++;
        var o = Judge(s, angle, pull, deadEnds);
        return new Candidate { Angle = angle, Pull = pull, Score = o.Score, Sinks = o.Sinks, Stop = o.Stop };
    }

    /// <summary>The shot played out, scored past leaving the view when it stops in a dead end.</summary>
    private static ShotOutcome Judge(ShotSituation s, float angle, float pull, IReadOnlyList<Vector2> deadEnds)
    {
        var o = Play(s, angle, pull);
        if (o.Sinks || o.LeftView)
            return o;
        for (int i = 0; i < deadEnds.Count; i++)
        {
            if ((o.Stop - deadEnds[i]).magnitude <= DeadEndReach)
                return o with { Score = OutOfViewScore + o.Score };
        }
        return o;
    }

    /// <summary>Plays one shot out in the copy; the score is the distance from the cup where it stops (0 in it).</summary>
    public ShotOutcome Evaluate(ShotSituation s, float angleDegrees, float pull)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Play(s, angleDegrees, pull);
    }

    private static ShotOutcome Play(ShotSituation s, float angleDegrees, float pull)
    {
        var scene = s.Scene;
        var ball = s.Ball;
        // From the same start whatever was played before in this copy: no contact, push or
        // sleep clock left over from it, so a shot plays out alike in any copy, in any order.
        ball.Restart(s.BallStart, s.BallRotation);

        float rad = angleDegrees * Mathf.Deg2Rad;
        var flight = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The release frame pushes with the wind first when the ball is in the air, then adds the shot.
        if (!Grounded(s))
            ball.AddForce(new Vector2(-s.Wind, 0f));
        ball.AddForce(flight * (s.Force * pull));

        double bank = s.AccumulatorAtRelease;
        int slowSteps = 0;
        int maxFrames = (int)(MaxSeconds / s.FrameTime);
        int stillFrames = 0;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            bank = ShotSituation.AdvanceBank(bank, s.FrameTime, s.StepTime, s.MaxStepsPerFrame, out int steps);
            for (int k = 0; k < steps; k++)
            {
                s.Rolling.Step(scene, ball, s.BallRadius, ref slowSteps, s.StepTime);
                scene.Step(s.StepTime);
            }

            Vector2 p = ball.Position;
            if (p.x >= s.ViewRight || p.x <= s.ViewLeft)
                return new ShotOutcome(OutOfViewScore, false, true, s.BallStart); // back on the tee
            bool onLine = scene.Linecast(s.CupLineStart, s.CupLineEnd, s.BallMask);
            if (!Grounded(s))
                ball.AddForce(new Vector2(-s.Wind, 0f));

            bool still = !ball.IsAwake || ball.Velocity.sqrMagnitude < 0.0004f;
            stillFrames = still ? stillFrames + 1 : 0;
            if (stillFrames >= 8)
            {
                if (onLine)
                    return new ShotOutcome(0f, true, false, p);
                return new ShotOutcome(Distance(s, p), false, false, p);
            }
        }
        return new ShotOutcome(Distance(s, ball.Position) + StillMovingPenalty, false, false, ball.Position);
    }

    private static bool Grounded(ShotSituation s)
        => s.Scene.OverlapCircle(s.Ball.Position + s.ProbeOffset, s.ProbeRadius, s.GroundMask) is not null;

    // Sideways distance counts most; a ball on the rim is nearly as good as in the cup.
    private static float Distance(ShotSituation s, Vector2 p)
        => MathF.Abs(p.x - s.CupBottom.x) + 0.25f * MathF.Abs(p.y - s.CupBottom.y);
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
