namespace Fairway.Engine;

/// <summary>
/// The surface of colliders: friction and bounciness. A material is shared by reference; changing
/// it changes every collider that uses it at once. Where two colliders touch, their frictions
/// mix as the square root of their product and the bouncier one decides the bounce. A collider
/// with no material has friction 0.4 and bounciness 0.
/// </summary>
public sealed class PhysicsMaterial2D
{
    private readonly List<Collider2D> _users = new();
    private float _friction = PhysicsShape.DefaultFriction;
    private float _bounciness;

    public PhysicsMaterial2D(string name = "PhysicsMaterial2D")
    {
        this.name = name;
    }

    public PhysicsMaterial2D(string name, float friction, float bounciness) : this(name)
    {
        this.friction = friction;
        this.bounciness = bounciness;
    }

    public string name { get; set; }

    /// <summary>0 is ice; 0.4 grips like the default.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"friction of material \"{name}\" must be 0 or more");
            _friction = value;
            for (int i = 0; i < _users.Count; i++)
                _users[i].ApplyMaterial();
        }
    }

    /// <summary>0 stops dead, 1 bounces back to the height it fell from.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"bounciness of material \"{name}\" must be 0 or more");
            _bounciness = value;
            for (int i = 0; i < _users.Count; i++)
                _users[i].ApplyMaterial();
        }
    }

    /// <summary>Colliders in the world that use this material now.</summary>
    internal IReadOnlyList<Collider2D> Users => _users;

    internal void AddUser(Collider2D collider)
    {
        if (!_users.Contains(collider))
            _users.Add(collider);
    }

    internal void RemoveUser(Collider2D collider) => _users.Remove(collider);

    public override string ToString() => name;
}
