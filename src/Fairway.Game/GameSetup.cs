using System.Text.Json;
using Fairway.Engine;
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

    /// <summary>Names the physics layers, paints the art and registers the scenes; "Main" is where a run starts.</summary>
    public static void Register(EngineRuntime runtime) => Register(runtime, null);

    /// <summary>The same, with a change to the game's tuning made as the scene is built (before anything wakes).</summary>
    public static void Register(EngineRuntime runtime, Action<GameManager>? tune)
    {
        runtime.Layers.Define(8, PlayerLayer);
        runtime.Layers.Define(9, GroundLayer);
        RunStats.Listen();
        var art = GameArt.Shared;
        runtime.Scenes.Register(MainScene.Name, () => MainScene.Build(art, tune));
    }

    /// <summary>What the game registers with its game services: its achievements and its one leaderboard.</summary>
    public static GameServicesCatalog Catalog { get; } = new(AchievementUnlocker.Catalog(), ["High Score"]);

    /// <summary>
    /// The desktop platform for a run with nobody at the controls (tests, benchmarks): no address
    /// is handed to the system's opener, and "now" is the clock given, or the system's.
    /// </summary>
    public static PlatformServices ComposePlatform(EngineRuntime runtime, TimeProvider? wallClock = null)
        => DesktopPlatform.Compose(runtime, new DesktopPlatformOptions { Catalog = Catalog, WallClock = wallClock ?? TimeProvider.System });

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
            json.WriteNumber("seconds", g.Seconds);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteNumber("coins", CoinManager.Instance?.Coins ?? 0);
        int unlocked = EngineRuntime.Current.Services.TryGet<PlatformServices>(out var platform)
            ? platform.GameServices.Achievements.Count(a => a.Unlocked)
            : 0;
        json.WriteNumber("achievementsUnlocked", unlocked);
        json.WriteNumber("windForce", Math.Round(gm?.windForce ?? 0f, 6));
        var ball = GameObject.FindWithTag("Player");
        json.WriteStartArray("ballPosition");
        if (ball is not null)
        {
            var p = ball.transform.position;
            json.WriteNumberValue(Math.Round(p.x, 6));
            json.WriteNumberValue(Math.Round(p.y, 6));
        }
        json.WriteEndArray();
        // Along x from the first tee to the current one: the course's own position, which the
        // world's coordinates no longer show.
        var origin = GameObject.FindWithTag("GroundGenerator")?.GetComponent<CourseOrigin>();
        json.WriteNumber("distance", Math.Round(origin?.distance ?? 0, 6));
    }

    /// <summary>Puts every static of the game back as a fresh process has it; tests call it between runs.</summary>
    public static void ResetStatics()
    {
        GameManager.ResetStatics();
        PlayerController.ResetStatics();
        PlaneGen1.ResetStatics();
        PlaneGen2.ResetStatics();
        ScoreManager.ResetStatics();
        SoundManager.ResetStatics();
        CoinManager.ResetStatics();
        DailyRewardController.ForgetInstance();
        AchievementUnlocker.ForgetInstance();
        ScoreReporter.ForgetInstance();
        AppInfo.ForgetInstance();
        PremiumFeaturesManager.ForgetInstance();
        Utilities.ResetStatics();
        RunStats.Reset();
    }
}
