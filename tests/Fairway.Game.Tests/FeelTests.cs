/*
 * Plays shots and holes and checks the feedback around them: the aiming arrow, the length of a
 * drive pull, the marker for an unseen ball, the reward for a sunk one and the wind display. Most
 * tests run the real scene through GameFixture and pin the wind by giving its minimum and maximum
 * one value. The marker test builds a bare scene on a host of its own. Input and effects take hold
 * only as frames are stepped, so the step counts between an action and its checks are part of each
 * test.
 */
using Fairway.Engine;
using Fairway.Engine.Hosting;

namespace Fairway.Game.Tests;

/// <summary>What a player sees of a shot: its strength on the arrow, a ball out of sight, a sunk ball's reward, a calm hole.</summary>
[Collection(GameCollection.Name)]
public sealed class FeelTests
{
    [Fact]
    public void A_pull_past_the_views_edge_draws_the_arrow_to_the_edge_warm_as_a_drive_and_shoots_its_whole_length()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(15);                                          // the ball has been seen at rest
        Assert.True(f.StepUntilShotAllowed());
        var start = f.BallPosition;
        var cam = Camera.main!;
        // Pressed right of the ball and pulled far right, off the view: the arrow points left, past the edge.
        Vector2 press = GameFixture.ToScreen(start + new Vector3(20f, 4f, 0f));
        Vector2 end = press + new Vector2(900f, 0f);
        // A 4-frame drag takes 7 frames up to the shot's physics step. Stepping 5 first leaves the
        // button held at the far end, so the arrow can be measured before the release.
        f.Host.Input.Drag(press, end, frames: 4);
        f.Host.Step(5);
        var body = f.Game.dragArrow.transform.Find("Body")!;
        // The view is twice the orthographic size high, which turns pixels into world units: at
        // size 22 and a height of 1080 pixels, 900 pixels would be about 36.7 units.
        float pull = (end.x - press.x) / Screen.height * 2f * cam.orthographicSize;
        Assert.True(body.localScale.x < pull - 1f, $"the arrow is {body.localScale.x} long for a pull of {pull}");
        var head = f.Game.dragArrow.transform.Find("Head")!.position;
        var inView = cam.WorldToViewportPoint(head);
        Assert.InRange(inView.x, 0f, 1f);
        // Here isMoving is a colour, not a flag; only its alpha is taken.
        Assert.Equal(Color.FromHex("#FF5A36").WithAlpha(f.Game.isMoving.a), body.GetComponent<SpriteRenderer>()!.color);

        f.Host.Step(2);                                           // the release, then the shot's step
        // A force acting for one fixed step changes speed by force × step / mass. The pull is the
        // whole drag, not the shortened arrow.
        float expected = f.Game.force * pull * Time.fixedDeltaTime / f.BallBody.mass;
        Assert.InRange(f.BallBody.velocity.magnitude, expected * 0.85f, expected * 1.05f);
        Assert.True(f.BallBody.velocity.x < 0f);
    }

    [Fact]
    public void The_drive_pull_is_a_long_comfortable_drag_across_a_good_third_of_the_window()
    {
        using var f = new GameFixture();
        f.Host.Step(2);
        // The same conversion the other way, from world units to pixels, then taken as a share of
        // the width.
        float pixels = f.Ball.DrivePull * Screen.height / (2f * Camera.main!.orthographicSize);
        Assert.InRange(pixels / Screen.width, 0.3f, 0.5f);
    }

    /// <summary>A camera, a ball and the marker, alone: the ball may be put anywhere, with no ground to put it back.</summary>
    private static (HeadlessHost Host, Transform Ball, BallMarker Marker) MarkerScene()
    {
        // The caller owns this host and must dispose it. The locals are filled inside the load
        // callback, so it has to have run before the return.
        var host = new HeadlessHost(new HeadlessOptions { DefaultFrameRate = 30 });
        Transform ball = null!;
        BallMarker marker = null!;
        host.Load("Marker", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographicSize = 22f;
            ball = new GameObject("Ball").transform;
            var go = new GameObject("BallMarker");
            var shown = new GameObject("Shown");
            shown.transform.SetParent(go.transform, false);
            var pointer = new GameObject("Pointer");
            pointer.transform.SetParent(shown.transform, false);
            marker = go.AddComponent<BallMarker>();
            marker.ball = ball;
            marker.view = cam;
            marker.pointer = pointer.transform;
            marker.shown = shown;
        });
        return (host, ball, marker);
    }

    /// <summary>
    /// The camera sits at the origin with size 22, so the top edge is at 22 and the marker stops 2
    /// short, at 20. In a 16:9 view the side edge is at about 39.1, giving 37.1. In the corner case
    /// the direction from marker to ball is (22.9, 30), about 53 degrees; measured from the view's
    /// centre it would be about 40, outside the 12 degrees allowed.
    /// </summary>
    [Theory]
    [InlineData(10f, 40f, 10f, 20f, 90f)]       // above: at the top edge, right over the ball, pointing up
    [InlineData(-60f, 5f, -37.1f, 5f, 180f)]      // left: at the left edge, at the ball's height
    [InlineData(70f, -3f, 37.1f, -3f, 0f)]        // right
    [InlineData(60f, 50f, 37.1f, 20f, 54f)]     // above and right: in the corner, pointing between
    public void A_ball_out_of_sight_has_its_marker_at_the_edge_where_it_is(float bx, float by, float mx, float my, float angle)
    {
        var (host, ball, marker) = MarkerScene();
        using (host)
        {
            ball.position = new Vector3(bx, by, 5f);
            host.Step();
            Assert.True(marker.IsShown);
            Assert.Equal(mx, marker.transform.position.x, 1);
            Assert.Equal(my, marker.transform.position.y, 1);
            float turned = marker.pointer.localEulerAngles.z;
            Assert.True(MathF.Abs(AngleBetween(turned, angle)) < 12f, $"the arrow points at {turned} degrees");

            // Back in view on the same host, so a marker already shown has to disappear again.
            ball.position = new Vector3(3f, 2f, 5f);
            host.Step();
            Assert.False(marker.IsShown);
        }
    }

    /// <summary>
    /// The signed difference, wrapped into -180 up to 180, so angles either side of zero count as
    /// close: 359 against 0 gives 179 - 180 = -1.
    /// </summary>
    private static float AngleBetween(float a, float b) => Mathf.Repeat(a - b + 180f, 360f) - 180f;

    [Fact]
    public void A_sunk_ball_bursts_sparks_from_the_cup_and_shows_a_plus_one_over_it_for_a_moment()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        Assert.True(f.StepUntilShotAllowed());
        var celebration = EngineObject.FindObjectOfType<SinkCelebration>()!;
        Assert.False(celebration.IsShowing);
        // Returns on the frame where the sunk count rises, so the checks below see the celebration
        // at its start.
        f.SinkBall();
        Assert.True(celebration.IsShowing);
        Assert.Equal("+1", celebration.plusOne.text);
        Assert.InRange(celebration.sparks.particleCount, 20, 64);
        Assert.Equal(1, f.Runtime.Audio.CountOf("win", AudioEventKind.OneShot));
        // At 30 frames a second this is about 1.3 seconds.
        f.Host.Step(40);
        Assert.False(celebration.IsShowing);
    }

    [Fact]
    public void A_calm_hole_shows_the_calm_mark_and_says_so_and_a_windy_one_gives_its_strength()
    {
        // The braces dispose this fixture before the windy one is built; both use the same game
        // statics.
        using (var calm = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f))
        {
            calm.Host.Step(3);
            var arrow = EngineObject.FindObjectOfType<WindArrow>()!;
            Assert.Equal(0f, calm.Game.windForce);
            Assert.True(arrow.calm!.activeSelf);
            Assert.Equal(Vector3.zero, arrow.head.transform.localScale);
            Assert.Equal("CALM", GameObject.Find("windCaption")!.GetComponent<Text>()!.text);
        }
        using var windy = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 2.4f);
        windy.Host.Step(3);
        Assert.False(EngineObject.FindObjectOfType<WindArrow>()!.calm!.activeSelf);
        Assert.Equal("WIND 2.4", GameObject.Find("windCaption")!.GetComponent<Text>()!.text);
    }
}
