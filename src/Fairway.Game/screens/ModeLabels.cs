using System.Globalization;
using Fairway.Engine;
using Fairway.Game.Replay;
using Tarvo;

/// <summary>
/// Keeps the labels of the daily course and the replay true: the bests under the start screen's
/// two buttons, the pill of a daily game or a replay, and the day's best on the game-over card
/// of a daily game. Each label is written only when what it says changes.
/// </summary>
public sealed class ModeLabels : MonoBehaviour
{
    public Text dailyBestText = null!;
    public Text watchBestText = null!;
    public Text watchBestCaption = null!;
    public GameObject dailyCourse = null!;
    public Text dailyCourseText = null!;
    public GameObject replay = null!;
    public Text replayText = null!;
    public Text dailyBestLine = null!;

    /// <summary>The run: the course built, the daily course, the best game kept and the replay. Set in the scene.</summary>
    public GameRun run = null!;

    private int _shownDailyBest = int.MinValue;
    private int _shownWatchBest = -1;

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    /// <summary>
    /// The event is static and outlives the scene, so leaving the handler on it would keep calling
    /// a disabled component.
    /// </summary>
    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    protected override void Start()
    {
        var scene = run.Scene;
        if (scene.DailyDate is { } day)
            dailyCourseText.text = "DAILY COURSE \u00b7 " + DailyCourse.ShortDate(day);
        if (scene.WatchedRecording is { } watched)
            replayText.text = $"{ReplayOf(watched.Score)} \u00b7 {Holes(watched.Score)} \u00b7 ESC TO STOP";
        bool playing = GameManager.Instance is { GameState: GameState.Playing };
        Set(dailyCourse, playing && scene.Current == ScenePlan.Kind.Daily);
    }

    protected override void Update()
    {
        if (dailyBestText.gameObject.activeInHierarchy)
        {
            var today = run.Daily.Today;
            // The best, or −1 for a course played today with no hole sunk, or −2 for one not played yet.
            int best = DailyCourse.BestOn(today) is > 0 and var b ? b : DailyCourse.PlayedOn(today) ? -1 : -2;
            if (best != _shownDailyBest)
            {
                _shownDailyBest = best;
                dailyBestText.text = best switch
                {
                    > 0 => "TODAY'S BEST " + best.ToString(CultureInfo.InvariantCulture),
                    -1 => "PLAYED TODAY",
                    _ => "A NEW COURSE TODAY",
                };
            }
        }
        if (watchBestText.gameObject.activeInHierarchy && run.BestGame.Recording is { } kept && kept.Score != _shownWatchBest)
        {
            _shownWatchBest = kept.Score;
            watchBestText.text = Holes(kept.Score);
            // The game kept can be lower than the best: a run that ended before its game did keeps the best but not its game.
            watchBestCaption.text = IsTheBest(kept.Score) ? "WATCH BEST" : "WATCH REPLAY";
        }
        Set(replay, run.Watching is not null);
    }

    private void OnGameStateChanged(GameState now, GameState was)
    {
        bool daily = run.Scene.Current == ScenePlan.Kind.Daily;
        Set(dailyCourse, now == GameState.Playing && daily);
        if (now == GameState.GameOver && daily && run.Scene.DailyDate is { } day)
            dailyBestLine.text = "DAILY BEST " + DailyCourse.BestOn(day).ToString(CultureInfo.InvariantCulture);
        Set(dailyBestLine.gameObject, daily);
    }

    private static bool IsTheBest(int score) => score >= (ScoreManager.Instance?.HighScore ?? 0);

    private static string ReplayOf(int score) => IsTheBest(score) ? "REPLAY OF YOUR BEST" : "REPLAY OF A GAME KEPT";

    private static string Holes(int n) => n == 1 ? "1 HOLE" : n.ToString(CultureInfo.InvariantCulture) + " HOLES";

    private static void Set(GameObject node, bool shown)
    {
        if (node.activeSelf != shown)
            node.SetActive(shown);
    }
}
