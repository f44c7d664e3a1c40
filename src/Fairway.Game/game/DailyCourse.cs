using System.Globalization;
using Fairway.Engine;
using Tarvo;

/// <summary>
/// The course of the day: every random stream of the course (the ground, the cups, the wind, the
/// theme) is seeded from the local date, so every player gets the same holes all day and new
/// ones the next. Its best for the day is kept beside the overall best, which daily games count
/// towards as well: a hole sunk on the daily course is a hole sunk.
/// </summary>
public sealed class DailyCourse
{
    private readonly GameRun _run;

    /// <summary>Follows the games from now on: which kind the player plays, and the daily best at a daily game's end. The event outlives scene loads.</summary>
    internal DailyCourse(GameRun run)
    {
        _run = run;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    /// <summary>Preference keys of the daily best: the day it was set ("yyyy-MM-dd") and the holes.</summary>
    public const string BestDateKey = "DAILY_BEST_DATE";
    public const string BestKey = "DAILY_BEST";

    /// <summary>The last game the player played (or plays now) was on the daily course.</summary>
    public bool LastGameWasDaily { get; private set; }

    /// <summary>The local date on the wall clock of the platform.</summary>
    public DateOnly Today => DateOnly.FromDateTime(_run.Platform.WallClock.GetLocalNow().DateTime);

    /// <summary>The seed of a day's course: its date as the number yyyymmdd, the same on every machine.</summary>
    public static int SeedFor(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The most holes sunk on that day's course; 0 when it has not been played, or no hole was sunk on it.</summary>
    public static int BestOn(DateOnly day) => PlayedOn(day) ? Math.Max(0, PlayerPrefs.GetInt(BestKey, 0)) : 0;

    /// <summary>A game on that day's course has ended, whatever it sank.</summary>
    public static bool PlayedOn(DateOnly day)
    {
        // Compared in place: the start screen asks every frame, and a frame allocates nothing.
        Span<char> text = stackalloc char[16];
        day.TryFormat(text, out int n, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        return PlayerPrefs.GetString(BestDateKey, "").AsSpan().SequenceEqual(text[..n]);
    }

    /// <summary>
    /// Keeps <paramref name="holes"/> as the day's best when it beats it, or as the day's first
    /// game, so a game of no holes is remembered as played; true when it set a best. A new day
    /// replaces the last one's.
    /// </summary>
    public static bool Record(DateOnly day, int holes)
    {
        bool played = PlayedOn(day);
        int best = BestOn(day);
        if (played && holes <= best)
            return false;
        PlayerPrefs.SetString(BestDateKey, DateText(day));
        PlayerPrefs.SetInt(BestKey, Math.Max(0, holes));
        PlayerPrefs.Save();
        return holes > best;
    }

    /// <summary>Starts today's course at once, on a scene of its own.</summary>
    public void Play()
    {
        _run.Scene.RequestDaily(Today);
        GameManager.isRestart = true;
        SceneManager.LoadScene(Fairway.Game.Scenes.MainScene.Name);
    }

    /// <summary>"DEC 24" for the labels.</summary>
    public static string ShortDate(DateOnly day) => day.ToString("MMM d", CultureInfo.InvariantCulture).ToUpperInvariant();

    internal static string DateText(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The run is over: the daily course stops following the games.</summary>
    internal void Unlisten() => GameManager.GameStateChanged -= OnGameStateChanged;

    private void OnGameStateChanged(GameState now, GameState was)
    {
        if (_run.Sandbox.IsActive)
            return;
        bool daily = _run.Scene.Current == ScenePlan.Kind.Daily;
        if (now == GameState.Playing)
            LastGameWasDaily = daily;
        else if (now == GameState.GameOver && was == GameState.Playing && daily && _run.Scene.DailyDate is { } day)
            Record(day, ScoreManager.Instance?.Score ?? 0);
    }
}
