/*
 * Signs the local player in, records scores and achievement unlocks in the preferences store, and
 * opens the screens that show them. The store holds the data: each query parses it again and each
 * report rewrites the whole leaderboard entry, so no copy in memory has to be kept in step.
 * Sign-in and score callbacks are delivered through PlatformAgent. Only the two screens require
 * sign-in; scores and unlocks are accepted before it. Names are checked against the catalog before
 * anything is written.
 */
using System.Globalization;
using System.Text;
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>
/// Game services kept on this machine: the local player is signed in a moment after the request,
/// leaderboards and achievements live in the game's own SQLite store beside its preferences
/// (so a run that keeps its preferences in memory keeps these there too), and their screens are
/// panels in the window.
/// </summary>
/// <remarks>
/// A leaderboard keeps the best <see cref="KeptScores"/> scores with their dates under
/// "GAMESERVICES_LEADERBOARD_" + its name; an achievement's unlock date lies under
/// "GAMESERVICES_ACHIEVEMENT_" + its name. Dates are UTC ticks in decimal. Entries that cannot
/// be read are left out with one warning.
/// </remarks>
public sealed class LocalGameServices : IGameServices
{
    /// <summary>
    /// Part of the saved format, like the achievement prefix below: changing either leaves existing
    /// entries unread under their old keys.
    /// </summary>
    public const string LeaderboardKeyPrefix = "GAMESERVICES_LEADERBOARD_";
    public const string AchievementKeyPrefix = "GAMESERVICES_ACHIEVEMENT_";

    /// <summary>Scores a leaderboard keeps.</summary>
    public const int KeptScores = 20;

    /// <summary>How long signing in takes, in unscaled seconds: long enough to be after start-up, as on a phone.</summary>
    public const float SignInSeconds = 0.5f;

    private readonly IPrefsStore _store;
    private readonly PlatformAgent _agent;
    private readonly TimeProvider _clock;
    private readonly GameServicesCatalog _catalog;
    private readonly Log _log;
    private readonly GameServicesPanels _panels;
    /// <summary>
    /// Subjects already warned about, either a store key or a kind and name such as
    /// "leaderboard:X"; WarnOnce fills it.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// True from Init until the delayed callback runs, so a second Init in that half second does
    /// not schedule another sign-in.
    /// </summary>
    private bool _signingIn;

    public LocalGameServices(IPrefsStore store, PlatformAgent agent, OverlayLayer layer, TimeProvider clock, GameServicesCatalog catalog, Log log)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _agent = agent ?? throw new ArgumentNullException(nameof(agent));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Layer = layer ?? throw new ArgumentNullException(nameof(layer));
        // Hands out this object before construction has finished, which works because the panels
        // only store the reference.
        _panels = new GameServicesPanels(this, layer, clock);
    }

    internal OverlayLayer Layer { get; }

    public bool IsInitialized { get; private set; }

    public string? LocalPlayerName { get; private set; }

    public event Action? UserLoginSucceeded;

    public void Init()
    {
        if (IsInitialized || _signingIn)
            return;
        _signingIn = true;
        // The state and the name are set before the event is raised, so a handler already sees
        // IsInitialized as true and can open a screen or read LocalPlayerName.
        _agent.After(SignInSeconds, () =>
        {
            _signingIn = false;
            IsInitialized = true;
            LocalPlayerName = PlayerName();
            _log.Write(LogLevel.Info, $"game services: signed in as {LocalPlayerName}");
            UserLoginSucceeded?.Invoke();
        });
    }

    /// <summary>
    /// Reads the stored list, adds the score, sorts and writes it back. Entries ReadScores could
    /// not parse are not in that list, so this write drops them from the store.
    /// </summary>
    public void ReportScore(long score, string leaderboardName)
    {
        if (!Knows(leaderboardName, _catalog.Leaderboards, "leaderboard"))
            return;
        var scores = ReadScores(leaderboardName);
        // Before sign-in LocalPlayerName is null, so the name is looked up directly; sign-in would
        // use the same source.
        scores.Add(new LeaderboardScore(score, _clock.GetUtcNow(), LocalPlayerName ?? PlayerName()));
        Sort(scores);
        // Must follow the sort, so that what is cut is the worst: with 20 kept scores the new one
        // makes 21 and the last is removed, which may be the new one itself.
        if (scores.Count > KeptScores)
            scores.RemoveRange(KeptScores, scores.Count - KeptScores);
        _store.SetString(LeaderboardKeyPrefix + leaderboardName, Encode(scores));
    }

    public void UnlockAchievement(string achievementName)
    {
        if (!Knows(achievementName, _catalog.Achievements.Select(a => a.Name), "achievement"))
            return;
        string key = AchievementKeyPrefix + achievementName;
        // The key's presence is what marks an achievement as unlocked. Returning here keeps the
        // first unlock date and avoids a second notice.
        if (_store.HasKey(key))
            return;
        _store.SetString(key, _clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
        // First cannot fail here, because Knows has already found the name in the same catalog.
        var info = _catalog.Achievements.First(a => a.Name == achievementName);
        _log.Write(LogLevel.Info, $"game services: achievement unlocked: {info.Name}");
        Layer.Notice($"Achievement unlocked: {info.Name} \u2014 {info.Description}");
    }

    public void LoadLocalUserScore(string leaderboardName, Action<string, LeaderboardScore?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The score is read now and only the callback is deferred, so a score reported in between
        // is not included. An unknown leaderboard or an empty one gives null, without a warning.
        LeaderboardScore? best = _catalog.Leaderboards.Contains(leaderboardName) ? ReadScores(leaderboardName).FirstOrDefault() : null;
        _agent.After(0f, () => callback(leaderboardName, best));
    }

    public void ShowLeaderboardUI()
    {
        if (!IsInitialized)
        {
            _log.Write(LogLevel.Warning, "game services: the leaderboards cannot be shown before sign-in");
            return;
        }
        _panels.ShowLeaderboards(_catalog.Leaderboards);
    }

    public void ShowAchievementsUI()
    {
        if (!IsInitialized)
        {
            _log.Write(LogLevel.Warning, "game services: the achievements cannot be shown before sign-in");
            return;
        }
        _panels.ShowAchievements();
    }

    /// <summary>
    /// A fresh array on each read, with one store lookup or more per achievement; callers that need
    /// several values should keep the result in a local.
    /// </summary>
    public IReadOnlyList<AchievementState> Achievements
        => _catalog.Achievements.Select(a => new AchievementState(a, UnlockDate(a.Name))).ToArray();

    /// <summary>Achievements unlocked so far.</summary>
    public int UnlockedCount => _catalog.Achievements.Count(a => _store.HasKey(AchievementKeyPrefix + a.Name));

    /// <summary>
    /// Returns up to KeptScores entries, not just those a panel shows; an unknown name gives an
    /// empty list.
    /// </summary>
    public IReadOnlyList<LeaderboardScore> TopScores(string leaderboardName)
        => _catalog.Leaderboards.Contains(leaderboardName) ? ReadScores(leaderboardName) : [];

    /// <summary>
    /// Null means the key is absent. A key with unreadable text still gives a date, the Unix epoch,
    /// so that Unlocked agrees with UnlockedCount and UnlockAchievement, which look only at the
    /// key.
    /// </summary>
    private DateTimeOffset? UnlockDate(string name)
    {
        string key = AchievementKeyPrefix + name;
        if (!_store.HasKey(key))
            return null;
        string text = _store.GetString(key, "");
        // NumberStyles.None refuses a sign, so ticks cannot be negative, and the upper bound keeps
        // the DateTimeOffset constructor from throwing.
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks) && ticks <= DateTime.MaxValue.Ticks)
            return new DateTimeOffset(ticks, TimeSpan.Zero);
        WarnOnce(key, $"game services: the unlock date of \"{name}\" cannot be read (\"{text}\"); it still counts as unlocked");
        return DateTimeOffset.UnixEpoch;
    }

    /// <summary>
    /// Parses entries of the form value,ticks,name joined by semicolons: "70,0,A%2CB" is a score of
    /// 70 at tick 0 by "A,B". A damaged entry is skipped and the rest are kept. The result is a new
    /// list the caller may change, as ReportScore does.
    /// </summary>
    private List<LeaderboardScore> ReadScores(string leaderboardName)
    {
        string key = LeaderboardKeyPrefix + leaderboardName;
        var scores = new List<LeaderboardScore>();
        string text = _store.GetString(key, "");
        if (text.Length == 0)
            return scores;
        bool damaged = false;
        foreach (string entry in text.Split(';'))
        {
            string[] parts = entry.Split(',');
            // A score may be negative, so its sign is allowed; ticks may not. The name is
            // unescaped only after both splits, so a comma or semicolon in it does not break the
            // entry.
            if (parts.Length == 3
                && long.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)
                && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
                && ticks <= DateTime.MaxValue.Ticks)
                scores.Add(new LeaderboardScore(value, new DateTimeOffset(ticks, TimeSpan.Zero), Uri.UnescapeDataString(parts[2])));
            else
                damaged = true;
        }
        if (damaged)
            WarnOnce(key, $"game services: some entries of the leaderboard \"{leaderboardName}\" cannot be read; they are left out");
        Sort(scores);
        return scores;
    }

    /// <summary>
    /// Higher values come first and, for equal ones, the earlier date: 90 from 1 May stays ahead of
    /// 90 from 3 May. A new score that only equals the last of a full list is therefore the one
    /// cut.
    /// </summary>
    private static void Sort(List<LeaderboardScore> scores)
        => scores.Sort((a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Date.CompareTo(b.Date));

    /// <summary>
    /// The inverse of ReadScores; the two must change together. Escaping the name keeps both
    /// separators out of it, and an empty list gives an empty text, which reads back as no scores.
    /// </summary>
    private static string Encode(List<LeaderboardScore> scores)
    {
        var text = new StringBuilder();
        foreach (var s in scores)
        {
            if (text.Length > 0)
                text.Append(';');
            text.Append(s.Value.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(s.Date.UtcTicks.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(Uri.EscapeDataString(s.PlayerName));
        }
        return text.ToString();
    }

    /// <summary>
    /// Tells whether the catalog holds the name, by exact match including case, and warns once for
    /// each kind and name if not. Null and empty names share one warning per kind.
    /// </summary>
    private bool Knows(string name, IEnumerable<string> known, string what)
    {
        if (!string.IsNullOrEmpty(name) && known.Contains(name))
            return true;
        WarnOnce(what + ":" + name, string.IsNullOrEmpty(name)
            ? $"game services: a {what} with no name was asked for; nothing was done"
            : $"game services: there is no {what} \"{name}\"; nothing was done");
        return false;
    }

    private void WarnOnce(string about, string message)
    {
        // Add returns false for a subject already in the set, so repeated reads of a damaged entry
        // do not fill the log.
        if (_warned.Add(about))
            _log.Write(LogLevel.Warning, message);
    }

    /// <summary>
    /// The operating system's user name, or "Player" when that is blank.
    /// </summary>
    private static string PlayerName()
    {
        string name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }
}
