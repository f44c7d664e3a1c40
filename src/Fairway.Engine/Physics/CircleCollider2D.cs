namespace Fairway.Engine;

/// <summary>A circle collider: <see cref="radius"/> in local units, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"radius of the circle collider on \"{name}\" must be 0 or more");
            _radius = value;
            RebuildShape();
        }
    }

    private protected override void BuildGeometry(PhysicsShape shape, Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y));
        shape.SetCircle(new Vector2(offset.x * scale.x, offset.y * scale.y), _radius * s);
    }
}
