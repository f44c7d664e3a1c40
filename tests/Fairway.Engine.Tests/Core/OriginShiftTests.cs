/*
 * Tests that moving the world origin changes a running game's coordinates and nothing else. Play
 * runs one ball scene in its own engine, and the theory compares a run that shifts with one that
 * does not, frame by frame. The second test follows one shift through transforms, a trail,
 * particles and a RememberedPoint, which keeps a world coordinate of its own. The runtime's
 * ShiftOrigin only records a request: the next Step applies it after LateUpdate, unless a scene
 * load in that frame drops it, so results are read after that Step.
 */
using Fairway.Engine.Tests.Physics;
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Core;

/// <summary>Remembers a world point and moves it when the origin shifts, the way game components do.</summary>
public sealed class RememberedPoint : MonoBehaviour, IOriginShiftHandler
{
    public Vector3 point;
    /// <summary>
    /// One entry per call, so a test can tell one call with the summed offset from two calls with
    /// its parts.
    /// </summary>
    public readonly List<Vector3> shifts = new();
    /// <summary>
    /// Taken in LateUpdate, before the frame ends, so it still holds the unshifted position in the
    /// frame that applies a shift.
    /// </summary>
    public Vector3 seenInLateUpdate;

    protected override void LateUpdate() => seenInLateUpdate = transform.position;

    public void OnOriginShifted(Vector3 offset)
    {
        // The offset becomes the new origin, so a stored point loses it: x = 510 with an offset of
        // 500 becomes 10.
        point -= offset;
        shifts.Add(offset);
    }
}

[Collection(EngineCollection.Name)]
public sealed class OriginShiftTests
{
    private static readonly Vector2 Far = new(1000f, 40f);

    /// <summary>The ball's path over the frames after frame <paramref name="shiftAt"/>, in the coordinates it started in.</summary>
    private static (List<Vector2> Path, List<bool> Awake) Play(Vector2 throwVelocity, int settle, int shiftAt, bool shift)
    {
        // Disposed before Play returns, so the unshifted and shifted runs each have an engine to
        // themselves, one after the other.
        using var f = new EngineFixture();
        Rigidbody2D ball = null!;
        f.Host.Load("s", () =>
        {
            Course.Ground(Course.CupOutline(), position: Far);
            ball = Course.Ball(Far + new Vector2(-6f, 1f));
        });
        f.Host.Step(settle);
        // A zero throw leaves the settled ball untouched, so the row for a sleeping ball tests the
        // shift and not a velocity assignment.
        if (throwVelocity != Vector2.zero)
            ball.velocity = throwVelocity;
        f.Host.Step(shiftAt);
        // Only a request here: the first Step in the loop applies it at its end, so path[0] is
        // already read in shifted coordinates.
        if (shift)
            f.Runtime.ShiftOrigin(Far);
        var path = new List<Vector2>();
        var awake = new List<bool>();
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step(1);
            Vector2 p = ball.transform.position;
            Assert.Equal(ball.position, p); // body and transform agree after the shift
            path.Add(shift ? p + Far : p);
            awake.Add(ball.IsAwake());
        }
        return (path, awake);
    }

    [Theory]
    [InlineData("asleep on the ground", 0f, 0f)]
    [InlineData("rolling toward the cup", 3f, 0f)]
    [InlineData("in flight over the cup", 4f, 5f)]
    public void A_shifted_world_plays_on_exactly_as_it_would_have(string what, float vx, float vy)
    {
        var unshifted = Play(new Vector2(vx, vy), settle: 120, shiftAt: 2, shift: false);
        var shifted = Play(new Vector2(vx, vy), settle: 120, shiftAt: 2, shift: true);

        for (int i = 0; i < unshifted.Path.Count; i++)
        {
            // Not an exact match: near x = 1000 neighbouring floats are about 6e-5 apart and near
            // the origin much closer, so the two runs round differently.
            Assert.True((unshifted.Path[i] - shifted.Path[i]).magnitude < 2e-3f,
                $"{what}: frame {i} after the shift the ball is at {shifted.Path[i]}, unshifted at {unshifted.Path[i]}");
        }
        // The ground did not "move" under a sleeping ball: nothing woke it.
        Assert.Equal(unshifted.Awake, shifted.Awake);
    }

    [Fact]
    public void At_the_end_of_the_frame_roots_children_trails_world_particles_and_kept_points_move_together()
    {
        using var f = new EngineFixture();
        GameObject root = null!, child = null!;
        TrailRenderer trail = null!;
        ParticleSystem world = null!, local = null!;
        RememberedPoint keeper = null!;
        f.Host.Load("s", () =>
        {
            root = new GameObject("root");
            root.transform.position = new Vector3(500f, 30f, 5f);
            child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(2f, 1f, 0f);
            trail = root.AddComponent<TrailRenderer>();
            trail.time = 10f;
            trail.minVertexDistance = 0f;
            world = new GameObject("world sparks").AddComponent<ParticleSystem>();
            local = new GameObject("local sparks").AddComponent<ParticleSystem>();
            foreach (var ps in new[] { world, local })
            {
                ps.transform.position = new Vector3(480f, 20f, 0f);
                ps.main.playOnAwake = false;
                // No speed, no gravity and a long life keep a particle where it was emitted, so a
                // later change in its position comes from the shift.
                ps.main.startSpeed = 0f;
                ps.main.startLifetime = 100f;
                ps.main.gravityModifier = 0f;
                ps.shape.enabled = false;
            }
            world.main.simulationSpace = ParticleSystemSimulationSpace.World;
            keeper = root.AddComponent<RememberedPoint>();
            keeper.point = new Vector3(510f, 35f, 0f);
        });
        for (int i = 0; i < 3; i++)
        {
            root.transform.position += new Vector3(1f, 0f, 0f);
            f.Host.Step(1);
        }
        world.Emit(3);
        local.Emit(3);
        var trailBefore = new Vector3[trail.positionCount];
        trail.GetPositions(trailBefore);
        var particles = new ParticleSystem.Particle[8];
        world.GetParticles(particles);
        Vector3 worldParticle = particles[0].position;
        local.GetParticles(particles);
        Vector3 localParticle = particles[0].position;

        // Two requests in a frame add up; nothing moves until the frame is over.
        f.Runtime.ShiftOrigin(new Vector2(300f, 10f));
        f.Runtime.ShiftOrigin(new Vector2(200f, 20f));
        // 300 + 200 and 10 + 20. The z is 0 because a shift is a Vector2, which is why the root
        // keeps its z of 5.
        var shift = new Vector3(500f, 30f, 0f);
        f.Host.Step(1);
        Assert.Equal(new Vector3(503f, 30f, 5f), keeper.seenInLateUpdate);

        Assert.Equal(new Vector3(3f, 0f, 5f), root.transform.position);
        // The child moves once, through its parent: 503 + 2 - 500 = 5. Shifting it separately as
        // well would break its localPosition, checked next.
        Assert.Equal(new Vector3(5f, 1f, 5f), child.transform.position);
        Assert.Equal(new Vector3(2f, 1f, 0f), child.transform.localPosition);
        Assert.Equal(new[] { shift }, keeper.shifts);
        Assert.Equal(new Vector3(10f, 5f, 0f), keeper.point);
        var trailAfter = new Vector3[trail.positionCount];
        trail.GetPositions(trailAfter);
        // The old points moved; the frame's own point was recorded before the shift, where the root stood.
        Assert.Equal(trailBefore.Select(p => p - shift), trailAfter.Take(trailBefore.Length));
        Assert.Equal(new Vector3(3f, 0f, 5f), trailAfter[^1]);
        world.GetParticles(particles);
        Assert.Equal(worldParticle - shift, particles[0].position);
        local.GetParticles(particles);
        Assert.Equal(localParticle, particles[0].position); // rides on its transform, which moved
        Assert.Equal(new Vector3(-20f, -10f, 0f), local.transform.position);
        Assert.Null(f.Runtime.PendingOriginShift);
    }

    [Fact]
    public void A_scene_load_in_the_same_frame_drops_the_shift_and_bad_offsets_are_refused()
    {
        using var f = new EngineFixture();
        f.Runtime.Scenes.Register("next", () => new GameObject("fresh").transform.position = new Vector3(7f, 0f, 0f));
        f.Host.Load("s", () => new GameObject("old"));
        f.Runtime.ShiftOrigin(new Vector2(100f, 0f));
        SceneManager.LoadScene("next");
        f.Host.Step(1);
        // Had the dropped shift reached the new scene, x would be 7 - 100 = -93.
        Assert.Equal(new Vector3(7f, 0f, 0f), GameObject.Find("fresh")!.transform.position);
        Assert.Null(f.Runtime.PendingOriginShift);

        Assert.Throws<ArgumentOutOfRangeException>(() => f.Runtime.ShiftOrigin(new Vector2(float.NaN, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Runtime.Physics.Scene.ShiftOrigin(new Vector2(0f, float.PositiveInfinity)));
    }
}
