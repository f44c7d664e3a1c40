/*
 * Steps physics scenes directly and checks that equal scenes give equal results, that a clone runs
 * independently, and that changes made during a step are deferred. BuildShot makes a fresh scene
 * with a ground and a struck ball, and Fly advances it while recording the ball's position after
 * each step. Fly continues from the scene's current state, so successive calls on one scene form a
 * single longer flight.
 */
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
