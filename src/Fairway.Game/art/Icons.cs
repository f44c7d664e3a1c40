using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Art;

/// <summary>
/// The icons of the game's buttons, painted by code in white on 96 x 96 pixels so each button
/// tints its own: play, play again, the daily course, a replay, pause, settings, leaderboard,
/// achievements, statistics, daily gift, rate, sound and music on and off, the two social pages,
/// strokes and the ad for coins.
/// </summary>
public sealed class Icons
{
    private const int S = 96;
    private static readonly Color W = Color.white;
    private static readonly Color Cut = new(0f, 0f, 0f, 1f);

    private static readonly Lazy<Icons> s_shared = new(() => new Icons());

    public static Icons Shared => s_shared.Value;

    public Sprite Play { get; } = Paint("play", p => p.Polygon(W, V(34, 22), V(34, 74), V(76, 48)));

    public Sprite Restart { get; } = Paint("restart", p =>
    {
        // Three quarters of a ring, with the arrow head at its open end.
        for (int i = 0; i <= 26; i++)
        {
            float a0 = Deg(60 + i * 10), a1 = Deg(60 + (i + 1) * 10);
            if (i < 26)
                p.Line(48 + 26 * MathF.Cos(a0), 48 + 26 * MathF.Sin(a0), 48 + 26 * MathF.Cos(a1), 48 + 26 * MathF.Sin(a1), 10, W);
        }
        p.Polygon(W, V(66, 84), V(76, 58), V(50, 66));
    });

    public Sprite Gear { get; } = Paint("gear", p =>
    {
        for (int i = 0; i < 8; i++)
        {
            float a = Deg(i * 45);
            p.Line(48 + 20 * MathF.Cos(a), 48 + 20 * MathF.Sin(a), 48 + 36 * MathF.Cos(a), 48 + 36 * MathF.Sin(a), 14, W);
        }
        p.Circle(48, 48, 28, W).Circle(48, 48, 11, Cut);
    }, cutOut: true);

    public Sprite Trophy { get; } = Paint("trophy", p => p
        .Polygon(W, V(26, 78), V(70, 78), V(64, 50), V(54, 42), V(42, 42), V(32, 50))
        .Ring(24, 64, 10, 6, W).Ring(72, 64, 10, 6, W)
        .RoundedRect(43, 26, 53, 44, 2, W)
        .RoundedRect(30, 14, 66, 26, 4, W));

    public Sprite Medal { get; } = Paint("medal", p => p
        .Polygon(W, V(30, 86), V(44, 86), V(54, 56), V(42, 56))
        .Polygon(W, V(66, 86), V(52, 86), V(42, 56), V(54, 56))
        .Circle(48, 38, 24, W)
        .Polygon(Cut, StarCorners(48, 38, 13, 5.5f)), cutOut: true);

    public Sprite Gift { get; } = Paint("gift", p => p
        .RoundedRect(18, 14, 78, 56, 4, W)
        .RoundedRect(14, 54, 82, 68, 4, W)
        .RoundedRect(43, 14, 53, 68, 0, Cut)
        .Polygon(W, V(48, 68), V(28, 84), V(24, 72))
        .Polygon(W, V(48, 68), V(68, 84), V(72, 72)), cutOut: true);

    public Sprite Star { get; } = Paint("star", p => p.Polygon(W, StarCorners(48, 46, 38, 16)));

    public Sprite SoundOn { get; } = Paint("soundOn", p => Speaker(p)
        .Ring(50, 48, 16, 6, W).Ring(50, 48, 30, 6, W)
        .RoundedRect(20, 0, 50, 96, 0, Cut), cutOut: true, after: p => Speaker(p));

    public Sprite SoundOff { get; } = Paint("soundOff", p => Speaker(p)
        .Line(60, 34, 82, 62, 7, W).Line(60, 62, 82, 34, 7, W));

    public Sprite MusicOn { get; } = Paint("musicOn", p => p
        .Circle(32, 26, 12, W).Circle(66, 32, 12, W)
        .Line(42, 28, 42, 78, 7, W).Line(76, 34, 76, 84, 7, W)
        .Polygon(W, V(39, 70), V(79, 78), V(79, 90), V(39, 82)));

    public Sprite MusicOff { get; } = Paint("musicOff", p => p
        .Circle(32, 26, 12, W).Circle(66, 32, 12, W)
        .Line(42, 28, 42, 78, 7, W).Line(76, 34, 76, 84, 7, W)
        .Polygon(W, V(39, 70), V(79, 78), V(79, 90), V(39, 82))
        .Line(14, 86, 84, 12, 9, Cut).Line(18, 82, 80, 16, 6, W), cutOut: true);

    /// <summary>A thumb up, for the game's page on Facebook.</summary>
    public Sprite ThumbUp { get; } = Paint("thumbUp", p => p
        .RoundedRect(16, 16, 32, 54, 3, W)
        .Polygon(W, V(36, 16), V(72, 16), V(80, 50), V(56, 52), V(58, 80), V(48, 80), V(36, 52)));

    /// <summary>A speech bubble, for the game's account on Twitter.</summary>
    public Sprite Bubble { get; } = Paint("bubble", p => p
        .RoundedRect(12, 30, 84, 82, 18, W)
        .Polygon(W, V(26, 34), V(20, 12), V(44, 32)));

    /// <summary>A ball, for the strokes left.</summary>
    public Sprite Ball { get; } = Paint("ball", p => p
        .Circle(48, 48, 34, W)
        .Circle(38, 58, 4, Cut).Circle(54, 62, 4, Cut).Circle(60, 46, 4, Cut).Circle(44, 42, 4, Cut).Circle(50, 30, 4, Cut), cutOut: true);

    /// <summary>A screen with a play mark, for the ad that pays coins.</summary>
    public Sprite Screen { get; } = Paint("screen", p => p
        .RoundedRect(10, 24, 86, 78, 8, W)
        .Polygon(Cut, V(40, 36), V(40, 66), V(64, 51))
        .Line(36, 12, 60, 12, 6, W), cutOut: true);

    /// <summary>A painter's palette, for the ball skins.</summary>
    public Sprite Palette { get; } = Paint("palette", p => p
        .Circle(48, 48, 38, W)
        .Circle(64, 30, 9, Cut)
        .Circle(28, 52, 7, Cut).Circle(40, 70, 7, Cut).Circle(60, 72, 7, Cut).Circle(74, 54, 7, Cut)
        .Polygon(Cut, V(80, 30), V(96, 22), V(96, 44)), cutOut: true);

    /// <summary>A calendar leaf with its rings and days, for the course of the day.</summary>
    public Sprite Calendar { get; } = Paint("calendar", p => p
        .RoundedRect(14, 10, 82, 76, 9, W)
        .RoundedRect(21, 17, 75, 56, 3, Cut)
        .Line(34, 66, 34, 88, 9, W).Line(62, 66, 62, 88, 9, W), cutOut: true, after: p => p
        .RoundedRect(26, 40, 38, 51, 2, W).RoundedRect(42, 40, 54, 51, 2, W).RoundedRect(58, 40, 70, 51, 2, W)
        .RoundedRect(26, 22, 38, 33, 2, W).RoundedRect(42, 22, 54, 33, 2, W));

    /// <summary>A play mark inside a turning arrow, to watch a game again.</summary>
    public Sprite Replay { get; } = Paint("replay", p =>
    {
        for (int i = 0; i < 27; i++)
        {
            float a0 = Deg(110 + i * 10), a1 = Deg(110 + (i + 1) * 10);
            p.Line(48 + 34 * MathF.Cos(a0), 48 + 34 * MathF.Sin(a0), 48 + 34 * MathF.Cos(a1), 48 + 34 * MathF.Sin(a1), 8, W);
        }
        p.Polygon(W, V(26, 92), V(8, 72), V(34, 68));
        p.Polygon(W, V(40, 32), V(40, 64), V(66, 48));
    });

    /// <summary>A chevron pointing left, to browse back.</summary>
    public Sprite ChevronLeft { get; } = Paint("chevronLeft", p => p.Line(60, 18, 34, 48, 13, W).Line(34, 48, 60, 78, 13, W));

    /// <summary>A chevron pointing right, to browse on.</summary>
    public Sprite ChevronRight { get; } = Paint("chevronRight", p => p.Line(36, 18, 62, 48, 13, W).Line(62, 48, 36, 78, 13, W));

    /// <summary>An arrow pointing left, to go back.</summary>
    public Sprite Back { get; } = Paint("back", p => p.Line(22, 48, 76, 48, 11, W).Line(22, 48, 46, 24, 11, W).Line(22, 48, 46, 72, 11, W));

    /// <summary>Two upright bars, to pause the game.</summary>
    public Sprite Pause { get; } = Paint("pause", p => p.RoundedRect(26, 20, 42, 76, 4, W).RoundedRect(54, 20, 70, 76, 4, W));

    /// <summary>Three columns on a base line, for the statistics.</summary>
    public Sprite Chart { get; } = Paint("chart", p => p
        .RoundedRect(14, 12, 82, 20, 3, W)
        .RoundedRect(20, 24, 34, 52, 3, W)
        .RoundedRect(41, 24, 55, 80, 3, W)
        .RoundedRect(62, 24, 76, 64, 3, W));

    /// <summary>A padlock with its keyhole, for what is still to be bought.</summary>
    public Sprite Padlock { get; } = Paint("padlock", p => p
        .Ring(48, 58, 17, 8, W)
        .RoundedRect(22, 12, 74, 56, 7, W)
        .Circle(48, 38, 6, Cut)
        .RoundedRect(45, 22, 51, 36, 1, Cut), cutOut: true);

    /// <summary>The rim of a box of the game screen, nine-sliced, and of a round button: they keep the dark boxes apart from a dark sky.</summary>
    public Sprite PillEdge { get; } = UiPictures.PillEdge();
    public Sprite DiscEdge { get; } = UiPictures.DiscEdge();

    private static Painter Speaker(Painter p) => p
        .RoundedRect(12, 36, 30, 60, 2, W)
        .Polygon(W, V(28, 36), V(52, 16), V(52, 80), V(28, 60));

    /// <summary>
    /// Paints an icon. With <paramref name="cutOut"/>, shapes painted in <see cref="Cut"/> make
    /// holes (the parts of the icon the button shows through); <paramref name="after"/> paints on
    /// top once the holes are cut.
    /// </summary>
    private static Sprite Paint(string name, Action<Painter> paint, bool cutOut = false, Action<Painter>? after = null)
    {
        var p = new Painter(S, S);
        paint(p);
        var tex = p.ToTexture(name);
        if (cutOut)
        {
            // Black marks the holes; everything else is white at its own coverage.
            var pixels = tex.GetPixels32();
            for (int i = 0; i < pixels.Length; i++)
            {
                var c = pixels[i];
                pixels[i] = new Color32(255, 255, 255, (byte)(c.a * c.r / 255));
            }
            tex.SetPixels32(pixels);
            tex.Apply();
        }
        if (after is not null)
        {
            var top = new Painter(S, S);
            after(top);
            var over = top.ToTexture(name).GetPixels32();
            var pixels = tex.GetPixels32();
            for (int i = 0; i < pixels.Length; i++)
                pixels[i] = new Color32(255, 255, 255, Math.Max(pixels[i].a, over[i].a));
            tex.SetPixels32(pixels);
            tex.Apply();
        }
        return Sprite.Create(tex, new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f));
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static Vector2[] StarCorners(float cx, float cy, float outer, float inner) => UiPictures.Star(cx, cy, outer, inner);
}
