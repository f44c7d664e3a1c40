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

    /// <summary>
    /// A copy of the named stream as it stands now, or as it would start if nothing has drawn
    /// from it yet: what it will give, seen without drawing from it, and without creating it
    /// (a stream not yet drawn from stays out of <see cref="Capture"/>).
    /// </summary>
    public RandomStream Preview(string name)
    {
        var copy = new RandomStream(Mix(Seed, name));
        if (_streams.TryGetValue(name, out var stream))
            copy.State = stream.State;
        return copy;
    }

    /// <summary>Starts every stream over from a new seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        IsSeeded = true;
        foreach (var (name, stream) in _streams)
            stream.Reseed(Mix(seed, name));
    }

    /// <summary>The seed and every stream drawn from so far, as they stand now.</summary>
    public RandomSnapshot Capture()
    {
        var streams = new List<KeyValuePair<string, RandomStreamState>>(_streams.Count);
        foreach (var (name, stream) in _streams)
            streams.Add(new(name, stream.State));
        streams.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new RandomSnapshot(Seed, IsSeeded, streams);
    }

    /// <summary>
    /// Puts the seed and every stream back as <paramref name="snapshot"/> holds them; a stream it
    /// does not hold starts over from the seed, as one first drawn from after the capture would.
    /// The numbers drawn from here on are the ones drawn after the capture.
    /// </summary>
    public void Restore(RandomSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        Seed = snapshot.Seed;
        IsSeeded = snapshot.IsSeeded;
        foreach (var (name, stream) in _streams)
            stream.Reseed(Mix(Seed, name));
        foreach (var (name, state) in snapshot.Streams)
            Get(name).State = state;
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

/// <summary>
/// A <see cref="RandomStreamSet"/> at one moment: its seed and the state of every stream, so a
/// game can be started again from exactly where its numbers began. Its text is one line,
/// "SEED seeded|drawn NAME:S0.S1.S2.S3 …" with the words in hex.
/// </summary>
public sealed class RandomSnapshot
{
    internal RandomSnapshot(int seed, bool isSeeded, IReadOnlyList<KeyValuePair<string, RandomStreamState>> streams)
    {
        Seed = seed;
        IsSeeded = isSeeded;
        Streams = streams;
    }

    public int Seed { get; }
    public bool IsSeeded { get; }

    /// <summary>The streams drawn from before the capture, by name in ordinal order.</summary>
    public IReadOnlyList<KeyValuePair<string, RandomStreamState>> Streams { get; }

    public string ToText()
    {
        var text = new System.Text.StringBuilder();
        text.Append(Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(IsSeeded ? " seeded" : " drawn");
        foreach (var (name, s) in Streams)
        {
            if (!IsName(name))
                throw new InvalidOperationException($"the random stream \"{name}\" has a name that cannot be written in a snapshot's text");
            text.Append(' ').Append(name).Append(':')
                .Append(s.S0.ToString("x8")).Append('.').Append(s.S1.ToString("x8")).Append('.')
                .Append(s.S2.ToString("x8")).Append('.').Append(s.S3.ToString("x8"));
        }
        return text.ToString();
    }

    /// <summary>Reads the text <see cref="ToText"/> writes; null when it is not such a text.</summary>
    public static RandomSnapshot? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var words = text.Split(' ');
        if (words.Length < 2 || !int.TryParse(words[0], System.Globalization.NumberStyles.AllowLeadingSign, inv, out int seed)
            || words[1] is not ("seeded" or "drawn"))
            return null;
        var streams = new List<KeyValuePair<string, RandomStreamState>>();
        for (int i = 2; i < words.Length; i++)
        {
            int colon = words[i].IndexOf(':');
            if (colon <= 0)
                return null;
            string name = words[i][..colon];
            var parts = words[i][(colon + 1)..].Split('.');
            var w = new uint[4];
            if (!IsName(name) || parts.Length != 4 || streams.Exists(kv => kv.Key == name))
                return null;
            for (int k = 0; k < 4; k++)
            {
                if (parts[k].Length != 8 || !uint.TryParse(parts[k], System.Globalization.NumberStyles.AllowHexSpecifier, inv, out w[k]))
                    return null;
            }
            if ((w[0] | w[1] | w[2] | w[3]) == 0)
                return null;
            streams.Add(new(name, new RandomStreamState(w[0], w[1], w[2], w[3])));
        }
        return new RandomSnapshot(seed, words[1] == "seeded", streams);
    }

    private static bool IsName(string name) => name.Length > 0 && !name.Any(c => char.IsWhiteSpace(c) || c == ':');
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

    /// <inheritdoc cref="RandomStreamSet.Preview"/>
    public static RandomStream Preview(string name) => EngineRuntime.Current.Random.Preview(name);
}
