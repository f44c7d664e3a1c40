using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fairway.Engine;

/// <summary>
/// The collision geometry of one collider on a <see cref="PhysicsBody"/>: a circle, or a closed
/// outline collided against as its loop of edges, in the body's own coordinates. It carries the
/// surface (friction, bounciness), the layer and whether it is a sensor.
/// </summary>
/// <remarks>
/// Where two shapes touch, Aether mixes their surfaces: friction is the square root of the product
/// of the two frictions (so a frictionless shape makes any contact frictionless) and bounciness
/// is the larger of the two.
/// </remarks>
public sealed class PhysicsShape
{
    /// <summary>Friction of a collider without a material.</summary>
    public const float DefaultFriction = 0.4f;

    private enum Kind
    {
        None,
        Circle,
        Outline,
    }

    private readonly PhysicsScene _scene;
    private readonly PhysicsBody _body;
    private readonly List<Fixture> _fixtures = new(1);
    private Kind _kind;
    private AVector2 _center;
    private float _radius;
    private AVector2[] _corners = Array.Empty<AVector2>();
    private int _cornerCount;
    private int _layer;
    private float _friction = DefaultFriction;
    private float _bounciness;
    private bool _isSensor;

    internal PhysicsShape(PhysicsScene scene, PhysicsBody body)
    {
        _scene = scene;
        _body = body;
    }

    public PhysicsBody Body => _body;

    /// <summary>Where the shape stands among those its scene has made, counted from 0: a copy's shapes stand where the original's do.</summary>
    internal int Order { get; set; }

    /// <summary>Where a fixture of this shape stands among its fixtures (an outline's edges, in order).</summary>
    internal int IndexOf(Fixture fixture) => _fixtures.IndexOf(fixture);

    /// <summary>Whatever the creator wants to find the shape by; a collider puts itself here.</summary>
    public object? UserData { get; set; }

    /// <summary>True when the geometry left something to collide with.</summary>
    public bool HasGeometry => _fixtures.Count > 0;

    /// <summary>Corners of the outline after dropping those that make edges of no length, in body coordinates.</summary>
    public int OutlineCornerCount => _kind == Kind.Outline ? _cornerCount : 0;

    public Vector2 GetOutlineCorner(int index)
    {
        if ((uint)index >= (uint)OutlineCornerCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the outline has {OutlineCornerCount} corners");
        return _corners[index].ToEngine();
    }

    /// <summary>Physics layer, 0 to 31: the shape's collision category is 1 &lt;&lt; layer.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is a number from 0 to 31");
            _layer = value;
            ApplyFilter();
        }
    }

    /// <summary>0 is ice; about 0.4 grips; see the remarks for how two frictions mix.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "friction must be 0 or more");
            _friction = value;
            ApplySurface();
        }
    }

    /// <summary>0 stops dead, 1 bounces back to the same height; the bouncier of two shapes wins.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "bounciness must be 0 or more");
            _bounciness = value;
            ApplySurface();
        }
    }

    /// <summary>A sensor is seen by queries that ask for triggers but pushes nothing.</summary>
    public bool IsSensor
    {
        get => _isSensor;
        set
        {
            _isSensor = value;
            ApplyFilter();
        }
    }

    internal bool IsClosedOutline => _kind == Kind.Outline && _cornerCount >= 3 && _fixtures.Count > 0 && _body._body.Enabled;

    /// <summary>Makes the shape a circle of <paramref name="radius"/> units round <paramref name="center"/> (body coordinates).</summary>
    public void SetCircle(Vector2 center, float radius)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a circle's radius must be 0 or more");
        if (_scene.IsStepping)
        {
            _scene.Defer(() => SetCircle(center, radius));
            return;
        }
        RemoveFixtures();
        _kind = Kind.Circle;
        _center = center.ToAether();
        _radius = radius;
        if (_body.IsDestroyed)
            return;
        // Density 1 makes Aether's mass the circle's area; the body scales it to the mass asked for.
        var circle = new CircleShape(radius, 1f) { Position = _center };
        AddFixture(circle);
        ApplyFilter();
        ApplySurface();
        _body.RefreshMass();
    }

    /// <summary>
    /// Makes the shape the closed outline through <paramref name="points"/> (body coordinates),
    /// collided against as its loop of edges: the outline may be concave and may touch or run
    /// back on itself. Edges of no length are skipped; an outline left with one corner or none has
    /// no geometry, and one with two is a single edge.
    /// </summary>
    public void SetOutline(ReadOnlySpan<Vector2> points)
    {
        if (_scene.IsStepping)
        {
            var copy = points.ToArray();
            _scene.Defer(() => SetOutline(copy));
            return;
        }
        RemoveFixtures();
        _kind = Kind.Outline;
        _cornerCount = OutlineBuilder.Clean(points, ref _corners);
        if (_body.IsDestroyed || _cornerCount < 2)
            return;
        // Edges with their neighbours as ghost corners collide exactly like Aether's loop chain,
        // whose shared scratch edge would keep two scenes from stepping on two threads.
        var edge = new EdgeShape(_corners[0], _corners[1]);
        int n = _cornerCount;
        if (n == 2)
        {
            AddFixture(edge);
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                edge.Set(_corners[i], _corners[(i + 1) % n]);
                edge.Vertex0 = _corners[(i + n - 1) % n];
                edge.Vertex3 = _corners[(i + 2) % n];
                edge.HasVertex0 = true;
                edge.HasVertex3 = true;
                AddFixture(edge);
            }
        }
        ApplyFilter();
        ApplySurface();
        _body.RefreshMass();
    }

    /// <summary>Removes the geometry; the shape stays on its body and can be given new geometry.</summary>
    public void Clear()
    {
        if (_scene.IsStepping)
        {
            _scene.Defer(Clear);
            return;
        }
        RemoveFixtures();
        _kind = Kind.None;
        _cornerCount = 0;
        _body.RefreshMass();
    }

    /// <summary>The world box round the geometry; false when there is none.</summary>
    public bool GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        _body._body.GetTransform(out ATransform xf);
        if (_kind == Kind.Circle)
        {
            var c = ATransform.Multiply(ref _center, ref xf);
            min = new Vector2(c.X - _radius, c.Y - _radius);
            max = new Vector2(c.X + _radius, c.Y + _radius);
            return true;
        }
        if (_kind == Kind.Outline && _cornerCount > 0)
        {
            var p = ATransform.Multiply(ref _corners[0], ref xf);
            float x0 = p.X, y0 = p.Y, x1 = p.X, y1 = p.Y;
            for (int i = 1; i < _cornerCount; i++)
            {
                p = ATransform.Multiply(ref _corners[i], ref xf);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
            min = new Vector2(x0, y0);
            max = new Vector2(x1, y1);
            return true;
        }
        min = max = default;
        return false;
    }

    /// <summary>Exact test of one of this shape's fixtures against a world circle, skin included.</summary>
    internal bool FixtureOverlapsCircle(Fixture fixture, Vector2 point, float radius)
    {
        _body._body.GetTransform(out ATransform xf);
        var q = point.ToAether();
        switch (fixture.Shape)
        {
            case CircleShape circle:
                {
                    var c = ATransform.Multiply(circle.Position, ref xf);
                    float reach = radius + circle.Radius;
                    return AetherMath.DistanceSquared(c, q) <= reach * reach;
                }
            case EdgeShape edge:
                {
                    var a = ATransform.Multiply(edge.Vertex1, ref xf);
                    var b = ATransform.Multiply(edge.Vertex2, ref xf);
                    float reach = radius + edge.Radius;
                    return SegmentDistanceSquared(q, a, b) <= reach * reach;
                }
            default:
                return false;
        }
    }

    /// <summary>Whether a world point lies in the ground a closed outline encloses (even-odd, so overlaps cancel).</summary>
    internal bool ContainsPoint(Vector2 point)
    {
        _body._body.GetTransform(out ATransform xf);
        var p = ATransform.Divide(point.ToAether(), ref xf);
        bool inside = false;
        int n = _cornerCount;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = _corners[i];
            var b = _corners[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    internal void ApplyFilter()
    {
        if (_scene.IsStepping)
        {
            _scene.Defer(ApplyFilter);
            return;
        }
        var category = (Category)(1 << _layer);
        var collidesWith = (Category)_scene.CollisionMaskOf(_layer);
        foreach (var f in _fixtures)
        {
            // Each setter wakes or refilters even when nothing changes, so only real changes go through.
            if (f.CollisionCategories != category)
                f.CollisionCategories = category;
            if (f.CollidesWith != collidesWith)
                f.CollidesWith = collidesWith;
            if (f.IsSensor != _isSensor)
                f.IsSensor = _isSensor;
        }
    }

    internal void CopyInto(PhysicsShape target)
    {
        target.UserData = UserData;
        target._layer = _layer;
        target._friction = _friction;
        target._bounciness = _bounciness;
        target._isSensor = _isSensor;
        if (_kind == Kind.Circle)
            target.SetCircle(_center.ToEngine(), _radius);
        else if (_kind == Kind.Outline)
        {
            var points = new Vector2[_cornerCount];
            for (int i = 0; i < points.Length; i++)
                points[i] = _corners[i].ToEngine();
            target.SetOutline(points);
        }
    }

    private void ApplySurface()
    {
        if (_fixtures.Count == 0)
            return;
        if (_scene.IsStepping)
        {
            _scene.Defer(ApplySurface);
            return;
        }
        foreach (var f in _fixtures)
        {
            f.Friction = _friction;
            f.Restitution = _bounciness;
        }
        // Contacts mix the two surfaces when they begin; ones already open are mixed again here.
        for (ContactEdge? e = _body._body.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (c.FixtureA.Tag == this || c.FixtureB.Tag == this)
            {
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    private void AddFixture(Shape shape)
    {
        // The fixture keeps its own copy of the shape, so one scratch edge serves a whole outline.
        var fixture = _body._body.CreateFixture(shape);
        fixture.Tag = this;
        _fixtures.Add(fixture);
    }

    private void RemoveFixtures()
    {
        var body = _body._body;
        if (body.World is not null && _fixtures.Count > 0)
        {
            _body.WakeTouching();
            foreach (var f in _fixtures)
                body.Remove(f);
        }
        _fixtures.Clear();
    }

    private static float SegmentDistanceSquared(AVector2 p, AVector2 a, AVector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(AetherMath.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return AetherMath.DistanceSquared(p, a + ab * t);
    }
}
