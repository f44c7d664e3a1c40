using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>
/// The game's pictures, painted by code at start-up: the aiming arrow, the flag, the wind
/// indicator, a soft dot for particles, a blank square to tint, and the shine and shadow of the
/// carousel's balls. Edges are anti-aliased by coverage.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// A bar one world unit long and a quarter unit thick with soft edges. With the pivot at its
    /// right end (pivotX 1) scaling x grows it to the left; at 0, to the right.
    /// </summary>
    public static Sprite Bar(float pivotX)
    {
        const int w = 64, h = 16;
        var tex = NewTexture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float edge = MathF.Min(y + 0.5f, h - y - 0.5f);
                tex.SetPixel(x, y, Color.white.WithAlpha(Mathf.Clamp01(edge - 1f)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(pivotX, 0.5f), w);
    }

    /// <summary>An arrow head pointing to −x, its base at the pivot, <paramref name="length"/> world units long.</summary>
    public static Sprite ArrowHead(float length)
    {
        const int size = 48;
        var tex = NewTexture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Tip at the left middle, base along the right edge.
                float u = (x + 0.5f) / size;                    // 0 at the tip, 1 at the base
                float half = u * 0.5f * size;                   // half-height of the head at this x
                float dy = MathF.Abs(y + 0.5f - size / 2f);
                tex.SetPixel(x, y, Color.white.WithAlpha(Mathf.Clamp01(half - dy)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(1f, 0.5f), size / length);
    }

    /// <summary>A flag on a pole <paramref name="height"/> world units tall, pivot at the foot of the pole.</summary>
    public static Sprite Flag(float height, Color cloth)
    {
        const int w = 40, h = 128;
        var tex = NewTexture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c = Color.clear;
                if (x >= 1 && x <= 3)
                    c = new Color(0.96f, 0.96f, 0.93f);
                else
                {
                    // A pennant hanging from the top of the pole, waving a little.
                    float top = h - 2, bottom = h - 34;
                    float u = (x - 3f) / (w - 4f);
                    float sway = 2.5f * MathF.Sin(u * 5f);
                    float mid = (top + bottom) * 0.5f + sway;
                    float halfHeight = (top - bottom) * 0.5f * (1f - u);
                    float dy = MathF.Abs(y + 0.5f - mid);
                    float cover = Mathf.Clamp01(halfHeight - dy);
                    if (cover > 0f)
                        c = cloth.WithAlpha(cover);
                }
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        float ppu = h / height;
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(2f / w, 0f), ppu);
    }

    /// <summary>A soft round dot one world unit across, for particles.</summary>
    public static Sprite Dot()
    {
        const int size = 16;
        var tex = NewTexture(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                tex.SetPixel(x, y, Color.white.WithAlpha(Mathf.Clamp01(1f - d * d)));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }

    /// <summary>A white square one world unit across, pivot in the middle, to be tinted and stretched.</summary>
    public static Sprite Blank()
    {
        var tex = NewTexture(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, Color.white);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
    }

    /// <summary>The glint on a glossy ball: a soft white oval, about half a unit wide.</summary>
    public static Sprite Shine() => SoftOval(32, 22, 0.55f, new Color(1f, 1f, 1f, 0.6f), 2.2f);

    /// <summary>The shadow a ball casts on the floor below it: a soft dark oval two units wide.</summary>
    public static Sprite Shadow() => SoftOval(64, 14, 2.1f, new Color(0f, 0f, 0.05f, 0.35f), 1.4f);

    /// <summary>An icon of the interface as a world sprite <paramref name="size"/> units across.</summary>
    public static Sprite WorldIcon(Sprite icon, float size)
        => Sprite.Create(icon.texture, icon.rect, new Vector2(0.5f, 0.5f), icon.rect.width / size);

    /// <summary>An oval that fades out toward its rim; <paramref name="falloff"/> above 1 keeps more of it solid.</summary>
    private static Sprite SoftOval(int w, int h, float width, Color color, float falloff)
    {
        var tex = NewTexture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                tex.SetPixel(x, y, color.WithAlpha(color.a * Mathf.Clamp01(1f - MathF.Pow(d, falloff))));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), w / width);
    }

    private static Texture2D NewTexture(int w, int h) => new(w, h) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
}
