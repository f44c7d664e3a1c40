using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>
/// The colour of a ball's surface at a point, given as the unit vector from the ball's centre
/// in the ball's own frame: +y up, +z toward the player when the ball stands at rest.
/// </summary>
public delegate Color BallPattern(Vector3 n);

/// <summary>
/// One ball skin's pictures: the ball as the course shows it, and its pattern unrolled for the
/// turning ball of the carousel. Each is painted once, on a worker, the first time it is asked
/// for: a run needs the one ball it plays with, and the maps only once the carousel opens.
/// </summary>
public sealed class SkinArt
{
    private readonly PaintedOnce<Sprite> _ball;
    private readonly PaintedOnce<Texture2D> _map;

    public SkinArt(Func<Sprite> ball, Func<Texture2D> map)
    {
        _ball = new PaintedOnce<Sprite>(ball);
        _map = new PaintedOnce<Texture2D>(map);
    }

    /// <summary>The ball at rest, lit from the upper left, <see cref="GameArt.BallRadius"/> × 2 world units across.</summary>
    public Sprite Ball => _ball.Value;

    /// <summary>The pattern around the ball, unlit: longitude across (−180° to 180°, wrapping), latitude up (−90° to 90°).</summary>
    public Texture2D Map => _map.Value;

    /// <summary>Starts painting the ball on a worker, unless it is painted or being painted.</summary>
    public void PaintBallAhead() => _ball.Start();

    /// <summary>Paints the ball and the map on the calling thread, those not painted or being painted already.</summary>
    public void PaintHere()
    {
        _ball.PaintHere();
        _map.PaintHere();
    }
}

/// <summary>
/// The ball skins, each a pattern on the sphere painted by code. Patterns are bold (bands,
/// segments, spots, one big colour each) so a ball of a dozen pixels on the course still shows
/// which one it is; the fine detail (dimples, seams, the 8) is for the carousel's big ball.
/// </summary>
public static class BallSkins
{
    private const float Deg = MathF.PI / 180f;

    public static SkinArt Paint(string name, BallPattern pattern) => new(() => BallSprite(name, pattern), () => PatternMap(name, pattern));

    /// <summary>A white golf ball with its dimples; the one skin the course's theme may tint.</summary>
    public static BallPattern Classic()
    {
        Color white = new(0.98f, 0.98f, 0.97f), dimple = new(0.84f, 0.85f, 0.86f);
        return n =>
        {
            float nearest = NearestDimple(n);
            return Color.Lerp(white, dimple, Mathf.Clamp01((nearest - 0.9965f) / 0.0025f));
        };
    }

    /// <summary>White with a broad red band round its middle, edged in navy.</summary>
    public static BallPattern Stripe()
    {
        Color band = Color.FromHex("#E23B3B"), edge = Color.FromHex("#1F2A5C"), white = Color.FromHex("#F7F7F2");
        return n =>
        {
            float lat = MathF.Abs(MathF.Asin(Math.Clamp(n.y, -1f, 1f))) / Deg;
            return lat < 17f ? band : lat < 23f ? edge : white;
        };
    }

    /// <summary>Fluorescent yellow-green felt with the white seam curling round it.</summary>
    public static BallPattern Tennis()
    {
        Color bright = Color.FromHex("#D7EC3B"), dull = Color.FromHex("#B9D52C"), seam = Color.FromHex("#FAFAF0");
        return n =>
        {
            // y = a (x² − z²) on the sphere is a saddle-shaped loop, the tennis ball's seam.
            float d = MathF.Abs(n.y - 0.62f * (n.x * n.x - n.z * n.z));
            return d < 0.055f ? seam : Color.Lerp(bright, dull, Fuzz(n, 9f) * 0.6f);
        };
    }

    /// <summary>Six segments of red, white, blue and yellow meeting at white caps.</summary>
    public static BallPattern BeachBall()
    {
        var white = Color.FromHex("#FAFAF5");
        // Red, white, blue, yellow, white, green round the ball, the red segment facing the player at rest.
        Color[] segments = [Color.FromHex("#F7C932"), white, Color.FromHex("#3CB371"), Color.FromHex("#E8412E"), white, Color.FromHex("#2F7DE1")];
        return n =>
        {
            if (MathF.Abs(n.y) > 0.93f)
                return white;
            float lon = MathF.Atan2(n.x, n.z) / Deg + 210f;
            return segments[(int)(lon / 60f) % 6];
        };
    }

    /// <summary>White with black patches at the twelve corners of an icosahedron.</summary>
    public static BallPattern Soccer()
    {
        Color patch = Color.FromHex("#1B1B1F"), seam = Color.FromHex("#C9CBD0"), white = Color.FromHex("#F8F8F6");
        return n =>
        {
            float nearest = NearestDot(n, Icosahedron);
            if (nearest > 0.935f)
                return patch;
            // Faint seams between the white panels.
            return nearest > 0.905f && nearest < 0.915f ? seam : white;
        };
    }

    /// <summary>Orange pebbled leather with the black lines of a basketball.</summary>
    public static BallPattern Basketball()
    {
        Color line = Color.FromHex("#231A14"), light = Color.FromHex("#EE7F2D"), dark = Color.FromHex("#D9661F");
        return n =>
        {
            const float w = 0.035f;
            bool onLine = MathF.Abs(n.y) < w || MathF.Abs(n.z) < w || MathF.Abs(MathF.Abs(n.x) - 0.72f) < w;
            return onLine ? line : Color.Lerp(light, dark, Fuzz(n, 14f));
        };
    }

    /// <summary>Light green with wavy dark stripes from pole to pole.</summary>
    public static BallPattern Watermelon()
    {
        Color stripe = Color.FromHex("#1E6B30"), rind = Color.FromHex("#79C35A");
        return n =>
        {
            float lon = MathF.Atan2(n.x, n.z);
            float lat = MathF.Asin(Math.Clamp(n.y, -1f, 1f));
            float wave = MathF.Sin(10f * lon + 0.7f * MathF.Sin(7f * lat) + 0.4f * MathF.Sin(13f * lat));
            return wave > 0.15f ? stripe : rind;
        };
    }

    /// <summary>Black with a white disc facing the player and a black 8 on it.</summary>
    public static BallPattern EightBall()
    {
        Color black = Color.FromHex("#141418"), white = Color.FromHex("#FAFAF5");
        return n =>
        {
            if (n.z < 0.86f)
                return black;
            // The 8: two rings one over the other, in the disc's own plane.
            float x = n.x, y = n.y;
            float upper = MathF.Abs(MathF.Sqrt(x * x + (y - 0.105f) * (y - 0.105f)) - 0.072f);
            float lower = MathF.Abs(MathF.Sqrt(x * x + (y + 0.08f) * (y + 0.08f)) - 0.09f);
            return MathF.Min(upper, lower) < 0.026f ? black : white;
        };
    }

    /// <summary>Blue seas, green and sandy lands, white ice at the poles.</summary>
    public static BallPattern Planet()
    {
        Color ice = Color.FromHex("#F2F7FA"), deep = Color.FromHex("#1F5FC4"), shallow = Color.FromHex("#3C86E0");
        Color shore = Color.FromHex("#5DAA45"), forest = Color.FromHex("#3F8A3A"), desert = Color.FromHex("#C9A35E");
        var offset = new Vector3(3.1f, 0.7f, 5.3f);
        return n =>
        {
            if (MathF.Abs(n.y) > 0.88f)
                return ice;
            float land = Noise.Fractal(n * 2.2f + offset, 4);
            if (land < 0.53f)
                return Color.Lerp(deep, shallow, Mathf.Clamp01((land - 0.35f) / 0.18f));
            return land < 0.6f ? shore : Color.Lerp(forest, desert, Mathf.Clamp01((land - 0.6f) / 0.12f));
        };
    }

    /// <summary>Dark cooled rock split by glowing cracks.</summary>
    public static BallPattern Lava()
    {
        Color hot = Color.FromHex("#FFE36B"), glow = Color.FromHex("#FF6A1A"), ember = Color.FromHex("#C2360E");
        Color cooled = Color.FromHex("#3A1A14"), rock = Color.FromHex("#2B1712"), rockLight = Color.FromHex("#3A211A");
        return n =>
        {
            // Cracks run where two cells of the rock meet: the two nearest cell centres are almost as near.
            float first = -2f, second = -2f;
            foreach (var c in LavaCells)
            {
                float d = Vector3.Dot(n, c);
                if (d > first)
                {
                    second = first;
                    first = d;
                }
                else if (d > second)
                {
                    second = d;
                }
            }
            float gap = first - second;
            if (gap < 0.05f)
                return Color.Lerp(hot, glow, gap / 0.05f);
            if (gap < 0.085f)
                return Color.Lerp(ember, cooled, (gap - 0.05f) / 0.035f);
            return Color.Lerp(rock, rockLight, Fuzz(n, 6f));
        };
    }

    /// <summary>
    /// The ball at rest as the course shows it: 64 pixels across, anti-aliased at its edge, lit
    /// from the upper left with a darker rim that keeps it readable on snow and on sand.
    /// </summary>
    private static Sprite BallSprite(string name, BallPattern pattern)
    {
        const int size = 64, samples = 3;
        var tex = new Texture2D(size, size) { name = name + " ball", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        float r = size / 2f;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float cr = 0f, cg = 0f, cb = 0f;
                int inside = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / samples - r) / r, y = (py + (sy + 0.5f) / samples - r) / r;
                        float rr = x * x + y * y;
                        if (rr >= 1f)
                            continue;
                        var n = new Vector3(x, y, MathF.Sqrt(1f - rr));
                        var c = Lit(pattern(n), n);
                        cr += c.r;
                        cg += c.g;
                        cb += c.b;
                        inside++;
                    }
                if (inside == 0)
                {
                    tex.SetPixel(px, py, Color.clear);
                    continue;
                }
                float cover = inside / (float)(samples * samples);
                tex.SetPixel(px, py, new Color(cr / inside, cg / inside, cb / inside, cover));
            }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size / (2f * GameArt.BallRadius));
    }

    /// <summary>Light from the upper left and in front, a soft shine, and a rim a little darker.</summary>
    private static Color Lit(Color c, Vector3 n)
    {
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        float shine = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, Half)), 28f) * 0.45f;
        float rim = Mathf.Clamp01((0.35f - n.z) / 0.35f) * 0.25f;
        float k = (0.5f + 0.55f * diffuse) * (1f - rim);
        return new Color(Mathf.Clamp01(c.r * k + shine), Mathf.Clamp01(c.g * k + shine), Mathf.Clamp01(c.b * k + shine), 1f);
    }

    private static readonly Vector3 Light = new Vector3(-0.45f, 0.55f, 0.7f).normalized;
    private static readonly Vector3 Half = (Light + new Vector3(0f, 0f, 1f)).normalized;

    /// <summary>
    /// The pattern unrolled, one sample a pixel (the carousel's ball shows half of it across some
    /// 200 pixels, so the filtered texture already softens every edge); it wraps across so the
    /// ball can turn for ever.
    /// </summary>
    private static Texture2D PatternMap(string name, BallPattern pattern)
    {
        const int w = 256, h = 128;
        var tex = new Texture2D(w, h) { name = name + " map", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Repeat };
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                float lon = ((px + 0.5f) / w - 0.5f) * 2f * MathF.PI;
                float lat = ((py + 0.5f) / h - 0.5f) * MathF.PI;
                tex.SetPixel(px, py, pattern(Globe.Normal(lon, lat)).WithAlpha(1f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The dot with the nearest dimple centre, where it matters: inside a dimple. The lattice
    /// runs from pole to pole in order of height, and a dimple is 0.084 radians across its
    /// radius, so a centre whose dimple covers the point lies within 0.084 × 260 / 2 ≈ 11
    /// places of the point's own height; farther ones may be missed, which only ever means white.
    /// </summary>
    private static float NearestDimple(Vector3 n)
    {
        const int reach = 16;
        int count = Dimples.Length;
        int middle = (int)((1f - n.y) * count / 2f);
        float best = -2f;
        for (int i = Math.Max(0, middle - reach); i < Math.Min(count, middle + reach); i++)
            best = MathF.Max(best, Vector3.Dot(n, Dimples[i]));
        return best;
    }

    private static float NearestDot(Vector3 n, Vector3[] points)
    {
        float best = -2f;
        foreach (var p in points)
            best = MathF.Max(best, Vector3.Dot(n, p));
        return best;
    }

    /// <summary>A gentle mottling in 0..1, for felt and leather.</summary>
    private static float Fuzz(Vector3 n, float scale) => Noise.Value(n * scale);

    private static readonly Vector3[] Dimples = Fibonacci(260);
    private static readonly Vector3[] LavaCells = Fibonacci(34, jitter: 0.35f);

    private static readonly Vector3[] Icosahedron = Icosahedron12();

    private static Vector3[] Fibonacci(int count, float jitter = 0f)
    {
        var points = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - (i + 0.5f) / count * 2f;
            float ring = MathF.Sqrt(1f - y * y);
            float a = golden * i;
            var p = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
            if (jitter > 0f)
                p = (p + jitter * (Noise.Vector(i) / MathF.Sqrt(count))).normalized;
            points[i] = p;
        }
        return points;
    }

    private static Vector3[] Icosahedron12()
    {
        float phi = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -phi, phi })
            {
                points.Add(new Vector3(0f, a, b).normalized);
                points.Add(new Vector3(a, b, 0f).normalized);
                points.Add(new Vector3(b, 0f, a).normalized);
            }
        return [.. points];
    }
}
