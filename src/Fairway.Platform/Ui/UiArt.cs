using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// The pictures every in-window card shares: white rounded shapes that the UI tints, and the
/// small icons of the game-services panels. Painted once per process, like the game's own art.
/// </summary>
public sealed class UiArt
{
    private static readonly Lazy<UiArt> s_shared = new(() => new UiArt());

    private UiArt()
    {
        Card = RoundedSquare("card", 28);
        Button = RoundedSquare("button", 18);
        Pill = RoundedSquare("pill", 12);
        Bar = RoundedSquare("bar", 5);
        Disc = new Painter(64, 64).Circle(32, 32, 31, Color.white).ToSprite("disc");
        Check = new Painter(64, 64)
            .Line(14, 33, 27, 20, 8, Color.white)
            .Line(27, 20, 51, 46, 8, Color.white)
            .ToSprite("check");
        Lock = new Painter(64, 64)
            .Ring(32, 40, 12, 6, Color.white)
            .RoundedRect(14, 8, 50, 38, 5, Color.white)
            .Circle(32, 24, 4, new Color(0f, 0f, 0f, 0.6f))
            .ToSprite("lock");
        Close = new Painter(48, 48)
            .Line(14, 14, 34, 34, 6, Color.white)
            .Line(14, 34, 34, 14, 6, Color.white)
            .ToSprite("close");
        // The focus ring: a bright band between two dark ones, so it reads on snow, sand and night alike.
        FocusFrame = new Painter(64, 64)
            .RoundedFrame(0, 0, 64, 64, 24, 11, FocusDark)
            .RoundedFrame(2.5f, 2.5f, 61.5f, 61.5f, 21.5f, 6, FocusBright)
            .ToSprite("focus-frame", 26);
        FocusDisc = new Painter(128, 128)
            .Ring(64, 64, 58.5f, 11, FocusDark)
            .Ring(64, 64, 58.5f, 6, FocusBright)
            .ToSprite("focus-disc");
    }

    /// <summary>The focus ring's two colours: a warm yellow, edged in near black.</summary>
    public static readonly Color FocusBright = Color.FromHex("#FFD84A"), FocusDark = new(0.06f, 0.07f, 0.1f, 0.92f);

    /// <summary>The one set for the process.</summary>
    public static UiArt Shared => s_shared.Value;

    /// <summary>A card's rounded rectangle, nine-sliced.</summary>
    public Sprite Card { get; }

    /// <summary>A button's rounded rectangle, nine-sliced.</summary>
    public Sprite Button { get; }

    /// <summary>A small rounded rectangle for rows and badges, nine-sliced.</summary>
    public Sprite Pill { get; }

    /// <summary>A thin rounded bar, nine-sliced: a slider's track, a chart's columns.</summary>
    public Sprite Bar { get; }

    public Sprite Disc { get; }
    public Sprite Check { get; }
    public Sprite Lock { get; }
    public Sprite Close { get; }

    /// <summary>The focus ring around a rounded control, nine-sliced.</summary>
    public Sprite FocusFrame { get; }

    /// <summary>The focus ring around a round control.</summary>
    public Sprite FocusDisc { get; }

    /// <summary>A white square with rounded corners; the corners keep their size however it is stretched.</summary>
    public static Sprite RoundedSquare(string name, int radius)
    {
        int size = radius * 2 + 4;
        return new Painter(size, size).RoundedRect(0, 0, size, size, radius, Color.white).ToSprite(name, radius + 1);
    }
}

/// <summary>The colours and sizes of the in-window cards: warm paper on a dimmed game, green for the answer that goes on.</summary>
public static class UiStyle
{
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.62f);
    public static readonly Color Card = Color.FromHex("#FBF8F1");
    public static readonly Color Ink = Color.FromHex("#2A2D34");
    public static readonly Color SoftInk = Color.FromHex("#6B6F78");
    public static readonly Color Primary = Color.FromHex("#3C8A33");
    public static readonly Color PrimaryText = Color.white;
    public static readonly Color Secondary = Color.FromHex("#E4DED2");
    public static readonly Color SecondaryText = Color.FromHex("#2A2D34");
    public static readonly Color Row = Color.FromHex("#EFEAE0");
    public static readonly Color Highlight = Color.FromHex("#FFE9A8");
    public static readonly Color Gold = Color.FromHex("#E9B43A");

    public const int TitleSize = 34;
    public const int BodySize = 24;
    public const int ButtonSize = 26;
    public const int SmallSize = 19;
}
