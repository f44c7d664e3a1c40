/*
 * Drops or rolls a ball onto polygon grounds and checks where it comes to rest, first in a
 * well-formed cup and then on outlines with repeated points or edges that double back. Each test
 * builds its ground and ball inside the host's Load callback, steps the engine for a fixed number
 * of frames and reads the ball's transform. The expected height is that of the ball's centre, one
 * radius above the surface.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Physics;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, and each test case
/// gets its own instance and so its own engine fixture.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BallOnOutlineTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 3f, 0f)]      // dropped over the middle of the cup
    [InlineData(0.85f, 3f, 0f)]   // dropped off-centre: it strikes the rim and rolls in
    [InlineData(-0.9f, 1f, 0f)]   // dropped low, half over the left rim
    [InlineData(6f, 0.36f, -4f)]  // rolling along the ground towards the cup
    public void A_ball_comes_to_rest_inside_the_cup(float x, float y, float vx)
    {
        // Assigned inside the callback, which has to run before Load returns because the code
        // below uses the ball.
        Rigidbody2D ball = null!;
        _f.Host.Load("s", () =>
        {
            Course.Ground(Course.CupOutline());
            ball = Course.Ball(new Vector2(x, y));
            ball.velocity = new Vector2(vx, 0f);
        });

        _f.Host.Step(600);

        var p = ball.transform.position;
        // The centre should settle at -3 + 0.35 = -2.65, and the range allows up to -2.6.
        Assert.InRange(p.y, -3f, -3f + Course.BallRadius + 0.05f); // on the cup floor, below the rim
        // The walls stand at x = -1 and 1, so the centre can lie between -0.65 and 0.65, with 0.01
        // of slack on each side.
        Assert.InRange(p.x, -1f + Course.BallRadius - 0.01f, 1f - Course.BallRadius + 0.01f);
        Assert.True(ball.velocity.magnitude < 0.05f, $"still moving at {ball.velocity}");
    }

    /// <summary>
    /// Each row holds a label, the outline, the x to drop from and the height at which the ball
    /// should rest. A null height means that the points leave no edge to land on. Points as close
    /// as 0.001 count as one there.
    /// </summary>
    public static TheoryData<string, Vector2[], float, float?> MessyOutlines => new()
    {
        {
            "points that coincide, and a closing copy of the first",
            new Vector2[]
            {
                new(-10f, -5f), new(-10f, -5f), new(10f, -5f), new(10f, 0f), new(1f, 0f), new(1f, 0f), new(1.002f, 0f),
                new(1f, -3f), new(-1f, -3f), new(-1f, -3f), new(-1f, 0f), new(-10f, 0f), new(-10f, -5f),
            },
            0f, -3f + Course.BallRadius
        },
        {
            "an edge that runs back over the ground it came along",
            new Vector2[]
            {
                new(-10f, -5f), new(10f, -5f), new(10f, 0f), new(1f, 0f), new(1f, -3f), new(-1f, -3f),
                new(-1f, 0f), new(-6f, 0f), new(-3f, 0f), new(-10f, 0f),
            },
            -4f, Course.BallRadius
        },
        {
            "a spike that goes out and comes straight back",
            new Vector2[] { new(-5f, -1f), new(5f, -1f), new(5f, 0f), new(0f, 0f), new(0f, 3f), new(0f, 0f), new(-5f, 0f) },
            2f, Course.BallRadius
        },
        { "two distinct points, repeated", new Vector2[] { new(-5f, 0f), new(5f, 0f), new(5f, 0f), new(-5f, 0f) }, 0f, Course.BallRadius },
        { "one distinct point", new Vector2[] { new(0f, 0f), new(0f, 0f), new(0.001f, 0f) }, 0f, null },
        { "no points", Array.Empty<Vector2>(), 0f, null },
    };

    [Theory]
    [MemberData(nameof(MessyOutlines))]
    public void An_outline_that_touches_or_runs_back_on_itself_builds_and_still_collides(string outline, Vector2[] points, float dropX, float? restY)
    {
        Rigidbody2D ball = null!;
        _f.Host.Load("s", () =>
        {
            Course.Ground(points);
            ball = Course.Ball(new Vector2(dropX, 2f));
        });

        _f.Host.Step(240);

        float y = ball.transform.position.y;
        // Without edges the ball must fall freely from y = 2 to below -10, so a stray collider
        // fails the test too.
        if (restY is { } expected)
            Assert.True(MathF.Abs(y - expected) < 0.03f, $"{outline}: ball at y {y}, expected to rest at {expected}");
        else
            Assert.True(y < -10f, $"{outline}: an outline without edges stopped the ball at y {y}");
    }
}
