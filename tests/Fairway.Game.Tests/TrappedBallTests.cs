using Fairway.Engine;
using Fairway.Game.Autoplay;

namespace Fairway.Game.Tests;

/// <summary>
/// The pocket of seed 107's hole 3,707: a V-shaped valley below the cup, out of which every shot
/// the planner found either ends farther from the cup or leaves the view, so its best was to
/// leave the ball where it lay; played from the same place again and again, 590 strokes went on
/// that hole by frame 1,100,000. Here is that hole and that ball, as they were.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class TrappedBallTests
{
    // The hole's ground as it was built (local points of ground 2, which stood at TrappedAt).
    private static readonly Vector3[] TrappedGround =
    [
        new(-39.11111f, 480.89902f), new(-37.11111f, 480.89902f), new(-30.419754f, 485.08807f), new(-21.728395f, 481.9579f),
        new(-13.037037f, 483.36856f), new(-4.34568f, 484.54388f), new(4.3456764f, 480.0548f), new(13.037037f, 482.95447f),
        new(21.728394f, 475.98935f), new(30.41975f, 484.99805f), new(30.41975f, 483.49805f), new(30.619751f, 482.95804f),
        new(30.81975f, 482.53806f), new(31.01975f, 482.23804f), new(31.41975f, 481.99805f), new(31.81975f, 482.23804f),
        new(32.01975f, 482.53806f), new(32.21975f, 482.95804f), new(32.41975f, 483.49805f), new(32.41975f, 484.99805f),
        new(39.11111f, 480.89902f), new(39.11111f, 380.89902f), new(-39.11111f, 380.89902f),
    ];

    private static readonly Vector3 TrappedAt = new(38.2704f, -481f, 5f);
    private static readonly Vector3 TrappedCamera = new(35.59675f, 14.538696f, 0f);
    private static readonly Vector3 TrappedTee = new(0.1592865f, -0.100982666f, 5f);
    // Where the ball lay at the bottom of the valley, the hole's wind, and the game time waiting
    // for the next physics step as a shot was planned there (its steps fall where they fell).
    private static readonly Vector2 TrappedBall = new(59.971466f, -4.5277896f);
    private const float TrappedWind = 1.8992423f;
    private const double TrappedAccumulator = 0.0059772077947855;

    /// <summary>A game whose first hole is made that hole, with the ball at rest in its pocket.</summary>
    internal static (GameFixture Game, Vector2 Ball) InThePocket()
    {
        var f = new GameFixture(seed: 107, tune: gm => gm.numberOfStroke = 40);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        // The first hole's camera stands elsewhere; everything moves by the same amount, so the
        // ground, the ball, the tee and the view lie as they did.
        var shift = Camera.main!.transform.position - TrappedCamera;
        shift.z = 0f;
        var ground = f.Ground2;
        var at = ground.transform.position;
        for (int i = 0; i < TrappedGround.Length; i++)
            ground.vertices[i] = TrappedGround[i] + TrappedAt + shift - at;
        ground.vertices[^1].z = ground.vertices[^2].z = 0f;
        ground.startHolePoint = 9;
        ground.middlePoint = 14;
        ground.endHolePoint = 19;
        ground.mesh.vertices = ground.vertices;
        ground.pCollider.points = SegmentShape.Outline(ground.vertices);
        ground.playerStartPos = TrappedTee + shift;
        f.Game.windForce = TrappedWind;
        var ball = TrappedBall + (Vector2)shift;
        GameObject.FindWithTag("Player")!.transform.position = new Vector3(ball.x, ball.y, 5f);
        f.BallBody.velocity = Vector2.zero;
        f.BallBody.angularVelocity = 0f;
        f.Host.Step(30);
        Assert.True(f.StepUntilShotAllowed());
        Assert.True(((Vector2)f.BallPosition - ball).magnitude < 0.05f, $"the ball settled at {f.BallPosition}, not in the pocket at {ball}");
        // To the last digit where it lay, the next step due when it was.
        GameObject.FindWithTag("Player")!.transform.position = new Vector3(ball.x, ball.y, 5f);
        f.Runtime.PhysicsAccumulator = TrappedAccumulator;
        return (f, ball);
    }

    [Fact]
    public void In_the_pocket_the_best_shot_found_leaves_the_ball_where_it_lies_and_with_the_pocket_a_dead_end_one_gets_it_out()
    {
        var (f, ball) = InThePocket();
        using var _ = f;
        var s = ShotSituation.Capture(AutoplayInput.DragFrames + 1);

        var planner = new ShotPlanner();
        var stay = planner.Plan(s);
        Assert.False(stay.Sinks);
        Assert.True((stay.Stop - ball).magnitude < AutoplayInput.SamePlace, $"the best shot from the pocket stops at {stay.Stop}; the pocket is at {ball}");

        var outOf = planner.Plan(s, deadEnds: [ball]);
        Assert.True(outOf.Sinks || (outOf.Stop - ball).magnitude > ShotPlanner.DeadEndReach,
            $"with the pocket a dead end the shot chosen stops at {outOf.Stop}, still in it");
    }

    [Fact]
    public void The_autoplayer_in_the_pocket_plays_the_ball_out_of_it_within_a_few_shots()
    {
        var (f, ball) = InThePocket();
        using var _ = f;
        var auto = new AutoplayInput(f.Run.Stats, new NoInput(), planOffThread: false);
        f.Runtime.Input.Source = auto;
        int holes = f.Run.Stats.HolesSunk;

        // One shot back into the pocket shows it a dead end; the next one leaves it.
        bool Out() => f.Run.Stats.HolesSunk > holes
            || (auto.ShotsPlanned > 0 && f.Ball.canDrag && f.BallBody.velocity.sqrMagnitude < 0.0025f
                && ((Vector2)f.BallPosition - ball).magnitude > ShotPlanner.DeadEndReach);
        Assert.True(f.Host.StepUntil(Out, 900), $"after {auto.ShotsPlanned} shots the ball is at {f.BallPosition}, in the pocket at {ball}");
        Assert.InRange(auto.ShotsPlanned, 1, 3);
        Assert.Equal(1, auto.DeadEnds);
    }
}
