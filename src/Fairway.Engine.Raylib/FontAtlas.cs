using RL = Raylib_cs;
using Rl = Raylib_cs.Raylib;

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
/// One face rasterised at one pixel size: its GPU atlas and every glyph's box and advance,
/// copied out of raylib once so that drawing and measuring read managed arrays only.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphAdvances, IDisposable
{
    private readonly RL.Font _font;
    private readonly FontCharset _charset;
    private readonly float[] _advance;
    private readonly RL.Rectangle[] _box;
    private readonly float[] _offsetX;
    private readonly float[] _offsetY;

    private FontAtlas(RL.Font font, FontCharset charset)
    {
        _font = font;
        _charset = charset;
        int n = font.GlyphCount;
        _advance = new float[n];
        _box = new RL.Rectangle[n];
        _offsetX = new float[n];
        _offsetY = new float[n];
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            _box[i] = font.Recs[i];
            _offsetX[i] = g.OffsetX;
            _offsetY[i] = g.OffsetY;
            // raylib's own rule: a glyph without an advance moves the pen by its width.
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        }
        TextureWidth = font.Texture.Width;
        TextureHeight = font.Texture.Height;
    }

    public int BaseSize => _font.BaseSize;
    public uint TextureId => _font.Texture.Id;
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>Blank pixels raylib leaves around each glyph in the atlas.</summary>
    public int Padding => _font.GlyphPadding;

    /// <summary>Rasterises the TrueType data at the size; null when raylib could not read it.</summary>
    public static FontAtlas? Load(byte[] ttf, int pixelSize, FontCharset charset)
    {
        var codepoints = charset.Codepoints;
        RL.Font font;
        // raylib warns of every accented capital taller than the line; they are drawn whole all the same.
        var log = RaylibLog.Current;
        log?.BeginCapture();
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            font = Rl.LoadFontFromMemory((sbyte*)type, data, ttf.Length, pixelSize, cps, codepoints.Length);
        log?.EndCapture();
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == 0)
        {
            if (font.Texture.Id != 0)
                Rl.UnloadFont(font);
            return null;
        }
        // Mipmaps keep text drawn below the atlas size smooth instead of grainy.
        Rl.GenTextureMipmaps(&font.Texture);
        Rl.SetTextureFilter(font.Texture, RL.TextureFilter.Trilinear);
        return new FontAtlas(font, charset);
    }

    public float Advance(int codepoint) => _advance[_charset.IndexOf(codepoint)];

    /// <summary>Where the glyph's padded box lies in the atlas (pixels, y down from the top) and where it sits against the pen (pixels at the base size, y down from the line's top).</summary>
    public void Glyph(int codepoint, out RL.Rectangle atlasBox, out float offsetX, out float offsetY)
    {
        int i = _charset.IndexOf(codepoint);
        var box = _box[i];
        float pad = _font.GlyphPadding;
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

    public void Dispose() => Rl.UnloadFont(_font);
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
