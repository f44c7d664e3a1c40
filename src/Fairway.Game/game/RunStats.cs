using Fairway.Engine;
using Tarvo;

/// <summary>One finished game, as the run report lists it.</summary>
public readonly record struct GameResult(int Score, int Holes, int Shots, double Seconds);

/// <summary>Counts over a whole run of the program, across games and scene reloads, for the run report.</summary>
public static class RunStats
{
    private static readonly List<GameResult> s_games = new();
    private static int s_holesAtStart;
    private static int s_shotsAtStart;
    private static double s_startTime;
    private static double s_pausedSeconds;
    private static double s_pausedSince = -1;

    /// <summary>Holes sunk in every game of this run.</summary>
    public static int HolesSunk { get; set; }

    /// <summary>Shots taken in every game of this run.</summary>
    public static int Shots { get; set; }

    /// <summary>Games of the player's that reached game over (a demo or a replay is none of them).</summary>
    public static int GamesPlayed => s_games.Count;

    public static IReadOnlyList<GameResult> Games => s_games;

    /// <summary>Seconds of real time the games of this run spent paused, a pause still going on included.</summary>
    public static double PausedSeconds
        => s_pausedSeconds + (s_pausedSince >= 0 ? Math.Max(0, Time.unscaledTimeAsDouble - s_pausedSince) : 0);

    /// <summary>A pause begins: game time stands still from now on.</summary>
    internal static void PauseBegan()
    {
        if (s_pausedSince < 0)
            s_pausedSince = Time.unscaledTimeAsDouble;
    }

    /// <summary>The pause is over: the game goes on, or was left for a new one.</summary>
    internal static void PauseEnded()
    {
        if (s_pausedSince < 0)
            return;
        s_pausedSeconds += Math.Max(0, Time.unscaledTimeAsDouble - s_pausedSince);
        s_pausedSince = -1;
    }

    /// <summary>Follows the game's state to cut the run into games; listening once is enough, the event outlives reloads.</summary>
    internal static void Listen()
    {
        GameManager.GameStateChanged -= OnGameStateChanged;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    private static void OnGameStateChanged(GameState now, GameState was)
    {
        if (GameStateChange.BeginsGame(now, was))
        {
            s_holesAtStart = HolesSunk;
            s_shotsAtStart = Shots;
            s_startTime = Time.timeAsDouble;
        }
        else if (now == GameState.GameOver && was == GameState.Playing && !GameSandbox.IsActive)
        {
            s_games.Add(new GameResult(ScoreManager.Instance?.Score ?? 0, HolesSunk - s_holesAtStart, Shots - s_shotsAtStart,
                Math.Round(Time.timeAsDouble - s_startTime, 6)));
        }
    }

    internal static void Reset()
    {
        HolesSunk = 0;
        Shots = 0;
        s_games.Clear();
        s_holesAtStart = s_shotsAtStart = 0;
        s_startTime = 0;
        s_pausedSeconds = 0;
        s_pausedSince = -1;
    }
}
