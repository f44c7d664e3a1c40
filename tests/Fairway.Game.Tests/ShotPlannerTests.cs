using Fairway.Engine;
using Fairway.Game.Autoplay;

namespace Fairway.Game.Tests;

/// <summary>
/// The planner's choice is a matter of the situation alone: not of what was tried before in the
/// same copy of the course, nor of how its work is shared out, nor of the shortcuts it takes.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShotPlannerTests
{
    private static readonly ShotPlannerOptions InFull = new() { FastPath = false, Workers = 1 };

    private static readonly (string Name, ShotPlannerOptions Options)[] Ways =
    [
        ("the fast path", new() { FastPath = true, Workers = 1 }),
        ("the fast path on four workers", new() { FastPath = true, Workers = 4 }),
        ("in full on three workers", new() { FastPath = false, Workers = 3 }),
    ];

    [Fact]
    public void A_situation_planned_again_after_other_shots_were_played_in_its_copy_gets_the_same_plan()
    {
        using var f = new GameFixture(seed: 1);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        var s = ShotSituation.Capture(AutoplayInput.DragFrames + 1);
        var planner = new ShotPlanner();
        var first = planner.Plan(s);

        // Shots that sink, leave the view, stop short and are left rolling, in the same copy.
        foreach (var (angle, pull) in new[] { (first.Angle, first.Strength), (60f, 40f), (120f, 2f), (20f, 0.6f), (90f, 9f) })
            planner.Evaluate(s, angle, pull);
        var again = planner.Plan(s);
        var elsewhere = new ShotPlanner().Plan(ShotSituation.Capture(AutoplayInput.DragFrames + 1));

        Assert.Equal(first, again);
        Assert.Equal(first, elsewhere);
        var outcome = planner.Evaluate(s, first.Angle, first.Strength);
        Assert.Equal((first.Score, first.Sinks, first.Stop), (outcome.Score, outcome.Sinks, outcome.Stop));
    }

    /// <summary>
    /// The situations of seeded games, hole after hole as the planned shots leave them: each is
    /// planned with every candidate played out in full on one thread, then the fast way and on
    /// workers, as the best shot, and every third also as the safest after a miss and with the
    /// ball's place a dead end; a shot in a gale, where the sweep's best few are refined; and the
    /// pocket no shot gets out of.
    /// </summary>
    [Fact]
    public void The_fast_path_and_the_workers_choose_the_same_shot_as_every_candidate_played_out_in_full()
    {
        var inFull = new ShotPlanner(InFull);
        var planners = Ways.Select(w => (w.Name, Planner: new ShotPlanner(w.Options))).ToArray();
        int situations = 0, sinks = 0, safest = 0, refined = 0;
        ShotPlan Check(string where, ShotSituation s, ShotPlan[] excluded, bool asSafest, Vector2[] deadEnds)
        {
            var expected = inFull.Plan(s, excluded, asSafest, deadEnds);
            situations++;
            sinks += expected.Sinks ? 1 : 0;
            safest += expected.Safest ? 1 : 0;
            // Past the sweep's 420 shots the first sink was not among them: the best few were refined.
            refined += !asSafest && expected.Simulations > 420 ? 1 : 0;
            foreach (var (name, planner) in planners)
            {
                var found = planner.Plan(s, excluded, asSafest, deadEnds);
                Assert.True(found == expected, $"{where}: {name} chose {found}, in full {expected}");
            }
            return expected;
        }
        foreach (int seed in new[] { 1, 4, 9 })
        {
            using var f = new GameFixture(seed: seed, tune: gm => gm.numberOfStroke = 20);
            f.Host.Step(2);
            for (int shot = 0; shot < 6; shot++)
            {
                Assert.True(f.StepUntilShotAllowed(), $"seed {seed}: no shot allowed after {shot} shots");
                var s = ShotSituation.Capture(AutoplayInput.DragFrames + 1);
                var ball = (Vector2)f.BallPosition;
                string where = $"seed {seed}, shot {shot + 1}";
                var plan = Check($"{where}, the best shot", s, [], false, []);
                if (shot % 3 == 0)
                {
                    Check($"{where}, the safest after a miss", s, [plan], true, []);
                    Check($"{where}, the best with its place a dead end", s, [], false, [ball]);
                }
                if (shot == 2)
                {
                    // A gale: few shots, if any, sink in it, and the best few are refined.
                    float wind = f.Game.windForce;
                    f.Game.windForce = wind >= 0f ? 6f : -6f;
                    Check($"{where}, the best in a gale", ShotSituation.Capture(AutoplayInput.DragFrames + 1), [], false, []);
                    f.Game.windForce = wind;
                }
                f.Shoot(plan.Pull);
            }
        }
        // And the pocket of seed 107's hole 3,707, from which no shot sinks, as it is and as a dead end.
        var (pocket, inIt) = TrappedBallTests.InThePocket();
        using (pocket)
        {
            var s = ShotSituation.Capture(AutoplayInput.DragFrames + 1);
            Check("the pocket", s, [], false, []);
            Check("the pocket, a dead end", s, [], false, [inIt]);
        }
        // The table holds sinks and shots that do not sink, best and safest choices, and refinements.
        Assert.InRange(sinks, 1, situations - 1);
        Assert.InRange(safest, 1, situations - 1);
        Assert.True(refined > 0, "no situation of the table needed its best few refined");
    }
}
