/*
 * Drives the house ads and the rating card through PlatformFixture, stepping frames for loading
 * and countdowns and moving the fixture's clock for the yearly prompt limit. Cards are found by
 * node name and clicked as a player would, and Overlays.IsOpen tells whether one is up. The tests
 * then compare the counts, events and opened addresses with what was shown. Frame counts assume 30
 * frames a second.
 */
using Fairway.Engine;

namespace Fairway.Platform.Tests;

[Collection(PlatformCollection.Name)]
public sealed class AdsAndRatingTests
{
    [Fact]
    public void Ads_are_ready_after_a_short_load_and_each_showing_uses_one_up()
    {
        using var f = new PlatformFixture();
        var ads = f.Platform.Advertising;
        Assert.False(ads.IsInterstitialAdReady() || ads.IsRewardedAdReady());
        // 45 frames make exactly 1.5 s; the extra one steps past the boundary.
        f.Host.Step(46);                                          // 1.5 s of loading at 30 frames a second
        Assert.True(ads.IsInterstitialAdReady() && ads.IsRewardedAdReady());

        ads.ShowInterstitialAd();
        f.Host.Step();
        Assert.NotNull(GameObject.Find("InterstitialAd"));
        Assert.False(ads.IsInterstitialAdReady());
        // The rewarded ad was ready before and has not been used; it is the open card that makes
        // it report false.
        Assert.False(ads.IsRewardedAdReady());                    // not while a card is on screen

        // The close waits for its countdown; Escape too.
        var close = GameObject.Find("AdCloseButton")!.GetComponent<Button>()!;
        Assert.False(close.interactable);
        f.Tap(KeyCode.Escape);
        Assert.True(f.Platform.Overlays.IsOpen);
        f.Host.Step(90);
        Assert.True(close.interactable);
        f.Click("AdCloseButton");
        Assert.False(f.Platform.Overlays.IsOpen);
        // Showing the ad used it up, so the next one needs a full load again.
        f.Host.Step(46);
        Assert.True(ads.IsInterstitialAdReady());
        // The counts run banners, interstitials, rewarded ads.
        Assert.Equal(new AdCounts(0, 1, 0), ads.Shown);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_completes_and_one_skipped_does_not()
    {
        using var f = new PlatformFixture();
        var ads = f.Platform.Advertising;
        var heard = new List<string>();
        ads.RewardedAdCompleted += (network, placement) => heard.Add($"completed {network} {placement}");
        ads.RewardedAdSkipped += (_, _) => heard.Add("skipped");
        f.Host.Step(46);

        ads.ShowRewardedAd();
        f.Host.Step(30);
        // One second into the ad the collect button may be missing or merely inactive; both count
        // as not offered.
        Assert.False(GameObject.Find("AdCollectButton")?.activeInHierarchy ?? false);
        f.Click("AdCloseButton");                                 // "Skip"
        // A skipped ad is used up too, so the second showing has to wait for another load.
        f.Host.Step(46);
        ads.ShowRewardedAd();
        f.Host.Step(160);                                         // past the five seconds
        f.Click("AdCollectButton");
        Assert.Equal(new[] { "skipped", $"completed {HouseAds.Network} earn" }, heard);
        // Both showings count, although only the second completed.
        Assert.Equal(new AdCounts(0, 0, 2), ads.Shown);
    }

    [Fact]
    public void The_banner_shows_the_games_own_messages_lets_presses_through_and_ads_can_be_turned_off()
    {
        using (var f = new PlatformFixture())
        {
            f.Platform.Advertising.ShowBannerAd(BannerAdPosition.Bottom);
            f.Host.Step();
            var banner = GameObject.Find("bannerAd")!;
            Assert.Equal(28f, banner.GetComponent<RectTransform>()!.GetScreenRect().center.y, 1);
            Assert.Equal("A FREE GIFT EVERY 6 HOURS  \u2014  Open the daily gift.", GameObject.Find("bannerText")!.GetComponent<Text>()!.text);
            // The point is the middle of the banner. A raycast that hits nothing there means the
            // press goes on to the game.
            Assert.Null(f.Runtime.UI.Raycast(new Vector2(640f, 28f)));
            // Steps through one message's whole time, plus two frames to get past the change.
            f.Host.Step((int)(HouseAds.BannerMessageSeconds * 30) + 2);
            Assert.Equal("YOUR BEST: 12  \u2014  One more game?", GameObject.Find("bannerText")!.GetComponent<Text>()!.text);
            Assert.Equal(1, f.Platform.Advertising.Shown.Banners);
        }
        using var off = new PlatformFixture(ads: false);
        var none = off.Platform.Advertising;
        none.ShowBannerAd(BannerAdPosition.Top);
        // Over three seconds, twice the normal load time, so an ad that was still loading would
        // have become ready.
        off.Host.Step(100);
        Assert.False(none.IsBannerShown || none.IsInterstitialAdReady() || none.IsRewardedAdReady());
        none.ShowInterstitialAd();
        Assert.False(off.Platform.Overlays.IsOpen);
        Assert.Equal(default, none.Shown);
    }

    [Fact]
    public void The_store_allows_three_rating_prompts_a_year_and_Rate_opens_the_store_page()
    {
        using var f = new PlatformFixture();
        var review = f.Platform.StoreReview;
        var app = (DesktopAppServices)f.Platform.App;
        // Prompts fall on days 0, 100 and 200, and the clock stands at day 300 after the loop.
        // Another 70 days put the first prompt 370 days back, outside the year, which frees one
        // place.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(review.CanRequestRating());
            review.RequestRating();
            f.Host.Step();
            Assert.Equal("Enjoying Endless Fairway?", GameObject.Find("RatingTitle")!.GetComponent<Text>()!.text);
            Assert.False(review.CanRequestRating());              // not while the card is open
            // Rate is pressed in the first round only, so exactly one store address is expected,
            // while the dismissed prompts still use up the allowance.
            if (i == 0)
                f.Click("RatingRateButton");
            else
                f.Click("RatingNotNowButton");
            f.Clock.Advance(TimeSpan.FromDays(100));
        }
        Assert.Equal(new[] { "https://endless-fairway.example/store" }, app.Opened);
        Assert.False(review.CanRequestRating());                  // three in the last 300 days
        // A request over the limit opens no card and is not counted, so PromptsShown stays at 3
        // below.
        review.RequestRating();
        Assert.False(f.Platform.Overlays.IsOpen);
        f.Clock.Advance(TimeSpan.FromDays(70));                   // the first is more than a year old
        Assert.True(review.CanRequestRating());
        Assert.Equal(3, review.PromptsShown);
    }

    [Fact]
    public void Prompt_times_that_cannot_be_read_do_not_count()
    {
        using var f = new PlatformFixture();
        // Not a number, a negative, a value too large for 64 bits, and an empty entry after the
        // last comma. Were they counted as recent prompts, the limit of three would already be
        // reached.
        f.Runtime.Prefs.SetString(RatingCard.PromptTimesKey, "nonsense,-5,99999999999999999999,");
        Assert.True(f.Platform.StoreReview.CanRequestRating());
    }
}
