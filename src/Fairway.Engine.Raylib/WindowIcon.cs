namespace Fairway.Engine.Raylib;

/// <summary>
/// The window's icon, painted by code: a white golf ball in front of a red flag on a green
/// tile. Edges are anti-aliased by coverage, like the game's own art.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    private static readonly Color Tile = Color.FromHex("#4E9F3D");
    private static readonly Color TileEdge = Color.FromHex("#2F6B24");
    private static readonly Color Pole = Color.FromHex("#F4F4EE");
    private static readonly Color Cloth = Color.FromHex("#E8452C");
    private static readonly Color Ball = Color.white;
    private static readonly Color BallShade = Color.FromHex("#C9CED6");

    /// <summary>The icon's pixels, <see cref="Size"/> x <see cref="Size"/>, top row first (the order window systems take).</summary>
    public static Color32[] Paint()
    {
        var pixels = new Color32[Size * Size];
        for (int row = 0; row < Size; row++)
        for (int x = 0; x < Size; x++)
        {
            // Painted y up from the bottom, like every texture of the game; stored top row first.
            float px = x + 0.5f, py = Size - row - 0.5f;
            Color c = Color.clear;
            c = Over(c, TileEdge, RoundedSquare(px, py, 1f, 14f));
            c = Over(c, Tile, RoundedSquare(px, py, 4f, 11f));
            c = Over(c, Pole, Box(px, py, 35f, 38f, 18f, 58f));
            c = Over(c, Cloth, Pennant(px, py));
            float ball = Disc(px, py, 26f, 24f, 14f);
            if (ball > 0f)
            {
                // Light from the upper left, with a few dimples for scale.
                float dx = px - 21f, dy = py - 29f;
                float shade = Mathf.Clamp01(MathF.Sqrt(dx * dx + dy * dy) / 22f);
                var ballColor = Color.Lerp(Ball, BallShade, shade * shade);
                float dimples = MathF.Max(Disc(px, py, 30f, 26f, 1.6f), MathF.Max(Disc(px, py, 24f, 20f, 1.6f), Disc(px, py, 32f, 18f, 1.4f)));
                ballColor = Color.Lerp(ballColor, BallShade, dimples * 0.8f);
                c = Over(c, ballColor, ball);
            }
            pixels[row * Size + x] = c;
        }
        return pixels;
    }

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

    private static float Disc(float x, float y, float cx, float cy, float r)
        => Mathf.Clamp01(r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) + 0.5f);

    private static float Box(float x, float y, float x0, float x1, float y0, float y1)
        => Mathf.Clamp01(MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y)) + 0.5f);

    private static float RoundedSquare(float x, float y, float inset, float radius)
    {
        float lo = inset + radius, hi = Size - inset - radius;
        float qx = MathF.Max(0f, MathF.Max(lo - x, x - hi)), qy = MathF.Max(0f, MathF.Max(lo - y, y - hi));
        return Mathf.Clamp01(radius - MathF.Sqrt(qx * qx + qy * qy) + 0.5f);
    }

    private static float Pennant(float x, float y)
    {
        // A triangle hanging from the top of the pole, pointing right.
        if (x < 38f)
            return 0f;
        float u = (x - 38f) / 20f;
        float half = 8f * (1f - u);
        return Mathf.Clamp01(half - MathF.Abs(y - 50f) + 0.5f) * Mathf.Clamp01(58f - x + 0.5f);
    }
}
