namespace Fairway.Engine.Raylib;

/// <summary>
/// The UI font (Comfortaa, regular and bold, embedded in this assembly) rasterised at a ladder
/// of sizes. Text is drawn from the smallest atlas at least as large as it, scaled down by at
/// most a step of the ladder through mipmaps, which keeps it crisp from about 14 to 120 pixels.
/// Atlases are made on first use, so start-up pays only for the sizes the first screen shows.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Atlas sizes in pixels; each is 1.5 times the one before.</summary>
    public static readonly int[] Sizes = [16, 24, 36, 54, 80, 120];

    private readonly byte[][] _ttf;
    private readonly FontAtlas?[,] _atlases;
    private readonly FontCharset _charset = new();

    private FontLibrary(byte[] regular, byte[] bold)
    {
        _ttf = [regular, bold];
        _atlases = new FontAtlas?[2, Sizes.Length];
    }

    /// <summary>Reads the embedded font files; the error names the missing one.</summary>
    public static FontLibrary Load()
        => new(ReadResource("Fairway.Fonts.Regular.ttf"), ReadResource("Fairway.Fonts.Bold.ttf"));

    /// <summary>The atlas to draw text of the style at the pixel size with.</summary>
    public FontAtlas Atlas(FontStyle style, float pixelSize)
    {
        int face = style == FontStyle.Bold ? 1 : 0;
        int step = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
        {
            // A hair of slack so 24.0001 px (a scaled node) still uses the 24 px atlas.
            if (Sizes[i] >= pixelSize * 0.995f)
            {
                step = i;
                break;
            }
        }
        return _atlases[face, step] ??= FontAtlas.Load(_ttf[face], Sizes[step], _charset)
            ?? throw new InvalidOperationException($"the embedded font {(face == 1 ? "Fairway.Fonts.Bold.ttf" : "Fairway.Fonts.Regular.ttf")} could not be rasterised at {Sizes[step]} px");
    }

    private static byte[] ReadResource(string name)
    {
        using var stream = typeof(FontLibrary).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the font resource {name} is missing from {typeof(FontLibrary).Assembly.GetName().Name}; it is embedded from assets/fonts by the project file");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases)
            atlas?.Dispose();
        Array.Clear(_atlases);
    }
}
