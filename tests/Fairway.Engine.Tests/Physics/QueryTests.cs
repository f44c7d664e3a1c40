using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Physics;

/// <summary>
/// Fixture: circle "A" (radius 1, layer 8) at the origin, circle "B" (radius 1, layer 9) at
/// (3, 0), a trigger "T" (radius 0.5, layer 8) at (-3, 0), and the cup ground "Cup" (layer 10)
/// with its top at y = -6, its cup floor at y = -9 and its base at y = -11.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class QueryTests : IDisposable
{
    private const int A = 1 << 8, B = 1 << 9, Cup = 1 << 10;
    private readonly EngineFixture _f = new();

    public QueryTests()
    {
        _f.Host.Load("s", () =>
        {
            Course.StaticCircle("A", new Vector2(0f, 0f), 1f, layer: 8);
            Course.StaticCircle("B", new Vector2(3f, 0f), 1f, layer: 9);
            Course.StaticCircle("T", new Vector2(-3f, 0f), 0.5f, layer: 8).isTrigger = true;
            Course.Ground(Course.CupOutline(), new Vector3(0f, -6f, 0f), "Cup", layer: 10);
        });
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0.1f, -1, false, "A")]
    [InlineData(0f, 0f, 0.1f, B, false, null)]
    [InlineData(3f, 0f, 0.1f, B, false, "B")]
    [InlineData(3f, 0f, 0.1f, A | Cup, false, null)]
    [InlineData(0.9f, 0.9f, 0.2f, -1, false, null)]     // inside A's box, outside A
    [InlineData(0f, -7.5f, 0.5f, -1, false, null)]      // in the hollow of the cup
    [InlineData(0f, -8.8f, 0.3f, Cup, false, "Cup")]    // touching the cup floor
    [InlineData(-5f, -8f, 0.2f, Cup, false, "Cup")]     // deep in the ground, far from every edge
    [InlineData(-5f, -8f, 0.2f, A | B, false, null)]
    [InlineData(-3f, 0f, 0.2f, -1, false, null)]        // triggers are not seen unless asked
    [InlineData(-3f, 0f, 0.2f, A, true, "T")]
    public void OverlapCircle_finds_the_collider_under_the_circle_on_the_masked_layers(float x, float y, float radius, int mask, bool triggers, string? expected)
    {
        Physics2D.queriesHitTriggers = triggers;
        var hit = Physics2D.OverlapCircle(new Vector2(x, y), radius, mask);
        Assert.Equal(expected, hit?.name);
    }

    [Theory]
    [InlineData(0f, -1, "A", 4f)]
    [InlineData(0f, Cup, "Cup", 14f)]     // through A, down into the cup
    [InlineData(0f, B, null, 0f)]
    [InlineData(0f, 0, null, 0f)]
    [InlineData(3f, B, "B", 4f)]
    [InlineData(3f, A | Cup, "Cup", 11f)] // past B onto the ground beside the cup
    [InlineData(-3f, -1, "Cup", 11f)]     // the trigger does not stop it
    public void Linecast_reports_the_nearest_collider_on_the_masked_layers(float x, int mask, string? expected, float distance)
    {
        var start = new Vector2(x, 5f);
        var hit = Physics2D.Linecast(start, new Vector2(x, -20f), mask);

        Assert.Equal(expected, hit.collider?.name);
        Assert.Equal(expected is not null, (bool)hit);
        if (expected is null)
            return;
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(distance / 25f, hit.fraction, 4);
        Assert.Equal(x, hit.point.x, 4);
        Assert.Equal(5f - distance, hit.point.y, 3);
        Assert.Equal(0f, hit.normal.x, 4);
        Assert.Equal(1f, hit.normal.y, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]    // inside A
    [InlineData(2f, -6f)]   // on the ground's surface
    public void A_line_of_no_length_hits_nothing(float x, float y)
    {
        var p = new Vector2(x, y);
        Assert.False(Physics2D.Linecast(p, p));
        Assert.False(Physics2D.Raycast(p, Vector2.zero));
        Assert.False(Physics2D.Raycast(p, Vector2.down, 0f));
    }

    [Fact]
    public void Raycast_goes_along_its_direction_for_its_distance()
    {
        var origin = new Vector2(0f, 5f);
        Assert.Equal("A", Physics2D.Raycast(origin, new Vector2(0f, -7f)).collider?.name);
        Assert.False(Physics2D.Raycast(origin, Vector2.down, 3.9f));
        var hit = Physics2D.Raycast(origin, Vector2.down, 4.1f);
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(4f / 4.1f, hit.fraction, 3);
    }
}
