using Fairway.Engine;
using Tarvo;

/// <summary>One finished game, as the run report lists it.</summary>
public readonly record struct GameResult(int Score, int Holes, int Shots, double Seconds);

/// <summary>Counts over a whole run of the program, across games and scene reloads, for the run report.</summary>
public sealed class RunStats
{
    private readonly GameRun _run;
    private readonly List<GameResult> _games = new();
    private int _holesAtStart;
    private int _shotsAtStart;
    private double _startTime;
    private double _pausedSeconds;
    private double _pausedSince = -1;

    /// <summary>Follows the game's state from now on to cut the run into games; the event outlives scene loads.</summary>
    internal RunStats(GameRun run)
    {
        _run = run;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    /// <summary>Holes sunk in every game of this run.</summary>
    public int HolesSunk { get; set; }

    /// <summary>Shots taken in every game of this run.</summary>
    public int Shots { get; set; }

    /// <summary>Games of the player's that reached game over (a demo or a replay is none of them).</summary>
    public int GamesPlayed => _games.Count;

    public IReadOnlyList<GameResult> Games => _games;

    /// <summary>Seconds of real time the games of this run spent paused, a pause still going on included.</summary>
    public double PausedSeconds
        => _pausedSeconds + (_pausedSince >= 0 ? Math.Max(0, Time.unscaledTimeAsDouble - _pausedSince) : 0);

    /// <summary>A pause begins: game time stands still from now on.</summary>
    internal void PauseBegan()
    {
        if (_pausedSince < 0)
            _pausedSince = Time.unscaledTimeAsDouble;
    }

    /// <summary>The pause is over: the game goes on, or was left for a new one.</summary>
    internal void PauseEnded()
    {
        if (_pausedSince < 0)
            return;
        _pausedSeconds += Math.Max(0, Time.unscaledTimeAsDouble - _pausedSince);
        _pausedSince = -1;
    }

    /// <summary>The run is over: its counts stop following the games.</summary>
    internal void Unlisten() => GameManager.GameStateChanged -= OnGameStateChanged;

    private void OnGameStateChanged(GameState now, GameState was)
    {
        if (GameStateChange.BeginsGame(now, was))
        {
            _holesAtStart = HolesSunk;
            _shotsAtStart = Shots;
            _startTime = Time.timeAsDouble;
        }
        else if (now == GameState.GameOver && was == GameState.Playing && !_run.Sandbox.IsActive)
        {
            _games.Add(new GameResult(ScoreManager.Instance?.Score ?? 0, HolesSunk - _holesAtStart, Shots - _shotsAtStart,
                Math.Round(Time.timeAsDouble - _startTime, 6)));
        }
    }
}
