namespace Fairway.Engine;

/// <summary>
/// A collider along a closed outline in local coordinates, collided against as its loop of edges:
/// the outline may be concave, and may touch or run back on itself (points that coincide, edges of
/// no length, edges that double back), whatever the points it builds. One path.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2[] _scaled = Array.Empty<Vector2>();

    /// <summary>A copy of the outline's points; setting them rebuilds the shape.</summary>
    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set => SetPath(0, value);
    }

    /// <summary>Always 1: one outline per collider.</summary>
    public int pathCount
    {
        get => 1;
        set
        {
            if (value != 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the polygon collider on \"{name}\" has exactly one path; pathCount must be 1");
        }
    }

    /// <summary>A copy of the outline's points.</summary>
    public Vector2[] GetPath(int index)
    {
        CheckPath(index);
        return (Vector2[])_points.Clone();
    }

    /// <summary>Replaces the outline and rebuilds the shape.</summary>
    public void SetPath(int index, Vector2[] path)
    {
        CheckPath(index);
        ArgumentNullException.ThrowIfNull(path);
        _points = (Vector2[])path.Clone();
        RebuildShape();
    }

    private protected override void BuildGeometry(PhysicsShape shape, Vector3 scale)
    {
        if (_scaled.Length < _points.Length)
            _scaled = new Vector2[_points.Length];
        var o = offset;
        for (int i = 0; i < _points.Length; i++)
            _scaled[i] = new Vector2((_points[i].x + o.x) * scale.x, (_points[i].y + o.y) * scale.y);
        shape.SetOutline(_scaled.AsSpan(0, _points.Length));
    }

    private void CheckPath(int index)
    {
        if (index != 0)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the polygon collider on \"{name}\" has one path, number 0");
    }
}
