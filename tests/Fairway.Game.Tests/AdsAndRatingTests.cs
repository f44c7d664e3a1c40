/*
 * Plays games by calling StartGame and GameOver and reads from the platform's counters when
 * interstitials and rating cards come. Two helpers loop over games, compare a counter before and
 * after each game over, return the numbers of the games that brought a card, and close whatever is
 * open so the next game starts clear. Delays are crossed by stepping frames, about 30 to a second,
 * while dates come from the fixture's clock, which the tests move with Advance. The two kinds of
 * card would disturb each other's counts, so the ad tests that expect cards use up the store's
 * prompts first, and the rating tests that play games switch interstitials off.
 */
using System.Globalization;
using Fairway.Engine;
using Fairway.Platform;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>When interstitials and rating prompts come: counted on the game's own state event.</summary>
[Collection(GameCollection.Name)]
public sealed class AdsAndRatingTests
{
    /// <summary>The store's prompts for the year are used, so no rating card comes between the ads.</summary>
    private static void NoRatingCards(GameFixture f)
    {
        // Three entries of the current moment, as UTC ticks joined by commas: that fills the
        // store's allowance of three prompts a year, and none of them is old enough to drop out of
        // it.
        string now = f.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(RatingCard.PromptTimesKey, string.Join(",", now, now, now));
    }

    /// <summary>Plays games on one scene (begun and ended) and says which of them brought an interstitial.</summary>
    private static List<int> GamesWithInterstitials(GameFixture f, int games, Action<int>? beforeGameOver = null)
    {
        // Game numbers start at 1 on each call; they are not totals for the scene. A test that
        // calls this twice must allow for games already counted.
        var with = new List<int>();
        for (int g = 1; g <= games; g++)
        {
            // Taken before the game begins, so a rise in the counter can be put down to this game.
            int before = f.Platform.Advertising.Shown.Interstitials;
            f.Game.StartGame();
            f.Host.Step();
            // Runs with the game in play and just before its end, so a dialog opened here is still
            // up when the game over asks for an ad.
            beforeGameOver?.Invoke(g);
            f.Game.GameOver();
            f.Host.Step(70);                                      // past the 2 s wait
            if (f.Platform.Advertising.Shown.Interstitials > before)
                with.Add(g);
            // The player closes whatever card came, once it may be closed.
            f.Host.Step(100);
            // More than one card can be open, so Escape is pressed until none is left. The loop
            // ends only when they all close, which is why the wait before it has to outlast the
            // time a card refuses to.
            while (f.Platform.Overlays.IsOpen)
                f.Tap(KeyCode.Escape);
            f.Host.Step(50);                                      // and the next ad loads
        }
        return with;
    }

    [Fact]
    public void Every_third_game_over_brings_an_interstitial_two_seconds_later()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(60);
        NoRatingCards(f);
        // Nine is a multiple of three, so the count stands at zero afterwards and the next ad
        // falls on the third game below.
        Assert.Equal(new[] { 3, 6, 9 }, GamesWithInterstitials(f, 9));

        // The third game over counts at once; the card comes two seconds after it.
        for (int g = 0; g < 2; g++)
        {
            // Begun and ended with no frame in between: the count follows the state event, not the
            // frames played.
            f.Game.StartGame();
            f.Game.GameOver();
        }
        f.Game.StartGame();
        f.Game.GameOver();
        // 55 frames are about 1.8 s, still short of the two seconds; the ten after them bring it
        // to about 2.2 s, and the fourth ad has come.
        f.Host.Step(55);
        Assert.Equal(3, f.Platform.Advertising.Shown.Interstitials);
        f.Host.Step(10);
        Assert.Equal(4, f.Platform.Advertising.Shown.Interstitials);
    }

    [Fact]
    public void An_interstitial_not_ready_when_due_comes_at_the_next_game_over_and_the_count_starts_there()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(60);
        NoRatingCards(f);
        // At the third game over a dialog is up, so no interstitial is ready.
        var with = GamesWithInterstitials(f, 7, g =>
        {
            if (g == 3)
                f.Platform.Dialogs.Alert("Busy", "A card is open");
        });
        // Game 3 is due but blocked, and the count is kept, so game 4 brings the ad. Counting then
        // starts again with 5, 6 and 7. Had the count restarted at game 3, the next ad would have
        // come at 6.
        Assert.Equal(new[] { 4, 7 }, with);
    }

    [Fact]
    public void With_one_game_an_interstitial_and_no_wait_every_game_over_shows_one_in_the_same_step()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(60);
        NoRatingCards(f);
        var ads = AdDisplayer.Instance!;
        ads.gamesPerInterstitial = 1;
        ads.showInterstitialDelay = 0f;
        f.Game.StartGame();
        f.Game.GameOver();
        // Checked with no frame stepped since GameOver: with a delay of zero the ad must come
        // within the call itself.
        Assert.Equal(1, f.Platform.Advertising.Shown.Interstitials);
        f.Host.Step(100);
        while (f.Platform.Overlays.IsOpen)
            f.Tap(KeyCode.Escape);
        // Gives the next ad time to load, as the helper does between games; the first game below
        // needs one ready.
        f.Host.Step(50);
        Assert.Equal(new[] { 1, 2, 3 }, GamesWithInterstitials(f, 3));
    }

    [Fact]
    public void With_interstitials_off_the_game_overs_are_not_counted()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(60);
        AdDisplayer.Instance!.showInterstitialAd = false;
        // Four games go past the third, where an ad would come if they were switched on.
        Assert.Empty(GamesWithInterstitials(f, 4));
        Assert.Equal(0, AdDisplayer.gameCount);
        Assert.Equal(1, f.Platform.Advertising.Shown.Banners);    // the banner of the run, at start-up
    }

    /// <summary>Plays games and says after which of them a rating card came (it comes three seconds after the game over).</summary>
    private static List<int> GamesWithPrompts(GameFixture f, int games)
    {
        var with = new List<int>();
        for (int g = 1; g <= games; g++)
        {
            int before = f.Platform.StoreReview.PromptsShown;
            f.Game.StartGame();
            f.Host.Step();
            f.Game.GameOver();
            f.Host.Step(80);
            // 80 frames are about 2.7 s, so a card here would be early; the 20 that follow carry
            // the wait past three seconds.
            Assert.Equal(before, f.Platform.StoreReview.PromptsShown);   // not before the 3 s
            f.Host.Step(20);
            if (f.Platform.StoreReview.PromptsShown > before)
                with.Add(g);
            while (f.Platform.Overlays.IsOpen)
                f.Tap(KeyCode.Escape);
        }
        return with;
    }

    [Fact]
    public void By_games_the_first_prompt_comes_after_two_games_then_every_ten_and_each_is_recorded()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(2);
        AdDisplayer.Instance!.showInterstitialAd = false;
        // The first prompt comes at 2 games and the next ten later, at 12. The one after that
        // would be at 22, just beyond the 21 played here.
        Assert.Equal(new[] { 2, 12 }, GamesWithPrompts(f, 21));
        // The record holds the number of games at the last prompt, not the number played since,
        // which is what the next ten are counted from.
        Assert.Equal(12, PlayerPrefs.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK));
        Assert.Equal(21, PlayerPrefs.GetInt(RatingRequester.GAMES_PLAYED_PPK));

        // The store allows three prompts a year: the one due after game 32 is refused, and nothing is recorded.
        Assert.Equal(new[] { 22 }, GamesWithPrompts(f, 1).Select(g => g + 21));
        // These are games 23 to 32. The prompt at 32 (22 + 10) would be the fourth after 2, 12 and
        // 22, so the store refuses it and the record below stays at 22.
        Assert.Empty(GamesWithPrompts(f, 10));
        Assert.Equal(22, PlayerPrefs.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK));
    }

    [Fact]
    public void A_prompt_due_while_a_game_is_played_waits_for_its_end_and_is_recorded_only_when_it_shows()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(2);
        AdDisplayer.Instance!.showInterstitialAd = false;
        // One game already played, so the end of the next is the second and makes the first prompt
        // due.
        PlayerPrefs.SetInt(RatingRequester.GAMES_PLAYED_PPK, 1);
        var ui = EngineObject.FindObjectOfType<UIManager>()!;
        f.Click("playBtn");
        f.Host.Step(5);
        // Game 2 ends; Play again is pressed as its card shows, before the prompt's three seconds are up.
        f.Game.GameOver();
        // Play again can only be clicked once its panel is showing, so the test waits for that,
        // for 60 frames at most.
        Assert.True(f.Host.StepUntil(() => Fader.IsShown(ui.gameOverPanel), 60));
        f.Host.Step(5);
        f.Click("restartBtn");
        // The game is looked up afresh at each step, and the pattern is false for null, so the
        // wait also holds if no game exists for a moment during the restart.
        Assert.True(f.Host.StepUntil(() => f.Game is { GameState: GameState.Playing }, 30));

        // Game 3 plays on with no card over it, and a drag in it is a shot.
        Assert.True(f.StepUntilShotAllowed());
        // Takes the run past the three seconds counted from the end of game 2, when the prompt
        // would have come had nobody played on.
        f.Host.StepSeconds(3f);
        Assert.Equal(0, f.Platform.StoreReview.PromptsShown);
        Assert.False(f.Platform.Overlays.IsOpen);
        Assert.False(PlayerPrefs.HasKey(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK), "nothing is recorded as asked before the prompt shows");
        // The shot must register in the statistics, which shows that nothing lay over the game to
        // swallow the drag.
        f.Shoot(new Vector2(-3f, -2f));
        Assert.Equal(1, f.Run.Stats.Shots);
        f.Host.StepSeconds(6f);
        Assert.Equal(0, f.Platform.StoreReview.PromptsShown);

        // At game 3's end the prompt comes, after its card, and is recorded then.
        f.Game.GameOver();
        // The prompt has been due since game 2, so it does not wait the usual three seconds: it is
        // absent at 0.8 s and there by 1.3 s.
        f.Host.StepSeconds(0.8f);
        Assert.Equal(0, f.Platform.StoreReview.PromptsShown);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, f.Platform.StoreReview.PromptsShown);
        // Recorded as 3, the games played when the card showed, and not 2, when it fell due.
        Assert.Equal(3, PlayerPrefs.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK));
        Assert.False(RatingRequester.Instance!.PromptDue);
    }

    [Theory]
    [InlineData(14 * 24 * 60, true)]
    [InlineData(14 * 24 * 60 - 60, false)]         // 13 days 23 hours: 13 whole days
    public void By_days_the_first_prompt_waits_two_weeks_from_the_first_launch(int minutesSinceInstall, bool prompted)
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(2);
        AdDisplayer.Instance!.showInterstitialAd = false;
        var rating = RatingRequester.Instance!;
        rating.requestMode = RatingRequester.RequestMode.TimeBased;
        // The install time is the clock's time at launch, so the advance below is the whole age of
        // the installation.
        Assert.Equal(GameFixture.Morning, rating.GetInstallTime());         // recorded at the first launch
        // 20160 minutes are exactly 14 days and prompt; 20100 are 13 days 23 hours, which count as
        // 13 and do not.
        f.Clock.Advance(TimeSpan.FromMinutes(minutesSinceInstall));
        Assert.Equal(prompted ? new[] { 1 } : [], GamesWithPrompts(f, 1));
        if (!prompted)
            return;
        // The equality is exact, so it relies on the clock standing still while frames are
        // stepped.
        Assert.Equal(f.Clock.GetLocalNow(), Utilities.GetTime(RatingRequester.LAST_REQUEST_TIME_PPK, default));
        f.Clock.Advance(TimeSpan.FromDays(13));
        // 13 days after the last prompt is too early, and the attempt must not move the recorded
        // date: one more day makes 14, and the prompt comes.
        Assert.Empty(GamesWithPrompts(f, 1));
        f.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new[] { 1 }, GamesWithPrompts(f, 1));
    }

    [Fact]
    public void The_install_time_is_kept_from_the_first_launch_and_unreadable_dates_fall_back_with_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-rating-");
        try
        {
            using (var f = new GameFixture(dataDir: dir))
            {
                f.Host.Step(2);
                // Text that cannot be read as a date, saved to the shared folder for the second
                // run to find.
                f.Runtime.Prefs.SetString(RatingRequester.LAST_REQUEST_TIME_PPK, "last Tuesday");
                f.Runtime.Prefs.Save();
            }
            // The clock is moved on before the scene loads, so a launch that recorded the install
            // time again would store a date 30 days later and fail the check below.
            using var g = new GameFixture(dataDir: dir, beforeLoad: x => x.Clock.Advance(TimeSpan.FromDays(30)));
            g.Host.Step(2);
            var rating = RatingRequester.Instance!;
            Assert.Equal(GameFixture.Morning, rating.GetInstallTime());
            rating.requestMode = RatingRequester.RequestMode.TimeBased;
            // Thirty days since the install is past the two weeks, so only the unreadable last
            // request could still hold the prompt back.
            Assert.True(rating.CanRequestNow());                  // "last Tuesday" reads as never
            Assert.Single(g.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("last Tuesday"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The negative cases tell truncation from rounding down: -0.5 gives 0 and -1.5 gives -1, where
    /// a floor would give -1 and -2.
    /// </summary>
    [Theory]
    [InlineData(14.0, 14)]
    [InlineData(13.99, 13)]
    [InlineData(-0.5, 0)]
    [InlineData(-1.5, -1)]
    public void Whole_days_are_complete_days_toward_zero(double days, int whole)
        => Assert.Equal(whole, RatingRequester.WholeDays(TimeSpan.FromDays(days)));

    [Fact]
    public void The_house_ads_tell_the_rules_as_the_game_plays_them()
    {
        using var f = new GameFixture();
        var ads = new Fairway.Game.Scenes.HouseAdCopy().Current();
        // The separator keeps a phrase from matching across the end of one ad and the start of the
        // next.
        string all = string.Join(" | ", ads.Select(a => a.Headline + " " + a.Body));

        Assert.True(f.StepUntilShotAllowed());
        int before = f.Ball.hitcount;
        f.SinkBall();
        // By the time the next shot is allowed the hole's extra strokes have been added, so the
        // difference in hitcount is the bonus as played, not a figure copied from the settings.
        Assert.True(f.StepUntilShotAllowed());
        int added = f.Ball.hitcount - before;
        Assert.Contains($"gives {Fairway.Game.Scenes.HouseAdCopy.Words(added)} more strokes", all);

        var gift = DailyRewardController.Instance!;
        // Numbers are written in the invariant culture, so the expected text does not change with
        // the machine's language.
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"EVERY {gift.Interval.TotalHours} HOURS"), all);
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"up to {gift.maxRewardValue} coins"), all);
        Assert.Contains($"{Fairway.Game.Scenes.HouseAdCopy.Words(f.Platform.GameServices.Achievements.Count).ToUpperInvariant()} AWARDS", all);
        // Takes the number each achievement's name starts with and keeps the smallest, the award
        // reached first. A name that does not begin with a number followed by a space makes the
        // parse throw, and the test fails.
        int first = f.Platform.GameServices.Achievements.Min(a => int.Parse(a.Info.Name.Split(' ')[0], CultureInfo.InvariantCulture));
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"the first award comes at {first}."), all);
        Assert.Contains($"{Fairway.Game.Scenes.HouseAdCopy.Words(CharacterManager.Instance!.characters.Length).ToUpperInvariant()} BALLS", all);
    }
}
