using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>
/// The game's pictures, painted by code at start-up: the ball, the aiming arrow, the flag, the
/// wind indicator, a soft dot for particles and the sky. Edges are anti-aliased by coverage.
/// </summary>
public static class Sprites
{
    /// <summary>A ball of the given diameter in world units: white with a soft light from the upper left.</summary>
    public static Sprite Ball(float diameter, Color tint)
    {
        const int size = 64;
        var tex = NewTexture(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float cover = Mathf.Clamp01(r - d);
            // Lambert-like shading from a light up and to the left, plus a rim that keeps the ball readable on snow.
            float lx = (dx + r * 0.35f) / r, ly = (dy - r * 0.35f) / r;
            float light = 1f - 0.35f * Mathf.Clamp01(MathF.Sqrt(lx * lx + ly * ly) - 0.2f);
            float rim = Mathf.Clamp01((d - (r - 3f)) / 3f);
            var c = Color.Lerp(tint * light, tint * 0.55f, rim * 0.8f);
            tex.SetPixel(x, y, c.WithAlpha(cover));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size / diameter);
    }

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

    /// <summary>A vertical gradient one world unit square, top colour above, bottom below; stretch it over the view.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom)
    {
        const int h = 128;
        var tex = NewTexture(1, h);
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f);
            tex.SetPixel(0, y, Color.Lerp(bottom, top, t * t * (3f - 2f * t)));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, 1, h), new Vector2(0.5f, 0.5f), h);
    }

    private static Texture2D NewTexture(int w, int h) => new(w, h) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
}
