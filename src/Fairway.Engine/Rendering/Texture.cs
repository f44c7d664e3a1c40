namespace Fairway.Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: hard edges, for pixel art.</summary>
    Point,
    /// <summary>Blend of the four nearest pixels.</summary>
    Bilinear,
}

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// Base of the images a backend draws: textures made by code and render textures. A backend
/// keeps one GPU texture per instance and refreshes it when <see cref="version"/> changes.
/// </summary>
public abstract class Texture
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Repeat;

    private protected Texture(int width, int height)
    {
        CheckSize(width, height);
        this.width = width;
        this.height = height;
    }

    public string name { get; set; } = "";

    /// <summary>Width in pixels.</summary>
    public int width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int height { get; private set; }

    public FilterMode filterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value)
                return;
            _filterMode = value;
            version++;
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value)
                return;
            _wrapMode = value;
            version++;
        }
    }

    /// <summary>Rises whenever the pixels a backend must upload, the size or the sampling change.</summary>
    public int version { get; private protected set; }

    /// <summary>Frees what the graphics device holds for this texture; it is uploaded again if drawn later.</summary>
    public void Release() => EngineRuntime.CurrentOrNull?.Rendering.Device?.ReleaseTexture(this);

    private protected void Resize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        width = newWidth;
        height = newHeight;
        version++;
    }

    private static void CheckSize(int width, int height)
    {
        // 16384 is the largest texture common GPUs accept.
        if (width < 1 || width > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), width, $"texture width must be 1 to 16384 pixels, got {width}");
        if (height < 1 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(height), height, $"texture height must be 1 to 16384 pixels, got {height}");
    }

    public override string ToString() => $"{name} ({GetType().Name} {width}x{height})";
}
