using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Fairway.Engine.Raylib;

/// <summary>How far the pen moves for a character, at the font's own size; what text layout needs.</summary>
internal interface IGlyphAdvances
{
    /// <summary>Pixels at <see cref="BaseSize"/>.</summary>
    float Advance(int codepoint);

    /// <summary>The line height in pixels the advances are measured at.</summary>
    int BaseSize { get; }
}

/// <summary>
/// One face rasterised at one pixel size: every glyph's box and advance, copied out of raylib
/// once so that drawing and measuring read managed arrays only, and its atlas picture, which
/// goes on the GPU the first time text is drawn with it. Measuring needs no GPU, so a scene
/// may lay its text out on any thread before the window is open.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphAdvances, IDisposable
{
    private readonly FontCharset _charset;
    private readonly float[] _advance;
    private readonly RL.Rectangle[] _box;
    private readonly float[] _offsetX;
    private readonly float[] _offsetY;
    // The rasterised face until its picture is on the GPU; then the font raylib holds it in.
    private RasterisedFace? _face;
    private RL.Font _font;
    private bool _onGpu;

    /// <summary>Takes the face over: its glyph measures now, its picture when first drawn.</summary>
    public FontAtlas(RasterisedFace face, FontCharset charset)
    {
        _face = face;
        _charset = charset;
        BaseSize = face.PixelSize;
        TextureWidth = face.Atlas.Width;
        TextureHeight = face.Atlas.Height;
        int n = face.Count;
        _advance = new float[n];
        _box = new RL.Rectangle[n];
        _offsetX = new float[n];
        _offsetY = new float[n];
        for (int i = 0; i < n; i++)
        {
            var g = face.Glyphs[i];
            var box = face.Recs[i];
            _box[i] = box;
            _offsetX[i] = g.OffsetX;
            _offsetY[i] = g.OffsetY;
            // raylib's own rule: a glyph without an advance moves the pen by its width.
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : box.Width;
        }
    }

    public int BaseSize { get; }

    /// <summary>The atlas's GPU texture, put there now if this is the first draw with it (on the thread that draws).</summary>
    public uint TextureId
    {
        get
        {
            Upload();
            return _font.Texture.Id;
        }
    }

    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>The atlas's picture is on the GPU.</summary>
    public bool IsOnGpu => _onGpu;

    /// <summary>Blank pixels raylib leaves around each glyph in the atlas.</summary>
    public int Padding => GlyphPadding;

    /// <summary>Blank pixels kept around each glyph in the atlas, as raylib's own loader keeps.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Rasterises the TrueType data at the size and puts it on the GPU; null when raylib could not read it.</summary>
    public static FontAtlas? Load(byte[] ttf, int pixelSize, FontCharset charset)
    {
        if (Rasterise(ttf, pixelSize, charset) is not { } face)
            return null;
        var atlas = new FontAtlas(face, charset);
        atlas.Upload();
        return atlas;
    }

    /// <summary>
    /// The part of loading that needs no GPU and may run on any thread: the glyphs rasterised,
    /// packed into one atlas image, and its smaller levels made. Those levels are made here
    /// rather than by the GPU: text drawn below the atlas size stays smooth, and a software GL's
    /// first mipmap pass (a tenth of a second) is never paid. The atlas keeps only its coverage,
    /// one byte a pixel, where the GL can draw that as alpha (<see cref="AlphaTextures"/>): every
    /// pixel of raylib's atlas is white, so nothing is lost. Null when raylib could not read the data.
    /// </summary>
    public static RasterisedFace? Rasterise(byte[] ttf, int pixelSize, FontCharset charset)
    {
        var codepoints = charset.Codepoints;
        int count = codepoints.Length;
        RL.GlyphInfo* glyphs;
        RL.Rectangle* recs = null;
        RL.Image atlas = default;
        // raylib warns of every accented capital taller than the line; they are drawn whole all the same.
        var log = RaylibLog.Current;
        log?.BeginCapture();
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(data, ttf.Length, pixelSize, cps, count, RL.FontType.Default);
        if (glyphs != null)
        {
            atlas = Rl.GenImageFontAtlas(glyphs, &recs, count, pixelSize, GlyphPadding, 0);
            // Each glyph's own picture only served to pack the atlas; text draws from the atlas alone.
            FreeGlyphImages(glyphs, count);
            if (atlas.Data != null)
            {
                Rl.ImageMipmaps(&atlas);
                if (AlphaTextures.Available)
                    atlas = CoverageOnly(atlas);
            }
        }
        log?.EndCapture();
        var face = new RasterisedFace(pixelSize, count, glyphs, recs, atlas);
        if (glyphs == null || atlas.Data == null)
        {
            face.Dispose();
            return null;
        }
        return face;
    }

    /// <summary>
    /// Puts the atlas's picture on the GPU unless it is there already; on the thread that draws,
    /// with the window open. raylib's font then holds the glyph data the face had.
    /// </summary>
    public void Upload()
    {
        if (_onGpu)
            return;
        var face = _face ?? throw new ObjectDisposedException(nameof(FontAtlas));
        var texture = Rl.LoadTextureFromImage(face.Atlas);
        if (texture.Id == 0)
            throw new InvalidOperationException($"the {BaseSize} px font atlas could not be put on the GPU");
        // A coverage-only atlas would draw as grey boxes without its swizzle: put up the two channels instead.
        if (face.Atlas.Format == RL.PixelFormat.UncompressedGrayscale && !AlphaTextures.Apply(texture.Id))
        {
            Rl.UnloadTexture(texture);
            face.WidenToGrayAlpha();
            texture = Rl.LoadTextureFromImage(face.Atlas);
            if (texture.Id == 0)
                throw new InvalidOperationException($"the {BaseSize} px font atlas could not be put on the GPU");
        }
        _font = new RL.Font
        {
            BaseSize = face.PixelSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
        BytesPerPixel = face.Atlas.Format == RL.PixelFormat.UncompressedGrayscale ? 1 : 2;
        face.HandOverGlyphs();
        face.Dispose();
        _face = null;
        Rl.SetTextureFilter(_font.Texture, RL.TextureFilter.Trilinear);
        _onGpu = true;
    }

    /// <summary>Bytes a pixel of the atlas's picture: 1 where only its coverage is kept, else 2.</summary>
    public int BytesPerPixel { get; private set; }

    public float Advance(int codepoint) => _advance[_charset.IndexOf(codepoint)];

    private static void FreeGlyphImages(RL.GlyphInfo* glyphs, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Rl.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    /// <summary>The alpha of every level of a grey-and-alpha atlas as a one-channel image; the atlas itself if any pixel is not white.</summary>
    private static RL.Image CoverageOnly(RL.Image atlas)
    {
        long pixels = PixelsWithLevels(atlas);
        var source = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++)
        {
            if (source[2 * i] != 255)
                return atlas;
        }
        var coverage = (byte*)Rl.MemAlloc((uint)pixels);
        if (coverage == null)
            return atlas;
        for (long i = 0; i < pixels; i++)
            coverage[i] = source[2 * i + 1];
        var result = atlas with { Data = coverage, Format = RL.PixelFormat.UncompressedGrayscale };
        Rl.UnloadImage(atlas);
        return result;
    }

    /// <summary>Pixels of the image with all its smaller levels, each half the one before (at least 1).</summary>
    internal static long PixelsWithLevels(RL.Image image)
    {
        long pixels = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            pixels += (long)w * h;
        return pixels;
    }

    /// <summary>Where the glyph's padded box lies in the atlas (pixels, y down from the top) and where it sits against the pen (pixels at the base size, y down from the line's top).</summary>
    public void Glyph(int codepoint, out RL.Rectangle atlasBox, out float offsetX, out float offsetY)
    {
        int i = _charset.IndexOf(codepoint);
        var box = _box[i];
        float pad = GlyphPadding;
        atlasBox = new RL.Rectangle(box.X - pad, box.Y - pad, box.Width + 2f * pad, box.Height + 2f * pad);
        offsetX = _offsetX[i] - pad;
        offsetY = _offsetY[i] - pad;
    }

    /// <summary>True for characters that leave no ink, so no quad is drawn for them.</summary>
    public bool IsBlank(int codepoint)
    {
        int i = _charset.IndexOf(codepoint);
        return _box[i].Width <= 0f || _box[i].Height <= 0f || codepoint == ' ';
    }

    public void Dispose()
    {
        if (_onGpu)
            Rl.UnloadFont(_font);
        _onGpu = false;
        _face?.Dispose();
        _face = null;
    }
}

/// <summary>
/// A face rasterised into raylib's memory but not yet on the GPU. Whatever is still held when it
/// is disposed is freed: a face made ahead and never drawn leaks nothing.
/// </summary>
internal sealed unsafe class RasterisedFace : IDisposable
{
    public RasterisedFace(int pixelSize, int count, RL.GlyphInfo* glyphs, RL.Rectangle* recs, RL.Image atlas)
    {
        PixelSize = pixelSize;
        Count = count;
        Glyphs = glyphs;
        Recs = recs;
        Atlas = atlas;
    }

    public int PixelSize { get; }
    public int Count { get; }
    public RL.GlyphInfo* Glyphs { get; private set; }
    public RL.Rectangle* Recs { get; private set; }
    public RL.Image Atlas { get; private set; }

    /// <summary>The glyphs and their boxes now belong to a font, which frees them itself.</summary>
    public void HandOverGlyphs()
    {
        Glyphs = null;
        Recs = null;
    }

    /// <summary>Turns a coverage-only atlas back into raylib's white with alpha, two bytes a pixel.</summary>
    public void WidenToGrayAlpha()
    {
        var atlas = Atlas;
        long pixels = FontAtlas.PixelsWithLevels(atlas);
        var wide = (byte*)Rl.MemAlloc((uint)(2 * pixels));
        if (wide == null)
            throw new OutOfMemoryException($"no memory for the {PixelSize} px font atlas");
        var coverage = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++)
        {
            wide[2 * i] = 255;
            wide[2 * i + 1] = coverage[i];
        }
        Atlas = atlas with { Data = wide, Format = RL.PixelFormat.UncompressedGrayAlpha };
        Rl.UnloadImage(atlas);
    }

    public void Dispose()
    {
        if (Atlas.Data != null)
            Rl.UnloadImage(Atlas);
        Atlas = default;
        if (Glyphs != null)
            Rl.UnloadFontData(Glyphs, Count);
        if (Recs != null)
            Rl.MemFree(Recs);
        HandOverGlyphs();
    }
}

/// <summary>
/// The characters the atlases hold: printable ASCII, Latin-1 and the punctuation, currency and
/// arrows a game's texts use. Any other character is drawn as '?'.
/// </summary>
internal sealed class FontCharset
{
    // Indexed by codepoint up to the last one held; -1 for characters the atlases lack.
    private readonly short[] _index;
    private readonly short _fallback;

    public FontCharset()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        Codepoints = list.ToArray();
        _index = new short[Codepoints[^1] + 1];
        Array.Fill(_index, (short)-1);
        for (int i = 0; i < Codepoints.Length; i++)
            _index[Codepoints[i]] = (short)i;
        _fallback = _index['?'];
    }

    public int[] Codepoints { get; }

    public int IndexOf(int codepoint)
    {
        if ((uint)codepoint < (uint)_index.Length)
        {
            int i = _index[codepoint];
            if (i >= 0)
                return i;
        }
        return _fallback;
    }
}
