namespace Fairway.Engine;

/// <summary>
/// A texture whose pixels are made by code. Rows run bottom to top: pixel (0, 0) is the bottom
/// left. Pixel edits stay on the CPU until <see cref="Apply"/>, which raises the version so a
/// backend uploads them.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    /// <summary>A texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height) : base(width, height)
        => _pixels = new Color32[width * height];

    /// <summary>The pixels as they are now on the CPU, bottom row first; what a backend uploads.</summary>
    public ReadOnlySpan<Color32> pixelData => _pixels;

    /// <summary>Sets one pixel; coordinates outside the texture are clamped or repeated by <see cref="Texture.wrapMode"/>.</summary>
    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Replaces every pixel; the array holds width x height colours, bottom row first.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckLength(colors.Length, nameof(colors));
        colors.AsSpan().CopyTo(_pixels);
    }

    /// <summary>Replaces every pixel from a span of width x height colours, bottom row first.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        CheckLength(colors.Length, nameof(colors));
        colors.CopyTo(_pixels);
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        CheckLength(colors.Length, nameof(colors));
        for (int i = 0; i < colors.Length; i++)
            _pixels[i] = colors[i];
    }

    /// <summary>A copy of the pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = _pixels[i];
        return result;
    }

    /// <summary>Marks the pixels as changed, for the backend to upload before it next draws the texture.</summary>
    public void Apply() => version++;

    /// <summary>Changes the size; every pixel becomes transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        Resize(newWidth, newHeight);
        _pixels = new Color32[newWidth * newHeight];
    }

    private int Index(int x, int y)
    {
        if (wrapMode == TextureWrapMode.Clamp)
        {
            x = Math.Clamp(x, 0, width - 1);
            y = Math.Clamp(y, 0, height - 1);
        }
        else
        {
            x = ((x % width) + width) % width;
            y = ((y % height) + height) % height;
        }
        return y * width + x;
    }

    private void CheckLength(int length, string what)
    {
        if (length != _pixels.Length)
            throw new ArgumentException($"{what} must hold {width} x {height} = {_pixels.Length} pixels, got {length}", what);
    }
}
