using System.Globalization;
using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// The score of this game and the best game so far. <see cref="Score"/> counts this game's points
/// from 0; <see cref="HighScore"/> is the best game, kept in the preference store under
/// "WordsFound" as decimal text; <see cref="HasNewHighScore"/> says this game beat the previous best.
/// One live instance survives scene loads.
/// </summary>
public class ScoreManager : PersistentSingleton<ScoreManager>
{
    /// <summary>Preference key of the best score.</summary>
    public const string BestScoreKey = "WordsFound";

    /// <summary>Raised by the keyed <see cref="AddScore(int, string)"/> after the new score is known.</summary>
    public static event Action<int, string> ScoreUpdated = delegate { };

    /// <summary>Raised by <see cref="AddScore(int)"/> after the new score is known.</summary>
    public static event Action<int> ScoreUpdatedOld = delegate { };

    /// <summary>Raised when a new best score has been stored.</summary>
    public static event Action<int> HighscoreUpdated = delegate { };

    /// <summary>A game that is not the player's sets no best. Set in the scene.</summary>
    public GameSandbox sandbox = null!;

    // The keys whose stored best below zero was warned of, each once.
    private readonly HashSet<string> _belowZero = new(StringComparer.Ordinal);

    public int Score { get; private set; }
    public int HighScore { get; private set; }
    public bool HasNewHighScore { get; private set; }

    protected override void Start() => Reset();

    /// <summary>Starts a new game's count: score 0, the stored best, no new best yet.</summary>
    public void Reset()
    {
        Score = 0;
        HighScore = GetHighScore(BestScoreKey);
        HasNewHighScore = false;
    }

    /// <summary>Adds points to this game's score; a score above the best becomes the new best.</summary>
    public void AddScore(int amount)
    {
        Debug.LogDiagnostic(Invariant($"Score Inside AddScore {Score} {amount} {HighScore}"));
        Score += amount;
        ScoreUpdatedOld(Score);
        // A demo's or a replay's holes never make a best: the best shown stays the player's.
        if (Score > HighScore && !sandbox.IsActive)
        {
            UpdateHighScoreOld(Score);
            HasNewHighScore = true;
        }
        Debug.LogDiagnostic(Invariant($"{PlayerPrefs.GetString(BestScoreKey, "0")} Score {Score}"));
    }

    /// <summary>Raises the best score when <paramref name="newHighScore"/> exceeds it.</summary>
    public void UpdateHighScoreOld(int newHighScore) => UpdateHighScore(newHighScore, BestScoreKey);

    /// <summary>The best score stored under the key; "0" when there is none. A best below zero (an edit from outside) reads as 0, with a warning.</summary>
    public int GetHighScore(string a_playerPref)
    {
        string text = PlayerPrefs.GetString(a_playerPref, "0");
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            if (value >= 0)
                return value;
            if (_belowZero.Add(a_playerPref))
                Debug.LogWarning($"preference \"{a_playerPref}\" holds {text}, below zero; reading it as 0");
            return 0;
        }
        // Only an edit from outside the game can put this here; the next best score overwrites it.
        Debug.LogWarning($"preference \"{a_playerPref}\" holds \"{text}\", not a whole number; reading it as 0");
        return 0;
    }

    /// <summary>
    /// Adds to a count of the caller's, kept under its own key apart from this game's score (the
    /// achievements count holes sunk over every game under "level"), and raises
    /// <see cref="ScoreUpdated"/> with the new count. This game's score and best are untouched.
    /// </summary>
    public void AddScore(int amount, string a_playerPref)
    {
        int count = GetHighScore(a_playerPref);
        Debug.LogDiagnostic(Invariant($"Score Inside AddScore {count} {amount} {a_playerPref}"));
        count = Counts.Add(count, amount);
        PlayerPrefs.SetString(a_playerPref, count.ToString(CultureInfo.InvariantCulture));
        ScoreUpdated(count, a_playerPref);
        Debug.LogDiagnostic(Invariant($"{PlayerPrefs.GetString(a_playerPref, "0")} Score {count}"));
    }

    /// <summary>
    /// Raises the best kept under the key when <paramref name="newHighScore"/> exceeds it. Under
    /// "WordsFound" that is this game's best: <see cref="HighScore"/> follows and
    /// <see cref="HighscoreUpdated"/> is raised; any other key is compared with its own stored best.
    /// </summary>
    public void UpdateHighScore(int newHighScore, string a_playerPref)
    {
        // What is stored now counts as much as what this game read at its start: a best is
        // never written lower than the one in the store.
        bool gameBest = a_playerPref == BestScoreKey;
        int best = GetHighScore(a_playerPref);
        if (gameBest)
        {
            HighScore = Math.Max(HighScore, best);
            best = HighScore;
        }
        if (best >= newHighScore)
            return;
        if (gameBest)
            HighScore = newHighScore;
        Debug.LogDiagnostic(Invariant($"Score Inside UpdateHighScore {Score} {newHighScore} {(gameBest ? HighScore : best)}"));
        PlayerPrefs.SetString(a_playerPref, newHighScore.ToString(CultureInfo.InvariantCulture));
        if (gameBest)
            HighscoreUpdated(HighScore);
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        ForgetInstance();
        ScoreUpdated = delegate { };
        ScoreUpdatedOld = delegate { };
        HighscoreUpdated = delegate { };
    }
}
