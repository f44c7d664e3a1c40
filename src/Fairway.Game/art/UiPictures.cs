using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Art;

/// <summary>The game's own pictures for its panels, painted by code: the coin, the gift box, the rays behind a reward, the lesson's ghost pointer and the edges of the game screen's boxes.</summary>
public static class UiPictures
{
    public static readonly Color CoinGold = Color.FromHex("#F2C230");

    /// <summary>A gold coin with a darker rim, a bright edge and a star stamped in the middle.</summary>
    public static Sprite Coin()
    {
        const int size = 96;
        var rim = Color.FromHex("#C98F12");
        var face = CoinGold;
        var shine = Color.FromHex("#FFE68A");
        return new Painter(size, size)
            .Circle(48, 48, 46, rim)
            .Circle(48, 49, 40, face)
            .Ring(48, 49, 34, 2.5f, shine.WithAlpha(0.8f))
            .Polygon(rim, Star(48, 48, 20, 8.5f))
            .Circle(36, 64, 6, Color.white.WithAlpha(0.35f))
            .ToSprite("coin");
    }

    /// <summary>A red gift box tied with a yellow ribbon and a bow on its lid.</summary>
    public static Sprite GiftBox()
    {
        const int size = 128;
        var box = Color.FromHex("#D8423A");
        var shade = Color.FromHex("#B0302B");
        var lid = Color.FromHex("#E8564B");
        var ribbon = Color.FromHex("#F6CF45");
        return new Painter(size, size)
            .RoundedRect(18, 8, 110, 78, 6, box)
            .RoundedRect(18, 8, 110, 22, 6, shade)
            .RoundedRect(12, 74, 116, 98, 6, lid)
            .RoundedRect(56, 8, 72, 98, 2, ribbon)
            .Polygon(ribbon, new Vector2(64, 98), new Vector2(34, 122), new Vector2(28, 104))
            .Polygon(ribbon, new Vector2(64, 98), new Vector2(94, 122), new Vector2(100, 104))
            .Circle(64, 100, 8, Color.FromHex("#E3B52C"))
            .ToSprite("gift");
    }

    /// <summary>Soft rays around a bright centre, to turn slowly behind a reward.</summary>
    public static Sprite Sunburst()
    {
        const int size = 256;
        const int rays = 14;
        var painter = new Painter(size, size);
        float c = size / 2f;
        for (int i = 0; i < rays; i++)
        {
            float a0 = (i - 0.22f) * 2f * MathF.PI / rays, a1 = (i + 0.22f) * 2f * MathF.PI / rays;
            painter.Polygon(Color.white.WithAlpha(0.55f),
                new Vector2(c, c),
                new Vector2(c + c * MathF.Cos(a0), c + c * MathF.Sin(a0)),
                new Vector2(c + c * MathF.Cos(a1), c + c * MathF.Sin(a1)));
        }
        painter.Circle(c, c, 50, Color.white.WithAlpha(0.35f));
        return painter.ToSprite("sunburst");
    }

    /// <summary>The corners of a five-pointed star about (cx, cy), one point up.</summary>
    /// <summary>A pointer's arrow, white with a dark edge so it reads over sky and ground alike; its tip is the picture's top-left corner.</summary>
    public static Sprite GhostPointer()
    {
        const int size = 64;
        // The classic pointer, its tip at the top left.
        Vector2[] outline =
        [
            new(8, 60), new(8, 12), new(20, 23), new(29, 4), new(37, 8), new(29, 26), new(45, 26),
        ];
        var p = new Painter(size, size);
        var edge = Color.FromHex("#1B1E25").WithAlpha(0.9f);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            p.Line(a.x, a.y, b.x, b.y, 6f, edge);
        }
        return p.Polygon(Color.white, outline).ToSprite("ghostPointer");
    }

    /// <summary>The edge of a rounded box: a 2-pixel rim of the UI kit's pill, nine-sliced, so a box keeps its outline however it is stretched.</summary>
    public static Sprite PillEdge()
    {
        const int radius = 12, size = radius * 2 + 4;
        var rim = new Painter(size, size).RoundedRect(0, 0, size, size, radius, Color.white).RoundedRect(2, 2, size - 2, size - 2, radius - 2, Color.black);
        return Cut(rim, "pillEdge", radius + 1);
    }

    /// <summary>The edge of a round button: a rim 3 pixels wide on 64.</summary>
    public static Sprite DiscEdge() => new Painter(64, 64).Ring(32, 32, 29.5f, 3f, Color.white).ToSprite("discEdge");

    /// <summary>White where the painting is white, clear where it is black: a rim cut out of a filled shape.</summary>
    private static Sprite Cut(Painter painting, string name, float border)
    {
        var tex = painting.ToTexture(name);
        var pixels = tex.GetPixels32();
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32(255, 255, 255, (byte)(pixels[i].a * pixels[i].r / 255));
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, painting.Width, painting.Height), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));
    }

    public static Vector2[] Star(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return points;
    }
}
