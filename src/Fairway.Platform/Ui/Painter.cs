using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// Paints small pictures by code, for icons and panels: shapes are laid one over another in the
/// order they are painted, each with its colour, their edges anti-aliased by how much of a
/// pixel they cover. Coordinates are in pixels from the bottom left, like the texture's rows.
/// </summary>
public sealed class Painter
{
    // Polygons are sampled 4 x 4 times a pixel; the round shapes use their exact distance instead.
    private const int Samples = 4;

    private readonly Color[] _pixels;

    public Painter(int width, int height)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs at least one pixel, got {width} x {height}");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A disc of radius <paramref name="r"/> about (cx, cy).</summary>
    public Painter Circle(float cx, float cy, float r, Color color)
        => Shape(color, cx - r, cy - r, cx + r, cy + r, (x, y) => r - Distance(x - cx, y - cy));

    /// <summary>A ring of the given thickness whose middle line has radius <paramref name="r"/>.</summary>
    public Painter Ring(float cx, float cy, float r, float thickness, Color color)
    {
        float reach = r + thickness * 0.5f;
        return Shape(color, cx - reach, cy - reach, cx + reach, cy + reach, (x, y) => thickness * 0.5f - MathF.Abs(Distance(x - cx, y - cy) - r));
    }

    /// <summary>A stroke from a to b with round ends, <paramref name="thickness"/> wide.</summary>
    public Painter Line(float ax, float ay, float bx, float by, float thickness, Color color)
    {
        float half = thickness * 0.5f;
        return Shape(color, MathF.Min(ax, bx) - half, MathF.Min(ay, by) - half, MathF.Max(ax, bx) + half, MathF.Max(ay, by) + half,
            (x, y) => half - SegmentDistance(x, y, ax, ay, bx, by));
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners rounded by <paramref name="radius"/>.</summary>
    public Painter RoundedRect(float x0, float y0, float x1, float y1, float radius, Color color)
        => Shape(color, x0, y0, x1, y1, (x, y) =>
        {
            float hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
            float qx = MathF.Abs(x - (x0 + hx)) - (hx - radius), qy = MathF.Abs(y - (y0 + hy)) - (hy - radius);
            float outside = Distance(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f);
            return radius - outside;
        });

    /// <summary>The band <paramref name="thickness"/> wide just inside the edge of a rounded rectangle: a frame.</summary>
    public Painter RoundedFrame(float x0, float y0, float x1, float y1, float radius, float thickness, Color color)
        => Shape(color, x0, y0, x1, y1, (x, y) =>
        {
            float hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
            float qx = MathF.Abs(x - (x0 + hx)) - (hx - radius), qy = MathF.Abs(y - (y0 + hy)) - (hy - radius);
            float inside = radius - (Distance(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f));
            return thickness * 0.5f - MathF.Abs(inside - thickness * 0.5f);
        });

    /// <summary>A filled polygon (even-odd), its corners in order.</summary>
    public Painter Polygon(Color color, params Vector2[] corners)
    {
        if (corners.Length < 3)
            throw new ArgumentException("a polygon needs at least three corners", nameof(corners));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.x);
            minY = MathF.Min(minY, c.y);
            maxX = MathF.Max(maxX, c.x);
            maxY = MathF.Max(maxY, c.y);
        }
        var (px0, py0, px1, py1) = Bounds(minX, minY, maxX, maxY);
        for (int py = py0; py < py1; py++)
            for (int px = px0; px < px1; px++)
            {
                int inside = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        if (Contains(corners, px + (sx + 0.5f) / Samples, py + (sy + 0.5f) / Samples))
                            inside++;
                    }
                if (inside > 0)
                    Over(px, py, color, inside / (float)(Samples * Samples));
            }
        return this;
    }

    /// <summary>The picture as a texture, bilinear and clamped.</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height) { name = name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels(_pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>The whole picture as a UI sprite; <paramref name="border"/> pixels on each side keep their size when nine-sliced.</summary>
    public Sprite ToSprite(string name, float border = 0f)
        => Sprite.Create(ToTexture(name), new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));

    /// <summary>
    /// Lays a shape given by its signed distance (positive inside, in pixels) over the picture;
    /// only the pixels near its box, from (x0, y0) to (x1, y1), can be touched, so only they are tried.
    /// </summary>
    private Painter Shape(Color color, float x0, float y0, float x1, float y1, Func<float, float, float> inside)
    {
        var (px0, py0, px1, py1) = Bounds(x0, y0, x1, y1);
        for (int py = py0; py < py1; py++)
            for (int px = px0; px < px1; px++)
            {
                // Half a pixel of distance either side of the edge fades from covered to clear.
                float cover = Mathf.Clamp01(inside(px + 0.5f, py + 0.5f) + 0.5f);
                if (cover > 0f)
                    Over(px, py, color, cover);
            }
        return this;
    }

    /// <summary>The pixels a box reaches, a pixel of edge either side, clipped to the picture: columns px0 to px1 (exclusive), rows likewise.</summary>
    private (int X0, int Y0, int X1, int Y1) Bounds(float x0, float y0, float x1, float y1)
    {
        static int Clip(float v, int max) => (int)Math.Clamp(v, 0f, max);
        return (Clip(MathF.Floor(x0) - 1f, Width), Clip(MathF.Floor(y0) - 1f, Height),
            Clip(MathF.Ceiling(x1) + 1f, Width), Clip(MathF.Ceiling(y1) + 1f, Height));
    }

    private void Over(int x, int y, Color color, float cover) => Lay(ref _pixels[y * Width + x], color, cover);

    /// <summary>Lays <paramref name="color"/> over a pixel, <paramref name="cover"/> of it covered (0 to 1): "over" blending.</summary>
    public static void Lay(ref Color pixel, Color color, float cover)
    {
        float a = color.a * cover;
        float outA = a + pixel.a * (1f - a);
        if (outA <= 0f)
            return;
        pixel = new Color(
            (color.r * a + pixel.r * pixel.a * (1f - a)) / outA,
            (color.g * a + pixel.g * pixel.a * (1f - a)) / outA,
            (color.b * a + pixel.b * pixel.a * (1f - a)) / outA,
            outA);
    }

    private static float Distance(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float lengthSq = dx * dx + dy * dy;
        float t = lengthSq <= 0f ? 0f : Mathf.Clamp01(((x - ax) * dx + (y - ay) * dy) / lengthSq);
        return Distance(x - (ax + t * dx), y - (ay + t * dy));
    }

    private static bool Contains(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.y > y) != (b.y > y) && x < (b.x - a.x) * (y - a.y) / (b.y - a.y) + a.x)
                inside = !inside;
        }
        return inside;
    }
}
