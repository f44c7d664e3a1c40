/*
 * Checks that editing a shared physics material affects colliders that were built with it earlier.
 * One test changes bounciness while two balls are falling and measures their rebound. The other
 * changes friction under a ball already sliding on a slope and compares its spin with pure
 * rolling. Both change the material object itself and never assign it again, so the new value has
 * to reach the colliders through the shared reference.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class MaterialTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(0.9f, 0f)]
    public void A_change_to_a_shared_material_reaches_every_collider_that_uses_it(float built, float changedTo)
    {
        // The third argument is the bounciness, and both balls hold this same instance.
        var material = new PhysicsMaterial2D("ball", 0.4f, built);
        var balls = new Rigidbody2D[2];
        _f.Host.Load("s", () =>
        {
            Course.Ground(new Vector2[] { new(-10f, -2f), new(10f, -2f), new(10f, 0f), new(-10f, 0f) });
            balls[0] = Course.Ball(new Vector2(-3f, 5f), "left", material: material);
            balls[1] = Course.Ball(new Vector2(3f, 5f), "right", material: material);
        });
        _f.Host.Step(10);
        material.bounciness = changedTo; // in mid-fall, long after both colliders were built

        var highest = new float[2];
        var landed = new bool[2];
        for (int frame = 0; frame < 150; frame++)
        {
            _f.Host.Step();
            for (int i = 0; i < 2; i++)
            {
                float y = balls[i].transform.position.y;
                // Stays true once set. The heights are recorded only from then on, so the drop
                // from y = 5 does not count as a rebound.
                landed[i] |= y < Course.BallRadius + 0.05f;
                if (landed[i])
                    highest[i] = MathF.Max(highest[i], y);
            }
        }

        for (int i = 0; i < 2; i++)
        {
            Assert.True(landed[i]);
            // Falling 4.65 units, a bounciness of 0.9 rebounds about 0.81 of that; 0 hardly leaves the ground.
            if (changedTo > 0.5f)
                Assert.True(highest[i] > 3f, $"{balls[i].name} rebounded only to {highest[i]}");
            else
                Assert.True(highest[i] < Course.BallRadius + 0.2f, $"{balls[i].name} rebounded to {highest[i]}");
        }
    }

    [Fact]
    public void A_friction_change_reaches_a_contact_that_is_already_touching()
    {
        var ice = new PhysicsMaterial2D("ice", 0f, 0f);
        Rigidbody2D ball = null!;
        _f.Host.Load("s", () =>
        {
            // A slope of 30 degrees: on ice the ball slides without turning; with grip it rolls.
            var ground = Course.Ground(new Vector2[] { new(-20f, -12f), new(20f, -12f), new(20f, -11.547f), new(-20f, 11.547f) });
            ground.sharedMaterial = ice;
            // The slope's surface at x = -15 is at y = 8.66, and a touching ball has its centre
            // 0.35 / cos 30° = 0.40 above that, so the ball starts in contact.
            ball = Course.Ball(new Vector2(-15f, 9.05f));
        });
        _f.Host.Step(60);
        Assert.True(MathF.Abs(ball.angularVelocity) < 1f, $"spinning at {ball.angularVelocity} deg/s on ice");

        // Changed while the ball is still on the slope, so a friction value kept from when the
        // contact began would leave the ball sliding.
        ice.friction = 0.6f;
        _f.Host.Step(60);
        // Rolling without slip turns at speed / radius radians per second, converted here to
        // degrees. Half of that is enough below, as the ball was already sliding fast when it got
        // its grip.
        float rolling = ball.velocity.magnitude / Course.BallRadius * Mathf.Rad2Deg;
        Assert.True(MathF.Abs(ball.angularVelocity) > 0.5f * rolling, $"spinning at {ball.angularVelocity} deg/s, rolling would be {rolling}");
    }
}
