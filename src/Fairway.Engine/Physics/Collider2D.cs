namespace Fairway.Engine;

/// <summary>
/// The collision shape of a game object. On an object with a <see cref="Rigidbody2D"/> it is
/// part of that body; otherwise it is static ground at the object's transform and follows the
/// transform when it moves. Its geometry is in the object's local coordinates, scaled by the
/// transform's lossy scale. A disabled or destroyed collider leaves the physics world; enabling
/// it brings it back.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private PhysicsMaterial2D? _material;
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsShape? _shape;
    private PhysicsBody? _ownBody;
    private Rigidbody2D? _attached;
    private Vector3 _builtScale;
    private int _syncedVersion;

    /// <summary>
    /// The surface, shared by reference: changing the material changes every collider that uses
    /// it. Null gives friction 0.4 and bounciness 0.
    /// </summary>
    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            if (_shape is not null)
            {
                _material?.RemoveUser(this);
                value?.AddUser(this);
            }
            _material = value;
            ApplyMaterial();
        }
    }

    /// <summary>A trigger pushes nothing and is seen only by queries when <see cref="Physics2D.queriesHitTriggers"/> is on.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (_shape is not null)
                _shape.IsSensor = value;
        }
    }

    /// <summary>Shift of the shape in the object's local coordinates (scaled with the object).</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            RebuildShape();
        }
    }

    /// <summary>The rigid body this collider is part of, or null when it is static ground.</summary>
    public Rigidbody2D? attachedRigidbody => _shape is not null ? _attached : gameObject.GetComponent<Rigidbody2D>();

    /// <summary>World box round the shape; empty while the collider is out of the world.</summary>
    public Bounds bounds
    {
        get
        {
            if (_shape is null)
                return default;
            SyncPhysics();
            if (!_shape.GetWorldBounds(out var min, out var max))
                return default;
            var b = new Bounds();
            float z = transform.position.z;
            b.SetMinMax(new Vector3(min.x, min.y, z), new Vector3(max.x, max.y, z));
            return b;
        }
    }

    /// <summary>The shape in the physics scene while the collider is in the world.</summary>
    internal PhysicsShape? Shape => _shape;

    /// <summary>Gives <paramref name="shape"/> this collider's geometry for the given lossy scale.</summary>
    private protected abstract void BuildGeometry(PhysicsShape shape, Vector3 scale);

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    internal override void OnLayerChanged()
    {
        if (_shape is not null)
            _shape.Layer = gameObject.layer;
    }

    /// <summary>Builds the shape again after a change to its geometry.</summary>
    private protected void RebuildShape()
    {
        if (_shape is null)
            return;
        _builtScale = transform.lossyScale;
        BuildGeometry(_shape, _builtScale);
    }

    internal void ApplyMaterial()
    {
        if (_shape is null)
            return;
        _shape.Friction = _material?.friction ?? PhysicsShape.DefaultFriction;
        _shape.Bounciness = _material?.bounciness ?? 0f;
    }

    /// <summary>Joins the rigid body on this object, or a static body of its own.</summary>
    internal void Attach()
    {
        if (_shape is not null || !IsLive)
            return;
        var world = gameObject._runtime.Physics;
        var t = transform;
        var rb = gameObject.GetComponent<Rigidbody2D>();
        PhysicsBody body;
        if (rb is not null)
        {
            _attached = rb;
            body = rb.Body;
        }
        else
        {
            _ownBody = world.Scene.CreateBody(RigidbodyType2D.Static, t.position, AetherMath.RotationZ(t), this);
            body = _ownBody;
        }
        _syncedVersion = t._version;
        _shape = body.AddShape();
        _shape.UserData = this;
        _shape.Layer = gameObject.layer;
        _shape.IsSensor = _isTrigger;
        ApplyMaterial();
        _material?.AddUser(this);
        RebuildShape();
        world.Register(this);
    }

    /// <summary>Leaves the physics world.</summary>
    internal void Detach()
    {
        if (_shape is null)
            return;
        gameObject._runtime.Physics.Unregister(this);
        _material?.RemoveUser(this);
        _shape.Body.RemoveShape(_shape);
        _shape = null;
        _ownBody?.Destroy();
        _ownBody = null;
        _attached = null;
    }

    /// <summary>Moves to another body after a rigid body came or went on this object.</summary>
    internal void Reattach()
    {
        Detach();
        Attach();
    }

    /// <summary>Follows the transform: a static collider's body moves with it, and a new scale rebuilds the shape.</summary>
    internal void SyncFromTransform()
    {
        var t = transform;
        if (_shape is null || t._version == _syncedVersion)
            return;
        _syncedVersion = t._version;
        _ownBody?.Teleport(t.position, AetherMath.RotationZ(t));
        if (t.lossyScale != _builtScale)
            RebuildShape();
    }

    // A collider's own static body moved with the world; its transform moved with its root.
    internal override void AfterOriginShift(Vector3 offset)
    {
        if (_shape is not null)
            _syncedVersion = transform._version;
    }

    private void SyncPhysics() => gameObject._runtime.Physics.SyncTransforms();
}
