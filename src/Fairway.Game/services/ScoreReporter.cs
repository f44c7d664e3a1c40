using System.Globalization;
using Fairway.Engine;
using Fairway.Platform;

namespace Tarvo;

/// <summary>
/// Keeps the leaderboard and the stored "score" in step: after sign-in it loads the player's
/// best entry and keeps it under "score" (which holds the best ever), and at every game over it
/// reports this game's score, which the leaderboard keeps among its best. One live instance
/// survives scene loads; a copy goes at the end of the frame, and both set up "score" and "level".
/// </summary>
public class ScoreReporter : PersistentSingleton<ScoreReporter>
{
    public const string ScoreKey = "score";
    public const string LevelKey = "level";

    public bool disable;
    public string leaderboardName = "High Score";

    /// <summary>Where the scores go. Set in the scene.</summary>
    public IGameServices gameServices = null!;

    /// <summary>Nothing is reported while a game that is not the player's plays. Set in the scene.</summary>
    public GameSandbox sandbox = null!;

    protected override CopyRemoval CopiesGo => CopyRemoval.AtEndOfFrame;

    protected override void AwakeInEitherCase()
    {
        if (PlayerPrefs.GetString(ScoreKey, "").Length == 0)
            PlayerPrefs.SetString(ScoreKey, "0");
        if (PlayerPrefs.GetString(LevelKey, "").Length == 0)
            PlayerPrefs.SetString(LevelKey, "0");
    }

    protected override void OnEnable()
    {
        gameServices.UserLoginSucceeded += OnUserAuthenticated;
        GameManager.GameStateChanged += OnGameStateChanged;
    }

    protected override void OnDisable()
    {
        gameServices.UserLoginSucceeded -= OnUserAuthenticated;
        GameManager.GameStateChanged -= OnGameStateChanged;
    }

    public void OnUserAuthenticated()
    {
        if (disable)
            return;
        gameServices.LoadLocalUserScore(leaderboardName, OnLeaderboardScoreLoaded);
    }

    /// <summary>The player's best on the leaderboard joins the stored best: "score" keeps the higher of the two.</summary>
    public void OnLeaderboardScoreLoaded(string ldbName, LeaderboardScore? score)
    {
        if (score is null)
            return;
        int value = unchecked((int)score.Value);
        var manager = ScoreManager.Instance;
        if (manager is not null)
            manager.UpdateHighScore(value, ScoreKey);
        else if (value > StoredScore())
            PlayerPrefs.SetString(ScoreKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        Debug.LogDiagnostic(" oldState " + oldState);
        Debug.LogDiagnostic(" newState " + newState);
        // A demo's or a replay's score is not the player's to report.
        if (disable || sandbox.IsActive)
            return;
        if (newState == GameState.Halt)
            Debug.LogDiagnostic(" GameOver()  Halt ScoreReplorter ");
        else if (newState == GameState.GameOver)
            Debug.LogDiagnostic(" GameOver() ScoreReplorter ");
        else
            return;

        var manager = ScoreManager.Instance;
        int score = manager?.Score ?? StoredScore();
        manager?.UpdateHighScore(score, ScoreKey);
        Debug.LogDiagnostic(score.ToString(CultureInfo.InvariantCulture) + " " + leaderboardName);
        ReportScore(score, leaderboardName);
    }

    public void ReportScore(int score, string ldbName)
    {
        Debug.LogDiagnostic("Inside REPORT SCORE " + score.ToString(CultureInfo.InvariantCulture) + " " + ldbName);
        gameServices.ReportScore(score, ldbName);
    }

    private static int StoredScore()
        => int.TryParse(PlayerPrefs.GetString(ScoreKey, "0"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
