using System.Diagnostics.CodeAnalysis;

namespace Fairway.Engine;

/// <summary>
/// What a host adds to one running engine for the game to find by type: the platform's game
/// services, dialogs, ads and the like. The composition root fills it before the first scene is
/// built; everything in it lives as long as the engine, so a test's services end with its engine
/// (those that hold something to let go of are disposed with it).
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Adds the service under its type, replacing one added before.</summary>
    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _services[typeof(T)] = service;
    }

    /// <summary>The service added under <typeparamref name="T"/>; throws, naming it, when there is none.</summary>
    public T Get<T>() where T : class
        => TryGet<T>(out var service)
            ? service
            : throw new InvalidOperationException($"no {typeof(T).Name} was added to this engine; the host composes its services before the first scene is built");

    public bool TryGet<T>([NotNullWhen(true)] out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null;
        return false;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>The engine ends: every service that holds something to let go of does so, the last added first.</summary>
    internal void DisposeAll()
    {
        var disposable = _services.Values.OfType<IDisposable>().Reverse().ToArray();
        _services.Clear();
        foreach (var d in disposable)
            d.Dispose();
    }
}
