namespace Fairway.Engine;

/// <summary>
/// What a line or ray query hit: converts to true when it hit something. An empty result has
/// no collider and zero for everything else.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(PhysicsShape shape, Vector2 point, Vector2 normal, float fraction, float distance)
    {
        this.shape = shape;
        this.point = point;
        this.normal = normal;
        this.fraction = fraction;
        this.distance = distance;
    }

    /// <summary>The shape hit; for queries on a scene built by hand, where there are no colliders.</summary>
    public PhysicsShape? shape { get; }

    public Collider2D? collider => shape?.UserData as Collider2D;

    /// <summary>The rigid body the collider hit belongs to, or null for static ground.</summary>
    public Rigidbody2D? rigidbody => shape?.Body.UserData as Rigidbody2D;

    public Transform? transform => collider?.transform;

    /// <summary>World point where the line met the shape.</summary>
    public Vector2 point { get; }

    /// <summary>Unit normal of the surface hit, facing the start of the line.</summary>
    public Vector2 normal { get; }

    /// <summary>Where along the line the hit is: 0 at its start, 1 at its end.</summary>
    public float fraction { get; }

    /// <summary>World units from the start of the line to <see cref="point"/>.</summary>
    public float distance { get; }

    public static implicit operator bool(RaycastHit2D hit) => hit.shape is not null;
}
