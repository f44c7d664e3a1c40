namespace Fairway.Engine.Tests.Physics;

/// <summary>Grounds and balls for physics tests, built the way the game builds its own.</summary>
internal static class Course
{
    public const float BallRadius = 0.35f;

    /// <summary>
    /// A ground strip 20 units wide with its top at y = 0 and a cup 2 wide and 3 deep in the
    /// middle (floor at y = -3), down to y = -5.
    /// </summary>
    public static Vector2[] CupOutline() => new Vector2[]
    {
        new(-10f, -5f), new(10f, -5f), new(10f, 0f), new(1f, 0f),
        new(1f, -3f), new(-1f, -3f), new(-1f, 0f), new(-10f, 0f),
    };

    public static PolygonCollider2D Ground(Vector2[] outline, Vector3 position = default, string name = "ground", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.points = outline;
        return poly;
    }

    public static Rigidbody2D Ball(Vector2 position, string name = "ball", int layer = 0, PhysicsMaterial2D? material = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = BallRadius;
        circle.sharedMaterial = material;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = 1f;
        rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous;
        return rb;
    }

    public static CircleCollider2D StaticCircle(string name, Vector2 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = radius;
        return circle;
    }
}

/// <summary>Counts physics steps as FixedUpdate calls.</summary>
public sealed class StepCounter : MonoBehaviour
{
    public int steps;

    protected override void FixedUpdate() => steps++;
}
