using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fairway.Engine;

/// <summary>
/// Leaving a body out of the continuous-collision pass of a step when the pass could not find a
/// time of impact for it (<see cref="PhysicsBody.SkipsNeedlessSweeps"/>).
/// </summary>
/// <remarks>
/// After the discrete solve Aether sweeps each moving body from where the step began to where
/// the solve left it, against every shape it has a contact with, and stops it at the first time
/// the two come within a touching distance (the shapes' radii less three linear slops). A sweep
/// can only stop a body that comes that close somewhere along its path: a circle whose centre
/// moves along a straight line (its centre of mass is the circle's centre) stays farther than
/// that from a static edge or circle exactly when the segment it sweeps does, which is a
/// distance between two segments, taken here in double precision with a margin for the
/// rounding of Aether's own single-precision arithmetic. A contact whose shape stays farther
/// than that is switched off for the rest of the step, which Aether allows ("for the current
/// time step") and undoes itself at the next; the pass skips it. Should the pass find an impact
/// on a contact left in, it updates every contact of the body it moves, switching them back
/// on, and sweeps them all again from there, as it would have.
/// <para>
/// A body that touches nothing in a step is not reported by the solve. Its path then follows
/// from its velocity, the forces waiting and gravity alone, and is looked along ahead of the
/// step: when no shape within reach of it could stop the body, the body and the static ground
/// are told to ignore each other's sweeps for that step. Should it touch something after all,
/// the solve reports it, and the sweeps are put back before the pass.
/// </para>
/// <para>
/// All of it only while the body is the one moving body of the scene: another could carry it
/// along in an impact of its own.
/// </para>
/// </remarks>
public sealed partial class PhysicsScene
{
    private readonly List<PhysicsBody> _sweepSkippers = new();
    private readonly PostSolveDelegate _postSolve;
    private readonly QueryReportFixtureDelegate _reachCallback;
    private int _pairSearchesAtStep = -1;
    // A body whose sweep is left out ahead of the step on its free flight, and the static bodies told to ignore it meanwhile.
    private PhysicsBody? _flightSkip;
    private bool _flightIgnoredBefore;
    private readonly List<Body> _ignoring = new();
    private float _sweepStep;

    // The body whose reach is being searched, its path and its radius, and whether a shape found so far could stop it.
    private Body? _reachBody;
    private AVector2 _reachFrom, _reachTo;
    private float _reachRadius;
    private bool _reachBlocked;

    /// <summary>Steps so far in which a body was left out of the continuous-collision pass altogether, and those in which one that may be was looked at.</summary>
    public long SweepsSkipped { get; private set; }

    /// <inheritdoc cref="SweepsSkipped"/>
    public long SweepsChecked { get; private set; }

    internal void SetSweepSkipper(PhysicsBody body, bool skips)
    {
        if (skips)
        {
            if (!_sweepSkippers.Contains(body))
                _sweepSkippers.Add(body);
        }
        else
        {
            _sweepSkippers.Remove(body);
        }
        _world.ContactManager.PostSolve = _sweepSkippers.Count > 0 ? _postSolve : null;
    }

    /// <summary>Notes where each body that may skip its sweep starts the step, so the solve's report can look along its path.</summary>
    private void BeforeSweeps()
    {
        // Another moving body could meet this one's shapes in ways no look at static ground foresees.
        int moving = 0;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i]._body;
            if (b.BodyType != ABodyType.Static && b.Enabled && b.World is not null)
                moving++;
        }
        if (moving != 1)
            return;
        foreach (var body in _sweepSkippers)
        {
            if (body.BeforeSweep())
                SkipFlightSweep(body);
        }
        // Aether searches for new pairs once the solve is over and after each impact; a report
        // made while the count stands where it stood before the step comes from the solve itself.
        _pairSearchesAtStep = _broadPhase.PairSearches;
    }

    /// <summary>
    /// A body that touches nothing in the step flies free: the solve reports nothing for it, and
    /// where it ends follows from its velocity, the forces waiting and gravity alone. Its path is
    /// looked along ahead of the step, and when it is clear the pass is told to leave the body
    /// out (the body and the static ground ignore each other's sweeps). Should it touch something
    /// after all, the solve reports it, and the look is taken again along the path it took.
    /// </summary>
    private void SkipFlightSweep(PhysicsBody body)
    {
        var b = body._body;
        if (!IsSweptCircle(b, out float radius))
            return;
        // Aether's integration of a body in an island of its own (Island.Solve), in double.
        float h = _sweepStep;
        AVector2 force = body.PendingForce;
        double ax = force.X / b.Mass, ay = force.Y / b.Mass;
        if (!b.IgnoreGravity)
        {
            ax += _world.Gravity.X;
            ay += _world.Gravity.Y;
        }
        double keep = Math.Clamp(1.0 - h * (double)b.LinearDamping, 0.0, 1.0);
        double vx = (b.LinearVelocity.X + h * ax) * keep, vy = (b.LinearVelocity.Y + h * ay) * keep;
        double tx = h * vx, ty = h * vy, travel = Math.Sqrt(tx * tx + ty * ty);
        if (travel > Settings.MaxTranslation)
        {
            tx *= Settings.MaxTranslation / travel;
            ty *= Settings.MaxTranslation / travel;
        }
        var from = b.WorldCenter;
        var to = new AVector2((float)(from.X + tx), (float)(from.Y + ty));
        if (!PathIsClear(b, from, to, radius))
            return;
        _flightSkip = body;
        _flightIgnoredBefore = b.IgnoreCCD;
        b.IgnoreCCD = true;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var other = bodies[i]._body;
            if (other.BodyType == ABodyType.Static && !other.IgnoreCCD)
            {
                other.IgnoreCCD = true;
                _ignoring.Add(other);
            }
        }
    }

    /// <summary>Puts the sweeps back as they were before <see cref="SkipFlightSweep"/>.</summary>
    private void SweepFlightAgain()
    {
        if (_flightSkip is not { } body)
            return;
        _flightSkip = null;
        body._body.IgnoreCCD = _flightIgnoredBefore;
        foreach (var other in _ignoring)
            other.IgnoreCCD = false;
        _ignoring.Clear();
    }

    /// <summary>After the step: a flight left out of the pass was flown free, and the sweeps are put back.</summary>
    private void AfterSweeps()
    {
        if (_flightSkip is not null)
            SweepsSkipped++;
        SweepFlightAgain();
        _pairSearchesAtStep = -1;
    }

    /// <summary>Aether's report after a solve, once for each contact of an island.</summary>
    private void AfterSolve(Contact contact, ContactVelocityConstraint impulse)
    {
        var a = contact.FixtureA.Body.Tag as PhysicsBody;
        var b = contact.FixtureB.Body.Tag as PhysicsBody;
        // A body reported touching something did not fly free, whatever the report.
        if (_flightSkip is { } flying && (flying == a || flying == b))
            SweepFlightAgain();
        if (_broadPhase.PairSearches != _pairSearchesAtStep)
            return;
        LookAlongPath(a);
        LookAlongPath(b);
    }

    private void LookAlongPath(PhysicsBody? body)
    {
        if (body is null || !body.TakeSweepDue(out AVector2 from))
            return;
        var b = body._body;
        if (!IsSweptCircle(b, out float radius))
            return;
        SweepsChecked++;
        Reach(b, from, b.WorldCenter, radius);
        // Each contact on its own: should the pass find an impact on one left in, it updates
        // every contact of the body it moves (switching them back on) and sweeps them all again.
        bool all = true;
        for (ContactEdge? e = b.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            var other = c.FixtureA.Body == b ? c.FixtureB : c.FixtureA;
            if (other.IsSensor)
                continue; // the pass never sweeps against a sensor
            if (other.Body.BodyType == ABodyType.Static && CannotStop(other))
                c.Enabled = false;
            else
                all = false;
        }
        _reachBody = null;
        if (all)
            SweepsSkipped++;
    }

    /// <summary>A body of one solid circle round its centre of mass: its circle's centre moves along a straight line in a sweep.</summary>
    private static bool IsSweptCircle(Body b, out float radius)
    {
        radius = 0f;
        if (b.FixtureList.Count != 1 || b.FixtureList[0] is not { IsSensor: false, Shape: CircleShape circle } || circle.Position != b.LocalCenter)
            return false;
        radius = circle.Radius;
        return true;
    }

    /// <summary>Whether no shape within reach of the path could stop a circle of <paramref name="radius"/> swept along it.</summary>
    private bool PathIsClear(Body b, AVector2 from, AVector2 to, float radius)
    {
        SweepsChecked++;
        Reach(b, from, to, radius);
        float reach = radius + Margin(from, to);
        var box = new AABB(
            new AVector2(MathF.Min(from.X, to.X) - reach, MathF.Min(from.Y, to.Y) - reach),
            new AVector2(MathF.Max(from.X, to.X) + reach, MathF.Max(from.Y, to.Y) + reach));
        _world.QueryAABB(_reachCallback, ref box);
        _reachBody = null;
        return !_reachBlocked;
    }

    private void Reach(Body b, AVector2 from, AVector2 to, float radius)
    {
        _reachBody = b;
        _reachFrom = from;
        _reachTo = to;
        _reachRadius = radius;
        _reachBlocked = false;
    }

    /// <summary>A shape near the path: false (the search stops) when it is one the sweep could stop the body against.</summary>
    private bool ReachFixture(Fixture fixture)
    {
        if (fixture.Body == _reachBody || fixture.IsSensor)
            return true; // the pass never sweeps a body against itself or a sensor
        if (fixture.Body.BodyType == ABodyType.Static && CannotStop(fixture))
            return true;
        _reachBlocked = true;
        return false;
    }

    /// <summary>
    /// Whether a static shape stays farther from the swept path than Aether's touching distance
    /// for the two shapes (their radii less three linear slops) and the tolerance it allows, with
    /// the margin: then the sweep against it finds no impact.
    /// </summary>
    private bool CannotStop(Fixture fixture)
    {
        fixture.Body.GetTransform(out ATransform xf);
        double distance;
        switch (fixture.Shape)
        {
            case EdgeShape edge:
                distance = SegmentDistance(_reachFrom, _reachTo, ATransform.Multiply(edge.Vertex1, ref xf), ATransform.Multiply(edge.Vertex2, ref xf));
                break;
            case CircleShape c:
                var centre = ATransform.Multiply(c.Position, ref xf);
                distance = SegmentDistance(_reachFrom, _reachTo, centre, centre);
                break;
            default:
                return false;
        }
        float target = MathF.Max(Settings.LinearSlop, _reachRadius + fixture.Shape.Radius - 3f * Settings.LinearSlop);
        return distance > target + 0.25f * Settings.LinearSlop + Margin(_reachFrom, _reachTo);
    }

    /// <summary>
    /// How far Aether's single-precision sweep may stray from the exact path and distance: a few
    /// units in the last place of the coordinates involved, with room to spare. In world units.
    /// </summary>
    private static float Margin(AVector2 a, AVector2 b)
    {
        float size = MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y)), MathF.Max(MathF.Abs(b.X), MathF.Abs(b.Y)));
        return 2e-4f + 4e-6f * size;
    }

    /// <summary>The least distance between the segments p0-p1 and q0-q1 (either may be a point), in double precision.</summary>
    internal static double SegmentDistance(AVector2 p0, AVector2 p1, AVector2 q0, AVector2 q1)
    {
        double d1x = p1.X - (double)p0.X, d1y = p1.Y - (double)p0.Y;
        double d2x = q1.X - (double)q0.X, d2y = q1.Y - (double)q0.Y;
        double rx = p0.X - (double)q0.X, ry = p0.Y - (double)q0.Y;
        double a = d1x * d1x + d1y * d1y, e = d2x * d2x + d2y * d2y, f = d2x * rx + d2y * ry;
        double s, t;
        if (a <= 1e-30 && e <= 1e-30)
        {
            s = t = 0;
        }
        else if (a <= 1e-30)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            double c = d1x * rx + d1y * ry;
            if (e <= 1e-30)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                // The closest points of the two lines, clamped onto the segments (Ericson, Real-Time Collision Detection, 5.1.9).
                double b = d1x * d2x + d1y * d2y, denominator = a * e - b * b;
                s = denominator > 0 ? Math.Clamp((b * f - c * e) / denominator, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        double x = rx + d1x * s - d2x * t, y = ry + d1y * s - d2y * t;
        return Math.Sqrt(x * x + y * y);
    }
}
