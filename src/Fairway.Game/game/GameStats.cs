using System.Globalization;
using Fairway.Engine;
using Tarvo;

/// <summary>The figures of every game counted so far, as the preference store keeps them.</summary>
/// <param name="Games">Games counted.</param>
/// <param name="Holes">Holes sunk in them.</param>
/// <param name="Strokes">Strokes taken in them.</param>
/// <param name="Best">The best game's holes, the same best the header shows.</param>
/// <param name="LongestSink">The longest shot that sank, in world units (metres), over every game.</param>
/// <param name="SunkHoles">Holes sunk since the strokes on sunk holes are kept apart (every hole, for a store begun since).</param>
/// <param name="SunkStrokes">The strokes those holes took; a game's last, unsunk hole is not among them.</param>
public readonly record struct StatsTotals(int Games, int Holes, int Strokes, int Best, float LongestSink, int SunkHoles = 0, int SunkStrokes = 0)
{
    /// <summary>Holes sunk a game, 0 before the first game.</summary>
    public double AverageHoles => Games == 0 ? 0 : Holes / (double)Games;

    /// <summary>Strokes a hole sunk: the strokes on holes sunk over those holes, or null before the first.</summary>
    public double? StrokesPerHole => SunkHoles == 0 ? null : SunkStrokes / (double)SunkHoles;
}

/// <summary>
/// The figures of the game in this scene: holes sunk, strokes taken, the strokes each hole took,
/// and the longest sink (how far the ball was from the cup when it was struck for the shot that
/// sank it). A game counts into the stored totals once, when it ends: at game over, or when it is
/// given up with at least one stroke taken (restarted from the pause card, or the game quit in
/// the middle of it). A game given up before its first stroke is not counted at all, and neither
/// is a game in the sandbox (the demo, the best game's replay).
/// </summary>
public sealed class GameStats : MonoBehaviour
{
    public const string GamesKey = "STATS_GAMES";
    public const string HolesKey = "STATS_HOLES";
    public const string StrokesKey = "STATS_STROKES";
    /// <summary>The longest sink, whole centimetres.</summary>
    public const string LongestSinkKey = "STATS_LONGEST_SINK_CM";
    /// <summary>Holes sunk, and the strokes they took, counted apart from the strokes on the hole each game ended on.</summary>
    public const string SunkHolesKey = "STATS_SUNK_HOLES";
    public const string SunkStrokesKey = "STATS_SUNK_STROKES";

    private readonly List<int> _holeStrokes = new();
    private Transform? _ball;
    private int _shotsAtStart;
    private int _shotsAtHole;
    private int _shotsSeen;
    private Vector3 _struckFrom;

    /// <summary>The run: its shots, its sinks and its sandbox. Set in the scene; the game of the scene built last is the run's current game.</summary>
    public GameRun run = null!;

    /// <summary>A game has begun in this scene and has not been counted yet.</summary>
    public bool InProgress { get; private set; }

    /// <summary>This game has gone into the totals.</summary>
    public bool Counted { get; private set; }

    public int Holes { get; private set; }

    /// <summary>Strokes taken in this game, the unfinished hole's among them.</summary>
    public int Strokes => InProgress ? run.Stats.Shots - _shotsAtStart : _strokesAtEnd;
    private int _strokesAtEnd;

    /// <summary>The strokes each sunk hole took, in order.</summary>
    public IReadOnlyList<int> HoleStrokes => _holeStrokes;

    /// <summary>Strokes taken on the hole after the last one sunk (the one the game ended on).</summary>
    public int StrokesOnOpenHole => Strokes - _shotsAtHole + _shotsAtStart;

    /// <summary>Strokes on the holes sunk, the open hole's left out.</summary>
    public int StrokesOnSunkHoles => _holeStrokes.Sum();

    /// <summary>Strokes a hole sunk: the strokes on the holes sunk over their count, or null when none was.</summary>
    public double? StrokesPerHole => Holes == 0 ? null : StrokesOnSunkHoles / (double)Holes;

    /// <summary>The longest shot that sank, in world units (metres); 0 before the first sink.</summary>
    public float LongestSink { get; private set; }

    protected override void Awake() => run.CurrentGame = this;

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += OnGameStateChanged;
        run.HoleSunk += OnHoleSunk;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= OnGameStateChanged;
        run.HoleSunk -= OnHoleSunk;
    }

    protected override void OnDestroy()
    {
        if (run.CurrentGame == this)
            run.CurrentGame = null;
    }

    protected override void Start()
    {
        _ball = GameObject.FindWithTag("Player")?.transform;
        // A restarted scene's game may have begun before this started.
        if (!InProgress && GameManager.Instance is { GameState: GameState.Playing })
            Begin();
    }

    // After every Update: a shot taken this frame has had its force, not yet its physics step,
    // so the ball still stands where it was struck.
    protected override void LateUpdate()
    {
        if (!InProgress || run.Stats.Shots == _shotsSeen)
            return;
        _shotsSeen = run.Stats.Shots;
        if (_ball)
            _struckFrom = _ball!.position;
    }

    /// <summary>The game is given up (a restart from the pause card): it counts if a stroke was taken.</summary>
    public void GiveUp()
    {
        if (InProgress && Strokes > 0)
            Count();
    }

    // The app is quit in the middle of a game: its holes were played, so it counts like one given up.
    protected override void OnApplicationQuit() => GiveUp();

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (GameStateChange.BeginsGame(newState, oldState))
            Begin();
        else if (newState == GameState.GameOver && InProgress)
            Count();
    }

    private void Begin()
    {
        InProgress = true;
        Counted = false;
        Holes = 0;
        LongestSink = 0f;
        _holeStrokes.Clear();
        _shotsAtStart = _shotsAtHole = _shotsSeen = run.Stats.Shots;
    }

    private void OnHoleSunk(Vector3 cup)
    {
        if (!InProgress)
            return;
        Holes++;
        int strokes = run.Stats.Shots - _shotsAtHole;
        _holeStrokes.Add(strokes);
        _shotsAtHole = run.Stats.Shots;
        if (strokes == 0)
            return; // nothing was struck on this hole: no shot sank it
        // The world shifts back only after the hand-over, so the stroke and the cup share one origin.
        float distance = ((Vector2)(cup - _struckFrom)).magnitude;
        if (distance > LongestSink)
            LongestSink = distance;
    }

    private void Count()
    {
        _strokesAtEnd = run.Stats.Shots - _shotsAtStart;
        InProgress = false;
        // The demo's games and the best game's replay are not the player's: they show their
        // figures at their end like any game, but count into nothing.
        if (run.Sandbox.IsActive)
            return;
        Counted = true;
        var before = LoadTotals();
        int longest = Math.Max((int)MathF.Round(LongestSink * 100f), (int)MathF.Round(before.LongestSink * 100f));
        // One commit for the game: a run killed as it ends counts the whole game or none of it.
        PlayerPrefs.SetInts(
        [
            (HolesKey, Counts.Add(before.Holes, Holes)),
            (StrokesKey, Counts.Add(before.Strokes, _strokesAtEnd)),
            (SunkHolesKey, Counts.Add(before.SunkHoles, Holes)),
            (SunkStrokesKey, Counts.Add(before.SunkStrokes, StrokesOnSunkHoles)),
            (LongestSinkKey, longest),
            (GamesKey, Counts.Add(before.Games, 1)),
        ]);
        PlayerPrefs.Save();
    }

    /// <summary>The stored totals; a value edited below 0 outside the game reads as 0.</summary>
    public static StatsTotals LoadTotals()
    {
        int best = ScoreManager.Instance?.HighScore ?? BestStored();
        return new StatsTotals(
            Math.Max(0, PlayerPrefs.GetInt(GamesKey, 0)),
            Math.Max(0, PlayerPrefs.GetInt(HolesKey, 0)),
            Math.Max(0, PlayerPrefs.GetInt(StrokesKey, 0)),
            Math.Max(0, best),
            Math.Max(0, PlayerPrefs.GetInt(LongestSinkKey, 0)) / 100f,
            Math.Max(0, PlayerPrefs.GetInt(SunkHolesKey, 0)),
            Math.Max(0, PlayerPrefs.GetInt(SunkStrokesKey, 0)));
    }

    private static int BestStored()
        => int.TryParse(PlayerPrefs.GetString(ScoreManager.BestScoreKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int b) ? b : 0;
}
