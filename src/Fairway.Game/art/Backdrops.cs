using Fairway.Engine;
using Fairway.Game.Scenes;

namespace Fairway.Game.Art;

/// <summary>
/// A theme's far scenery with its sky painted in behind it: one opaque picture the view draws
/// once, where a gradient of the sky and the translucent scenery over it were two full-view
/// layers. It is painted once, on a worker, when first asked for or started ahead; a thread
/// that asks meanwhile waits for it.
/// </summary>
public sealed class Backdrop
{
    private readonly PaintedOnce<Sprite> _picture;

    internal Backdrop(string name, Color foot, Color skyTop, Color skyFoot, Func<Backdrop, Sprite> paint)
    {
        Name = name;
        Foot = foot;
        SkyTop = skyTop;
        SkyFoot = skyFoot;
        _picture = new PaintedOnce<Sprite>(() => paint(this));
    }

    /// <summary>The theme's short name, as the picture's texture is named after it.</summary>
    public string Name { get; }

    /// <summary>The picture: the sky with the scenery over it, opaque; painted on first use.</summary>
    public Sprite Picture => _picture.Value;

    /// <summary>Whether the picture has been painted already.</summary>
    public bool Painted => _picture.IsPainted;

    /// <summary>Starts painting the picture on a worker, unless it is painted or being painted.</summary>
    public void PaintAhead() => _picture.Start();

    /// <summary>Paints the picture on the calling thread, unless it is painted or being painted (then waits for it).</summary>
    public void PaintHere() => _picture.PaintHere();

    /// <summary>The colour of the picture's foot, which the strip below the picture carries on.</summary>
    public Color Foot { get; }

    /// <summary>The sky at the top of the view.</summary>
    public Color SkyTop { get; }

    /// <summary>The sky at the foot of the view, toward the horizon.</summary>
    public Color SkyFoot { get; }
}

/// <summary>
/// The far scenery behind the course, one picture for each theme, painted by code in layers from
/// the farthest to the nearest over the theme's sky. A picture is shown three times side by
/// side, every other copy mirrored, so its left edge meets a mirror of itself and so does its
/// right edge: every layer runs level into both edges, and nothing stands across them, so the
/// copies join without a seam or a kink.
/// <para>
/// The sky is the view's: it eases (smoothstep, in <see cref="SkyBands"/> bands blended straight
/// between their edges) from its foot colour <see cref="Scenery.SkyHalfHeight"/> below the
/// camera to its top colour as far above it. The picture's foot stands a fixed
/// <see cref="Scenery.PictureDrop"/> below the camera whatever its height, so each row of the
/// picture always meets the same colour of the sky, and the sky is painted into the picture.
/// </para>
/// </summary>
public static class Backdrops
{
    /// <summary>Width of a picture in world units, one piece of the background ring.</summary>
    public const float Width = BackGroundScrollerController.Range;

    /// <summary>Height of a picture in world units: from a little above the view's foot to past its top.</summary>
    public const float Height = Width * H / W;

    private const int W = 1024, H = 384;
    // A sun or a moon stands near the middle: its mirrored twin in the next piece is then a whole
    // piece away, wider than the view, so the sky never shows two.
    private const float Middle = W / 2f;
    // Each layer eases into level ground over this many pixels before an edge.
    private const float EdgeRun = 90f;

    /// <summary>Bands of the sky's gradient between its foot and its top.</summary>
    public const int SkyBands = 16;

    /// <summary>A green valley in the morning: far blue hills, rolling meadows with round trees, white clouds.</summary>
    public static Backdrop Meadow() => new("meadow", Color.FromHex("#8CCB7E"), Color.FromHex("#4F9BE3"), Color.FromHex("#FFF1CF"), PaintMeadow);

    /// <summary>A desert at sunset: a low sun behind red mesas, dunes in front.</summary>
    public static Backdrop Desert() => new("desert", Color.FromHex("#D98A4E"), Color.FromHex("#3E2C6B"), Color.FromHex("#FF9C57"), PaintDesert);

    /// <summary>Snowy mountains under the moon at night, a dark pine forest in front.</summary>
    public static Backdrop Snow() => new("snow", Color.FromHex("#22345A"), Color.FromHex("#0A1230"), Color.FromHex("#3A5688"), PaintSnow);

    /// <summary>An autumn afternoon: hazy hills and a wood in orange, red and gold.</summary>
    public static Backdrop Autumn() => new("autumn", Color.FromHex("#9E4A2E"), Color.FromHex("#86B2D6"), Color.FromHex("#FBD8A0"), PaintAutumn);

    /// <summary>The scenery of <paramref name="backdrop"/> alone, clear where the sky shows: what the picture lays over its sky.</summary>
    public static Color32[] Land(Backdrop backdrop) => backdrop.Name switch
    {
        "meadow" => PaintMeadowLand(backdrop.Foot),
        "desert" => PaintDesertLand(backdrop.Foot),
        "snow" => PaintSnowLand(backdrop.Foot),
        "autumn" => PaintAutumnLand(backdrop.Foot),
        _ => throw new ArgumentException($"no backdrop is called {backdrop.Name}", nameof(backdrop)),
    };

    private static Sprite PaintMeadow(Backdrop b) => OverSky(b, PaintMeadowLand(b.Foot));
    private static Sprite PaintDesert(Backdrop b) => OverSky(b, PaintDesertLand(b.Foot));
    private static Sprite PaintSnow(Backdrop b) => OverSky(b, PaintSnowLand(b.Foot));
    private static Sprite PaintAutumn(Backdrop b) => OverSky(b, PaintAutumnLand(b.Foot));

    private static Color32[] PaintMeadowLand(Color foot)
    {
        var p = new Picture();
        Clouds(p, 11, 240f, 350f, new Color(1f, 1f, 1f, 0.85f));
        p.Layer(Level(x => 150f + 26f * Wave(x, 2, 0.3f) + 14f * Wave(x, 5, 1.1f) + 8f * Wobble(x, 0.012f, 1)), Color.FromHex("#A9C9DA"));
        p.Layer(Level(x => 112f + 20f * Wave(x, 3, 2.0f) + 10f * Wave(x, 7, 0.4f) + 5f * Wobble(x, 0.02f, 2)), Color.FromHex("#9FD08E"));
        var near = Level(x => 70f + 14f * Wave(x, 4, 0.9f) + 6f * Wobble(x, 0.03f, 3));
        RoundTrees(p, near, 14, 12f, 20f, [Color.FromHex("#5E9E57"), Color.FromHex("#6FAE5F"), Color.FromHex("#558F4E")], 4);
        p.Layer(near, foot);
        return p.Done();
    }

    private static Color32[] PaintDesertLand(Color foot)
    {
        var p = new Picture();
        p.Glow(Middle, 175f, 30f, 110f, new Color(1f, 0.86f, 0.55f, 0.6f));
        p.Disc(Middle, 175f, 30f, Color.FromHex("#FFE7A3"));
        p.Layer(Level(x => 128f + 18f * Mesas(x, 11) + 12f * Wave(x, 3, 0.6f) + 4f * Wobble(x, 0.05f, 5)), Color.FromHex("#B0605A"));
        p.Layer(Level(x => 98f + 62f * Mesas(x, 12) + 4f * Wobble(x, 0.06f, 6)), Color.FromHex("#9A4637"));
        p.Layer(Level(x => 68f + 16f * Wave(x, 3, 1.7f) + 9f * Wave(x, 8, 0.2f) + 3f * Wobble(x, 0.02f, 7)), foot);
        return p.Done();
    }

    private static Color32[] PaintSnowLand(Color foot)
    {
        var p = new Picture();
        for (int i = 0; i < 90; i++)
        {
            float x = 20f + Noise.Hash(i, 1, 7) * (W - 40f), y = 170f + Noise.Hash(i, 2, 7) * (H - 180f);
            p.Disc(x, y, 0.7f + Noise.Hash(i, 3, 7) * 0.9f, new Color(1f, 1f, 0.95f, 0.5f + 0.5f * Noise.Hash(i, 4, 7)));
        }
        // The moon stands low, just over the peaks: up in the sky it would hide behind the game
        // screen's boxes at the top of the view.
        const float moonY = 240f;
        p.Glow(Middle + 40f, moonY, 16f, 48f, new Color(0.85f, 0.9f, 1f, 0.3f));
        p.Disc(Middle + 40f, moonY, 16f, Color.FromHex("#F4F1DE"));
        p.Disc(Middle + 34f, moonY + 4f, 4f, new Color(0.78f, 0.8f, 0.76f, 0.45f));
        p.Disc(Middle + 45f, moonY - 7f, 2.6f, new Color(0.78f, 0.8f, 0.76f, 0.4f));
        p.Disc(Middle + 44f, moonY + 7f, 2f, new Color(0.78f, 0.8f, 0.76f, 0.35f));
        // Summits stand on both edges, so a mirrored neighbour makes a whole peak of each join.
        Func<float, float> peaks = x => 130f + 95f * Peaks(x, 9, 21) + 6f * Wobble(x, 0.04f, 8);
        p.Layer(peaks, Color.FromHex("#4A6296"));
        // Snow on the heights: the same ridge again in white, deeper the higher the peak, with a ragged lower edge.
        p.Layer(peaks, Color.FromHex("#DCE6F5"), bottom: x =>
        {
            float top = peaks(x);
            return top - Mathf.Clamp01((top - 170f) / 60f) * (22f + 9f * Wobble(x, 0.09f, 15));
        });
        var forest = Level(x => 72f + 10f * Wave(x, 3, 0.5f) + 4f * Wobble(x, 0.03f, 9));
        Pines(p, forest, 46, 14f, 34f, foot, 10);
        p.Layer(forest, foot);
        return p.Done();
    }

    private static Color32[] PaintAutumnLand(Color foot)
    {
        var p = new Picture();
        Clouds(p, 6, 270f, 360f, new Color(1f, 0.96f, 0.9f, 0.6f));
        p.Layer(Level(x => 148f + 22f * Wave(x, 2, 1.3f) + 12f * Wave(x, 6, 0.1f) + 6f * Wobble(x, 0.015f, 11)), Color.FromHex("#D9A88A"));
        var wood = Level(x => 104f + 14f * Wave(x, 3, 0.7f) + 5f * Wobble(x, 0.02f, 12));
        RoundTrees(p, wood, 26, 14f, 24f, [Color.FromHex("#E07B2E"), Color.FromHex("#C8502C"), Color.FromHex("#E8A33A"), Color.FromHex("#B8402A")], 13);
        p.Layer(wood, Color.FromHex("#C7643A"));
        p.Layer(Level(x => 64f + 12f * Wave(x, 5, 2.2f) + 4f * Wobble(x, 0.03f, 14)), foot);
        return p.Done();
    }

    /// <summary>
    /// The sky's colour at <paramref name="height"/> world units above the camera, as the view
    /// blends it: each band's edges hold the eased colour in whole bytes, and between them the
    /// colour runs straight.
    /// </summary>
    public static Color SkyAt(Color top, Color foot, float height)
    {
        float a = Mathf.Clamp01((height + Scenery.SkyHalfHeight) / (2f * Scenery.SkyHalfHeight)) * SkyBands;
        int k = Math.Min(SkyBands - 1, (int)MathF.Floor(a));
        Color from = Edge(k), to = Edge(k + 1);
        return Color.Lerp(from, to, a - k);

        Color Edge(int band)
        {
            float t = band / (float)SkyBands;
            return (Color32)Color.Lerp(foot, top, t * t * (3f - 2f * t));
        }
    }

    /// <summary>The scenery laid over its sky, row by row, into an opaque picture.</summary>
    private static Sprite OverSky(Backdrop b, Color32[] land)
    {
        var pixels = new Color32[W * H];
        for (int y = 0; y < H; y++)
        {
            // The height of the row's middle above the camera.
            Color sky = SkyAt(b.SkyTop, b.SkyFoot, -Scenery.PictureDrop + (y + 0.5f) * Height / H);
            for (int x = 0; x < W; x++)
            {
                Color32 px = land[y * W + x];
                float a = px.a / 255f;
                pixels[y * W + x] = new Color(px.r / 255f * a + sky.r * (1f - a), px.g / 255f * a + sky.g * (1f - a), px.b / 255f * a + sky.b * (1f - a), 1f);
            }
        }
        var tex = new Texture2D(W, H) { name = b.Name + " backdrop", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(pixels);
        tex.Apply();
        // Pivot at the middle of the foot: a piece stands on its height and mirrors about its middle.
        var sprite = Sprite.Create(tex, new Rect(0, 0, W, H), new Vector2(0.5f, 0f), W / Width);
        sprite.name = b.Name;
        return sprite;
    }

    // Shapes of the land, in pixels of the picture (x across, y up from the foot).

    /// <summary>cos(π k x / W + phase): a wave with whole half-periods across the picture.</summary>
    private static float Wave(float x, int k, float phase) => MathF.Cos(MathF.PI * k * x / W + phase);

    /// <summary>Small uneven bumps, −1..1, about 1 / frequency pixels apart.</summary>
    private static float Wobble(float x, float frequency, int seed) => Noise.Value(new Vector3(x * frequency, seed * 7.3f, 0.5f)) * 2f - 1f;

    /// <summary>Flat-topped mesas with steep sides, 0..1.</summary>
    private static float Mesas(float x, int seed)
    {
        float h = 0f;
        for (int i = 0; i < 4; i++)
        {
            float c = 150f + i * 240f + 60f * (Noise.Hash(i, seed, 1) - 0.5f);
            float half = 40f + 70f * Noise.Hash(i, seed, 2);
            float side = 18f + 10f * Noise.Hash(i, seed, 3);
            float top = 0.55f + 0.45f * Noise.Hash(i, seed, 4);
            h = MathF.Max(h, top * Mathf.Clamp01((half + side - MathF.Abs(x - c)) / side));
        }
        return h;
    }

    /// <summary>Sharp peaks of uneven height, 0..1, <paramref name="count"/> spans apart, with a summit on each edge.</summary>
    private static float Peaks(float x, int count, int seed)
    {
        float h = 0f;
        for (int i = 0; i <= count; i++)
        {
            bool edge = i == 0 || i == count;
            float c = i * (float)W / count + (edge ? 0f : 40f * (Noise.Hash(i, seed, 1) - 0.5f));
            float half = 70f + 50f * Noise.Hash(i, seed, 2);
            float top = 0.45f + 0.55f * Noise.Hash(i, seed, 3);
            h = MathF.Max(h, top * MathF.Pow(Mathf.Clamp01(1f - MathF.Abs(x - c) / half), 1.15f));
        }
        return h;
    }

    /// <summary>
    /// The land eased into level ground at both edges: within <see cref="EdgeRun"/> pixels of an
    /// edge the height blends toward its value at the edge and arrives there flat.
    /// </summary>
    private static Func<float, float> Level(Func<float, float> land)
    {
        float left = land(0f), right = land(W);
        return x =>
        {
            float h = land(x);
            if (x < EdgeRun)
                h = left + (h - left) * Ease(x / EdgeRun);
            else if (x > W - EdgeRun)
                h = right + (h - right) * Ease((W - x) / EdgeRun);
            return h;
        };
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>Round crowns on short trunks along the ground, kept clear of the edges.</summary>
    private static void RoundTrees(Picture p, Func<float, float> ground, int count, float minRadius, float maxRadius, Color[] colors, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float c = EdgeRun + 30f + Noise.Hash(i, seed, 1) * (W - 2f * EdgeRun - 60f);
            float r = minRadius + Noise.Hash(i, seed, 2) * (maxRadius - minRadius);
            var color = colors[(int)(Noise.Hash(i, seed, 3) * colors.Length) % colors.Length];
            float foot = ground(c) - 4f;
            p.Rect(c - 2f, foot, c + 2f, foot + r * 0.9f, (color * 0.7f).WithAlpha(1f));
            p.Disc(c, foot + r * 1.1f, r, color);
            p.Disc(c - r * 0.55f, foot + r * 0.8f, r * 0.7f, color);
            p.Disc(c + r * 0.55f, foot + r * 0.85f, r * 0.65f, color);
        }
    }

    /// <summary>Firs in three tiers along the ground, kept clear of the edges.</summary>
    private static void Pines(Picture p, Func<float, float> ground, int count, float minHeight, float maxHeight, Color color, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            float c = EdgeRun + 20f + Noise.Hash(i, seed, 1) * (W - 2f * EdgeRun - 40f);
            float h = minHeight + Noise.Hash(i, seed, 2) * (maxHeight - minHeight);
            float foot = ground(c) - 3f;
            float half = h * 0.32f;
            for (int tier = 0; tier < 3; tier++)
            {
                float b = foot + h * (0.1f + tier * 0.25f), top = b + h * (0.55f - tier * 0.08f), w = half * (1f - tier * 0.22f);
                p.Layer(x => MathF.Abs(x - c) >= w ? 0f : top - (top - b) * MathF.Abs(x - c) / w, color, x => b, c - w, c + w);
            }
        }
    }

    /// <summary>Soft clouds of overlapping puffs with flat bottoms, kept clear of the edges.</summary>
    private static void Clouds(Picture p, int count, float low, float high, Color color)
    {
        for (int i = 0; i < count; i++)
        {
            float cx = EdgeRun + 40f + Noise.Hash(i, 31, 1) * (W - 2f * EdgeRun - 80f);
            float cy = low + Noise.Hash(i, 31, 2) * (high - low);
            float size = 9f + 10f * Noise.Hash(i, 31, 3);
            for (int k = 0; k < 4; k++)
            {
                float dx = (k - 1.5f) * size * 0.9f;
                float r = size * (k is 1 or 2 ? 1.2f : 0.85f);
                p.Disc(cx + dx, cy + r * 0.35f, r, color, floor: cy);
            }
        }
    }

    /// <summary>A picture being painted: colours laid over one another, edges softened by coverage.</summary>
    private sealed class Picture
    {
        private readonly Color[] _pixels = new Color[W * H];

        /// <summary>
        /// Fills each column from <paramref name="bottom"/> (the foot when null) up to
        /// <paramref name="top"/>, between <paramref name="x0"/> and <paramref name="x1"/>.
        /// </summary>
        public void Layer(Func<float, float> top, Color color, Func<float, float>? bottom = null, float x0 = 0f, float x1 = W)
        {
            int from = Math.Max(0, (int)MathF.Floor(x0)), to = Math.Min(W, (int)MathF.Ceiling(x1));
            for (int x = from; x < to; x++)
            {
                float t = top(x + 0.5f), b = bottom?.Invoke(x + 0.5f) ?? -1f;
                if (t <= b)
                    continue;
                int y0 = Math.Max(0, (int)MathF.Floor(b)), y1 = Math.Min(H - 1, (int)MathF.Ceiling(t));
                for (int y = y0; y <= y1; y++)
                {
                    float cover = Mathf.Clamp01(MathF.Min(t - y, y + 1f - b));
                    if (cover > 0f)
                        Over(x, y, color, cover);
                }
            }
        }

        /// <summary>A disc; with <paramref name="floor"/>, only its part above that height.</summary>
        public void Disc(float cx, float cy, float r, Color color, float floor = float.NegativeInfinity)
        {
            int x0 = Math.Max(0, (int)(cx - r - 1f)), x1 = Math.Min(W - 1, (int)(cx + r + 1f));
            int y0 = Math.Max(0, (int)(cy - r - 1f)), y1 = Math.Min(H - 1, (int)(cy + r + 1f));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    float cover = Mathf.Clamp01(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f);
                    cover = MathF.Min(cover, Mathf.Clamp01(y + 0.5f - floor + 0.5f));
                    if (cover > 0f)
                        Over(x, y, color, cover);
                }
        }

        /// <summary>Light around a disc of radius <paramref name="inner"/>, fading smoothly to nothing at <paramref name="outer"/>.</summary>
        public void Glow(float cx, float cy, float inner, float outer, Color color)
        {
            int x0 = Math.Max(0, (int)(cx - outer)), x1 = Math.Min(W - 1, (int)(cx + outer));
            int y0 = Math.Max(0, (int)(cy - outer)), y1 = Math.Min(H - 1, (int)(cy + outer));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    float t = Mathf.Clamp01((MathF.Sqrt(dx * dx + dy * dy) - inner) / (outer - inner));
                    float cover = (1f - t) * (1f - t);
                    if (cover > 0f)
                        Over(x, y, color, cover);
                }
        }

        public void Rect(float x0, float y0, float x1, float y1, Color color)
            => Layer(_ => y1, color, _ => y0, x0, x1);

        /// <summary>
        /// The painted pixels in whole bytes, bottom row first, clear where nothing was painted.
        /// Every clear pixel takes the colour of the nearest painted one in its column, still
        /// clear, so the scenery can also be drawn filtered over a sky of its own without a dark
        /// line along every hill.
        /// </summary>
        public Color32[] Done()
        {
            Bleed();
            var pixels = new Color32[W * H];
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = _pixels[i];
            return pixels;
        }

        private void Bleed()
        {
            for (int x = 0; x < W; x++)
            {
                Color last = Color.clear;
                bool any = false;
                for (int y = 0; y < H; y++)
                {
                    ref var px = ref _pixels[y * W + x];
                    if (px.a > 0f)
                    {
                        last = px;
                        any = true;
                    }
                    else if (any)
                    {
                        px = last.WithAlpha(0f);
                    }
                }
                any = false;
                for (int y = H - 1; y >= 0; y--)
                {
                    ref var px = ref _pixels[y * W + x];
                    if (px.a > 0f)
                    {
                        last = px;
                        any = true;
                    }
                    else if (any && px.r == 0f && px.g == 0f && px.b == 0f)
                    {
                        px = last.WithAlpha(0f);
                    }
                }
            }
        }

        private void Over(int x, int y, Color color, float cover) => Fairway.Platform.Ui.Painter.Lay(ref _pixels[y * W + x], color, cover);
    }
}
