namespace Fairway.Engine;

/// <summary>
/// How a renderer is coloured: a shader name the backend understands and named properties.
/// "Unlit/Color" draws the mesh or sprite in "_Color" times its vertex or texture colours;
/// "Unlit/Gradient" draws a sprite fading from "_Color" along its top edge to "_Color2" along
/// its foot (each times the renderer's own colour), as a sky is painted.
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "Unlit/Color";
    public const string GradientShader = "Unlit/Gradient";
    public const string ColorProperty = "_Color";
    /// <summary>The second colour of <see cref="GradientShader"/>: the colour at the sprite's foot.</summary>
    public const string SecondColorProperty = "_Color2";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>A material of the default shader, coloured white.</summary>
    public Material() => _colors[ColorProperty] = Color.white;

    public Material(string shader) : this()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shader);
        this.shader = shader;
    }

    /// <summary>A copy of another material: its shader, texture and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        mainTexture = source.mainTexture;
        foreach (var (key, value) in source._colors)
            _colors[key] = value;
        foreach (var (key, value) in source._floats)
            _floats[key] = value;
    }

    public string name { get; set; } = "";

    /// <summary>The shader's name, as the backend knows it.</summary>
    public string shader { get; set; } = DefaultShader;

    /// <summary>The "_Color" property.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" texture; null draws plain colour.</summary>
    public Texture? mainTexture { get; set; }

    public void SetColor(string propertyName, Color value)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        _colors[propertyName] = value;
    }

    /// <summary>The colour property, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string propertyName) => _colors.TryGetValue(propertyName, out var c) ? c : Color.clear;

    public void SetFloat(string propertyName, float value)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        _floats[propertyName] = value;
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string propertyName) => _floats.TryGetValue(propertyName, out var f) ? f : 0f;

    /// <summary>True for "_MainTex" and for every colour or float property set on this material.</summary>
    public bool HasProperty(string propertyName)
        => propertyName == MainTextureProperty || _colors.ContainsKey(propertyName) || _floats.ContainsKey(propertyName);

    public override string ToString() => $"{name} (Material {shader})";
}
