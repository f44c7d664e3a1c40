namespace Fairway.Engine;

/// <summary>Sound device of a window backend.</summary>
public interface IAudioDevice
{
}

/// <summary>Plays audio sources through the device, or records what would play.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly EngineRuntime _runtime;

    internal AudioSystem(EngineRuntime runtime, IAudioDevice? device)
    {
        _runtime = runtime;
        Device = device;
    }

    public IAudioDevice? Device { get; }

    internal void Update()
    {
    }

    public void Dispose()
    {
    }
}
