/*
 * Checks how forces, impulses and gravity change a body's velocity in relation to fixed physics
 * steps. LoadFloatingBall sets the frame rate and makes a weightless ball with a StepCounter on
 * it, so a test can tell how many steps a frame ran. The tests then push the ball, step the host
 * and compare velocities through AssertVelocity.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class ForceTests : IDisposable
{
    /// <summary>
    /// Seconds per fixed step: a frame at 50 per second runs one step, and a frame at 25 per second
    /// runs two.
    /// </summary>
    private const float Step = 0.02f;
    private readonly EngineFixture _f = new();
    private Rigidbody2D _ball = null!;
    private StepCounter _counter = null!;

    public void Dispose() => _f.Dispose();

    private void LoadFloatingBall(int frameRate, float mass)
    {
        _f.Runtime.App.TargetFrameRate = frameRate;
        _f.Host.Load("s", () =>
        {
            _ball = Course.Ball(new Vector2(0f, 10f));
            _ball.mass = mass;
            // Without gravity, a velocity change can come only from what the test applies.
            _ball.gravityScale = 0f;
            _counter = _ball.gameObject.AddComponent<StepCounter>();
        });
        _f.Host.Step(2);
    }

    [Theory]
    [InlineData(50, 1, 1f)]
    [InlineData(25, 2, 1f)]
    [InlineData(25, 2, 2.5f)]
    public void A_force_added_in_a_frame_changes_velocity_by_force_times_step_over_mass_once(int frameRate, int stepsPerFrame, float mass)
    {
        LoadFloatingBall(frameRate, mass);
        var force = new Vector2(10f, -4f);
        // For mass 2.5 this is (10, -4) * 0.008 = (0.08, -0.032), the same whether the frame runs
        // one step or two.
        var expected = force * (Step / mass);

        _ball.AddForce(force);
        int before = _counter.steps;
        _f.Host.Step();
        Assert.Equal(stepsPerFrame, _counter.steps - before);
        AssertVelocity(expected);

        // A force that was not cleared after its step would go on adding velocity in these frames.
        _f.Host.Step(3);
        AssertVelocity(expected);
    }

    [Fact]
    public void A_force_added_while_time_stands_still_waits_for_the_next_step()
    {
        LoadFloatingBall(50, 1f);
        _f.Runtime.Clock.TimeScale = 0f;
        _ball.AddForce(new Vector2(5f, 0f));
        int before = _counter.steps;
        _f.Host.Step(3);
        Assert.Equal(before, _counter.steps);
        AssertVelocity(Vector2.zero);

        _f.Runtime.Clock.TimeScale = 1f;
        _f.Host.Step(3);
        // The force acts in one of the three frames only: 5 * 0.02 = 0.1.
        AssertVelocity(new Vector2(5f * Step, 0f));
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_by_impulse_over_mass()
    {
        LoadFloatingBall(50, 2f);
        _ball.AddForce(new Vector2(3f, 1f), ForceMode2D.Impulse);
        // Read before any step has run, so the impulse cannot have waited for one: (3, 1) / 2 =
        // (1.5, 0.5).
        AssertVelocity(new Vector2(1.5f, 0.5f));
        _f.Host.Step(2);
        AssertVelocity(new Vector2(1.5f, 0.5f));
    }

    [Fact]
    public void Gravity_scale_scales_the_fall()
    {
        LoadFloatingBall(50, 1f);
        _ball.gravityScale = 2f;
        _f.Host.Step(10);
        // Ten frames of one step each give -9.81 * 2 * 0.02 * 10 = -3.924.
        Assert.Equal(-9.81f * 2f * Step * 10, _ball.velocity.y, 3);
    }

    private void AssertVelocity(Vector2 expected)
    {
        var v = _ball.velocity;
        Assert.True(MathF.Abs(v.x - expected.x) < 1e-5f && MathF.Abs(v.y - expected.y) < 1e-5f, $"velocity {v.x}, {v.y}; expected {expected.x}, {expected.y}");
    }
}
