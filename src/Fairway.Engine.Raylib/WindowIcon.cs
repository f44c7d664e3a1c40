namespace Fairway.Engine.Raylib;

/// <summary>
/// The game's icon, painted by code: a white golf ball in front of a red flag on a green tile.
/// One drawing, laid out on a 64-unit square, paints every size: the window's icon and the
/// release's icon files (16 to 1024 pixels) are the same picture. Edges are anti-aliased by
/// coverage over one pixel of the size painted, so they stay sharp at 512 pixels as at 16.
/// </summary>
public static class WindowIcon
{
    /// <summary>The size the window is given, in pixels.</summary>
    public const int Size = 64;

    /// <summary>The drawing's own square, in its units.</summary>
    private const float Units = 64f;

    private static readonly Color Tile = Color.FromHex("#4E9F3D");
    private static readonly Color TileEdge = Color.FromHex("#2F6B24");
    private static readonly Color Pole = Color.FromHex("#F4F4EE");
    private static readonly Color Cloth = Color.FromHex("#E8452C");
    private static readonly Color Ball = Color.white;
    private static readonly Color BallShade = Color.FromHex("#C9CED6");

    /// <summary>The icon's pixels at the window's <see cref="Size"/>, top row first (the order window systems take).</summary>
    public static Color32[] Paint() => Paint(Size);

    /// <summary>The icon's pixels at <paramref name="size"/> x <paramref name="size"/>, top row first.</summary>
    public static Color32[] Paint(int size)
    {
        if (size < 1 || size > 4096)
            throw new ArgumentOutOfRangeException(nameof(size), size, "the icon is painted from 1 to 4096 pixels square");
        float scale = size / Units; // pixels per unit
        var pole = PoleEdges(scale);
        // Dimples under half a pixel across would only grey the ball.
        bool dimples = 1.4f * scale >= 0.5f;
        var pixels = new Color32[size * size];
        for (int row = 0; row < size; row++)
            for (int x = 0; x < size; x++)
            {
                // The pixel's centre in the drawing's units, y up from the bottom like every texture
                // of the game; stored top row first.
                float px = (x + 0.5f) / scale, py = (size - row - 0.5f) / scale;
                Color c = Color.clear;
                c = Over(c, TileEdge, Cover(RoundedSquare(px, py, 1f, 14f), scale));
                c = Over(c, Tile, Cover(RoundedSquare(px, py, 4f, 11f), scale));
                c = Over(c, Pole, Cover(Box(px, py, pole.Left, pole.Right, 18f, 58f), scale));
                c = Over(c, Cloth, Cover(Pennant(px, py, pole.Right), scale));
                float ball = Cover(Disc(px, py, 26f, 24f, 14f), scale);
                if (ball > 0f)
                {
                    // Light from the upper left, with a few dimples for scale.
                    float dx = px - 21f, dy = py - 29f;
                    float shade = Mathf.Clamp01(MathF.Sqrt(dx * dx + dy * dy) / 22f);
                    var ballColor = Color.Lerp(Ball, BallShade, shade * shade);
                    if (dimples)
                    {
                        float dimple = MathF.Max(Disc(px, py, 30f, 26f, 1.6f), MathF.Max(Disc(px, py, 24f, 20f, 1.6f), Disc(px, py, 32f, 18f, 1.4f)));
                        ballColor = Color.Lerp(ballColor, BallShade, Cover(dimple, scale) * 0.8f);
                    }
                    c = Over(c, ballColor, ball);
                }
                pixels[row * size + x] = c;
            }
        return pixels;
    }

    /// <summary>
    /// The pole's left and right edges in units: 35 to 38 where that is wide enough, otherwise at
    /// least one whole pixel wide and on the pixel grid, so a small icon shows a line, not a haze.
    /// </summary>
    private static (float Left, float Right) PoleEdges(float scale)
    {
        const float Left = 35f, Right = 38f;
        if ((Right - Left) * scale >= 2f)
            return (Left, Right);
        float centre = (Left + Right) / 2f * scale;
        float width = MathF.Max(1f, MathF.Round((Right - Left) * scale));
        float left = MathF.Round(centre - width / 2f);
        return (left / scale, (left + width) / scale);
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance in units (positive inside).</summary>
    private static float Cover(float distance, float scale) => Mathf.Clamp01(distance * scale + 0.5f);

    private static Color Over(Color below, Color above, float cover)
    {
        float a = above.a * Mathf.Clamp01(cover);
        float outA = a + below.a * (1f - a);
        if (outA <= 0f)
            return Color.clear;
        return new Color(
            (above.r * a + below.r * below.a * (1f - a)) / outA,
            (above.g * a + below.g * below.a * (1f - a)) / outA,
            (above.b * a + below.b * below.a * (1f - a)) / outA,
            outA);
    }

    // Each shape below gives the signed distance from (x, y) to its edge, in units, positive inside.

    private static float Disc(float x, float y, float cx, float cy, float r)
        => r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    private static float Box(float x, float y, float x0, float x1, float y0, float y1)
        => MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y));

    private static float RoundedSquare(float x, float y, float inset, float radius)
    {
        float lo = inset + radius, hi = Units - inset - radius;
        float qx = MathF.Max(0f, MathF.Max(lo - x, x - hi)), qy = MathF.Max(0f, MathF.Max(lo - y, y - hi));
        // Deep inside this reads as the radius, which is covered all the same.
        return radius - MathF.Sqrt(qx * qx + qy * qy);
    }

    /// <summary>The pennant: a triangle hanging from the top of the pole, 16 units tall, pointing 20 units right.</summary>
    private static float Pennant(float x, float y, float pole)
    {
        const float Top = 58f, Bottom = 42f, Tip = 58f;
        // The two slanted sides, each as the distance to its line; the pole side is a plain edge.
        float run = Tip - pole, rise = (Top - Bottom) / 2f, length = MathF.Sqrt(run * run + rise * rise);
        float upper = ((Top - y) * run - (x - pole) * rise) / length;
        float lower = ((y - Bottom) * run - (x - pole) * rise) / length;
        return MathF.Min(x - pole, MathF.Min(upper, lower));
    }
}
