/*
 * Runs the autoplayer against the real game: AutoplayInput becomes the engine's input source,
 * plans shots and plays them as drags, while AutoplayDirector starts games and ends the run.
 * Planning stays on the calling thread, so a shot doesn't depend on how fast a worker finishes.
 * The last two tests look at the choice of shot: how misses from one place steer the next plan,
 * and how the safest shot compares with the best.
 */
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Autoplay;

namespace Fairway.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class AutoplayTests
{
    [Fact]
    public void The_autoplayer_sinks_holes_in_few_strokes_through_the_players_own_input()
    {
        using var f = new GameFixture(seed: 1, skipStart: false);
        var auto = new AutoplayInput(f.Run.Stats, new NoInput(), planOffThread: false);
        f.Runtime.Input.Source = auto;
        AutoplayDirector.Create(f.Run, 0);
        Assert.True(f.Host.StepUntil(() => f.Run.Stats.HolesSunk >= 6, 9000), $"only {f.Run.Stats.HolesSunk} holes in 9000 frames");
        // Shots per hole: 1.0 is a hole in one each time, and six holes may cost twelve shots at
        // the most.
        Assert.InRange(f.Run.Stats.Shots / (double)f.Run.Stats.HolesSunk, 1.0, 2.0);
        // Every shot went through the drag: one hit sound each, one stroke each.
        Assert.Equal(f.Run.Stats.Shots, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.InRange(auto.ShotsPlanned - f.Run.Stats.Shots, 0, 1); // the last may still be on its way
    }

    [Fact]
    public void The_director_restarts_after_each_game_over_and_ends_the_run_after_the_games_asked_for()
    {
        // One stroke a game and none added for a hole: every game ends after its first shot.
        using var f = new GameFixture(seed: 2, skipStart: false, tune: gm =>
        {
            gm.numberOfStroke = 1;
            gm.strokeAdd = 0;
        });
        f.Runtime.Input.Source = new AutoplayInput(f.Run.Stats, new NoInput(), planOffThread: false);
        AutoplayDirector.Create(f.Run, 2);
        Assert.True(f.Host.StepUntil(() => f.Runtime.App.QuitRequested, 20_000), $"{f.Run.Stats.GamesPlayed} games played");
        Assert.Equal(2, f.Run.Stats.GamesPlayed);
        Assert.All(f.Run.Stats.Games, g => Assert.True(g.Shots >= 1));
    }

    [Fact]
    public void A_shot_that_left_the_view_in_the_real_game_is_not_tried_again_and_after_three_the_safest_is_taken()
    {
        // Ten strokes leave room for the four shots without a game over between them.
        using var f = new GameFixture(seed: 1, tune: gm => gm.numberOfStroke = 10);
        var auto = new AutoplayInput(f.Run.Stats, new NoInput(), planOffThread: false);
        f.Runtime.Input.Source = auto;
        f.Host.Step(2);
        var plans = new List<ShotPlan>();
        var places = new List<Vector3>();
        while (plans.Count < 4)
        {
            // Waits for the count to rise, so that LastPlan is the plan of the shot just played.
            int shots = f.Run.Stats.Shots;
            Assert.True(f.Host.StepUntil(() => f.Run.Stats.Shots > shots, 900), $"shot {plans.Count + 1} was never played");
            plans.Add(auto.LastPlan!.Value);
            places.Add(f.BallPosition);
            // Whatever the plan said, in the real game the ball leaves the view and goes back to the tee.
            var cam = Camera.main!;
            // orthographicSize is half the view's height, and times the aspect half its width, so
            // the ball lands 3 units beyond the right edge.
            GameObject.FindWithTag("Player")!.transform.position = cam.transform.position + new Vector3(cam.orthographicSize * cam.aspect + 3f, 0f, 5f);
        }

        Assert.All(places, p => Assert.True((p - places[0]).magnitude < AutoplayInput.SamePlace, $"every shot is played from the tee: {p} and {places[0]}"));
        for (int i = 1; i < plans.Count; i++)
        {
            // The plans made before this one: for i = 3, those at 0, 1 and 2.
            var missed = plans.Take(i).ToArray();
            Assert.False(ShotPlanner.IsExcluded(missed, plans[i].Angle, plans[i].Strength),
                $"shot {i + 1} ({plans[i].Angle:0.0}°, pull {plans[i].Strength:0.00}) repeats one that missed");
            // Only the fourth plan, at i = 3, follows three misses.
            Assert.Equal(i == 3, plans[i].Safest);
        }
        Assert.False(plans[0].Safest);
        // Four balls were moved out of view but three misses count: the loop ends before another
        // frame could notice the fourth.
        Assert.Equal(3, auto.Misses);
        Assert.Equal(1, auto.SafestShots);
    }

    [Fact]
    public void The_safest_shot_is_one_whose_neighbours_all_stay_in_view_and_end_no_worse_than_the_best_shots_do()
    {
        using var f = new GameFixture(seed: 3);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        var s = ShotSituation.Capture(AutoplayInput.DragFrames + 1);
        var planner = new ShotPlanner();
        var best = planner.Plan(s);
        var safest = planner.Plan(s, safest: true);
        Assert.True(safest.Safest);

        // The highest score among the shot itself and four neighbours, 2 degrees to either side
        // and 5 % weaker or stronger. A shot that sinks counts as 0, so lower is better.
        float Worst(ShotPlan p)
        {
            float worst = 0f;
            foreach (var (da, k) in new[] { (0f, 1f), (-2f, 1f), (2f, 1f), (0f, 0.95f), (0f, 1.05f) })
            {
                var o = planner.Evaluate(s, p.Angle + da, p.Strength * k);
                worst = MathF.Max(worst, o.Sinks ? 0f : o.Score);
            }
            return worst;
        }
        float safestWorst = Worst(safest);
        Assert.True(safestWorst < 1000f, "a neighbour of the safest shot leaves the view");
        Assert.True(safestWorst <= Worst(best) + 1e-3f, $"the safest shot's worst neighbour ends at {safestWorst}, the best shot's at {Worst(best)}");
    }
}
