using Fairway.Engine;

namespace Fairway.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class ShotTests
{
    /// <summary>A game on a flat, calm course, its ball resting on the first tee.</summary>
    private static GameFixture Ready(Action<GameManager>? tune = null)
    {
        var f = new GameFixture(tune: gm =>
        {
            gm.minWindForce = gm.maxWindForce = 0f;
            tune?.Invoke(gm);
        });
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        return f;
    }

    [Fact]
    public void A_pull_shoots_the_ball_the_other_way_with_force_times_drag_length()
    {
        using var f = Ready();
        var start = f.BallPosition;
        var pull = new Vector2(-1.5f, -0.8f);                  // down and to the left of the ball
        Vector2 from = GameFixture.ToScreen(start);
        Vector2 to = GameFixture.ToScreen(start + (Vector3)pull);
        f.Host.Input.Drag(from, to, frames: 4);
        f.Host.Step(5);                                        // the press and four moves
        Assert.True(f.Game.dragArrow.activeSelf);              // the arrow shows while dragging…
        var body = f.Game.dragArrow.transform.Find("Body")!;
        Assert.Equal(pull.magnitude, body.localScale.x, 2);    // …as long as the pull,
        // …in the colour of a shot that will go, warmed by its strength.
        var expectedTint = PlayerController.ShotColor(f.Game.isMoving, pull.magnitude / f.Ball.DrivePull);
        var tint = body.GetComponent<SpriteRenderer>()!.color;
        Assert.True(MathF.Abs(expectedTint.g - tint.g) < 0.01f && MathF.Abs(expectedTint.b - tint.b) < 0.01f && tint.a == f.Game.isMoving.a, $"{tint}");
        f.Host.Step();                                         // the release frame
        Assert.False(f.Game.dragArrow.activeSelf);
        Assert.Equal(4, f.Ball.hitcount);
        Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));

        f.Host.Step();                                         // the force acts in the next physics step
        Vector2 v = f.BallBody.velocity;
        float expected = f.Game.force * pull.magnitude * Time.fixedDeltaTime / f.BallBody.mass;
        Assert.InRange(v.magnitude, expected * 0.85f, expected * 1.05f);
        Assert.True(Vector2.Dot(v.normalized, -pull.normalized) > 0.95f, $"the ball flew {v}, the pull was {pull}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_whose_press_and_release_fall_in_one_frame_is_a_tap_even_after_a_drag(bool afterADrag)
    {
        using var f = Ready();
        if (afterADrag)
        {
            f.Shoot(new Vector2(-2.4f, -1.2f));
            f.Host.Step(30);                                   // past the rest check that still saw it lie
            Assert.True(f.StepUntilShotAllowed());
        }
        var start = f.BallPosition;
        int strokes = f.Ball.hitcount;
        // A fast click (a touchpad tap): the window reports both edges in the same frame.
        Vector2 at = GameFixture.ToScreen(start + new Vector3(4f, 3f, 0f));
        int frame = f.Host.Frame + 1;
        f.Host.Input.Press(at, frame);
        f.Host.Input.Release(at, frame);
        // Right after the shot's physics step, before a ball sent out of view could be put back on the tee.
        for (int i = 0; i < 15; i++)
        {
            f.Host.Step();
            Assert.True(f.BallBody.velocity.magnitude < 0.05f, $"frame {i}: the ball moves at {f.BallBody.velocity}");
        }
        Assert.Equal(strokes - 1, f.Ball.hitcount);
        Assert.Equal(start.x, f.BallPosition.x, 3);
        Assert.Equal(start.y, f.BallPosition.y, 2);
    }

    [Fact]
    public void A_tap_spends_a_stroke_and_plays_the_hit_but_the_ball_stays()
    {
        using var f = Ready();
        var start = f.BallPosition;
        Vector2 at = GameFixture.ToScreen(start + new Vector3(3f, 2f, 0f));
        f.Host.Input.Press(at);
        f.Host.Input.Release(at, f.Host.Frame + 1);
        f.Host.Step(10);
        Assert.Equal(4, f.Ball.hitcount);
        Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.Equal(start.x, f.BallPosition.x, 3);
    }

    [Fact]
    public void No_stroke_is_spent_while_the_ball_moves_or_when_none_are_left()
    {
        using var f = Ready();
        f.Shoot(new Vector2(-4f, -4f));
        f.Host.Step(8);                                        // past a rest check (one each 6 frames) with the ball in the air
        Assert.False(f.Ball.canDrag);                          // in flight
        var ball = f.BallPosition;
        f.Host.Input.Drag(GameFixture.ToScreen(ball), GameFixture.ToScreen(ball + new Vector3(-1f, -1f, 0f)), 2);
        f.Host.Step(2);
        var body = f.Game.dragArrow.transform.Find("Body")!;
        Assert.Equal(f.Game.isNotMoving, body.GetComponent<SpriteRenderer>()!.color);
        f.Host.Step(2);
        Assert.Equal(4, f.Ball.hitcount);
        Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));

        Assert.True(f.StepUntilShotAllowed());
        f.Ball.hitcount = 0;
        f.Ball.checkTwo = true;                                // keep the game going for this check
        f.Shoot(new Vector2(-4f, -4f));
        Assert.Equal(0, f.Ball.hitcount);
        Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.True(f.BallBody.velocity.magnitude < 0.01f);
    }

    [Fact]
    public void With_no_strokes_left_the_game_ends_once_about_a_second_after_the_ball_rests()
    {
        using var f = Ready(gm => gm.numberOfStroke = 1);
        int died = 0;
        PlayerController.PlayerDied += () => died++;
        f.Shoot(new Vector2(-2.4f, -2.4f));
        Assert.Equal(0, f.Ball.hitcount);
        Assert.True(f.Host.StepUntil(() => !f.Ball.canDrag, 30));
        Assert.True(f.Host.StepUntil(() => f.Ball.canDrag, 900));
        int restFrame = f.Host.Frame;
        Assert.True(f.Host.StepUntil(() => died > 0, 90));
        Assert.InRange((f.Host.Frame - restFrame) / 30f, 0.9f, 1.2f);
        f.Host.Step(90);                                       // many checks were running; one death only
        Assert.Equal(1, died);
        Assert.Equal(GameState.GameOver, f.Game.GameState);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.2f)]
    [InlineData(0f)]
    [InlineData(-0.3f)]
    public void A_ball_that_leaves_the_view_sideways_goes_back_to_the_tee(float viewportX)
    {
        using var f = Ready();
        f.Shoot(new Vector2(-2f, -2f));
        int resets = 0;
        PlaneGen2.ResetPositionPlayer += () => resets++;
        var tee = f.Ground2.playerStartPos;
        var cam = Camera.main!;
        var outside = cam.ViewportToWorldPoint(new Vector3(viewportX, 0.8f, 0f));
        if (viewportX == 0f)
            outside.x = cam.transform.position.x - cam.orthographicSize * cam.aspect; // exactly on the left edge
        f.BallBody.gameObject.transform.position = new Vector3(outside.x, outside.y, 5f);
        f.BallBody.velocity = new Vector2(0f, 2f);   // no sideways speed: the physics step keeps x
        f.Host.Step();
        Assert.Equal(1, resets);
        Assert.Equal(tee.x, f.BallPosition.x, 3);
        Assert.Equal(tee.y + Art.GameArt.BallRadius, f.BallPosition.y, 2);
        Assert.Equal(Vector2.zero, f.BallBody.velocity);
        Assert.Equal(4, f.Ball.hitcount);                       // the stroke stays spent
        Assert.Equal(0f, f.BallBody.GetComponent<TrailRenderer>()!.time); // the trail is cleared…
        f.Host.Step(30);
        Assert.Equal(f.Ball.timeTrail, f.BallBody.GetComponent<TrailRenderer>()!.time); // …and comes back
    }

    [Theory]
    [InlineData(-3e38f, -3e38f)]   // a crafted pointer near the largest float
    [InlineData(1e30f, 5e29f)]
    public void A_drag_to_a_pointer_beyond_any_screen_shoots_a_ball_that_stays_a_number(float x, float y)
    {
        using var f = Ready();
        Vector2 from = GameFixture.ToScreen(f.BallPosition);
        f.Host.Input.Drag(from, new Vector2(x, y), frames: 4);
        f.Host.Step(7);
        Assert.Equal(4, f.Ball.hitcount);

        // The pull is cut to a length no real drag reaches: the ball flies off and comes back to the tee.
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            var p = f.BallPosition;
            var v = f.BallBody.velocity;
            Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(v.x) && float.IsFinite(v.y), $"frame {i}: the ball is at {p} moving {v}");
        }
    }

    [Fact]
    public void Wind_pushes_the_ball_only_while_it_is_in_the_air()
    {
        using var f = Ready();
        f.Game.windForce = 3f;                                  // blowing to the left
        f.Host.Step(10);
        Assert.True(f.BallBody.velocity.magnitude < 0.01f);     // resting on the tee: no push
        f.Shoot(new Vector2(0f, -10f));                        // straight up
        f.Host.Step(3);
        Assert.False(f.Ball.isGrounded);
        float vx = f.BallBody.velocity.x;
        f.Host.Step(10);
        // Once per frame, for one physics step: 3 × 0.02 / 1 per frame, less the little air drag.
        float perFrame = (f.BallBody.velocity.x - vx) / 10f;
        Assert.InRange(perFrame, -3f * Time.fixedDeltaTime * 1.05f, -3f * Time.fixedDeltaTime * 0.9f);
    }

    [Fact]
    public void A_click_on_a_control_is_never_also_a_shot()
    {
        using var f = Ready();
        int clicks = 0;
        var canvas = new GameObject("TestCanvas");
        canvas.AddComponent<Canvas>();
        var buttonObject = new GameObject("Button");
        buttonObject.transform.SetParent(canvas.transform, false);
        var rect = buttonObject.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(300f, 200f);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        var centre = new Vector2(640f, 360f);
        f.Host.Input.Drag(centre, centre + new Vector2(-40f, -30f), 3);
        f.Host.Step(8);
        Assert.Equal(1, clicks);
        Assert.Equal(5, f.Ball.hitcount);
        Assert.Equal(0, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.False(f.Game.dragArrow.activeSelf);
    }
}
