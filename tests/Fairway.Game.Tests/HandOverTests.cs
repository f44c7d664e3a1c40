using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>Sinking a hole: the next hole is built beyond the cup and the view slides on.</summary>
[Collection(GameCollection.Name)]
public sealed class HandOverTests
{
    private static GameFixture Playing(Action<GameManager>? tune = null)
    {
        var f = new GameFixture(tune: tune);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        return f;
    }

    [Fact]
    public void Sinking_scores_plays_the_win_builds_the_next_hole_beyond_the_cup_and_adds_strokes()
    {
        using var f = Playing();
        var x = f.Ground2;                                   // the ground of the first hole
        var y = f.Ground1;
        int s = x.startHolePoint;
        var xVertices = (Vector3[])x.vertices.Clone();
        var xAt = x.transform.position;
        int strokes = f.Ball.hitcount;

        f.SinkBall();
        // At the end of the hand-over frame the world was shifted back: positions taken before move with it.
        xAt -= f.Shifted;

        Assert.Equal(1, f.Score.Score);
        Assert.Equal(1, f.Runtime.Audio.CountOf("win", AudioEventKind.OneShot));
        Assert.Equal(strokes + f.Game.strokeAdd, f.Ball.hitcount);
        Assert.Equal(1, f.Holder.currentGround);
        Assert.True(x.isCheck);
        Assert.False(y.isCheck);
        Assert.True(f.CameraMover.isMoving);
        Assert.False(f.Ball.canHit);

        // Ground 1 lands so that its segment begins on the sunk cup's left rim.
        float step = f.Game.width / (f.Game.levelComplicated - 1);
        Assert.Equal(xAt.x + step * (s - 1) - f.Game.width * 0.5f, y.transform.position.x, 3);
        Assert.Equal(xAt.y, y.transform.position.y, 3);
        Assert.Equal(5f, y.transform.position.z);
        Vector3 rim = xVertices[s] + xAt;
        Assert.Equal(rim.x, y.vertices[0].x + y.transform.position.x, 3);
        Assert.Equal(rim.y, y.vertices[0].y + y.transform.position.y, 3);
        Assert.Equal(rim.x + f.Game.holeWidth, y.vertices[1].x + y.transform.position.x, 3);
        Assert.Equal(rim.y, y.vertices[1].y + y.transform.position.y, 3);

        // The ball stands in the middle of the lid over the sunk cup, at the rim's height.
        Assert.Equal(rim.x + f.Game.holeWidth * 0.5f, y.playerStartPos.x, 3);
        Assert.Equal(rim.y, y.playerStartPos.y, 3);
        Assert.Equal(5f, y.playerStartPos.z);
        Assert.Equal(rim.x + f.Game.holeWidth * 0.5f, f.BallPosition.x, 2);

        // The terrain after the old cup carries on, point for point.
        int l = f.Game.levelComplicated, c = f.Game.complicatedOfHole;
        for (int i = 2; i <= l - s + 1; i++)
            Assert.Equal(xVertices[i - 1 + s + 2 * c].y, y.vertices[i].y, 4);

        // The old cup is flat in the mesh but still in the outline, under the lid.
        var mesh = x.mesh.vertices;
        for (int i = s; i <= s + 2 * c; i++)
            Assert.Equal(xVertices[s].y, mesh[i].y, 4);
        Assert.Equal(xVertices[x.middlePoint].y, x.pCollider.points[x.middlePoint].y, 4);
    }

    [Fact]
    public void The_filler_copies_the_ground_left_behind_half_a_slide_later()
    {
        using var f = Playing();
        f.SinkBall();
        var left = f.Ground2;
        int s = left.startHolePoint;
        f.Host.Step(28);                                     // 0.93 s: not yet
        Assert.Empty(f.Filler.mesh.vertices);
        f.Host.Step(3);                                      // 1 s after the hand-over
        Assert.Equal(new Vector3(left.transform.position.x, left.transform.position.y, 10f), f.Filler.transform.position);
        var outline = f.Filler.pCollider.points;
        for (int i = s; i <= s + 2 * f.Game.complicatedOfHole; i++)
            Assert.Equal(left.vertices[s].y, outline[i].y, 4);   // flat across the sunk cup…
        Assert.NotEqual(left.vertices[s].y, left.pCollider.points[left.middlePoint].y); // …where the ground's own outline still dips
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]    // the first hole's ground stands higher: its centre height is its own, not the world's
    public void The_camera_slides_to_the_next_tee_then_rises_or_sinks_and_only_then_allows_shots(float groundTwoAt)
    {
        using var f = Playing(gm =>
        {
            var ground2 = GameObject.FindWithTag("Ground2")!.transform;
            ground2.position += new Vector3(0f, groundTwoAt, 0f);
        });
        Assert.Equal(groundTwoAt, f.Ground2.transform.position.y);
        var cam = Camera.main!.transform;
        Vector3 before = cam.position;
        f.SinkBall();
        before -= f.Shifted;
        float cal = f.CameraMover.width * 0.5f + (f.BallPosition.x - before.x) - f.Game.startPointSize * 0.5f;

        var heights = new List<float>();
        int frames = 0;
        while (f.CameraMover.isMoving && frames < 600)
        {
            f.Host.Step();
            frames++;
            heights.Add(cam.position.y);
            Assert.False(f.Ball.canHit && f.CameraMover.isMoving);
        }
        Assert.InRange(frames, 60, 400);
        // Sideways by about cal in 2 s (it stops up to a frame short), then only up or down.
        Assert.InRange(cam.position.x - before.x, cal - cal / 60f - 0.01f, cal + 0.01f);
        // It settles where it frames the new hole above the banner and under the boxes.
        Assert.Equal(f.CameraMover.SettledHeight(), cam.position.y);
        for (int i = 61; i < heights.Count; i++)
            Assert.True(MathF.Abs(heights[i] - heights[i - 1]) <= 1.0001f, "at most 30 units a second: 1 a frame");
        Assert.True(f.Ball.canHit);
        // The tee now sits half a tee stretch inside the left edge of the view (plus the last frame's short stop).
        float leftEdge = cam.position.x - f.CameraMover.width * 0.5f;
        Assert.InRange(f.BallPosition.x - leftEdge, 2.4f, 2.6f + cal / 60f);
    }

    [Fact]
    public void A_drag_held_through_the_camera_move_is_thrown_away_until_released()
    {
        using var f = Playing();
        f.SinkBall();
        var ball = f.BallPosition;
        f.Host.Input.Press(GameFixture.ToScreen(ball));
        f.Host.Step(20);
        Assert.True(f.Ball.isHoldingMouse);
        Assert.True(f.Host.StepUntil(() => !f.CameraMover.isMoving, 600));
        f.Host.Step(20);
        f.Host.Input.Move(GameFixture.ToScreen(ball + new Vector3(-2f, -2f, 0f)));
        f.Host.Step();
        f.Host.Input.Release(GameFixture.ToScreen(ball + new Vector3(-2f, -2f, 0f)));
        f.Host.Step(3);
        Assert.False(f.Ball.isHoldingMouse);
        Assert.Equal(0, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.Equal(f.Game.numberOfStroke + f.Game.strokeAdd, f.Ball.hitcount);
    }

    [Fact]
    public void Holes_alternate_between_the_grounds_and_each_sinks_once()
    {
        using var f = Playing();
        f.SinkBall();
        Assert.True(f.StepUntilShotAllowed());
        var x = f.Ground1;
        int s = x.startHolePoint;
        var xAt = x.transform.position;
        var shifted = f.Shifted;
        f.SinkBall();
        xAt -= f.Shifted - shifted;
        float step = f.Game.width / (f.Game.levelComplicated - 1);
        Assert.Equal(2, f.Holder.currentGround);
        Assert.Equal(xAt.x + step * (s - 1) + f.Game.width * 0.5f, f.Ground2.transform.position.x, 3);
        f.Host.Step(60);
        Assert.Equal(2, f.Score.Score);
        Assert.Equal(2, f.Run.Stats.HolesSunk);
        Assert.Equal(2, f.Runtime.Audio.CountOf("win", AudioEventKind.OneShot));
    }

    [Fact]
    public void A_ball_that_touches_the_cup_line_and_rolls_out_may_be_shot_again_once_it_rests()
    {
        using var f = Playing(gm => gm.minWindForce = gm.maxWindForce = 0f);
        Vector3 bottom = f.CupBottom;
        // Across the cup line and up out of the cup.
        // It starts on the line and rises fast enough to clear the rim before it reaches the wall,
        // toward the side where the ground falls away, so it does not roll back in.
        var g = f.CurrentGround;
        int s = g.startHolePoint, e = g.endHolePoint;
        float side = g.vertices[e + 1].y < g.vertices[s - 1].y ? 1f : -1f;
        GameObject.FindWithTag("Player")!.transform.position = new Vector3(bottom.x, bottom.y + 0.45f, 5f);
        f.BallBody.velocity = new Vector2(1.5f * side, 9.5f);
        f.Ball.canDrag = false;                              // as for any ball in motion
        bool blocked = f.Host.StepUntil(() => !f.Ball.canHit, 10);
        Assert.True(blocked, "the cup line should have blocked shots as the ball crossed it");
        Assert.True(f.StepUntilShotAllowed(900), $"shots stay blocked; the ball is at {f.BallPosition}");
        Assert.Equal(0, f.Run.Stats.HolesSunk);
        f.Shoot(new Vector2(-4f, -2f));
        Assert.Equal(f.Game.numberOfStroke - 1, f.Ball.hitcount);
    }

    [Theory]
    [InlineData(0, -1f)]
    [InlineData(3, -1f)]
    public void The_centre_height_of_a_ground_that_does_not_exist_is_minus_one(int index, float expected)
    {
        using var f = Playing();
        Assert.Equal(expected, f.Holder.GetCenterY(index));
    }

    [Fact]
    public void The_centre_height_spans_the_surface_from_its_top_to_the_cup_bottom()
    {
        using var f = Playing(gm =>
        {
            gm.len = 10;
            gm.minSlope = gm.maxSlope = 0f;
        });
        // Surface at 5, cup bottom at 2, lower corners at −5 never counted.
        Assert.Equal(3.5f, f.Holder.GetCenterY(2), 4);
        Assert.Equal(5f, f.Holder.FindYMax(new[] { new Vector2(0, 5), new Vector2(1, 2), new Vector2(2, 9) }));
        foreach (var one in new[] { new[] { new Vector2(0, 4) }, new[] { new Vector2(0, 4), new Vector2(1, 9) }, new[] { new Vector2(0, 4), new Vector2(1, 9), new Vector2(2, -3) } })
        {
            Assert.Equal(4f, f.Holder.FindYMax(one));
            Assert.Equal(4f, f.Holder.FindYMin(one));
        }
    }
}
