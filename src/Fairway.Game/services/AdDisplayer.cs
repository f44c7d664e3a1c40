using System.Collections;
using Fairway.Engine;
using Fairway.Platform;

namespace Tarvo;

/// <summary>
/// When the player meets an ad: a banner for the whole run, an interstitial after every few
/// game overs (when one is ready), and rewarded ads the player chooses to watch. One live
/// instance survives scene loads; a copy goes at the end of the frame.
/// </summary>
public class AdDisplayer : PersistentSingleton<AdDisplayer>
{
    public enum BannerAdPos
    {
        Top = 0,
        Bottom = 1,
    }

    /// <summary>Game overs counted since the last interstitial was scheduled, for the run of the game.</summary>
    public static int gameCount;

    /// <summary>A rewarded ad to recover a lost game was watched to its end.</summary>
    public static event Action? CompleteRewardedAdToRecoverLostGame;

    /// <summary>A rewarded ad for coins was watched to its end; the screen controller turns it into the reward panel.</summary>
    public static event Action? CompleteRewardedAdToEarnCoins;

    public const string TotalGemsPPK = "TotalGems";

    public bool showBannerAd = true;
    public BannerAdPos bannerAdPosition = BannerAdPos.Bottom;
    public bool showInterstitialAd = true;
    /// <summary>Game overs from one interstitial to the next. The scene's: Tuning.GamesPerInterstitial.</summary>
    public int gamesPerInterstitial = 3;
    public float showInterstitialDelay = 2f;
    /// <summary>Coins the ad for coins gives. The scene's: Tuning.AdCoins.</summary>
    public int rewardedCoins = 50;

    protected override CopyRemoval CopiesGo => CopyRemoval.AtEndOfFrame;

    /// <summary>The ads. Set in the scene.</summary>
    public IAdvertising ads = null!;

    /// <summary>A game that is not the player's earns no ad. Set in the scene.</summary>
    public GameSandbox sandbox = null!;

    protected override void Start()
    {
        if (showBannerAd)
            ads.ShowBannerAd(bannerAdPosition == BannerAdPos.Top ? BannerAdPosition.Top : BannerAdPosition.Bottom);
    }

    protected override void OnEnable() => GameManager.GameStateChanged += OnGameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= OnGameStateChanged;

    public void OnGameStateChanged(GameState newState, GameState oldState)
    {
        // A demo or a replay is not a game of the player's: it earns no ad.
        if (newState != GameState.GameOver || sandbox.IsActive)
            return;
        Debug.LogDiagnostic(" GameOver() AdDisplayer ");
        if (!showInterstitialAd)
            return;
        gameCount++;
        if (gameCount < gamesPerInterstitial)
            return;
        if (!ads.IsInterstitialAdReady())
            return;
        StartCoroutine(ShowInterstitial(showInterstitialDelay));
        gameCount = 0;
    }

    public IEnumerator ShowInterstitial(float delay)
    {
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        ads.ShowInterstitialAd();
    }

    public bool CanShowRewardedAd() => ads.IsRewardedAdReady();

    public void ShowRewardedAdToRecoverLostGame() => ShowRewarded(OnCompleteRewardedAdToRecoverLostGame);

    public void ShowRewardedAdToEarnCoins() => ShowRewarded(OnCompleteRewardedAdToEarnCoins);

    public void OnCompleteRewardedAdToRecoverLostGame(string network, string placement)
    {
        StopListening();
        CompleteRewardedAdToRecoverLostGame?.Invoke();
    }

    /// <summary>The coins' ad was watched: the "TotalGems" count goes up, and the screens hand out the coins.</summary>
    public void OnCompleteRewardedAdToEarnCoins(string network, string placement)
    {
        StopListening();
        PlayerPrefs.SetInt(TotalGemsPPK, PlayerPrefs.GetInt(TotalGemsPPK, 0) + 100);
        CompleteRewardedAdToEarnCoins?.Invoke();
    }

    private void ShowRewarded(Action<string, string> onCompleted)
    {
        if (!CanShowRewardedAd())
            return;
        ads.RewardedAdCompleted += onCompleted;
        // A skipped ad must not leave its handler behind for the next ad's completion.
        ads.RewardedAdSkipped += OnRewardedAdSkipped;
        ads.ShowRewardedAd();
    }

    private void OnRewardedAdSkipped(string network, string placement) => StopListening();

    private void StopListening()
    {
        ads.RewardedAdCompleted -= OnCompleteRewardedAdToRecoverLostGame;
        ads.RewardedAdCompleted -= OnCompleteRewardedAdToEarnCoins;
        ads.RewardedAdSkipped -= OnRewardedAdSkipped;
    }

    internal static void ResetStatics()
    {
        ForgetInstance();
        gameCount = 0;
        CompleteRewardedAdToRecoverLostGame = null;
        CompleteRewardedAdToEarnCoins = null;
    }
}
