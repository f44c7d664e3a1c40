namespace Fairway.Engine;

/// <summary>
/// The 2D physics of one engine: a <see cref="PhysicsScene"/> kept in step with the scene's
/// rigid bodies and colliders. Before each step and each query, bodies whose transforms game
/// code has moved are moved there; after each step, moving bodies write their pose back to
/// their transforms.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Gravity of a new engine in world units per second squared.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly EngineRuntime _runtime;
    private readonly List<Rigidbody2D> _rigidbodies = new();
    private readonly List<Collider2D> _colliders = new();
    internal readonly List<Collider2D> _scratchColliders = new();

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        Scene = new PhysicsScene(DefaultGravity);
    }

    /// <summary>The simulation itself; copy it with <see cref="PhysicsScene.Clone"/> to try things out.</summary>
    public PhysicsScene Scene { get; }

    /// <summary>Whether queries see trigger colliders; off, triggers never stop a cast or an overlap.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Moves bodies to transforms that game code has moved since the last step; queries do this first.</summary>
    public void SyncTransforms()
    {
        var bodies = _rigidbodies;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var rb = bodies[i];
            if (rb.IsDestroyed)
            {
                // Destroyed before it ever woke, so OnDestroy never ran: its body goes now.
                rb.Release();
                continue;
            }
            rb.SyncFromTransform();
        }
        var colliders = _colliders;
        for (int i = 0; i < colliders.Count; i++)
            colliders[i].SyncFromTransform();
    }

    internal void Step(float dt)
    {
        SyncTransforms();
        Scene.Step(dt);
        var bodies = _rigidbodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsLive)
                rb.WriteBack();
        }
    }

    internal void Register(Rigidbody2D rb) => _rigidbodies.Add(rb);

    internal void Unregister(Rigidbody2D rb) => _rigidbodies.Remove(rb);

    internal void Register(Collider2D collider) => _colliders.Add(collider);

    internal void Unregister(Collider2D collider) => _colliders.Remove(collider);

    public void Dispose()
    {
        // Materials outlive engines (a game may keep them in statics); they must not keep these colliders.
        foreach (var c in _colliders)
            c.sharedMaterial?.RemoveUser(c);
        _rigidbodies.Clear();
        _colliders.Clear();
    }
}
