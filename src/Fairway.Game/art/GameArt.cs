using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>Everything the scenes draw and play, made once at start-up and shared by every load of a scene.</summary>
public sealed class GameArt
{
    public const float BallRadius = 0.35f;

    /// <summary>The plain white ball, the skin every player starts with.</summary>
    public required Sprite Ball { get; init; }
    public required Sprite BarLeft { get; init; }
    public required Sprite BarRight { get; init; }
    public required Sprite ArrowHead { get; init; }
    public required Sprite Flag { get; init; }
    public required Sprite Dot { get; init; }
    /// <summary>A white square one world unit across, to be tinted and stretched: the sky, the strips under the scenery.</summary>
    public required Sprite Blank { get; init; }
    public required Material Ground { get; init; }
    public required Material Turf { get; init; }
    public required Sprite CoinPicture { get; init; }
    public required Sprite GiftBox { get; init; }
    public required Sprite Sunburst { get; init; }
    /// <summary>The calm mark of the wind indicator, a unit across: a flag hanging limp on its pole.</summary>
    public required Sprite CalmRing { get; init; }

    /// <summary>The ball skins' looks, by the skin they belong to.</summary>
    public required SkinLooks Skins { get; init; }
    /// <summary>What every model of the carousel is made of besides its skin.</summary>
    public required SkinGlobe.Parts GlobeParts { get; init; }

    // The far scenery of each theme.
    public required Backdrop Meadow { get; init; }
    public required Backdrop Desert { get; init; }
    public required Backdrop Snow { get; init; }
    public required Backdrop Autumn { get; init; }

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
        // The sunburst, the largest picture of the interface, and the short sounds are made beside
        // the rest. The music, the longest to make by far, is mixed once the first frame is up
        // (PaintRest): the scene plays its clip from the start, and it sounds when it is there.
        var sunburst = Task.Run(UiPictures.Sunburst);
        var sounds = Task.Run(() => new[]
        {
            SoundSynth.Hit(), SoundSynth.Win(), SoundSynth.GameOver(), SoundSynth.Button(),
            SoundSynth.Tick(), SoundSynth.Coin(), SoundSynth.Rewarded(), SoundSynth.Unlock(),
        });
        // The far scenery and the skins are painted when first asked for: a start shows one
        // theme and one ball, and the scene asks for those ahead (see PaintRest for the others).
        var skins = new SkinLooks();
        var sound = sounds.GetAwaiter().GetResult();
        return new GameArt
        {
            Ball = skins.Classic.Ball,
            BarLeft = Sprites.Bar(1f),
            BarRight = Sprites.Bar(0f),
            ArrowHead = Sprites.ArrowHead(1.2f),
            Flag = Sprites.Flag(5f, Color.FromHex("#E8452C")),
            Dot = Sprites.Dot(),
            Blank = Sprites.Blank(),
            Ground = new Material("Unlit/Color") { name = "Ground", color = Earth },
            Turf = new Material("Unlit/Color") { name = "Turf", color = Grass },
            CoinPicture = UiPictures.Coin(),
            GiftBox = UiPictures.GiftBox(),
            Sunburst = sunburst.GetAwaiter().GetResult(),
            CalmRing = Sprite.Create(new Fairway.Platform.Ui.Painter(64, 64)
                    .Line(24, 4, 24, 60, 5, Color.white)
                    .Polygon(Color.white, new Vector2(26, 58), new Vector2(38, 55), new Vector2(35, 42), new Vector2(39, 28), new Vector2(26, 24))
                    .Line(14, 4, 34, 4, 4, Color.white).ToTexture("calm"),
                new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 64f),
            Skins = skins,
            GlobeParts = new SkinGlobe.Parts(Sprites.Shine(), Sprites.Shadow(), Sprites.WorldIcon(Icons.Shared.Padlock, 0.8f)),
            Meadow = Backdrops.Meadow(),
            Desert = Backdrops.Desert(),
            Snow = Backdrops.Snow(),
            Autumn = Backdrops.Autumn(),
            Hit = sound[0],
            Win = sound[1],
            GameOver = sound[2],
            Button = sound[3],
            Tick = sound[4],
            Coin = sound[5],
            Rewarded = sound[6],
            Unlock = sound[7],
            Background = SoundSynth.BackgroundToCome(),
        };
    }

    /// <summary>Every theme's far scenery, in the order the scene lists the themes.</summary>
    public Backdrop[] AllBackdrops => [Meadow, Desert, Snow, Autumn];

    /// <summary>
    /// Makes what the start left for later, on the calling thread: the music first, then the
    /// other themes' far scenery, then every skin's ball and its carousel map. A picture a scene asks for before
    /// this thread reaches it is painted for the scene on a worker, and one this thread is
    /// painting is waited for: never shown blank, and painted once either way.
    /// </summary>
    public void PaintRest()
    {
        if (Interlocked.Exchange(ref _musicMade, 1) == 0)
            SoundSynth.MakeBackground(Background, slices: 1);
        foreach (var backdrop in AllBackdrops)
        {
            backdrop.PaintHere();
            LetScratchGo();
        }
        Skins.PaintAll();
        LetScratchGo();
    }

    /// <summary>
    /// A painting leaves megabytes of scratch behind, and steady play allocates too little for the
    /// GC to come back for it: collected in the background after each large painting, so the next
    /// one reuses that memory instead of adding to what the process holds.
    /// </summary>
    private static void LetScratchGo() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>
    /// Starts <see cref="PaintRest"/> on a thread of its own below the frame loop's priority,
    /// once: for the frame loop to call after its first frame, so the rest never holds it up.
    /// </summary>
    public void PaintRestBehind()
    {
        if (Interlocked.Exchange(ref _restStarted, 1) != 0)
            return;
        BackgroundThread.Start("art painting", () =>
        {
            try
            {
                PaintRest();
            }
            catch (Exception)
            {
                // Kept with the picture that failed and thrown again to the scene that asks for it.
            }
        });
    }

    private int _restStarted, _musicMade;
}

/// <summary>The look of every ball skin, painted once.</summary>
public sealed class SkinLooks
{
    public SkinArt Classic { get; } = BallSkins.Paint("classic", BallSkins.Classic());
    public SkinArt Stripe { get; } = BallSkins.Paint("stripe", BallSkins.Stripe());
    public SkinArt Tennis { get; } = BallSkins.Paint("tennis", BallSkins.Tennis());
    public SkinArt BeachBall { get; } = BallSkins.Paint("beach", BallSkins.BeachBall());
    public SkinArt Soccer { get; } = BallSkins.Paint("soccer", BallSkins.Soccer());
    public SkinArt Basketball { get; } = BallSkins.Paint("basketball", BallSkins.Basketball());
    public SkinArt Watermelon { get; } = BallSkins.Paint("watermelon", BallSkins.Watermelon());
    public SkinArt EightBall { get; } = BallSkins.Paint("eight", BallSkins.EightBall());
    public SkinArt Planet { get; } = BallSkins.Paint("planet", BallSkins.Planet());
    public SkinArt Lava { get; } = BallSkins.Paint("lava", BallSkins.Lava());

    /// <summary>Every skin's ball and map painted now, one after another on the calling thread, rather than when a scene first lists them.</summary>
    public void PaintAll()
    {
        SkinArt[] all = [Classic, Stripe, Tennis, BeachBall, Soccer, Basketball, Watermelon, EightBall, Planet, Lava];
        foreach (var skin in all)
            skin.PaintHere();
    }
}
