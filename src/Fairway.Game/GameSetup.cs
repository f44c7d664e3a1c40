using System.Text.Json;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Art;
using Fairway.Game.Scenes;
using Fairway.Platform;
using Tarvo;

namespace Fairway.Game;

/// <summary>What the game adds to an engine: its layers and scenes, and its lines of the run report.</summary>
public static class GameSetup
{
    public const string PlayerLayer = "Player";
    public const string GroundLayer = "Ground";

    /// <summary>Names the physics layers, paints the art and registers the scenes: "Main", where a run starts, and the skins' carousel.</summary>
    public static void Register(EngineRuntime runtime) => Register(runtime, null);

    /// <summary>The same, with a change to the game's tuning made as the scene is built (before anything wakes).</summary>
    public static void Register(EngineRuntime runtime, Action<GameManager>? tune)
    {
        runtime.Layers.Define(8, PlayerLayer);
        runtime.Layers.Define(9, GroundLayer);
        RunStats.Listen();
        DailyCourse.Listen();
        var art = GameArt.Shared;
        runtime.Scenes.Register(MainScene.Name, () => MainScene.Build(art, tune));
        runtime.Scenes.Register(SkinsScene.Name, () => SkinsScene.Build(art));
    }

    /// <summary>
    /// Starts painting the game's pictures and making its sounds on workers, so they are ready,
    /// or nearly, when the first scene asks for them: a window can open meanwhile. They are plain
    /// data and touch no engine; a failure is thrown again to the scene that asks.
    /// </summary>
    public static void PaintAhead()
    {
        if (Interlocked.Exchange(ref s_paintingAhead, 1) == 1)
            return;
        Ahead(static () => _ = GameArt.Shared);
        Ahead(static () => _ = Icons.Shared);
        Ahead(static () => _ = Fairway.Platform.Ui.UiArt.Shared);

        static void Ahead(Action paint) => ThreadPool.UnsafeQueueUserWorkItem(static p =>
        {
            try
            {
                p();
            }
            catch (Exception)
            {
                // Kept by the lazy value and thrown again on the main thread, where it is reported.
            }
        }, paint, preferLocal: false);
    }

    private static int s_paintingAhead;

    /// <summary>What the game registers with its game services: its achievements and its one leaderboard.</summary>
    public static GameServicesCatalog Catalog { get; } = new(AchievementUnlocker.Catalog(), ["High Score"]);

    /// <summary>
    /// The desktop platform for a run with nobody at the controls (tests, benchmarks): no address
    /// is handed to the system's opener, nothing is uploaded anywhere, pictures go under the data
    /// folder, and "now" is the clock given, or the system's.
    /// </summary>
    /// <param name="runtime">The engine to add the platform to.</param>
    /// <param name="wallClock">"Now" for the daily reward and stored dates; the system's when null.</param>
    /// <param name="giphy">Where GIFs are uploaded; nowhere reachable unless a test says so.</param>
    /// <param name="httpHandler">What sends the uploads, for a test's loopback server.</param>
    /// <param name="ads">House ads are shown.</param>
    public static PlatformServices ComposePlatform(EngineRuntime runtime, TimeProvider? wallClock = null, GiphyOptions? giphy = null,
        HttpMessageHandler? httpHandler = null, bool ads = true)
    {
        string data = runtime.App.DataPath;
        // A run without a data folder keeps its pictures in the temporary folder, never in the working directory.
        string pictures = Path.Combine(data.Length > 0 ? data : Path.Combine(Path.GetTempPath(), "endless-fairway"), "pictures");
        return DesktopPlatform.Compose(runtime, new DesktopPlatformOptions
        {
            Catalog = Catalog,
            WallClock = wallClock ?? TimeProvider.System,
            PicturesFolder = pictures,
            Giphy = giphy ?? new GiphyOptions { Endpoint = "http://127.0.0.1:9/no-uploads-here", Timeout = TimeSpan.FromSeconds(2) },
            HttpHandler = httpHandler,
            Ads = ads,
            AdContent = HouseAdContent,
            GameName = GameName,
            StoreLink = StoreLink,
        });
    }

    /// <summary>The game's name, as the cards of the platform say it.</summary>
    public const string GameName = "Endless Fairway";

    /// <summary>The game's page in the desktop store, as the scene's identity gives it.</summary>
    public static string? StoreLink() => AppInfo.Instance?.DESKTOP_STORE_LINK;

    /// <summary>
    /// What the house ads say: the game's own features and the player's best, never anyone
    /// else's product. Asked each time an ad shows, so the best is the best of the moment.
    /// </summary>
    public static IReadOnlyList<HouseAd> HouseAdContent()
    {
        int best = ScoreManager.Instance?.HighScore ?? 0;
        // Made again only when the best changes: the banner asks for it every few seconds.
        if (s_adContent is null || s_adContentBest != best)
        {
            s_adContent = MakeHouseAds(best);
            s_adContentBest = best;
        }
        return s_adContent;
    }

    private static IReadOnlyList<HouseAd>? s_adContent;
    private static int s_adContentBest;

    private static IReadOnlyList<HouseAd> MakeHouseAds(int best)
    {
        var art = GameArt.Shared;
        return
        [
            new HouseAd("A FREE GIFT EVERY 6 HOURS", "Open the daily gift on the start screen for up to 50 coins.", art.GiftBox),
            best > 0
                ? new HouseAd($"YOUR BEST: {best} HOLES", "One more game? The next hole is always a new one.", art.CoinPicture)
                : new HouseAd("HOW MANY HOLES CAN YOU SINK?", "Every hole sunk gives three more strokes.", art.CoinPicture),
            new HouseAd("SIXTEEN AWARDS TO WIN", "Sink holes across your games: the first award comes at 25.", Icons.Shared.Medal),
            new HouseAd("TEN BALLS TO PLAY WITH", "Spend your coins on a new ball: tap Skins on the start screen.", art.Skins.BeachBall.Ball),
        ];
    }

    /// <summary>
    /// Whether games are recorded and the best one kept in the data folder and offered to watch:
    /// off for runs that leave the player's files alone (the autoplayer, recorded and replayed runs).
    /// </summary>
    public static void KeepBestGame(bool keep) => Replay.BestGame.Enabled = keep;

    /// <summary>Begins the first game at once instead of waiting on the start screen.</summary>
    public static void SkipStart() => GameManager.isRestart = true;

    /// <summary>Adds the game's figures to the JSON report of a run.</summary>
    public static void WriteReport(Utf8JsonWriter json)
    {
        var gm = GameManager.Instance;
        var score = ScoreManager.Instance;
        json.WriteString("gameState", gm is null ? "none" : gm.GameState.ToString());
        json.WriteNumber("score", score?.Score ?? 0);
        json.WriteNumber("bestScore", score?.HighScore ?? 0);
        json.WriteNumber("strokesLeft", gm?.playerController is { } pc && pc ? pc.hitcount : 0);
        json.WriteNumber("holesSunk", RunStats.HolesSunk);
        json.WriteNumber("gamesPlayed", RunStats.GamesPlayed);
        json.WriteNumber("shots", RunStats.Shots);
        json.WriteStartArray("games");
        foreach (var g in RunStats.Games)
        {
            json.WriteStartObject();
            json.WriteNumber("score", g.Score);
            json.WriteNumber("holes", g.Holes);
            json.WriteNumber("shots", g.Shots);
            json.WriteFinite("seconds", g.Seconds);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteNumber("coins", CoinManager.Instance?.Coins ?? 0);
        int unlocked = EngineRuntime.Current.Services.TryGet<PlatformServices>(out var platform)
            ? platform.GameServices.Achievements.Count(a => a.Unlocked)
            : 0;
        json.WriteNumber("achievementsUnlocked", unlocked);
        if (EngineRuntime.Current.Services.TryGet<PlatformServices>(out var services))
        {
            var shown = services.Advertising.Shown;
            json.WriteStartObject("ads");
            json.WriteNumber("banners", shown.Banners);
            json.WriteNumber("interstitials", shown.Interstitials);
            json.WriteNumber("rewarded", shown.Rewarded);
            json.WriteEndObject();
            json.WriteNumber("ratingPrompts", services.StoreReview.PromptsShown);
        }
        json.WriteStartArray("shares");
        foreach (var share in ScreenshotSharer.Shares)
        {
            json.WriteStartObject();
            json.WriteString("kind", share.Kind);
            if (share.File is null)
                json.WriteNull("file");
            else
                json.WriteString("file", share.File);
            json.WriteBoolean("succeeded", share.Succeeded);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteFinite("windForce", gm?.windForce ?? 0f, 6);
        var ball = GameObject.FindWithTag("Player");
        json.WriteStartArray("ballPosition");
        if (ball is not null)
        {
            var p = ball.transform.position;
            json.WriteFiniteValue(p.x, 6, "ballPosition x");
            json.WriteFiniteValue(p.y, 6, "ballPosition y");
        }
        json.WriteEndArray();
        // Along x from the first tee to the current one: the course's own position, which the
        // world's coordinates no longer show.
        var origin = GameObject.FindWithTag("GroundGenerator")?.GetComponent<CourseOrigin>();
        json.WriteFinite("distance", origin?.distance ?? 0, 6);
        if (BackgroundGenerator.ChosenTheme is { } theme)
            json.WriteString("theme", theme);
        else
            json.WriteNull("theme");
        if (CharacterManager.Instance is { } skins)
            json.WriteString("skin", skins.SelectedCharacter.Key);
        else
            json.WriteNull("skin");
        // The daily course, the demo behind the start screen and the replay of the best game.
        json.WriteBoolean("daily", DailyCourse.LastGameWasDaily);
        json.WriteNumber("dailyBest", EngineRuntime.Current.Services.TryGet<PlatformServices>(out _) ? DailyCourse.BestOn(DailyCourse.Today) : 0);
        json.WriteFinite("attract", Autoplay.AttractMode.RunningSeconds, 3);
        json.WriteBoolean("watching", Replay.BestGamePlayer.Playing is not null);
        json.WriteFinite("paused", RunStats.PausedSeconds, 3);
        WriteStats(json);
    }

    /// <summary>The game of the scene (null before any) and the stored totals of every game counted.</summary>
    private static void WriteStats(Utf8JsonWriter json)
    {
        json.WriteStartObject("stats");
        if (GameStats.Instance is { } game)
        {
            json.WriteStartObject("game");
            json.WriteNumber("holes", game.Holes);
            json.WriteNumber("strokes", game.Strokes);
            if (game.StrokesPerHole is { } perHole)
                json.WriteFinite("strokesPerHole", perHole, 3);
            else
                json.WriteNull("strokesPerHole");
            json.WriteFinite("longestSink", game.LongestSink, 2);
            json.WriteStartArray("holeStrokes");
            foreach (int n in game.HoleStrokes)
                json.WriteNumberValue(n);
            json.WriteEndArray();
            json.WriteNumber("openHoleStrokes", game.StrokesOnOpenHole);
            json.WriteBoolean("counted", game.Counted);
            json.WriteEndObject();
        }
        else
        {
            json.WriteNull("game");
        }
        var t = GameStats.LoadTotals();
        json.WriteStartObject("totals");
        json.WriteNumber("games", t.Games);
        json.WriteNumber("holes", t.Holes);
        json.WriteNumber("strokes", t.Strokes);
        json.WriteNumber("best", t.Best);
        json.WriteFinite("averageHoles", t.AverageHoles, 3);
        json.WriteFinite("longestSink", t.LongestSink, 2);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>Puts every static of the game back as a fresh process has it; tests call it between runs.</summary>
    public static void ResetStatics()
    {
        GameManager.ResetStatics();
        PlayerController.ResetStatics();
        PlaneGen1.ResetStatics();
        PlaneGen2.ResetStatics();
        PlaneGen.ResetSunkListeners();
        ScoreManager.ResetStatics();
        SoundManager.ResetStatics();
        CoinManager.ResetStatics();
        CharacterManager.ForgetInstance();
        BackgroundGenerator.ResetStatics();
        DailyRewardController.ForgetInstance();
        AchievementUnlocker.ForgetInstance();
        ScoreReporter.ForgetInstance();
        AppInfo.ForgetInstance();
        PremiumFeaturesManager.ForgetInstance();
        ScreenshotSharer.ResetStatics();
        AdDisplayer.ResetStatics();
        RatingRequester.ForgetInstance();
        Utilities.ResetStatics();
        RunStats.Reset();
        GameStats.ForgetInstance();
        GameSandbox.ResetStatics();
        SceneStart.ResetStatics();
        DailyCourse.ResetStatics();
        Replay.BestGame.ResetStatics();
        Replay.BestGamePlayer.ResetStatics();
        Autoplay.AttractMode.ForgetInstance();
    }
}
