namespace Fairway.Engine;

/// <summary>
/// The engine's random source: one seed and separate named streams drawn from it, so that the
/// terrain of a seed is the same whatever the wind, the particles or the player do.
/// </summary>
public sealed class RandomStreamSet
{
    private readonly Dictionary<string, RandomStream> _streams = new(StringComparer.Ordinal);

    public RandomStreamSet(int? seed)
    {
        IsSeeded = seed.HasValue;
        Seed = seed ?? System.Random.Shared.Next();
    }

    /// <summary>The seed in use: the one given, or one drawn at start when none was.</summary>
    public int Seed { get; private set; }

    /// <summary>True when the seed was given (the run can be reproduced).</summary>
    public bool IsSeeded { get; private set; }

    /// <summary>The stream of the given name, created from the seed and the name on first use.</summary>
    public RandomStream Get(string name)
    {
        if (!_streams.TryGetValue(name, out var stream))
        {
            stream = new RandomStream(Mix(Seed, name));
            _streams.Add(name, stream);
        }
        return stream;
    }

    /// <summary>Starts every stream over from a new seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        IsSeeded = true;
        foreach (var (name, stream) in _streams)
            stream.Reseed(Mix(seed, name));
    }

    private static ulong Mix(int seed, string name)
    {
        // FNV-1a of the name: unlike string.GetHashCode it is the same in every process.
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL);
    }
}

/// <summary>The running engine's random streams by purpose.</summary>
public static class RandomStreams
{
    /// <summary>Ground shapes and cup positions.</summary>
    public static RandomStream Terrain => EngineRuntime.Current.Random.Get("terrain");

    /// <summary>The wind of each hole.</summary>
    public static RandomStream Wind => EngineRuntime.Current.Random.Get("wind");

    /// <summary>Everything else: looks, particles, shakes.</summary>
    public static RandomStream Misc => EngineRuntime.Current.Random.Get("misc");

    public static RandomStream Get(string name) => EngineRuntime.Current.Random.Get(name);
}
