namespace Fairway.Engine;

/// <summary>Drawing device of a window backend.</summary>
public interface IGraphicsDevice
{
}

/// <summary>Collects what the cameras see and hands it to the graphics device.</summary>
public sealed class RenderSystem
{
    private readonly EngineRuntime _runtime;

    internal RenderSystem(EngineRuntime runtime, IGraphicsDevice? device)
    {
        _runtime = runtime;
        Device = device;
    }

    public IGraphicsDevice? Device { get; }

    internal void UpdateAnimators()
    {
    }

    internal void UpdateEffects()
    {
    }

    internal void Render()
    {
    }
}
