namespace Fairway.Engine.Tests.Physics;

/// <summary>Scenes built by hand, as a shot planner builds its copy: no engine is running.</summary>
public sealed class PhysicsSceneTests
{
    private const float Step = 0.02f;

    /// <summary>The cup ground and a ball struck towards it from the left.</summary>
    private static (PhysicsScene scene, PhysicsBody ball) BuildShot()
    {
        var scene = new PhysicsScene(PhysicsWorld.DefaultGravity);
        // The ground is created first and the ball second, an order the clone test relies on when
        // it takes Bodies[1] as the ball.
        var ground = scene.CreateBody(RigidbodyType2D.Static, Vector2.zero);
        ground.AddShape().SetOutline(Course.CupOutline());
        var ball = scene.CreateBody(RigidbodyType2D.Dynamic, new Vector2(-8f, Course.BallRadius));
        ball.IsBullet = true;
        ball.AddShape().SetCircle(Vector2.zero, Course.BallRadius);
        ball.Velocity = new Vector2(6f, 7f);
        return (scene, ball);
    }

    private static List<Vector2> Fly(PhysicsScene scene, PhysicsBody ball, int steps)
    {
        var path = new List<Vector2>(steps);
        for (int i = 0; i < steps; i++)
        {
            // Added anew before each step, because a force acts for one step only.
            ball.AddForce(new Vector2(-0.8f, 0f)); // a head wind, as the game adds every step
            scene.Step(Step);
            path.Add(ball.Position);
        }
        return path;
    }

    [Fact]
    public void Scenes_built_alike_step_alike_even_on_threads_at_once()
    {
        var (scene, ball) = BuildShot();
        var expected = Fly(scene, ball, 300);
        // Makes sure that the compared path includes the descent below the ground's top, and not
        // just free flight.
        Assert.True(expected[^1].y < 0f, $"the shot should end in the cup, it ended at {expected[^1]}");

        var paths = new List<Vector2>[4];
        Parallel.For(0, paths.Length, i =>
        {
            // Each iteration has its own scene and writes only its own slot of the array, so no
            // locking is needed. The paths must then match exactly, not just within a tolerance.
            var (s, b) = BuildShot();
            paths[i] = Fly(s, b, 300);
        });
        foreach (var path in paths)
            Assert.Equal(expected, path);
    }

    [Fact]
    public void A_clone_steps_like_its_original_and_apart_from_it()
    {
        var (scene, ball) = BuildShot();
        Fly(scene, ball, 20);
        var copy = scene.Clone();
        var copiedBall = copy.Bodies[1];
        Assert.Equal(ball.Position, copiedBall.Position);
        Assert.Equal(ball.Velocity, copiedBall.Velocity);

        var original = Fly(scene, ball, 200);
        var cloned = Fly(copy, copiedBall, 200);
        // A clone may drift slightly from its source, so this comparison allows a distance of
        // 0.001.
        for (int i = 0; i < original.Count; i++)
            Assert.True(Vector2.Distance(original[i], cloned[i]) < 1e-3f, $"step {i}: {original[i]} against {cloned[i]}");

        // Stepping only the copy must leave the source's ball where its own last step put it.
        Fly(copy, copiedBall, 50);
        Assert.Equal(original[^1], ball.Position);
    }

    [Fact]
    public void Changes_asked_for_inside_a_step_wait_until_it_ends()
    {
        var (scene, ball) = BuildShot();
        // Replaces the shot with a straight push into the ground, so that a contact begins early.
        ball.Velocity = new Vector2(0f, -5f);
        PhysicsBody? added = null;
        bool wasStepping = false;
        scene._world.ContactManager.BeginContact = _ =>
        {
            wasStepping = scene.IsStepping;
            // Creates one body at most, even if the callback runs for further contacts.
            added ??= scene.CreateBody(RigidbodyType2D.Dynamic, new Vector2(5f, 5f));
            added.AddShape().SetCircle(Vector2.zero, 0.5f);
            ball.Destroy();
            return true;
        };
        // Stops after the step in which the contact began, so the checks below see the world just
        // after the deferred changes were applied.
        for (int i = 0; i < 60 && added is null; i++)
            scene.Step(Step);

        Assert.True(wasStepping);
        Assert.NotNull(added);
        Assert.True(ball.IsDestroyed);
        Assert.Null(ball._body.World);
        Assert.Same(scene._world, added._body.World);
        Assert.DoesNotContain(ball, scene.Bodies);
        Assert.Same(added.Shapes[0], scene.OverlapCircle(new Vector2(5f, 5f), 0.1f));
    }
}

/// <summary>A copy of the course in which a planner plays shot after shot: each from the same start, whatever came before.</summary>
public sealed class RestartTests
{
    private const float Step = 0.02f;
    internal static readonly Vector2 Tee = new(-8f, 1.5f + Course.BallRadius);

    /// <summary>Rolling hills with the cup in the middle: a shot meets many edges, rolls back and comes to rest.</summary>
    internal static Vector2[] Hills() =>
    [
        new(-12f, -6f), new(12f, -6f), new(12f, 2.5f), new(7f, 0.4f), new(4f, 1.2f), new(1f, 0f),
        new(1f, -3f), new(-1f, -3f), new(-1f, 0f), new(-3f, -0.6f), new(-5.5f, 0.9f), new(-9f, 1.5f), new(-12f, 3f),
    ];

    private static (PhysicsScene Scene, PhysicsBody Ball) Course_()
    {
        var scene = new PhysicsScene(PhysicsWorld.DefaultGravity) { RayTiesByShapeOrder = true };
        scene.CreateBody(RigidbodyType2D.Static, Vector2.zero).AddShape().SetOutline(Hills());
        var ball = scene.CreateBody(RigidbodyType2D.Dynamic, Tee);
        ball.IsBullet = true;
        ball.AngularDamping = 0.5f;
        ball.AddShape().SetCircle(Vector2.zero, Course.BallRadius);
        // Settled on the tee, as the game's ball is when a shot is planned.
        for (int i = 0; i < 120; i++)
            scene.Step(Step);
        return (scene, ball);
    }

    /// <summary>A shot from the tee: the pull's force for one step, a head wind every step, and where the ball is after each.</summary>
    private static List<(Vector2 Position, float Rotation, bool Awake)> Play(PhysicsScene scene, PhysicsBody ball, Vector2 start, Vector2 force, int steps)
    {
        ball.Restart(start, 0f);
        ball.AddForce(force);
        var path = new List<(Vector2, float, bool)>(steps);
        for (int i = 0; i < steps; i++)
        {
            scene.Step(Step);
            path.Add((ball.Position, ball.Rotation, ball.IsAwake));
            ball.AddForce(new Vector2(-0.8f, 0f));
        }
        return path;
    }

    [Fact]
    public void A_shot_plays_out_alike_in_a_fresh_copy_and_in_one_where_other_shots_were_played_before()
    {
        var (scene, ball) = Course_();
        Vector2 start = ball.Position;
        var fresh = scene.Clone();
        var used = scene.Clone();
        var usedBall = used.Bodies[1];
        // Before it: a chip that rolls back to rest by the tee, a drive left in flight, a putt
        // stopped in the hills, and a ball left asleep with a push still waiting.
        Play(used, usedBall, start, new Vector2(120f, 160f), 400);
        Play(used, usedBall, start, new Vector2(900f, 700f), 25);
        Play(used, usedBall, new Vector2(3f, 3f), new Vector2(-60f, 0f), 300);
        usedBall.Sleep();
        usedBall.AddForce(new Vector2(0f, 500f));

        var shots = new[] { new Vector2(350f, 260f), new Vector2(40f, 10f), new Vector2(700f, 120f) };
        foreach (var shot in shots)
        {
            var expected = Play(fresh, fresh.Bodies[1], start, shot, 500);
            var found = Play(used, usedBall, start, shot, 500);
            for (int i = 0; i < expected.Count; i++)
                Assert.True(expected[i] == found[i], $"shot {shot}, step {i + 1}: {found[i]} in the used copy, {expected[i]} in a fresh one");
            // The shots went somewhere, touching the ground on the way.
            Assert.True(Vector2.Distance(expected[^1].Position, start) > 1f, $"shot {shot} ended at {expected[^1].Position}, by the tee");
        }
    }

    [Fact]
    public void Restarting_a_ball_stops_it_and_wakes_it_where_it_is_put()
    {
        var (scene, ball) = Course_();
        ball.Velocity = new Vector2(3f, 4f);
        ball.AngularVelocity = 90f;
        ball.AddForce(new Vector2(100f, 0f));
        ball.Restart(new Vector2(-6f, 4f), 30f);
        Assert.Equal(new Vector2(-6f, 4f), ball.Position);
        Assert.Equal(30f, ball.Rotation, 3);
        Assert.Equal(Vector2.zero, ball.Velocity);
        Assert.Equal(0f, ball.AngularVelocity);
        Assert.False(ball.HasPendingForce);
        Assert.True(ball.IsAwake);
        scene.Step(Step);
        // Gravity alone acted on it: the push added before the restart is gone.
        Assert.Equal(0f, ball.Velocity.x);
        Assert.True(ball.Velocity.y < 0f);
        Assert.Same(ball.Shapes[0], scene.OverlapCircle(ball.Position, 0.01f));
    }
}

/// <summary>A line that meets two shapes at once, through the corner they share.</summary>
public sealed class RayTieTests
{
    private static readonly Vector2 From = new(0f, 2f), To = new(0f, -1f);

    // Two edges in a V meeting at the origin: a line straight down the middle meets both at the
    // same distance, and each has its own normal. Two short edges beside them shape the broad
    // phase's tree so that it meets the edges in an order of its own.
    private static (PhysicsScene Scene, PhysicsShape First) Vee(bool leftFirst, bool tiesByOrder)
    {
        var scene = new PhysicsScene(PhysicsWorld.DefaultGravity) { RayTiesByShapeOrder = tiesByOrder };
        Vector2[] left = [new(-1f, 1f), new(0f, 0f)], right = [new(0f, 0f), new(1f, 1f)];
        PhysicsShape? first = null;
        foreach (var edge in leftFirst ? new[] { left, right } : new[] { right, left })
        {
            var shape = scene.CreateBody(RigidbodyType2D.Static, Vector2.zero).AddShape();
            shape.SetOutline(edge);
            first ??= shape;
        }
        scene.CreateBody(RigidbodyType2D.Static, Vector2.zero).AddShape().SetOutline([new(-2.5f, -0.25f), new(-2.25f, -0.5f)]);
        scene.CreateBody(RigidbodyType2D.Static, Vector2.zero).AddShape().SetOutline([new(1.75f, 0.75f), new(2f, 0.5f)]);
        return (scene, first!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_ties_by_order_the_shape_made_first_answers_whatever_order_the_broad_phase_meets_them_in(bool leftFirst)
    {
        var (scene, first) = Vee(leftFirst, tiesByOrder: true);
        var hit = scene.Linecast(From, To);
        Assert.Same(first, hit.shape);
        Assert.Equal(leftFirst ? 1f : -1f, MathF.Sign(hit.normal.x));
        Assert.True(hit.point.magnitude < 1e-5f, $"the line met the vee at {hit.point}");

        // Its copies answer alike, and the live scene's way is the broad phase's: here it meets
        // the left edge first and reports the right one, the last it met.
        Assert.Equal(first.Order, scene.Clone().Linecast(From, To).shape!.Order);
        var (live, _) = Vee(leftFirst: true, tiesByOrder: false);
        Assert.Equal(-1f, MathF.Sign(live.Linecast(From, To).normal.x));
    }
}

/// <summary>A ball left out of the continuous-collision pass where the pass could find no impact: the same steps, bit for bit.</summary>
public sealed class NeedlessSweepTests
{
    private const float Step = 0.02f;

    private static (PhysicsScene Scene, PhysicsBody Ball) Course(bool skips)
    {
        var scene = new PhysicsScene(PhysicsWorld.DefaultGravity);
        scene.CreateBody(RigidbodyType2D.Static, Vector2.zero).AddShape().SetOutline(RestartTests.Hills());
        // A post to hit and a sensor to pass through.
        scene.CreateBody(RigidbodyType2D.Static, new Vector2(5.5f, 2.6f)).AddShape().SetCircle(Vector2.zero, 0.3f);
        var sensor = scene.CreateBody(RigidbodyType2D.Static, new Vector2(-4f, 2f)).AddShape();
        sensor.SetCircle(Vector2.zero, 0.5f);
        sensor.IsSensor = true;
        var ball = scene.CreateBody(RigidbodyType2D.Dynamic, RestartTests.Tee);
        ball.IsBullet = true;
        ball.AngularDamping = 0.5f;
        ball.AddShape().SetCircle(Vector2.zero, 0.35f);
        ball.SkipsNeedlessSweeps = skips;
        return (scene, ball);
    }

    private static void Fly(PhysicsScene scene, PhysicsBody ball, Vector2 force, List<(Vector2, float, Vector2, float, bool)> path)
    {
        ball.Restart(RestartTests.Tee, 0f);
        ball.AddForce(force);
        for (int i = 0; i < 400; i++)
        {
            scene.Step(Step);
            path.Add((ball.Position, ball.Rotation, ball.Velocity, ball.AngularVelocity, ball.IsAwake));
            ball.AddForce(new Vector2(-0.8f, 0f));
        }
    }

    [Fact]
    public void Shots_step_alike_with_and_without_the_needless_sweeps_and_most_steps_skip_them()
    {
        var (full, fullBall) = Course(skips: false);
        var (fast, fastBall) = Course(skips: true);
        var expected = new List<(Vector2, float, Vector2, float, bool)>();
        var found = new List<(Vector2, float, Vector2, float, bool)>();
        for (float angle = 10f; angle < 90f; angle += 9f)
        {
            for (float strength = 40f; strength < 2000f; strength *= 1.6f)
            {
                var force = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad)) * strength;
                expected.Clear();
                found.Clear();
                Fly(full, fullBall, force, expected);
                Fly(fast, fastBall, force, found);
                for (int i = 0; i < expected.Count; i++)
                    Assert.True(expected[i] == found[i], $"shot {force}, step {i + 1}: {found[i]} skipping needless sweeps, {expected[i]} sweeping all");
            }
        }
        Assert.Equal(0, full.SweepsChecked);
        // Most steps on the ground need no sweep; landings and knocks into the post do.
        Assert.True(fast.SweepsSkipped > fast.SweepsChecked / 2, $"{fast.SweepsSkipped} of {fast.SweepsChecked} looked at were skipped");
        Assert.True(fast.SweepsSkipped < fast.SweepsChecked, $"all {fast.SweepsChecked} looked at were skipped: no shot met the ground hard");
    }

    [Fact]
    public void With_another_body_moving_every_sweep_is_made()
    {
        var (scene, ball) = Course(skips: true);
        var other = scene.CreateBody(RigidbodyType2D.Dynamic, new Vector2(8f, 4f));
        other.AddShape().SetCircle(Vector2.zero, 0.35f);
        var path = new List<(Vector2, float, Vector2, float, bool)>();
        Fly(scene, ball, new Vector2(60f, 20f), path);
        Assert.Equal(0, scene.SweepsChecked);

        // And a copy skips as its original does.
        other.Destroy();
        var copy = scene.Clone();
        Assert.True(copy.Bodies[^1].SkipsNeedlessSweeps);
        Fly(copy, copy.Bodies[^1], new Vector2(60f, 20f), path);
        Assert.True(copy.SweepsSkipped > 0);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 2f, 1f, 1.0)]      // parallel, one above the other
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, 0.0)]      // crossing
    [InlineData(0f, 0f, 1f, 0f, 3f, 4f, 3f, 4f, 4.47213595499958)] // a point beyond an end
    [InlineData(1f, 1f, 1f, 1f, 4f, 5f, 4f, 5f, 5.0)]      // two points
    [InlineData(0f, 0f, 4f, 0f, 2f, 1f, 2f, 3f, 1.0)]      // one end over the middle
    public void The_distance_between_two_segments_is_that_of_their_closest_points(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, double expected)
    {
        static nkast.Aether.Physics2D.Common.Vector2 V(float x, float y) => new(x, y);
        Assert.Equal(expected, PhysicsScene.SegmentDistance(V(ax, ay), V(bx, by), V(cx, cy), V(dx, dy)), 9);
        Assert.Equal(expected, PhysicsScene.SegmentDistance(V(cx, cy), V(dx, dy), V(bx, by), V(ax, ay)), 9);
    }
}
