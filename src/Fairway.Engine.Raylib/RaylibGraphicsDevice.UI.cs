/*
 * Turns UI images and text into textured triangles and quads for raylib's batch, and measures text
 * without drawing. Corners start in layout space with y up, go through the draw's placement, gain
 * the shadow offset, and become view pixels through _toPixels, so BeginUI must have set that map
 * first. Depth testing is off, so call order decides what covers what, and shadows are emitted
 * before what casts them. The scratch arrays are overwritten by later calls, and _lines serves
 * both drawing and measuring, so these calls must not overlap.
 */
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

public sealed partial class RaylibGraphicsDevice
{
    private readonly UIVertex[] _imageVertices = new UIVertex[ImageGeometry.MaxVertices];
    /// <summary>
    /// Passed by ref to the layout, which may put another array here, so read the field again after
    /// each call.
    /// </summary>
    private TextLine[] _lines = new TextLine[8];

    public void DrawImage(in ImageDraw draw)
    {
        var sprite = draw.sprite;
        var rect = draw.placement.rect;
        var uv = UVRect.Full;
        // Without a sprite the white texture is drawn, so the vertex colour alone fills the shape.
        uint id = _white;
        if (sprite is not null)
        {
            var tex = sprite.texture;
            var r = sprite.rect;
            // Texels become fractions of the texture: a sprite from x 64 to 128 in a 256 wide
            // texture gets u from 0.25 to 0.5.
            uv = new UVRect(r.xMin / tex.width, r.yMin / tex.height, r.xMax / tex.width, r.yMax / tex.height);
            id = TextureOf(tex);
        }
        Span<UIVertex> v = _imageVertices;
        int n = draw.type switch
        {
            Image.Type.Sliced when sprite is not null && sprite.border != default
                => ImageGeometry.Sliced(rect, uv, sprite.border, sprite.texture.width, sprite.texture.height, v),
            Image.Type.Filled => ImageGeometry.Filled(rect, uv, draw.fillMethod, draw.fillOrigin, draw.fillAmount, draw.fillClockwise, v),
            _ => ImageGeometry.Simple(rect, uv, v),
        };
        // Leaves before Begin, so an empty shape opens no run.
        if (n == 0)
            return;
        Begin(RL.DrawMode.Triangles, id);
        // Room for the shape twice, shadow and image, even when no shadow is drawn.
        Rlgl.CheckRenderBatchLimit(n * 2);
        if (draw.shadow.enabled)
            EmitImage(draw.placement, v[..n], draw.shadow.color, draw.shadow.offset);
        EmitImage(draw.placement, v[..n], draw.color, Vector2.zero);
        Rlgl.End();
    }

    private void EmitImage(in UIPlacement placement, ReadOnlySpan<UIVertex> v, Color color, Vector2 offset)
    {
        Color32 c = color;
        var t = _toPixels;
        for (int i = 0; i < v.Length; i++)
        {
            // The offset is added after the placement's transform, so turning or scaling the
            // element does not turn or scale its shadow's offset.
            var p = placement.TransformPoint(new Vector2(v[i].X, v[i].Y)) + offset;
            Vertex(t.X(p.x, p.y), t.Y(p.x, p.y), v[i].U, v[i].V, c);
        }
    }

    public void DrawText(in TextDraw draw)
    {
        var placement = draw.placement;
        var scale = placement.scale;
        float fontSize = draw.fontSize;
        // Rasterised at the size the text takes in the view's pixels, so it stays crisp at any scale.
        var atlas = Fonts.AtlasToDraw(draw.fontStyle, fontSize * MathF.Max(scale.x, scale.y) * _viewScale);
        var rect = placement.rect;
        string text = draw.value;
        // Without wrapping the width limit is infinite, so no line is too wide.
        int lines = TextLayout.Lay(text, atlas, fontSize, draw.wrap ? rect.width : float.PositiveInfinity, ref _lines);
        float lineHeight = fontSize * draw.lineSpacing;
        if (draw.truncate && lineHeight > 0f)
        {
            // Lines past the rect's foot are left out; the first always shows, so a label set a
            // little too small still reads rather than vanishing.
            int fit = (int)MathF.Floor((rect.height + 0.01f) / lineHeight);
            // With a line height of 24, a rect 50 high fits 2 lines; one 20 high fits 0, which the
            // clamp raises to 1.
            lines = Math.Clamp(fit, 1, lines);
        }
        float block = lines * lineHeight;
        int anchor = (int)draw.alignment;
        // Alignment counts row by row from the upper left: 5 gives column 2 and row 1, the right
        // edge at middle height.
        int column = anchor % 3, row = anchor / 3;
        // The top edge of the first line, with y up. In the middle row, a rect 100 high with a
        // block of 40 starts at rect.y + 70, leaving 30 above and below.
        float top = row switch
        {
            0 => rect.yMax,
            1 => rect.y + (rect.height + block) * 0.5f,
            _ => rect.y + block,
        };
        // Lines start on whole pixels of the view, where glyphs are sharpest.
        if (!placement.transformed)
            top = MathF.Round(top * _viewScale) / _viewScale;
        Begin(RL.DrawMode.Quads, atlas.TextureId);
        for (int k = 0; k < lines; k++)
        {
            ref var line = ref _lines[k];
            float x = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.Width) * 0.5f,
                _ => rect.xMax - line.Width,
            };
            if (!placement.transformed)
                x = MathF.Round(x * _viewScale) / _viewScale;
            float y = top - k * lineHeight;
            // Shadows go line by line, so a lower line's shadow lands over glyphs of the line
            // above where they overlap.
            if (draw.shadow.enabled)
                EmitLine(text, line, atlas, fontSize, x, y, placement, draw.shadow.color, draw.shadow.offset);
            EmitLine(text, line, atlas, fontSize, x, y, placement, draw.color, Vector2.zero);
        }
        Rlgl.End();
    }

    /// <summary>One line's glyphs, pen starting at (x, lineTop) in layout space.</summary>
    private void EmitLine(string text, in TextLine line, FontAtlas atlas, float fontSize, float x, float lineTop,
        in UIPlacement placement, Color color, Vector2 offset)
    {
        Color32 c = color;
        // Atlas pixels to layout units: an atlas of base size 40 drawn at font size 20 gives 0.5.
        float s = fontSize / atlas.BaseSize;
        float space = atlas.Advance(' ') * s;
        float tw = atlas.TextureWidth, th = atlas.TextureHeight;
        var t = _toPixels;
        // Four corners a char is an upper bound, since spaces, carriage returns and surrogate
        // pairs need fewer.
        Rlgl.CheckRenderBatchLimit((line.End - line.Start) * 4);
        float pen = x;
        for (int i = line.Start; i < line.End; i++)
        {
            char ch = text[i];
            if (ch == '\r')
                continue;
            if (ch == ' ')
            {
                pen += space;
                continue;
            }
            int cp = ch;
            // A surrogate pair is one glyph; the extra step of i skips its low half. A lone half
            // is looked up by its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < line.End && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            float advance = atlas.Advance(cp) * s;
            if (!atlas.IsBlank(cp))
            {
                atlas.Glyph(cp, out var box, out float ox, out float oy);
                float left = pen + ox * s, right = left + box.Width * s;
                // oy runs down from the line's top while y runs up, hence the subtraction.
                float gTop = lineTop - oy * s, gBottom = gTop - box.Height * s;
                // Atlas rows run top down, so the glyph's top is its smaller v.
                float u0 = box.X / tw, u1 = (box.X + box.Width) / tw;
                float vTop = box.Y / th, vBottom = (box.Y + box.Height) / th;
                Corner(placement, left, gTop, offset, u0, vTop, c, t);
                Corner(placement, left, gBottom, offset, u0, vBottom, c, t);
                Corner(placement, right, gBottom, offset, u1, vBottom, c, t);
                Corner(placement, right, gTop, offset, u1, vTop, c, t);
            }
            // Blank glyphs emit no quad but still move the pen.
            pen += advance;
        }
    }

    private static void Corner(in UIPlacement placement, float x, float y, Vector2 offset, float u, float v, Color32 c, in PixelTransform t)
    {
        var p = placement.TransformPoint(new Vector2(x, y)) + offset;
        Vertex(t.X(p.x, p.y), t.Y(p.x, p.y), u, v, c);
    }

    /// <summary>
    /// Returns true in every case, with zero size for null or empty text. It uses the atlas of the
    /// plain font size, without the view scale DrawText applies, and takes no wrap width.
    /// </summary>
    public bool TryMeasureText(string text, int fontSize, FontStyle style, float lineSpacing, out Vector2 size)
    {
        if (string.IsNullOrEmpty(text))
        {
            size = Vector2.zero;
            return true;
        }
        size = TextLayout.Measure(text, Fonts.Atlas(style, fontSize), fontSize, lineSpacing, ref _lines);
        return true;
    }

    /// <summary>Bytes a pixel of the atlas text of the style and size is drawn from, once it is on the GPU; 0 before.</summary>
    internal int TextAtlasBytesPerPixel(FontStyle style, float pixelSize)
        => Fonts.AtlasToDraw(style, pixelSize) is { IsOnGpu: true } atlas ? atlas.BytesPerPixel : 0;
}
