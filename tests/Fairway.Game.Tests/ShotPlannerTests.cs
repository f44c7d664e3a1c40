using Fairway.Engine;
using Fairway.Game.Autoplay;

namespace Fairway.Game.Tests;

/// <summary>
/// The planner's choice is a matter of the situation alone: not of what was tried before in the
/// same copy of the course, nor of how its work is shared out.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShotPlannerTests
{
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
}
