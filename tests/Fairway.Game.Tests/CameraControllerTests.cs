/*
 * Exercises a CameraController on an extra camera: following the ball, shaking, and switching its
 * blur. Each test gets its world from WithChaseCamera, then moves the ball or triggers an effect,
 * advances the game with Host.Step and compares camera positions. The fixture is created in the
 * helper but disposed by the test that receives it. All the tests launch with skipStart false, so
 * the camera holds still until StartGame is called, and any movement before that comes from the
 * shake or an origin shift.
 */
using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>The optional follow camera, put on a second camera beside the golf scene's own.</summary>
[Collection(GameCollection.Name)]
public sealed class CameraControllerTests
{
    private static (GameFixture F, CameraController Chase) WithChaseCamera(bool skipStart)
    {
        // Both wind limits are zero, so wind cannot push the ball while a test measures positions.
        var f = new GameFixture(skipStart: skipStart, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        var go = new GameObject("ChaseCamera");
        go.transform.position = new Vector3(0f, 60f, 0f);
        go.AddComponent<Camera>();
        go.AddComponent<BlurEffect>();
        var chase = go.AddComponent<CameraController>();
        // The target is assigned before the first step, so the controller already has it when its
        // first frames run.
        chase.playerTransform = GameObject.FindWithTag("Player")!.transform;
        f.Host.Step(2);
        return (f, chase);
    }

    [Fact]
    public void It_follows_only_while_a_game_is_played()
    {
        var (f, chase) = WithChaseCamera(skipStart: false);
        using (f)
        {
            Assert.False(chase.blurComp!.enabled);
            var before = chase.transform.position;
            f.Ball.transform.position += new Vector3(4f, 8f, 0f); // well above the ground
            f.Host.Step(30);
            Assert.Equal(before, chase.transform.position);       // Prepare: it stays

            f.Game.StartGame();
            f.Host.Step(120);                                       // the ball falls and settles; the camera catches up
            // The goal is read after the steps, from where the ball has come to rest; the 0.05
            // tolerance allows for a camera still closing the last of the gap.
            var goal = f.BallPosition + chase.originalDistance;
            Assert.True(Vector3.Distance(goal, chase.transform.position) < 0.05f, $"camera at {chase.transform.position}, goal {goal}");

            f.Game.GameOver();
            var stopped = chase.transform.position;
            f.Ball.transform.position += new Vector3(4f, 8f, 0f); // well above the ground
            f.Host.Step(30);
            Assert.Equal(stopped, chase.transform.position);
        }
    }

    [Fact]
    public void A_shake_lasts_about_a_third_of_a_second_and_ends_where_it_began()
    {
        var (f, chase) = WithChaseCamera(skipStart: false);
        using (f)
        {
            var start = chase.transform.position;
            chase.ShakeCamera();
            int frames = 0;
            // The loop needs ShakeCamera to displace the camera at once: were it still at start,
            // frames would stay 0 and fail the range below. The cap of 60 ends a shake that never
            // returns.
            while (chase.transform.position != start && frames < 60)
            {
                Assert.True(Vector3.Distance(start, chase.transform.position) <= chase.shakeAmount + 1e-4f);
                f.Host.Step();
                frames++;
            }
            Assert.InRange(frames, 9, 12);
            Assert.Equal(start, chase.transform.position);
            chase.EnableBlur();
            Assert.True(chase.blurComp!.enabled && !chase.blurComp.worldStill);
            chase.DisableBlur();
            Assert.False(chase.blurComp.enabled);
            // Behind a pause card the world stands still until the card goes: the next card's world may move.
            chase.EnableBlur(worldStill: true);
            Assert.True(chase.blurComp.enabled && chase.blurComp.worldStill);
            chase.DisableBlur();
            Assert.False(chase.blurComp.enabled || chase.blurComp.worldStill);
        }
    }

    [Fact]
    public void A_shake_across_an_origin_shift_ends_where_it_began_in_the_shifted_world()
    {
        var (f, chase) = WithChaseCamera(skipStart: false);
        using (f)
        {
            var start = chase.transform.position;
            chase.ShakeCamera();
            // Three steps are fewer than the nine a shake lasts at least, so the shift lands in
            // the middle of it.
            f.Host.Step(3);
            f.Runtime.ShiftOrigin(new Vector2(100f, 20f));
            f.Host.Step(30);
            // A start of (0, 60, 0) must come back as (-100, 40, 0); returning to the position
            // remembered before the shift would miss by that whole offset.
            Assert.Equal(start - new Vector3(100f, 20f, 0f), chase.transform.position);
        }
    }
}
