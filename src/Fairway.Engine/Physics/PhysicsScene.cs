using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fairway.Engine;

/// <summary>
/// One 2D simulation over Aether.Physics2D: bodies and their shapes, a fixed step, layer
/// filtering and the overlap and line queries. The engine's <see cref="PhysicsWorld"/> drives one
/// from the components; another can be built by hand (a shot planner stepping a copy of the
/// grounds and the ball on a worker thread) and, built alike, steps bit for bit alike, because
/// both build their shapes and step through this same code. <see cref="Clone"/> copies a running
/// scene.
/// </summary>
/// <remarks>
/// A scene belongs to one thread at a time. Two scenes may step on two threads at once: outlines
/// are built from edge fixtures rather than Aether's chain shape, whose contacts and ray casts go
/// through one process-wide scratch edge.
/// Nothing changes the Aether world while it steps: changes asked for then (from an Aether
/// callback) wait until the step ends.
/// </remarks>
public sealed partial class PhysicsScene
{
    /// <summary>Beyond this a cast is cut: world units, far past any course.</summary>
    public const float MaxCastDistance = 100_000f;

    // Lines shorter than a millionth of a unit are points: Aether would divide by their length.
    private const float MinCastLengthSquared = 1e-12f;

    internal readonly World _world;
    private readonly CountingBroadPhase _broadPhase;
    private SolverIterations _iterations;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsShape> _shapes = new();
    private readonly int[] _layerCollisions = new int[32];
    private readonly List<Action> _deferred = new();
    private bool _runningDeferred;
    private int _shapesMade;

    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly RayCastReportFixtureDelegate _castCallback;
    private Vector2 _queryPoint;
    private float _queryRadius;
    private int _queryMask;
    private bool _queryTriggers;
    private PhysicsShape? _queryFound;
    private Fixture? _castFixture;
    private AVector2 _castPoint;
    private AVector2 _castNormal;
    private float _castFraction;

    /// <summary>An empty scene with the given gravity in world units per second squared.</summary>
    public PhysicsScene(Vector2 gravity)
    {
        _broadPhase = new CountingBroadPhase();
        _world = new World(_broadPhase) { Gravity = gravity.ToAether(), Tag = this };
        // The iterations are fixed per scene so that a copy made later steps the same way even if
        // someone changes Aether's global defaults in between.
        _iterations = new SolverIterations
        {
            VelocityIterations = Settings.VelocityIterations,
            PositionIterations = Settings.PositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        Array.Fill(_layerCollisions, -1);
        _overlapCallback = OverlapFixture;
        _castCallback = CastFixture;
        _postSolve = AfterSolve;
        _reachCallback = ReachFixture;
    }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToEngine();
        set
        {
            if (IsStepping)
            {
                Defer(() => Gravity = value);
                return;
            }
            _world.Gravity = value.ToAether();
        }
    }

    /// <summary>
    /// Whether a line that meets two shapes at the very same distance (through the corner two
    /// edges share) reports the one made first, and of an outline's edges the first, rather than
    /// whichever the broad phase met last. The broad phase's order follows the moves bodies made
    /// before: in a copy whose ball restarts for shot after shot (<see cref="PhysicsBody.Restart"/>)
    /// ties would go by the shots played before. Off, as in the live scene, unless set; a
    /// <see cref="Clone"/> takes it from its original.
    /// </summary>
    public bool RayTiesByShapeOrder { get; set; }

    /// <summary>True while <see cref="Step"/> runs the Aether world.</summary>
    public bool IsStepping => _world.IsLocked;

    /// <summary>Bodies in creation order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Creates a body; its shapes are added with <see cref="PhysicsBody.AddShape"/>.</summary>
    /// <param name="type">How it moves.</param>
    /// <param name="position">World position of its origin.</param>
    /// <param name="rotation">Degrees, counter-clockwise.</param>
    /// <param name="userData">Whatever the caller wants to find the body by; components put themselves here.</param>
    public PhysicsBody CreateBody(RigidbodyType2D type, Vector2 position, float rotation = 0f, object? userData = null)
    {
        var body = new PhysicsBody(this, type, position, rotation) { UserData = userData };
        _bodies.Add(body);
        return body;
    }

    /// <summary>
    /// Advances the simulation by <paramref name="dt"/> seconds: gravity (scaled per body), the
    /// forces added since the last step (then cleared), contacts, and moves asked for with
    /// <see cref="PhysicsBody.MovePosition"/>.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || float.IsInfinity(dt))
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "a physics step must be a positive number of seconds");
        if (IsStepping)
            throw new InvalidOperationException("a physics scene cannot step from inside its own step");
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].BeforeStep(dt);
        if (_sweepSkippers.Count > 0)
        {
            _sweepStep = dt;
            BeforeSweeps();
        }
        try
        {
            _world.Step(dt, ref _iterations);
        }
        finally
        {
            AfterSweeps();
        }
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].AfterStep();
        RunDeferred();
    }

    /// <summary>
    /// Moves every body by −<paramref name="offset"/> world units, with its motion, its contacts
    /// and its place in the broad phase (Aether's own origin shift), so the simulation goes on
    /// exactly as it would have, nearer the origin. Sleeping bodies stay asleep. Between steps
    /// only: it is refused while the scene steps.
    /// </summary>
    public void ShiftOrigin(Vector2 offset)
    {
        if (IsStepping)
            throw new InvalidOperationException("a physics scene cannot shift its origin while it steps");
        if (!float.IsFinite(offset.x) || !float.IsFinite(offset.y))
            throw new ArgumentOutOfRangeException(nameof(offset), offset, "an origin shift must be a finite offset");
        _world.ShiftOrigin(offset.ToAether());
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
            bodies[i].AfterOriginShift(offset);
    }

    /// <summary>Whether shapes on layers <paramref name="a"/> and <paramref name="b"/> collide (they all do unless told otherwise).</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerCollisions[a] & (1 << b)) != 0;
    }

    /// <summary>Lets shapes on the two layers collide or pass through each other; queries are not affected.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (IsStepping)
        {
            Defer(() => SetLayerCollision(a, b, collide));
            return;
        }
        if (collide)
        {
            _layerCollisions[a] |= 1 << b;
            _layerCollisions[b] |= 1 << a;
        }
        else
        {
            _layerCollisions[a] &= ~(1 << b);
            _layerCollisions[b] &= ~(1 << a);
        }
        foreach (var shape in _shapes)
        {
            if (shape.Layer == a || shape.Layer == b)
                shape.ApplyFilter();
        }
    }

    /// <summary>
    /// The first shape on a layer of <paramref name="layerMask"/> that a circle overlaps, or null.
    /// Shapes are tested exactly (a closed outline counts with the ground it encloses), including
    /// the thin skin Aether keeps round edges, so a ball resting on the ground overlaps it.
    /// Sensors count only with <paramref name="hitTriggers"/>.
    /// </summary>
    public PhysicsShape? OverlapCircle(Vector2 point, float radius, int layerMask = -1, bool hitTriggers = false)
    {
        if (!(radius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "an overlap circle's radius must be 0 or more");
        _queryPoint = point;
        _queryRadius = radius;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryFound = null;
        var aabb = new AABB(new AVector2(point.x - radius, point.y - radius), new AVector2(point.x + radius, point.y + radius));
        _world.QueryAABB(_overlapCallback, ref aabb);
        var found = _queryFound;
        _queryFound = null;
        if (found is not null)
            return found;

        // A circle deep inside a closed outline touches none of its edges' boxes; test the enclosed ground.
        var shapes = _shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.IsClosedOutline && Accepts(s, layerMask, hitTriggers) && s.ContainsPoint(point))
                return s;
        }
        return null;
    }

    /// <summary>
    /// The nearest shape on a layer of <paramref name="layerMask"/> that the line from
    /// <paramref name="start"/> to <paramref name="end"/> crosses. Outline edges are hit from
    /// either side; a circle that contains <paramref name="start"/> is not reported. A line of no
    /// length hits nothing. Sensors stop the line only with <paramref name="hitTriggers"/>.
    /// </summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = -1, bool hitTriggers = false)
    {
        float dx = end.x - start.x, dy = end.y - start.y;
        float lengthSquared = dx * dx + dy * dy;
        if (!(lengthSquared > MinCastLengthSquared) || float.IsInfinity(lengthSquared))
            return default;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryFound = null;
        _castFixture = null;
        _castFraction = 1f;
        _world.RayCast(_castCallback, start.ToAether(), end.ToAether());
        var found = _queryFound;
        _queryFound = null;
        _castFixture = null;
        if (found is null)
            return default;
        return new RaycastHit2D(found, _castPoint.ToEngine(), _castNormal.ToEngine(), _castFraction, _castFraction * MathF.Sqrt(lengthSquared));
    }

    /// <summary>A <see cref="Linecast"/> from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/> units (capped at <see cref="MaxCastDistance"/>).</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        float length = direction.magnitude;
        if (!(length > 0f) || !(distance > 0f))
            return default;
        distance = MathF.Min(distance, MaxCastDistance);
        return Linecast(origin, origin + direction * (distance / length), layerMask, hitTriggers);
    }

    /// <summary>
    /// A new scene with this one's gravity, layer rules and a copy of every body with its shapes
    /// and motion, in the same order, sharing their <c>UserData</c>. Forces waiting for the next
    /// step are not copied, and contacts start afresh, so a body resting on the ground when copied
    /// may drift from its original by a hair; one in flight follows it. Call it between steps on
    /// the thread that owns this scene.
    /// </summary>
    public PhysicsScene Clone()
    {
        if (IsStepping)
            throw new InvalidOperationException("a physics scene cannot be copied while it steps");
        var copy = new PhysicsScene(Gravity) { _iterations = _iterations, RayTiesByShapeOrder = RayTiesByShapeOrder };
        Array.Copy(_layerCollisions, copy._layerCollisions, _layerCollisions.Length);
        foreach (var body in _bodies)
            body.CopyInto(copy);
        return copy;
    }

    internal int CollisionMaskOf(int layer) => _layerCollisions[layer];

    internal void AddShape(PhysicsShape shape)
    {
        shape.Order = _shapesMade++;
        _shapes.Add(shape);
    }

    internal void RemoveShape(PhysicsShape shape) => _shapes.Remove(shape);

    internal void RemoveBody(PhysicsBody body) => _bodies.Remove(body);

    /// <summary>Runs a change once the current step is over.</summary>
    internal void Defer(Action change) => _deferred.Add(change);

    private void RunDeferred()
    {
        if (_deferred.Count == 0 || _runningDeferred)
            return;
        _runningDeferred = true;
        try
        {
            // Index loop, as the world is unlocked now and nothing more is deferred while this runs.
            for (int i = 0; i < _deferred.Count; i++)
                _deferred[i]();
        }
        finally
        {
            _deferred.Clear();
            _runningDeferred = false;
        }
    }

    private static bool Accepts(PhysicsShape shape, int layerMask, bool hitTriggers)
        => (layerMask & (1 << shape.Layer)) != 0 && (hitTriggers || !shape.IsSensor);

    private bool OverlapFixture(Fixture fixture)
    {
        if (fixture.Tag is not PhysicsShape shape || !Accepts(shape, _queryMask, _queryTriggers))
            return true;
        if (!shape.FixtureOverlapsCircle(fixture, _queryPoint, _queryRadius))
            return true;
        _queryFound = shape;
        return false;
    }

    private float CastFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not PhysicsShape shape || !Accepts(shape, _queryMask, _queryTriggers))
            return -1f; // pass through and go on
        // Aether reports a hit at the clipped distance too, so every shape of a tie comes here.
        if (RayTiesByShapeOrder && fraction == _castFraction && _queryFound is { } held && !MadeBefore(shape, fixture, held, _castFixture!))
            return fraction;
        _queryFound = shape;
        _castFixture = fixture;
        _castPoint = point;
        _castNormal = normal;
        _castFraction = fraction;
        return fraction; // clip the line here: later reports can only be nearer
    }

    private static bool MadeBefore(PhysicsShape shape, Fixture fixture, PhysicsShape other, Fixture otherFixture)
        => shape.Order != other.Order ? shape.Order < other.Order : shape.IndexOf(fixture) < other.IndexOf(otherFixture);

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(name, layer, "a layer is a number from 0 to 31");
    }
}
