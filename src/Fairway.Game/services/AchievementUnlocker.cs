using System.Globalization;
using Fairway.Engine;
using Fairway.Platform;

namespace Tarvo;

/// <summary>One threshold of the achievement list: reaching <see cref="scoreToUnlock"/> earns the achievement.</summary>
public struct ScoreAchievement
{
    /// <summary>A name to show; the unlock itself goes by the threshold's name in the tables.</summary>
    public string achievementName;
    public int scoreToUnlock;
}

/// <summary>
/// Unlocks achievements by the keyed score event: of the thresholds reached, the highest one is
/// asked for, by its name in the table of the event's key. In this game the key "level" counts
/// the holes sunk over every game, one hole at a time, so each of its thresholds is met in turn.
/// One live instance survives scene loads; a copy goes at the end of the frame.
/// </summary>
public class AchievementUnlocker : PersistentSingleton<AchievementUnlocker>
{
    /// <summary>The count of holes sunk over every game.</summary>
    public const string LevelKey = "level";

    private static readonly int[] DestroyedCounts = [5, 10, 15, 25, 50, 75, 100, 150, 250, 500, 750, 1000, 2500, 5000, 7500, 10000];

    /// <summary>The thresholds that have a name, per key, with the suffix their names end in.</summary>
    public static readonly IReadOnlyDictionary<string, (string Suffix, int[] Thresholds)> NameTables = new Dictionary<string, (string, int[])>(StringComparer.Ordinal)
    {
        ["score"] = ("SCORE", ScoreThresholds()),
        ["level"] = ("LEVEL", [25, 50, 75, 100, 150, 200, 250, 300, 350, 400, 500, 1000, 1500, 2000, 2500, 3000]),
        ["TankDestroyedCount"] = ("TANK DESTROYED", DestroyedCounts),
        ["VehicleDestroyedCount"] = ("VEHICLE DESTROYED", DestroyedCounts),
        ["TransportDestroyedCount"] = ("TRANSPORT DESTROYED", DestroyedCounts),
        ["MissileLauncherDestroyedCount"] = ("MISSILELAUNCHER DESTROYED", DestroyedCounts),
        ["MilitarySpecialForceDestroyedCount"] = ("MILITARYFORCE DESTROYED", DestroyedCounts),
    };

    public bool disable;

    /// <summary>Where the awards are unlocked. Set in the scene.</summary>
    public IGameServices gameServices = null!;

    /// <summary>Nothing is unlocked while a game that is not the player's plays. Set in the scene.</summary>
    public GameSandbox sandbox = null!;

    /// <summary>The thresholds, set in the scene in increasing order; turned round each time the unlocker is switched on.</summary>
    public ScoreAchievement[] achievements = [];

    // Points of this game already counted under "level".
    private int _pointsCounted;

    protected override CopyRemoval CopiesGo => CopyRemoval.AtEndOfFrame;

    protected override void OnEnable()
    {
        ScoreManager.ScoreUpdated += OnScoreUpdated;
        ScoreManager.ScoreUpdatedOld += OnGamePoints;
        GameManager.GameStateChanged += OnGameStateChanged;
        ReverseArray(achievements);
    }

    protected override void OnDisable()
    {
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
        ScoreManager.ScoreUpdatedOld -= OnGamePoints;
        GameManager.GameStateChanged -= OnGameStateChanged;
    }

    public void OnScoreUpdated(int score, string a_playerPref)
    {
        if (disable || sandbox.IsActive)
            return;
        string? name = null;
        foreach (var acm in achievements)
        {
            if (acm.scoreToUnlock <= score)
            {
                Debug.LogDiagnostic(Invariant($" SCORE {score} acm.scoreToUnlock {acm.scoreToUnlock}"));
                name = GetNameOfAchievemnt(acm.scoreToUnlock, a_playerPref);
                break;
            }
        }
        Debug.LogDiagnostic(" acmName " + name);
        if (name is not null)
            gameServices.UnlockAchievement(name);
    }

    /// <summary>The name of the threshold in the key's table ("25 LEVEL"), or "" when the key has no table or the threshold no name.</summary>
    public static string GetNameOfAchievemnt(int a_score, string a_playerPref)
    {
        if (!NameTables.TryGetValue(a_playerPref, out var table) || Array.IndexOf(table.Thresholds, a_score) < 0)
            return "";
        return a_score.ToString(CultureInfo.InvariantCulture) + " " + table.Suffix;
    }

    public static T[] ReverseArray<T>(T[] arr)
    {
        for (int i = 0; i < arr.Length / 2; i++)
            (arr[i], arr[arr.Length - 1 - i]) = (arr[arr.Length - 1 - i], arr[i]);
        return arr;
    }

    /// <summary>The achievements the game registers with its game services: every named threshold of "level", as holes sunk.</summary>
    public static IReadOnlyList<AchievementInfo> Catalog()
        => NameTables[LevelKey].Thresholds
            .Select(n => new AchievementInfo(GetNameOfAchievemnt(n, LevelKey), Invariant($"Sink {n} holes in all")))
            .ToArray();

    /// <summary>The list the scene sets: one threshold for each achievement of <see cref="Catalog"/>, in increasing order.</summary>
    public static ScoreAchievement[] LevelAchievements()
        => NameTables[LevelKey].Thresholds
            .Select(n => new ScoreAchievement { achievementName = GetNameOfAchievemnt(n, LevelKey), scoreToUnlock = n })
            .ToArray();

    // Each point of a game is a hole sunk: it joins the count under "level", which raises the keyed event.
    private void OnGamePoints(int score)
    {
        // The holes of a demo or a replay are not the player's holes.
        if (score <= _pointsCounted || sandbox.IsActive)
            return;
        int sunk = score - _pointsCounted;
        _pointsCounted = score;
        ScoreManager.Instance?.AddScore(sunk, LevelKey);
    }

    private void OnGameStateChanged(GameState newState, GameState oldState)
    {
        if (GameStateChange.BeginsGame(newState, oldState))
            _pointsCounted = 0;
    }

    /// <summary>50,000; three for every hundred thousand from 100,000 to 2,900,000; then four large ones.</summary>
    private static int[] ScoreThresholds()
    {
        var list = new List<int> { 50000 };
        for (int b = 100000; b <= 2900000; b += 100000)
            list.AddRange([b, b + 50000, b + 75000]);
        list.AddRange([3000000, 5000000, 7000000, 10000000]);
        return list.ToArray();
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
