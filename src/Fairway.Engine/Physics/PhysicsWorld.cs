namespace Fairway.Engine;

/// <summary>The 2D physics world of one engine (to be filled in over Aether.Physics2D).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly EngineRuntime _runtime;

    internal PhysicsWorld(EngineRuntime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
