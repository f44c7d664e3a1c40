namespace Fairway.Platform;

/// <summary>One entry of a leaderboard: the score, when it was reached, and whose it is.</summary>
public sealed record LeaderboardScore(long Value, DateTimeOffset Date, string PlayerName);

/// <summary>An achievement the game can unlock: its name (the id the game asks for) and what the player does for it.</summary>
public sealed record AchievementInfo(string Name, string Description);

/// <summary>An achievement and whether, and when, the player unlocked it.</summary>
public sealed record AchievementState(AchievementInfo Info, DateTimeOffset? UnlockedAt)
{
    public bool Unlocked => UnlockedAt is not null;
}

/// <summary>What the game registered with its game services: its achievements and its leaderboards.</summary>
public sealed record GameServicesCatalog(IReadOnlyList<AchievementInfo> Achievements, IReadOnlyList<string> Leaderboards);

/// <summary>
/// The game-services platform: a signed-in player, leaderboards and achievements, and their own
/// screens. Every call and callback is on the main thread; sign-in completes later, as it does
/// on a phone.
/// </summary>
public interface IGameServices
{
    /// <summary>The player is signed in and the screens can be shown.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts signing the player in; asking again while it runs or after it succeeded changes nothing.</summary>
    void Init();

    /// <summary>Raised after each successful sign-in.</summary>
    event Action? UserLoginSucceeded;

    /// <summary>The signed-in player's name, or null before sign-in.</summary>
    string? LocalPlayerName { get; }

    /// <summary>Adds a score to the leaderboard; fire and forget.</summary>
    void ReportScore(long score, string leaderboardName);

    /// <summary>Unlocks the achievement of that name; fire and forget. Unlocking one twice changes nothing.</summary>
    void UnlockAchievement(string achievementName);

    /// <summary>Calls back later, on the main thread, with the leaderboard's name and the local player's best entry on it, or null.</summary>
    void LoadLocalUserScore(string leaderboardName, Action<string, LeaderboardScore?> callback);

    /// <summary>Opens the leaderboards screen.</summary>
    void ShowLeaderboardUI();

    /// <summary>Opens the achievements screen.</summary>
    void ShowAchievementsUI();

    /// <summary>Every achievement of the game, locked or unlocked, in the catalog's order.</summary>
    IReadOnlyList<AchievementState> Achievements { get; }

    /// <summary>The best entries of a leaderboard, best first.</summary>
    IReadOnlyList<LeaderboardScore> TopScores(string leaderboardName);
}
