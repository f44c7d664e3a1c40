using System.Collections;
using Fairway.Engine;
using Fairway.Platform;

namespace Tarvo;

/// <summary>
/// When to ask for a rating: by games played (the first after a couple of games, then every ten)
/// or by days (two weeks after the first launch, then every two weeks), at the end of a game and
/// only when the store allows a prompt. A prompt whose moment comes while a game is being played
/// (Play again was pressed meanwhile) waits for that game's end or the start screen, so it never
/// lands on a game in play. One live instance survives scene loads; a copy goes at the end of the frame.
/// </summary>
public class RatingRequester : PersistentSingleton<RatingRequester>
{
    public enum RequestMode
    {
        GameBased = 0,
        TimeBased = 1,
    }

    public const string GAMES_PLAYED_PPK = "TARVO_GAMES_PLAYED";
    public const string LAST_REQUEST_GAMES_PLAYED_PPK = "TARVO_LAST_REQUEST_GAMES_PLAYED";
    public const string INSTALL_TIMESTAMP_PPK = "TARVO_INSTALL_TIMESTAMP";
    public const string LAST_REQUEST_TIME_PPK = "TARVO_LAST_REQUEST_TIME";

    private static readonly DateTimeOffset Epoch = new(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public RequestMode requestMode = RequestMode.GameBased;
    public int gamesPlayedAfterInstall = 2;
    public int gamesPlayedBetweenRequests = 10;
    public int daysAfterInstall = 14;
    public int daysBetweenRequests = 14;

    protected override CopyRemoval CopiesGo => CopyRemoval.AtEndOfFrame;

    /// <summary>The store's rating prompt. Set in the scene.</summary>
    public IStoreReview review = null!;

    /// <summary>"Now" for the time-based rules. Set in the scene.</summary>
    public TimeProvider clock = null!;

    /// <summary>A game that is not the player's counts for nothing. Set in the scene.</summary>
    public GameSandbox sandbox = null!;

    private DateTimeOffset Now => clock.GetLocalNow();

    /// <summary>Game seconds a prompt that waited gives the screen it comes to before it shows: the game-over card's second.</summary>
    public const float SettleSeconds = 1f;

    // A prompt is due and waits for its moment: the next game over asks for no second one.
    private bool _due;

    /// <summary>A prompt is due and waits for a moment with no game in play.</summary>
    public bool PromptDue => _due;

    protected override void Start()
    {
        if (Utilities.GetTime(INSTALL_TIMESTAMP_PPK, Epoch) == Epoch)
            Utilities.StoreTime(INSTALL_TIMESTAMP_PPK, Now);
    }

    protected override void OnEnable() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        // A demo or a replay is not a game played: it counts for nothing and asks nothing.
        if (sandbox.IsActive)
            return;
        if (GameStateChange.BeginsGame(newState, oldState))
        {
            SetGamesPlayed(Counts.Add(GetGamesPlayed(), 1));
        }
        else if (newState == GameState.GameOver)
        {
            Debug.LogDiagnostic(" GameOver() RatingRequester ");
            if (!_due && CanRequestNow())
                StartCoroutine(MakeRatingRequest(3f));
        }
    }

    public int GetGamesPlayed() => PlayerPrefs.GetInt(GAMES_PLAYED_PPK, 0);

    public void SetGamesPlayed(int games) => PlayerPrefs.SetInt(GAMES_PLAYED_PPK, games);

    public DateTimeOffset GetInstallTime() => Utilities.GetTime(INSTALL_TIMESTAMP_PPK, Now);

    public bool CanRequestNow()
    {
        if (!review.CanRequestRating())
            return false;
        switch (requestMode)
        {
            case RequestMode.GameBased:
                int games = GetGamesPlayed();
                if (games < gamesPlayedAfterInstall)
                    return false;
                // In longs: games near the top of an int less a last request of -9999 must not wrap round.
                return (long)games - PlayerPrefs.GetInt(LAST_REQUEST_GAMES_PLAYED_PPK, -9999) >= gamesPlayedBetweenRequests;
            case RequestMode.TimeBased:
                var now = Now;
                if (WholeDays(now - GetInstallTime()) < daysAfterInstall)
                    return false;
                return WholeDays(now - Utilities.GetTime(LAST_REQUEST_TIME_PPK, Epoch)) >= daysBetweenRequests;
            default:
                return true;
        }
    }

    /// <summary>
    /// Asks for the prompt after <paramref name="delay"/> seconds of game time, or, when a game is
    /// in play then, once that game is over or the start screen is back, and records the request
    /// whatever the player does with it. Nothing is recorded before the prompt shows: should the
    /// store refuse at that moment (another card is on screen), the next game over asks again.
    /// </summary>
    public IEnumerator MakeRatingRequest(float delay)
    {
        _due = true;
        yield return new WaitForSeconds(delay);
        bool waited = false;
        while (true)
        {
            while (!MomentIsFree())
            {
                waited = true;
                yield return null;
            }
            if (!waited)
                break;
            // The game that held it has just ended: its card comes first.
            yield return new WaitForSeconds(SettleSeconds);
            if (MomentIsFree())
                break;
        }
        _due = false;
        if (!review.CanRequestRating())
            yield break;
        review.RequestRating();
        switch (requestMode)
        {
            case RequestMode.GameBased:
                PlayerPrefs.SetInt(LAST_REQUEST_GAMES_PLAYED_PPK, GetGamesPlayed());
                break;
            case RequestMode.TimeBased:
                Utilities.StoreTime(LAST_REQUEST_TIME_PPK, Now);
                break;
        }
    }

    /// <summary>
    /// No game is in play: it is over, or the start screen stands. A restart on its way, a paused
    /// game, the demo and a replay are all games in play for this.
    /// </summary>
    private bool MomentIsFree()
    {
        if (sandbox.IsActive || GameManager.isRestart)
            return false;
        return GameManager.Instance is not { } gm || gm.GameState is GameState.GameOver or GameState.Prepare;
    }

    /// <summary>Complete 24-hour days, truncated toward zero: 13 days 23 hours is 13; a clock set back gives a negative count.</summary>
    public static int WholeDays(TimeSpan span) => (int)(span.Ticks / TimeSpan.TicksPerDay);
}
