namespace Fairway.Engine.Raylib;

/// <summary>
/// The UI font (Comfortaa, regular and bold, embedded in this assembly) rasterised at a ladder
/// of sizes. Text is drawn from the smallest atlas at least as large as it is drawn in the
/// window's pixels, scaled down by at most a step of the ladder through mipmaps, which keeps it
/// crisp from about 14 pixels up. The atlases up to 120 pixels (every size the 1280 x 720 view
/// draws) are rasterised ahead on workers as the window opens, so no text of a new size stalls a
/// frame; the larger ones a view drawn at more pixels needs (a scaled screen, a big window)
/// when such a view is first seen, text drawing from the next size down until they are ready.
/// Text is measured at its logical size from an atlas's glyphs alone, on any thread and before
/// the window is open; its picture goes on the GPU when text is first drawn with it.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>Atlas sizes in pixels; each is 1.5 times the one before.</summary>
    public static readonly int[] Sizes = [16, 24, 36, 54, 80, 120, 180, 270, 405];

    // The sizes rasterised as the window opens: every one the 1280 x 720 view draws.
    private const int AheadUpTo = 120;

    private readonly byte[][] _ttf;
    private readonly FontAtlas?[,] _atlases;
    private readonly FontCharset _charset = new();
    // The faces being rasterised ahead, until each is taken to the GPU.
    private readonly Task<RasterisedFace?>?[,] _ahead;

    private FontLibrary(byte[] regular, byte[] bold)
    {
        _ttf = [regular, bold];
        _atlases = new FontAtlas?[2, Sizes.Length];
        _ahead = new Task<RasterisedFace?>?[2, Sizes.Length];
        for (int face = 0; face < 2; face++)
            for (int step = 0; step < Sizes.Length && Sizes[step] <= AheadUpTo; step++)
                StartAhead(face, step);
    }

    private void StartAhead(int face, int step)
    {
        byte[] ttf = _ttf[face];
        int size = Sizes[step];
        _ahead[face, step] = Task.Run(() => FontAtlas.Rasterise(ttf, size, _charset));
    }

    /// <summary>
    /// A view <paramref name="viewHeight"/> pixels tall is being drawn: the atlases its largest
    /// text needs (the 1280 x 720 view's largest, scaled as the view is) start rasterising ahead.
    /// </summary>
    public void DrawUpTo(float viewHeight)
    {
        float largest = AheadUpTo * viewHeight / Screen.LogicalHeight;
        for (int step = 0; step < Sizes.Length; step++)
        {
            for (int face = 0; face < 2; face++)
            {
                if (_atlases[face, step] is null && _ahead[face, step] is null)
                    StartAhead(face, step);
            }
            if (Sizes[step] >= largest * 0.995f)
                break;
        }
    }

    /// <summary>
    /// The atlas to draw text of the style with, at <paramref name="pixelSize"/> pixels in the
    /// view: the one <see cref="Atlas"/> picks, or while that is still being rasterised ahead the
    /// largest smaller one ready, so a frame never waits for a size it can do without.
    /// </summary>
    public FontAtlas AtlasToDraw(FontStyle style, float pixelSize)
    {
        int face = style == FontStyle.Bold ? 1 : 0;
        int step = StepFor(pixelSize);
        if (_atlases[face, step] is null && step > 0 && Sizes[step] > AheadUpTo)
        {
            if (_ahead[face, step] is null)
                StartAhead(face, step);
            if (_ahead[face, step] is { IsCompleted: false })
            {
                for (int smaller = step - 1; smaller >= 0; smaller--)
                {
                    if (_atlases[face, smaller] is { } ready)
                        return ready;
                    if (_ahead[face, smaller] is { IsCompleted: true, Result: not null })
                        return Atlas(style, Sizes[smaller]);
                }
            }
        }
        return Atlas(style, pixelSize);
    }

    private static int StepFor(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            // A hair of slack so 24.0001 px (a scaled node) still uses the 24 px atlas.
            if (Sizes[i] >= pixelSize * 0.995f)
                return i;
        }
        return Sizes.Length - 1;
    }

    /// <summary>Reads the embedded font files; the error names the missing one.</summary>
    public static FontLibrary Load()
        => new(ReadResource("Fairway.Fonts.Regular.ttf"), ReadResource("Fairway.Fonts.Bold.ttf"));

    /// <summary>The atlas to draw or measure text of the style at the pixel size with; waits for its rasterising if it is still going.</summary>
    public FontAtlas Atlas(FontStyle style, float pixelSize)
    {
        int face = style == FontStyle.Bold ? 1 : 0;
        int step = StepFor(pixelSize);
        return _atlases[face, step] ??= Take(face, step)
            ?? throw new InvalidOperationException($"the embedded font {(face == 1 ? "Fairway.Fonts.Bold.ttf" : "Fairway.Fonts.Regular.ttf")} could not be rasterised at {Sizes[step]} px");
    }

    /// <summary>The face rasterised ahead, or rasterised here if it was never started; not yet on the GPU.</summary>
    private FontAtlas? Take(int face, int step)
    {
        var ahead = _ahead[face, step];
        _ahead[face, step] = null;
        var raster = ahead is null ? FontAtlas.Rasterise(_ttf[face], Sizes[step], _charset) : ahead.GetAwaiter().GetResult();
        return raster is null ? null : new FontAtlas(raster, _charset);
    }

    /// <summary>True once every face made ahead has finished rasterising (or failed to).</summary>
    public bool NoneRasterising
    {
        get
        {
            for (int face = 0; face < 2; face++)
                for (int step = 0; step < Sizes.Length; step++)
                {
                    if (_ahead[face, step] is { IsCompleted: false })
                        return false;
                }
            return true;
        }
    }

    /// <summary>
    /// Puts one more atlas that is rasterised but not yet drawn with on the GPU, the smallest
    /// first; false once there are none left to put there. Called between frames, so text of a
    /// size not seen before (a big score, a "+1") never stalls the frame it first shows in.
    /// </summary>
    public bool UploadOneAhead()
    {
        for (int step = 0; step < Sizes.Length; step++)
            for (int face = 0; face < 2; face++)
            {
                if (_atlases[face, step] is { } measured)
                {
                    // Measured while the scene was built, not yet drawn with.
                    if (measured.IsOnGpu)
                        continue;
                    measured.Upload();
                    return true;
                }
                if (_ahead[face, step] is not { IsCompleted: true })
                    continue;
                // A face that could not be rasterised is left for Atlas to report when text needs it.
                if (_ahead[face, step]!.Result is null)
                    continue;
                var atlas = Take(face, step)!;
                _atlases[face, step] = atlas;
                atlas.Upload();
                return true;
            }
        return false;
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
        foreach (var ahead in _ahead)
            ahead?.GetAwaiter().GetResult()?.Dispose();
        Array.Clear(_ahead);
        foreach (var atlas in _atlases)
            atlas?.Dispose();
        Array.Clear(_atlases);
    }
}
