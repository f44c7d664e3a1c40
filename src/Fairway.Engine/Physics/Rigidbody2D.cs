namespace Fairway.Engine;

/// <summary>
/// Puts a game object under physics. The colliders on the same object are its shapes. After
/// each physics step the body's position and rotation are written to the transform (the
/// transform keeps its z; its rotation becomes a turn about z alone); when game code moves the
/// transform, the body is moved there before the next step or query. Angles are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private PhysicsBody? _body;
    private bool _simulated = true;
    private CollisionDetectionMode2D _collisionDetectionMode;
    private int _syncedVersion;
    private Vector2 _writtenPosition;
    private float _writtenRotation;

    /// <summary>The body in the physics scene, made when first needed.</summary>
    internal PhysicsBody Body => _body ??= CreateBody();

    /// <summary>The body in the physics scene behind this component; copies of the scene carry it as their bodies' user data.</summary>
    public PhysicsBody physicsBody => Body;

    public RigidbodyType2D bodyType
    {
        get => Body.BodyType;
        set => Body.BodyType = value;
    }

    /// <summary>Shorthand for a kinematic <see cref="bodyType"/>; false makes the body dynamic.</summary>
    public bool isKinematic
    {
        get => Body.BodyType == RigidbodyType2D.Kinematic;
        set => Body.BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in the game's units, 1 unless set; must be above 0.</summary>
    public float mass
    {
        get => Body.Mass;
        set => Body.Mass = value;
    }

    /// <summary>How much of <see cref="Physics2D.gravity"/> pulls this body: 1 all of it, 0 none.</summary>
    public float gravityScale
    {
        get => Body.GravityScale;
        set => Body.GravityScale = value;
    }

    /// <summary>Linear damping: each step the velocity loses step x drag of itself.</summary>
    public float drag
    {
        get => Body.LinearDamping;
        set => Body.LinearDamping = value;
    }

    /// <summary>Angular damping, as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => Body.AngularDamping;
        set => Body.AngularDamping = value;
    }

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    /// <summary>The body's world position; setting it moves body and transform at once.</summary>
    public Vector2 position
    {
        get
        {
            SyncFromTransform();
            return Body.Position;
        }
        set
        {
            SyncFromTransform();
            Body.Teleport(value, Body.Rotation);
            WriteBack();
        }
    }

    /// <summary>The body's rotation in degrees; setting it turns body and transform at once.</summary>
    public float rotation
    {
        get
        {
            SyncFromTransform();
            return Body.Rotation;
        }
        set
        {
            SyncFromTransform();
            Body.Teleport(Body.Position, value);
            WriteBack();
        }
    }

    /// <summary>Continuous sweeps the body through each step (Aether's bullet) so a fast ball never tunnels.</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            Body.IsBullet = value == CollisionDetectionMode2D.Continuous;
        }
    }

    /// <summary>Off, the body and its colliders leave the simulation and the queries until it is on again.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            Body.Enabled = value && IsLive;
        }
    }

    public bool freezeRotation
    {
        get => Body.FixedRotation;
        set => Body.FixedRotation = value;
    }

    /// <summary>
    /// A force (for the next physics step only, then cleared, so it changes the velocity by
    /// force x step / mass once however many steps the frame runs) or an impulse (changes the
    /// velocity by impulse / mass at once).
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
            Body.AddImpulse(force);
        else
            Body.AddForce(force);
    }

    /// <summary>A torque for the next step, or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
            Body.AddAngularImpulse(torque);
        else
            Body.AddTorque(torque);
    }

    /// <summary>A force or torque added since the last physics step will act in the next one.</summary>
    public bool hasPendingForce => Body.HasPendingForce;

    public void Sleep() => Body.Sleep();

    public void WakeUp() => Body.WakeUp();

    public bool IsSleeping() => !Body.IsAwake;

    public bool IsAwake() => Body.IsAwake;

    /// <summary>Brings the body to the position in the next physics step (a kinematic body travels there, pushing what is in the way).</summary>
    public void MovePosition(Vector2 position)
    {
        SyncFromTransform();
        Body.MovePosition(position);
    }

    protected override void Awake()
    {
        _ = Body;
        // Colliders already on the object sat on static bodies of their own; they join this one.
        ReattachColliders(skipOwn: true);
    }

    protected override void OnEnable()
    {
        SyncFromTransform();
        Body.Enabled = _simulated;
    }

    protected override void OnDisable()
    {
        if (_body is not null)
            _body.Enabled = false;
    }

    protected override void OnDestroy()
    {
        Release();
        // Colliders left on the object become static ground.
        ReattachColliders(skipOwn: false);
    }

    /// <summary>Takes the body out of the scene.</summary>
    internal void Release()
    {
        if (_body is null || _body.IsDestroyed)
            return;
        gameObject._runtime.Physics.Unregister(this);
        _body.Destroy();
    }

    /// <summary>Moves the body to the transform when game code has moved the transform.</summary>
    internal void SyncFromTransform()
    {
        var t = transform;
        if (_body is null || t._version == _syncedVersion)
            return;
        _syncedVersion = t._version;
        _writtenPosition = t.position;
        _writtenRotation = AetherMath.RotationZ(t);
        _body.Teleport(_writtenPosition, _writtenRotation);
    }

    /// <summary>Writes the body's pose to the transform after a step, when it moved.</summary>
    internal void WriteBack()
    {
        var body = _body;
        if (body is null || body.BodyType == RigidbodyType2D.Static)
            return;
        var t = transform;
        Vector2 p = body.Position;
        float r = body.Rotation;
        if (p != _writtenPosition)
        {
            t.position = new Vector3(p.x, p.y, t.position.z);
            _writtenPosition = p;
        }
        if (r != _writtenRotation)
        {
            t.rotation = Quaternion.Euler(0f, 0f, r);
            _writtenRotation = r;
        }
        _syncedVersion = t._version;
    }

    // The body and the transform moved together: nothing for the next sync to teleport.
    internal override void AfterOriginShift(Vector3 offset)
    {
        if (_body is null)
            return;
        _writtenPosition = _body.Position;
        _syncedVersion = transform._version;
    }

    private void ReattachColliders(bool skipOwn)
    {
        var list = gameObject._runtime.Physics._scratchColliders;
        list.Clear();
        gameObject.GetComponents(list);
        foreach (var c in list)
        {
            if (c.Shape is not null && !(skipOwn && c.attachedRigidbody == this))
                c.Reattach();
        }
        list.Clear();
    }

    private PhysicsBody CreateBody()
    {
        if (gameObject is null)
            throw new InvalidOperationException("a Rigidbody2D must be added with AddComponent before it is used");
        var world = gameObject._runtime.Physics;
        var t = transform;
        _writtenPosition = t.position;
        _writtenRotation = AetherMath.RotationZ(t);
        _syncedVersion = t._version;
        var body = world.Scene.CreateBody(RigidbodyType2D.Dynamic, _writtenPosition, _writtenRotation, this);
        // The body of an object that is not active waits outside the simulation until OnEnable.
        body.Enabled = gameObject.activeInHierarchy && _simulated;
        world.Register(this);
        return body;
    }
}
