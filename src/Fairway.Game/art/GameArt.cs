using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>Everything the scenes draw and play, made once at start-up and shared by every load of a scene.</summary>
public sealed class GameArt
{
    public const float BallRadius = 0.35f;

    public required Sprite Ball { get; init; }
    public required Sprite BarLeft { get; init; }
    public required Sprite BarRight { get; init; }
    public required Sprite ArrowHead { get; init; }
    public required Sprite Flag { get; init; }
    public required Sprite Dot { get; init; }
    public required Sprite Sky { get; init; }
    public required Material Ground { get; init; }
    public required Material Turf { get; init; }
    public required Sprite CoinPicture { get; init; }
    public required Sprite GiftBox { get; init; }
    public required Sprite Sunburst { get; init; }
    /// <summary>The calm mark of the wind indicator: a ring a unit across.</summary>
    public required Sprite CalmRing { get; init; }

    public required AudioClip Hit { get; init; }
    public required AudioClip Win { get; init; }
    public required AudioClip GameOver { get; init; }
    public required AudioClip Background { get; init; }
    public required AudioClip Button { get; init; }
    public required AudioClip Tick { get; init; }
    public required AudioClip Coin { get; init; }
    public required AudioClip Rewarded { get; init; }
    public required AudioClip Unlock { get; init; }

    // The course's colours: a calm dusk over green hills.
    public static readonly Color SkyTop = Color.FromHex("#3B6FB6");
    public static readonly Color SkyBottom = Color.FromHex("#F3C98B");
    public static readonly Color Earth = Color.FromHex("#4E9F3D");
    public static readonly Color Grass = Color.FromHex("#3C8A33");

    private static readonly Lazy<GameArt> s_shared = new(Create);

    /// <summary>
    /// One set for the whole process: the pictures and sounds are plain data that no scene owns,
    /// so every engine and every scene load shares them, and painting them happens once.
    /// </summary>
    public static GameArt Shared => s_shared.Value;

    public static GameArt Create()
    {
        // The music is the longest to make by far: it is made beside everything else.
        var music = Task.Run(SoundSynth.Background);
        return Create(music);
    }

    private static GameArt Create(Task<AudioClip> music) => new()
    {
        Ball = Sprites.Ball(2f * BallRadius, Color.white),
        BarLeft = Sprites.Bar(1f),
        BarRight = Sprites.Bar(0f),
        ArrowHead = Sprites.ArrowHead(1.2f),
        Flag = Sprites.Flag(5f, Color.FromHex("#E8452C")),
        Dot = Sprites.Dot(),
        Sky = Sprites.VerticalGradient(SkyTop, SkyBottom),
        Ground = new Material("Unlit/Color") { name = "Ground", color = Earth },
        Turf = new Material("Unlit/Color") { name = "Turf", color = Grass },
        CoinPicture = UiPictures.Coin(),
        GiftBox = UiPictures.GiftBox(),
        Sunburst = UiPictures.Sunburst(),
        CalmRing = Sprite.Create(new Fairway.Platform.Ui.Painter(64, 64).Ring(32, 32, 24, 7, Color.white).Circle(32, 32, 5, Color.white).ToTexture("calm"),
            new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64f),
        Hit = SoundSynth.Hit(),
        Win = SoundSynth.Win(),
        GameOver = SoundSynth.GameOver(),
        Button = SoundSynth.Button(),
        Tick = SoundSynth.Tick(),
        Coin = SoundSynth.Coin(),
        Rewarded = SoundSynth.Rewarded(),
        Unlock = SoundSynth.Unlock(),
        Background = music.GetAwaiter().GetResult(),
    };
}
