using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>Takes, late in each frame and before any origin shift, what the view shows: each object's place relative to the camera.</summary>
public sealed class ViewSnapshot : MonoBehaviour
{
    public static readonly string[] Watched = { "Player", "Ground1", "Ground2", "Ground3", "GroundGenerator" };
    public readonly Dictionary<string, Vector3> seen = new();
    public Vector3 camera;
    public Vector3 flag;

    protected override void LateUpdate()
    {
        camera = Camera.main!.transform.position;
        foreach (var tag in Watched)
            seen[tag] = GameObject.FindWithTag(tag)!.transform.position - camera;
        flag = GameManager.Instance!.holeCheckPoint.transform.position - camera;
    }
}

/// <summary>The course stays near the origin however far the game goes, and a player sees nothing of it.</summary>
[Collection(GameCollection.Name)]
public sealed class FloatingOriginTests
{
    private static GameFixture Playing(double startTime = 0)
    {
        var f = new GameFixture(startTime: startTime);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        return f;
    }

    [Fact]
    public void At_a_hand_over_the_world_shifts_by_whole_units_so_the_new_tee_sits_at_the_origin_and_nothing_moves_in_view()
    {
        using var f = Playing();
        var snapshot = new GameObject("snapshot").AddComponent<ViewSnapshot>();
        f.SinkBall();

        Vector3 shift = f.Shifted;
        Assert.NotEqual(Vector3.zero, shift);
        Assert.Equal(MathF.Round(shift.x), shift.x);
        Assert.Equal(MathF.Round(shift.y), shift.y);
        var tee = f.CurrentGround.playerStartPos;
        Assert.InRange(tee.x, -0.5f, 0.5f);
        Assert.InRange(tee.y, -0.5f, 0.5f);
        Assert.Equal(f.CurrentGround.playerStartPos.x, f.BallPosition.x, 4);

        // Relative to the camera, every object stands where it stood before the shift.
        var cam = Camera.main!.transform.position;
        Assert.Equal(snapshot.camera.x - shift.x, cam.x, 3);
        Assert.Equal(snapshot.camera.y - shift.y, cam.y, 3);
        foreach (var tag in ViewSnapshot.Watched)
        {
            var now = GameObject.FindWithTag(tag)!.transform.position - cam;
            Assert.True((now - snapshot.seen[tag]).magnitude < 1e-3f, $"{tag} moved in view: {snapshot.seen[tag]} then {now}");
        }
        Assert.True((f.Game.holeCheckPoint.transform.position - cam - snapshot.flag).magnitude < 1e-3f);
        // The ball's body went with its transform, and the way travelled counts the tee-to-tee step.
        Assert.Equal((Vector2)f.BallPosition, f.BallBody.position);
        Assert.Equal(tee.x - f.Ground2.playerStartPos.x, f.Origin.distance, 3); // the first tee moved with the world

        // The slide carries on across the shift at an even pace: the view sees no jump.
        var steps = new List<float>();
        float last = cam.x;
        for (int i = 0; i < 50; i++)
        {
            f.Host.Step();
            float x = Camera.main!.transform.position.x;
            steps.Add(x - last);
            last = x;
        }
        Assert.True(steps.Max() - steps.Min() < 1e-3f, $"the slide steps unevenly: {steps.Min()} .. {steps.Max()} a frame");
    }

    [Fact]
    public void Over_many_holes_the_course_stays_near_the_origin_while_the_distance_adds_up_in_doubles()
    {
        using var f = Playing();
        double firstTee = f.Ground2.playerStartPos.x;
        double teeSteps = 0;
        for (int hole = 0; hole < 24; hole++)
        {
            float from = f.CurrentGround.playerStartPos.x;
            Vector3 shifted = f.Shifted;
            f.SinkBall();
            teeSteps += f.CurrentGround.playerStartPos.x + (f.Shifted.x - shifted.x) - from;
            Assert.True(f.StepUntilShotAllowed(), $"hole {hole + 2}: no shot allowed after the camera's move");

            foreach (var tag in new[] { "Player", "Ground1", "Ground2", "Ground3", "MainCamera" })
            {
                var p = GameObject.FindWithTag(tag)!.transform.position;
                Assert.True(MathF.Abs(p.x) < 200f && MathF.Abs(p.y) < 200f, $"hole {hole + 2}: {tag} is at {p}");
            }
            // The camera came to rest over the new ground, whatever the shift did to heights.
            Assert.Equal(f.CameraMover.SettledHeight(), Camera.main!.transform.position.y, 4);
        }
        Assert.Equal(teeSteps, f.Origin.distance, 3);
        Assert.True(f.Origin.distance > 24 * 40.0, $"24 holes should lead far along: {f.Origin.distance}");
        // Where the first tee would now be, from the origin's travels and the way counted.
        Assert.Equal(firstTee + f.Origin.distance, f.Origin.originX + f.CurrentGround.playerStartPos.x, 3);
    }

    [Fact]
    public void A_thousand_hours_into_a_session_the_slide_and_the_rest_checks_keep_their_pace()
    {
        // At 3.6 million seconds a float holds game time only to a quarter of a second.
        var paces = new List<(int SlideFrames, float Step, int RestFrames)>();
        foreach (double start in new[] { 0.0, 3_600_000.0 })
        {
            using var f = Playing(start);
            f.SinkBall();
            var cam = Camera.main!.transform;
            float last = cam.position.x;
            var steps = new List<float>();
            while (f.CameraMover.isMoving && steps.Count < 400 && cam.position.y == f.CameraMover.start.y)
            {
                f.Host.Step();
                steps.Add(cam.position.x - last);
                last = cam.position.x;
            }
            var moving = steps.Where(s => s > 0f).ToList();
            Assert.True(moving.Max() - moving.Min() < 1e-3f, $"at {start} s the slide steps unevenly: {moving.Min()} .. {moving.Max()}");
            Assert.True(f.StepUntilShotAllowed());
            // A shot, then the frames until its rest is seen.
            f.Shoot(new Vector2(-3.2f, -1.6f));
            int frames = 0;
            while (!f.Ball.canDrag && frames < 900)
            {
                f.Host.Step();
                frames++;
            }
            paces.Add((moving.Count, moving.Average(), frames));
        }
        Assert.Equal(paces[0].SlideFrames, paces[1].SlideFrames);
        Assert.Equal(paces[0].Step, paces[1].Step, 3);
        Assert.InRange(paces[1].RestFrames, paces[0].RestFrames - 1, paces[0].RestFrames + 1);
    }
}
