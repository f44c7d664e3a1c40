namespace Fairway.Platform;

/// <summary>Where a banner sits.</summary>
public enum BannerAdPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>
/// The advertising service: a banner for the whole run, interstitials between games and
/// rewarded ads the player chooses to watch. Each kind is "ready" once it has loaded; showing one
/// uses it up and the next loads. Events come on the main thread.
/// </summary>
public interface IAdvertising
{
    /// <summary>Ads are turned on for this run; when off nothing is ever ready or shown.</summary>
    bool Enabled { get; }

    void ShowBannerAd(BannerAdPosition position);
    void HideBannerAd();
    bool IsBannerShown { get; }

    bool IsInterstitialAdReady();
    void ShowInterstitialAd();

    bool IsRewardedAdReady();
    void ShowRewardedAd();

    /// <summary>A rewarded ad was watched to the end: (ad network, placement).</summary>
    event Action<string, string>? RewardedAdCompleted;

    /// <summary>A rewarded ad was closed before its end: no reward.</summary>
    event Action<string, string>? RewardedAdSkipped;

    /// <summary>Ads of each kind shown so far this run.</summary>
    AdCounts Shown { get; }
}

/// <summary>How many ads of each kind were shown.</summary>
public readonly record struct AdCounts(int Banners, int Interstitials, int Rewarded);

/// <summary>What a house ad says: a headline, a line under it, and which of the game's pictures goes with it.</summary>
public sealed record HouseAd(string Headline, string Body, Fairway.Engine.Sprite? Picture = null)
{
    /// <summary>The ad on one line, for the banner; made once.</summary>
    public string Line => field ??= Headline + "  \u2014  " + Body;
}
