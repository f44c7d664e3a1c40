namespace Fairway.Engine;

/// <summary>
/// Names of the 32 physics layers, and masks built from them. Layer 0 is "Default"; a game
/// names its own layers at start with <see cref="Define"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>Gives layer <paramref name="layer"/> a name.</summary>
    public static void Define(int layer, string name) => EngineRuntime.Current.Layers.Define(layer, name);

    /// <summary>The layer of the name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => EngineRuntime.Current.Layers.NameToLayer(name);

    public static string LayerToName(int layer) => EngineRuntime.Current.Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer < 0)
                throw new ArgumentException($"no physics layer is named \"{n}\"", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

/// <summary>The layer names of one engine.</summary>
public sealed class LayerNames
{
    private readonly string?[] _names = new string?[32];

    public LayerNames()
    {
        _names[0] = "Default";
    }

    public void Define(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is a number from 0 to 31");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"layer name \"{name}\" already belongs to layer {existing}", nameof(name));
        _names[layer] = name;
    }

    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string LayerToName(int layer) => (uint)layer <= 31 ? _names[layer] ?? "" : "";
}
