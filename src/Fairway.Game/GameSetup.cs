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

    /// <summary>
    /// Starts a run on the engine: the run's object, held in the engine's services beside the
    /// platform (composed first) and let go of with the engine.
    /// </summary>
    public static GameRun StartRun(EngineRuntime runtime, GameRunOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var run = new GameRun(runtime.Services.Get<PlatformServices>(), options);
        runtime.Services.Add(run);
        run.LoadPreferences(runtime);
        return run;
    }

    /// <summary>Names the physics layers and registers the scenes of the run started on the engine: "Main", where a run starts, and the skins' carousel.</summary>
    public static void Register(EngineRuntime runtime) => Register(runtime, null);

    /// <summary>The same, with a change to the game's tuning made as the scene is built (before anything wakes).</summary>
    public static void Register(EngineRuntime runtime, Action<GameManager>? tune)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var run = runtime.Services.Get<GameRun>();
        runtime.Layers.Define(8, PlayerLayer);
        runtime.Layers.Define(9, GroundLayer);
        var art = GameArt.Shared;
        runtime.Scenes.Register(MainScene.Name, () => MainScene.Build(art, run, tune));
        runtime.Scenes.Register(SkinsScene.Name, () => SkinsScene.Build(art, run));
    }

    /// <summary>
    /// Starts painting the game's pictures and making its sounds on workers, so they are ready,
    /// or nearly, when the first scene asks for them: a window can open meanwhile. They are plain
    /// data and touch no engine; a failure is thrown again to the scene that asks.
    /// </summary>
    public static void PaintAhead() => _ = s_paintingAhead.Value;

    /// <summary>
    /// Starts painting, behind the frame loop, the pictures the start left for later: the
    /// themes and skins the first frame does not show. For the window's loop after its first frame.
    /// </summary>
    public static void PaintRestBehind() => GameArt.Shared.PaintRestBehind();

    // Once a process: the art is the same for every run.
    private static readonly Lazy<bool> s_paintingAhead = new(static () =>
    {
        Ahead(static () => _ = GameArt.Shared);
        Ahead(static () => _ = Icons.Shared);
        Ahead(static () => _ = Fairway.Platform.Ui.UiArt.Shared);
        return true;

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
    });

    /// <summary>What the game registers with its game services: its achievements and its one leaderboard.</summary>
    public static GameServicesCatalog Catalog { get; } = new(AchievementUnlocker.Catalog(), ["High Score"]);

    /// <summary>The game's name, as the cards of the platform say it.</summary>
    public const string GameName = GameIdentity.Name;

    /// <summary>The game's page in the desktop store, as the scene's identity gives it.</summary>
    public static string? StoreLink() => AppInfo.Instance?.DESKTOP_STORE_LINK;

    /// <summary>What the house ads say, for the platform to show: made fresh for each run.</summary>
    public static Func<IReadOnlyList<HouseAd>> HouseAdContent() => new HouseAdCopy().Current;

    /// <summary>Begins the first game at once instead of waiting on the start screen.</summary>
    public static void SkipStart() => GameManager.isRestart = true;

    /// <summary>Adds the game's figures to the JSON report of a run.</summary>
    public static void WriteReport(Utf8JsonWriter json, GameRun run)
    {
        var gm = GameManager.Instance;
        var score = ScoreManager.Instance;
        json.WriteString("gameState", gm is null ? "none" : gm.GameState.ToString());
        json.WriteNumber("score", score?.Score ?? 0);
        json.WriteNumber("bestScore", score?.HighScore ?? 0);
        json.WriteNumber("strokesLeft", gm?.playerController is { } pc && pc ? pc.hitcount : 0);
        json.WriteNumber("holesSunk", run.Stats.HolesSunk);
        json.WriteNumber("gamesPlayed", run.Stats.GamesPlayed);
        json.WriteNumber("shots", run.Stats.Shots);
        json.WriteStartArray("games");
        foreach (var g in run.Stats.Games)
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
        var services = run.Platform;
        json.WriteNumber("achievementsUnlocked", services.GameServices.Achievements.Count(a => a.Unlocked));
        var shown = services.Advertising.Shown;
        json.WriteStartObject("ads");
        json.WriteNumber("banners", shown.Banners);
        json.WriteNumber("interstitials", shown.Interstitials);
        json.WriteNumber("rewarded", shown.Rewarded);
        json.WriteEndObject();
        json.WriteNumber("ratingPrompts", services.StoreReview.PromptsShown);
        json.WriteStartArray("shares");
        foreach (var share in run.Shares)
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
        // Where the current cup shows, as a screenshot has it.
        if (CupOnScreen() is { } cup)
        {
            json.WriteStartArray("cup");
            json.WriteFiniteValue(cup.center.x, 1, "cup x");
            json.WriteFiniteValue(cup.center.y, 1, "cup y");
            json.WriteEndArray();
        }
        else
        {
            json.WriteNull("cup");
        }
        if (run.ChosenTheme is { } theme)
            json.WriteString("theme", theme);
        else
            json.WriteNull("theme");
        if (CharacterManager.Instance is { } skins)
            json.WriteString("skin", skins.SelectedCharacter.Key);
        else
            json.WriteNull("skin");
        // The daily course, the demo behind the start screen and the replay of the best game.
        json.WriteBoolean("daily", run.Daily.LastGameWasDaily);
        json.WriteNumber("dailyBest", DailyCourse.BestOn(run.Daily.Today));
        json.WriteFinite("attract", run.Demo?.RunningSeconds ?? 0, 3);
        json.WriteBoolean("watching", run.Watching is not null);
        json.WriteFinite("paused", run.Stats.PausedSeconds, 3);
        WriteStats(json, run);
    }

    /// <summary>
    /// The current cup's box in pixels of the view from its top left (as in a screenshot): from
    /// its rim's left end to its right end, from the rim down to the bottom. Null when no golf
    /// scene with a cup is there.
    /// </summary>
    public static Rect? CupOnScreen()
    {
        if (Camera.main is not { } cam || GameObject.FindWithTag("GroundGenerator")?.GetComponent<GroundManager>() is not { } holder)
            return null;
        PlaneGen? ground = holder.currentGround switch
        {
            1 => GameObject.FindWithTag("Ground1")?.GetComponent<PlaneGen1>(),
            2 => GameObject.FindWithTag("Ground2")?.GetComponent<PlaneGen2>(),
            _ => null,
        };
        if (ground is null || ground.vertices.Length == 0)
            return null;
        var (left, right, bottom) = ground.Cup;
        Vector3 a = cam.WorldToScreenPoint(left), b = cam.WorldToScreenPoint(right), c = cam.WorldToScreenPoint(bottom);
        float top = MathF.Max(a.y, b.y);
        return new Rect(a.x, Screen.LogicalHeight - top, b.x - a.x, top - c.y);
    }

    /// <summary>The game of the scene (null before any) and the stored totals of every game counted.</summary>
    private static void WriteStats(Utf8JsonWriter json, GameRun run)
    {
        json.WriteStartObject("stats");
        if (run.CurrentGame is { } game)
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

    /// <summary>
    /// Puts the game's statics (the live instances, the static events, the restart flag and the
    /// ad count) back as a fresh process has them; tests that run the game call it between runs.
    /// </summary>
    public static void ResetStatics()
    {
        GameManager.ResetStatics();
        PlayerController.ResetStatics();
        PlaneGen1.ResetStatics();
        PlaneGen2.ResetStatics();
        ScoreManager.ResetStatics();
        SoundManager.ResetStatics();
        CoinManager.ResetStatics();
        CharacterManager.ForgetInstance();
        DailyRewardController.ForgetInstance();
        AchievementUnlocker.ForgetInstance();
        ScoreReporter.ForgetInstance();
        AppInfo.ForgetInstance();
        PremiumFeaturesManager.ForgetInstance();
        ScreenshotSharer.ForgetInstance();
        AdDisplayer.ResetStatics();
        RatingRequester.ForgetInstance();
        Autoplay.AttractMode.ForgetInstance();
    }
}
