using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fairway.Engine;

/// <summary>
/// One rigid body of a <see cref="PhysicsScene"/> and its shapes. Angles are in degrees and
/// turn counter-clockwise; lengths in world units. A <see cref="Rigidbody2D"/> wraps one; a
/// collider without a rigid body sits on a static one of its own.
/// </summary>
public sealed class PhysicsBody
{
    private readonly PhysicsScene _scene;
    internal readonly Body _body;
    private readonly List<PhysicsShape> _shapes = new(1);
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private bool _destroyed;
    private bool _hasMoveTarget;
    private AVector2 _moveTarget;
    private bool _restoreVelocity;
    private AVector2 _velocityBeforeMove;
    private bool _skipsNeedlessSweeps;
    private bool _sweepDue;
    private AVector2 _sweepFrom;
    // The forces Aether holds for the next step, as they were added: it keeps its own sum out of sight.
    private AVector2 _pendingForce;

    internal PhysicsBody(PhysicsScene scene, RigidbodyType2D type, Vector2 position, float rotation)
    {
        _scene = scene;
        _body = new Body { Tag = this };
        _body.BodyType = ToAether(type);
        // Before the body joins the world these only store the pose; World.Add applies it.
        _body.Position = position.ToAether();
        _body.Rotation = rotation * Mathf.Deg2Rad;
        if (scene.IsStepping)
            scene.Defer(JoinWorld);
        else
            JoinWorld();
    }

    public PhysicsScene Scene => _scene;

    /// <summary>Whatever the creator wants to find the body by; a <see cref="Rigidbody2D"/> or a collider.</summary>
    public object? UserData { get; set; }

    public IReadOnlyList<PhysicsShape> Shapes => _shapes;

    public bool IsDestroyed => _destroyed;

    public RigidbodyType2D BodyType
    {
        get => FromAether(_body.BodyType);
        set
        {
            if (value == BodyType || _destroyed)
                return;
            if (_scene.IsStepping)
            {
                _scene.Defer(() => BodyType = value);
                return;
            }
            _body.BodyType = ToAether(value);
            _pendingForce = default; // Aether drops the waiting forces of a body whose type changes
            RefreshMass();
        }
    }

    /// <summary>World position of the body's origin.</summary>
    public Vector2 Position => _body.Position.ToEngine();

    /// <summary>Degrees.</summary>
    public float Rotation => _body.Rotation * Mathf.Rad2Deg;

    /// <summary>
    /// Moves the body at once, keeping its velocity. A moving body wakes; when static ground
    /// moves, the bodies touching it wake.
    /// </summary>
    public void Teleport(Vector2 position, float rotation)
    {
        if (_destroyed)
            return;
        if (_scene.IsStepping)
        {
            _scene.Defer(() => Teleport(position, rotation));
            return;
        }
        _body.SetTransform(position.ToAether(), rotation * Mathf.Deg2Rad);
        if (_body.BodyType == ABodyType.Static)
            WakeTouching();
        else
            _body.Awake = true;
    }

    /// <summary>
    /// Puts the body back at a pose as if it had just been added: still, awake, with no force
    /// waiting, no contacts and its sleep clock at zero, and its place in the broad phase made
    /// afresh. Whatever the body did before, the scene then steps it as it steps the body
    /// restarted at that pose from any other state: a planner that plays many shots out one
    /// after another in one copy of the course gets the same outcome for a shot whichever it
    /// played before (with <see cref="PhysicsScene.RayTiesByShapeOrder"/> set, a line's answer
    /// does not depend on them either). Between steps only.
    /// </summary>
    public void Restart(Vector2 position, float rotation)
    {
        if (_destroyed)
            throw new InvalidOperationException("a destroyed physics body cannot restart");
        if (_scene.IsStepping)
            throw new InvalidOperationException("a physics body cannot restart while its scene steps");
        var world = _scene._world;
        // Out of the world and back: its contacts and broad-phase proxies go, and the proxies
        // come back at the new pose with the contacts they overlap, as for a body just added.
        // A disabled body has neither, and is only moved.
        bool rejoin = _body.World is not null && _body.Enabled;
        if (rejoin)
        {
            world.Remove(_body);
            // Outside a world these only store the pose; joining applies it.
            _body.Position = position.ToAether();
            _body.Rotation = rotation * Mathf.Deg2Rad;
        }
        else
        {
            Teleport(position, rotation);
        }
        if (_body.BodyType != ABodyType.Static)
        {
            // Asleep clears the motion, the forces and the sleep clock; then awake again.
            _body.Awake = false;
            _body.Awake = true;
        }
        HasPendingForce = false;
        _pendingForce = default;
        _hasMoveTarget = false;
        _restoreVelocity = false;
        if (rejoin)
            world.Add(_body);
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => _body.LinearVelocity.ToEngine();
        set => _body.LinearVelocity = value.ToAether();
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _body.AngularVelocity * Mathf.Rad2Deg;
        set => _body.AngularVelocity = value * Mathf.Deg2Rad;
    }

    /// <summary>
    /// The mass of a dynamic body, whatever the size of its shapes; the rotational inertia of its
    /// shapes is scaled to match.
    /// </summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>1 falls with the scene's gravity, 0 floats, 2 falls twice as fast.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravityScale must be a finite number");
            if (value == _gravityScale)
                return;
            _gravityScale = value;
            // Aether only knows gravity on or off; other scales are added as a force each step.
            _body.IgnoreGravity = value != 1f;
            // A body asleep in zero gravity would otherwise hang there once gravity returns.
            WakeUp();
        }
    }

    /// <summary>Linear damping per second: each step the velocity loses step x damping of itself.</summary>
    public float LinearDamping
    {
        get => _body.LinearDamping;
        set => _body.LinearDamping = CheckDamping(value, "drag");
    }

    /// <summary>Angular damping per second, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _body.AngularDamping;
        set => _body.AngularDamping = CheckDamping(value, "angularDrag");
    }

    /// <summary>Swept against every other body through each step, not only against static ground.</summary>
    public bool IsBullet
    {
        get => _body.IsBullet;
        set => _body.IsBullet = value;
    }

    /// <summary>
    /// Leaves the body out of a step's continuous-collision pass when the pass could not stop it:
    /// when no static shape comes within its touching distance anywhere along the straight path
    /// the body's circle swept in the step. The step then ends exactly as with the pass, bit for
    /// bit, only sooner; a ball rolling or flying clear of the ground is never swept for nothing.
    /// For a body of one circle, while it is the only body of the scene that moves; otherwise, and
    /// off (as in the live scene), every step sweeps in full. A <see cref="PhysicsScene.Clone"/>
    /// copies it.
    /// </summary>
    public bool SkipsNeedlessSweeps
    {
        get => _skipsNeedlessSweeps;
        set
        {
            if (value == _skipsNeedlessSweeps || _destroyed)
                return;
            _skipsNeedlessSweeps = value;
            _sweepDue = false;
            _scene.SetSweepSkipper(this, value);
        }
    }

    public bool FixedRotation
    {
        get => _body.FixedRotation;
        set
        {
            if (value == _body.FixedRotation)
                return;
            if (_scene.IsStepping)
            {
                _scene.Defer(() => FixedRotation = value);
                return;
            }
            _body.FixedRotation = value;
            RefreshMass();
        }
    }

    /// <summary>An enabled body takes part in the simulation and the queries; a disabled one is left out of both.</summary>
    public bool Enabled
    {
        get => _body.Enabled;
        set
        {
            if (value == _body.Enabled || _destroyed)
                return;
            if (_scene.IsStepping)
            {
                _scene.Defer(() => Enabled = value);
                return;
            }
            if (!value)
                WakeTouching();
            _body.Enabled = value;
        }
    }

    public bool IsAwake => _body.Awake;

    /// <summary>Puts the body to sleep; it stops until something touches it, a force is added or it is woken.</summary>
    public void Sleep()
    {
        if (_body.BodyType != ABodyType.Static)
        {
            // Aether drops the waiting forces of a body put to sleep.
            _body.Awake = false;
            _pendingForce = default;
        }
    }

    public void WakeUp()
    {
        if (_body.BodyType != ABodyType.Static)
            _body.Awake = true;
    }

    /// <summary>A force or torque has been added since the last step: the next step will push the body.</summary>
    public bool HasPendingForce { get; private set; }

    /// <summary>A force through the centre of mass for the next step only; several add up.</summary>
    public void AddForce(Vector2 force)
    {
        HasPendingForce |= force != Vector2.zero;
        var f = force.ToAether();
        var c = _body.WorldCenter;
        _body.ApplyForce(ref f, ref c);
        _pendingForce += f;
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        var i = impulse.ToAether();
        _body.ApplyLinearImpulse(ref i);
    }

    /// <summary>A torque for the next step only.</summary>
    public void AddTorque(float torque)
    {
        HasPendingForce |= torque != 0f;
        _body.ApplyTorque(torque);
    }

    /// <summary>Changes the angular velocity at once by impulse / inertia.</summary>
    public void AddAngularImpulse(float impulse) => _body.ApplyAngularImpulse(impulse);

    /// <summary>
    /// Brings the body to <paramref name="position"/> in the next step: a kinematic body travels
    /// there (pushing what is in the way) and keeps its velocity afterwards; a dynamic or static
    /// one is put there as the step begins.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        _hasMoveTarget = true;
        _moveTarget = position.ToAether();
    }

    /// <summary>Adds a shape with no geometry yet; give it one with <see cref="PhysicsShape.SetCircle"/> or <see cref="PhysicsShape.SetOutline"/>.</summary>
    public PhysicsShape AddShape()
    {
        if (_destroyed)
            throw new InvalidOperationException("cannot add a shape to a destroyed physics body");
        var shape = new PhysicsShape(_scene, this);
        _shapes.Add(shape);
        _scene.AddShape(shape);
        return shape;
    }

    /// <summary>Takes the shape off this body for good.</summary>
    public void RemoveShape(PhysicsShape shape)
    {
        if (shape.Body != this || !_shapes.Remove(shape))
            return;
        shape.Clear();
        _scene.RemoveShape(shape);
    }

    /// <summary>Takes the body and its shapes out of the scene for good.</summary>
    public void Destroy()
    {
        if (_destroyed)
            return;
        SkipsNeedlessSweeps = false;
        _destroyed = true;
        foreach (var shape in _shapes)
            _scene.RemoveShape(shape);
        _shapes.Clear();
        _scene.RemoveBody(this);
        if (_scene.IsStepping)
            _scene.Defer(LeaveWorld);
        else
            LeaveWorld();
    }

    /// <summary>Recomputes mass and inertia after shapes, type or mass changed.</summary>
    internal void RefreshMass()
    {
        if (_body.BodyType != ABodyType.Dynamic || _destroyed)
            return;
        if (_scene.IsStepping)
        {
            _scene.Defer(RefreshMass);
            return;
        }
        // Shapes carry a density of 1, so Aether's mass is their area; scale both to the asked mass.
        _body.ResetMassData();
        float areaMass = _body.Mass;
        float inertia = _body.Inertia;
        _body.Mass = _mass;
        if (inertia > 0f && !_body.FixedRotation)
            _body.Inertia = inertia * (_mass / areaMass);
    }

    /// <summary>A move asked for before the shift goes to the same place in the shifted world.</summary>
    internal void AfterOriginShift(Vector2 offset)
    {
        if (_hasMoveTarget)
            _moveTarget -= offset.ToAether();
    }

    internal void BeforeStep(float dt)
    {
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            if (_body.BodyType == ABodyType.Kinematic)
            {
                _velocityBeforeMove = _body.LinearVelocity;
                _restoreVelocity = true;
                _body.LinearVelocity = (_moveTarget - _body.Position) * (1f / dt);
            }
            else
            {
                Teleport(_moveTarget.ToEngine(), Rotation);
            }
        }
        if (_gravityScale != 1f && _gravityScale != 0f && _body.Enabled && _body.Awake
            && _body.BodyType == ABodyType.Dynamic)
        {
            var g = _scene._world.Gravity * (_gravityScale * _body.Mass);
            var c = _body.WorldCenter;
            _body.ApplyForce(ref g, ref c);
            _pendingForce += g;
        }
    }

    /// <summary>Notes where the body's centre of mass starts the step, for the look along its path; false when it will not move.</summary>
    internal bool BeforeSweep()
    {
        _sweepDue = _body.Enabled && _body.Awake && _body.World is not null;
        _sweepFrom = _body.WorldCenter;
        return _sweepDue;
    }

    /// <summary>Whether the body's path in this step is still to be looked along, and where it began; once only.</summary>
    internal bool TakeSweepDue(out AVector2 from)
    {
        from = _sweepFrom;
        if (!_sweepDue)
            return false;
        _sweepDue = false;
        return true;
    }

    /// <summary>The force Aether applies in the next step, world units.</summary>
    internal AVector2 PendingForce => _pendingForce;

    internal void AfterStep()
    {
        _sweepDue = false;
        _pendingForce = default;
        HasPendingForce = false;
        if (_restoreVelocity)
        {
            _restoreVelocity = false;
            _body.LinearVelocity = _velocityBeforeMove;
        }
    }

    internal void CopyInto(PhysicsScene target)
    {
        var copy = target.CreateBody(BodyType, Position, Rotation, UserData);
        copy._mass = _mass;
        copy.GravityScale = _gravityScale;
        copy._body.LinearDamping = _body.LinearDamping;
        copy._body.AngularDamping = _body.AngularDamping;
        copy._body.IsBullet = _body.IsBullet;
        copy._body.IgnoreCCD = _body.IgnoreCCD;
        copy.SkipsNeedlessSweeps = _skipsNeedlessSweeps;
        copy._body.SleepingAllowed = _body.SleepingAllowed;
        copy.FixedRotation = _body.FixedRotation;
        foreach (var shape in _shapes)
            shape.CopyInto(copy.AddShape());
        copy.RefreshMass();
        // Sleep first: putting a body to sleep clears its velocity, and a sleeping body has none.
        copy._body.Awake = _body.Awake;
        copy._body.LinearVelocity = _body.LinearVelocity;
        copy._body.AngularVelocity = _body.AngularVelocity;
        copy.Enabled = _body.Enabled;
        copy._hasMoveTarget = _hasMoveTarget;
        copy._moveTarget = _moveTarget;
    }

    private void JoinWorld()
    {
        if (!_destroyed)
            _scene._world.Add(_body);
    }

    private void LeaveWorld()
    {
        if (_body.World is null)
            return;
        WakeTouching();
        _scene._world.Remove(_body);
    }

    /// <summary>
    /// Wakes the bodies in contact with this one before it moves away or leaves: Aether lets a
    /// sleeping ball keep its contact with ground that is gone, and the ball would hang in the air.
    /// </summary>
    internal void WakeTouching()
    {
        for (ContactEdge? edge = _body.ContactList; edge is not null; edge = edge.Next)
            edge.Other.Awake = true;
    }

    private static float CheckDamping(float value, string setting)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{setting} must be 0 or more");
        return value;
    }

    private static ABodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Dynamic => ABodyType.Dynamic,
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        RigidbodyType2D.Static => ABodyType.Static,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "bodyType must be Dynamic, Kinematic or Static"),
    };

    private static RigidbodyType2D FromAether(ABodyType type) => type switch
    {
        ABodyType.Kinematic => RigidbodyType2D.Kinematic,
        ABodyType.Static => RigidbodyType2D.Static,
        _ => RigidbodyType2D.Dynamic,
    };
}
