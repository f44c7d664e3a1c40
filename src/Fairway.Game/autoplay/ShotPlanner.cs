using Fairway.Engine;

namespace Fairway.Game.Autoplay;

/// <summary>A chosen shot: the pull (world units, from the ball; the ball flies the other way) and what the planner expects of it.</summary>
public readonly record struct ShotPlan(Vector2 Pull, float Score, bool Sinks, int Simulations);

/// <summary>
/// Chooses a shot by trying many in a copy of the course: each candidate pull is played out with
/// the game's own step, forces and rules (the shot's force for one step, the wind each frame the
/// probe touches nothing, the grass's rolling resistance each step), and the one that ends
/// nearest the cup, or in it, wins. A coarse sweep of angles and strengths is refined around its
/// best few.
/// </summary>
public static class ShotPlanner
{
    /// <summary>How long a candidate may run, in game seconds, before it is judged where it is.</summary>
    private const float MaxSeconds = 14f;

    // Outcomes are scored in world units of distance from the cup: lower is better.
    private const float OutOfViewScore = 1000f;
    private const float StillMovingPenalty = 20f;

    public static ShotPlan Plan(ShotSituation s)
    {
        var candidates = new List<(float Angle, float Pull, float Score, bool Sinks)>();
        int sims = 0;

        // Up and to either side; strengths from a nudge to a long drive, spaced by ratio.
        for (float angle = 8f; angle <= 172f; angle += 8f)
        {
            for (float pull = 0.35f; pull <= 9f; pull *= 1.18f)
            {
                var (score, sinks) = Evaluate(s, angle, pull);
                sims++;
                candidates.Add((angle, pull, score, sinks));
            }
        }

        candidates.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        var best = candidates[0];
        foreach (var seed in candidates.Take(4).ToArray())
        {
            for (float da = -4f; da <= 4f; da += 2f)
            {
                for (float k = 0.92f; k <= 1.081f; k += 0.04f)
                {
                    float angle = seed.Angle + da, pull = seed.Pull * k;
                    var (score, sinks) = Evaluate(s, angle, pull);
                    sims++;
                    // Prefer a sink whose neighbours sink too: the real shot differs a hair from the copy.
                    if (sinks && !best.Sinks || score < best.Score)
                        best = (angle, pull, score, sinks);
                }
            }
        }
        if (best.Sinks)
            best = MostRobustSink(s, best, ref sims);

        float rad = best.Angle * Mathf.Deg2Rad;
        var flight = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        return new ShotPlan(-flight * best.Pull, best.Score, best.Sinks, sims);
    }

    /// <summary>Among sinking shots near the best, the one with the most sinking neighbours.</summary>
    private static (float, float, float, bool) MostRobustSink(ShotSituation s, (float Angle, float Pull, float Score, bool Sinks) best, ref int sims)
    {
        int Neighbours(float angle, float pull, ref int count)
        {
            int n = 0;
            foreach (var (da, k) in new[] { (-0.6f, 1f), (0.6f, 1f), (0f, 0.985f), (0f, 1.015f) })
            {
                count++;
                if (Evaluate(s, angle + da, pull * k).Sinks)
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
                sims++;
                var (score, sinks) = Evaluate(s, angle, pull);
                if (!sinks)
                    continue;
                int n = Neighbours(angle, pull, ref sims);
                if (n > bestN)
                {
                    bestN = n;
                    pick = (angle, pull, score, true);
                    if (n == 4)
                        return pick;
                }
            }
        }
        return pick;
    }

    /// <summary>Plays one shot out in the copy; the score is the distance from the cup where it stops (0 in it).</summary>
    public static (float Score, bool Sinks) Evaluate(ShotSituation s, float angleDegrees, float pull)
    {
        var scene = s.Scene;
        var ball = s.Ball;
        ball.Teleport(s.BallStart, s.BallRotation);
        ball.Velocity = Vector2.zero;
        ball.AngularVelocity = 0f;
        ball.WakeUp();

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
                return (OutOfViewScore, false);
            bool onLine = scene.Linecast(s.CupLineStart, s.CupLineEnd, s.BallMask);
            if (!Grounded(s))
                ball.AddForce(new Vector2(-s.Wind, 0f));

            bool still = !ball.IsAwake || ball.Velocity.sqrMagnitude < 0.0004f;
            stillFrames = still ? stillFrames + 1 : 0;
            if (stillFrames >= 8)
            {
                if (onLine)
                    return (0f, true);
                return (Distance(s, p), false);
            }
        }
        return (Distance(s, ball.Position) + StillMovingPenalty, false);
    }

    private static bool Grounded(ShotSituation s)
        => s.Scene.OverlapCircle(s.Ball.Position + s.ProbeOffset, s.ProbeRadius, s.GroundMask) is not null;

    // Sideways distance counts most; a ball on the rim is nearly as good as in the cup.
    private static float Distance(ShotSituation s, Vector2 p)
        => MathF.Abs(p.x - s.CupBottom.x) + 0.25f * MathF.Abs(p.y - s.CupBottom.y);
}
