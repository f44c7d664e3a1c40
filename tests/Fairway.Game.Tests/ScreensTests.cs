/*
 * Plays the start, game and game-over screens through their buttons and checks what the player
 * would see. A test builds a GameFixture, clicks nodes by name, steps frames at 30 a second so
 * that delays and fades can run, and then reads the UI. Shown lists the visible nodes in a fixed
 * order, WindShown measures the wind indicator, and ViewBoxes gives the boxes used to find
 * overlaps. Game over is mostly forced with f.Game.GameOver(), whose screen comes a second later,
 * so tests step past that before looking.
 */
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The start, game and game-over screens, their buttons and the reward of an ad for coins.</summary>
[Collection(GameCollection.Name)]
public sealed class ScreensTests
{
    /// <summary>
    /// Looked up on each use, never kept: a restart reloads the scene, and a stored reference would
    /// point at the old one's UIManager.
    /// </summary>
    private static UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;

    /// <summary>
    /// The order here is the order Shown returns, so expected arrays in the tests must follow it.
    /// Each name also needs an entry in Shown's dictionary, or the lookup throws.
    /// </summary>
    private static readonly string[] Nodes =
        ["header", "title", "score", "newBestScore", "playBtn", "restartBtn", "menuButtons", "strokeBox", "windBox", "settingsUI", "shareUI"];

    /// <summary>The nodes of the table that show, in the table's order.</summary>
    private static string[] Shown()
    {
        var ui = Ui;
        var nodes = new Dictionary<string, GameObject>
        {
            ["header"] = ui.header,
            ["title"] = ui.title,
            ["score"] = ui.score.gameObject,
            ["newBestScore"] = ui.newBestScore,
            ["playBtn"] = ui.playBtn,
            ["restartBtn"] = ui.restartBtn,
            ["menuButtons"] = ui.menuButtons,
            ["strokeBox"] = ui.strokeBox,
            ["windBox"] = ui.windBox,
            ["settingsUI"] = ui.settingsUI,
            ["shareUI"] = ui.shareUI,
        };
        // Being active is not enough: a node may be active in the hierarchy while its Fader has it
        // hidden, and then it does not count as shown.
        return Nodes.Where(n => nodes[n].activeInHierarchy && Fader.IsShown(nodes[n])).ToArray();
    }

    /// <summary>How much of the wind indicator shows: its most opaque sprite's alpha, 0 when none shows.</summary>
    private static float WindShown()
    {
        var arrow = EngineObject.FindObjectOfType<WindArrow>()!;
        float most = 0f;
        foreach (var part in new[] { arrow.body, arrow.head, arrow.calm! })
        {
            // A part scaled to nothing is as invisible as an inactive one, so neither adds its
            // alpha.
            if (part.activeInHierarchy && part.transform.localScale.x > 0f)
                most = MathF.Max(most, part.GetComponent<SpriteRenderer>()!.color.a);
        }
        return most;
    }

    /// <summary>
    /// Equal least and greatest wind pins the force, once to calm and once to a blowing wind,
    /// because the indicator uses different sprites for each.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_wind_indicator_shows_only_in_play_in_its_box_never_over_the_start_or_game_over_screen(float wind)
    {
        using var f = new GameFixture(skipStart: false, tune: gm => gm.minWindForce = gm.maxWindForce = wind);
        f.Host.Step(30);
        Assert.Equal(0f, WindShown());
        f.Click("playBtn");
        f.Host.Step(30);
        Assert.True(WindShown() > 0.8f, $"in play the indicator shows ({WindShown()})");
        // The calm sprite is active exactly when there is no wind.
        Assert.Equal(wind == 0f, EngineObject.FindObjectOfType<WindArrow>()!.calm!.activeSelf);
        f.Game.GameOver();
        // Two seconds, well past the one-second delay before the game-over screen.
        f.Host.Step(60);
        Assert.Equal(0f, WindShown());
    }

    /// <summary>Everything the game-over card shows, and what stands beside it.</summary>
    private static readonly string[] CardParts =
    [
        "gameOverTitle", "newBestScore", "gameOverScore", "gameOverCaption", "dailyBestLine",
        "gameOverStrokesCaption", "gameOverStrokes", "gameOverPerHoleCaption", "gameOverPerHole",
        "gameOverLongestSinkCaption", "gameOverLongestSink", "gameOverStatsBtn", "strokeChartCaption", "strokeChartBack", "adCoinsBtn",
    ];

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 19)]
    public void No_line_of_the_game_over_card_lies_over_another_on_a_normal_or_a_daily_card(bool daily, int seed)
    {
        using var f = new GameFixture(seed: seed, skipStart: false);
        f.Host.Step(3);
        f.Click(daily ? "dailyBtn" : "playBtn");
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();                                            // a new best, so its badge shows too
        Assert.True(f.StepUntilShotAllowed());
        f.Game.GameOver();
        // 1.5 s: the second's delay, then half a second for the card to come up.
        f.Host.Step(45);
        var card = ViewBoxes.Named(f.Runtime, CardParts);
        Assert.Equal(daily, card.ContainsKey("dailyBestLine"));
        Assert.Contains("newBestScore", card.Keys);
        // Parts that are not showing are missing from the result and cannot overlap, so without
        // this count an empty card would pass. All 15 show on a daily card, and 14 on a normal
        // one, which has no dailyBestLine.
        Assert.Equal(CardParts.Length - (daily ? 0 : 1), card.Count);
        var overlaps = ViewBoxes.Overlaps(card);
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
        // The card, Play again and the share panel stand apart.
        var around = ViewBoxes.Named(f.Runtime, ["gameOverPanel", "restartBtn", "shareUI", "menuButtons"]);
        // All four must be present for the same reason: an absent one would make the overlap check
        // mean less.
        Assert.Equal(4, around.Count);
        overlaps = ViewBoxes.Overlaps(around);
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    [Fact]
    public void Closing_the_share_panel_brings_the_card_to_the_middle_with_a_share_button_that_opens_it_again()
    {
        using var f = new GameFixture(seed: 2);
        Assert.True(f.StepUntilShotAllowed());
        f.Game.GameOver();
        f.Host.Step(45);
        // The lookup throws when the node is not showing, so each use also proves that it is on
        // view.
        float Middle(string node) => ViewBoxes.Named(f.Runtime, [node])[node].center.x;
        // Beside the open share panel the card is centred at 440, which is 200 left of the 640 it
        // takes once the panel closes.
        Assert.Equal(440f, Middle("gameOverPanel"), 1);
        Assert.DoesNotContain(ViewBoxes.Shown(f.Runtime), n => n.Name == "shareBtn");

        f.Click("shareCloseBtn");
        f.Host.Step(30);
        Assert.False(Fader.IsShown(Ui.shareUI));
        Assert.Equal(640f, Middle("gameOverPanel"), 1);
        Assert.Equal(640f, Middle("restartBtn"), 1);
        // It must be pressable, not merely drawn.
        Assert.Contains(ViewBoxes.Shown(f.Runtime), n => n.Name == "shareBtn" && n.Button);
        var overlaps = ViewBoxes.Overlaps(ViewBoxes.Named(f.Runtime, ["gameOverPanel", "restartBtn", "shareBtn", "menuButtons"]));
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));

        f.Click("shareBtn");
        f.Host.Step(30);
        Assert.True(Fader.IsShown(Ui.shareUI));
        Assert.Equal(440f, Middle("gameOverPanel"), 1);
        Assert.DoesNotContain(ViewBoxes.Shown(f.Runtime), n => n.Name == "shareBtn");
    }

    [Fact]
    public void Each_screen_shows_its_own_nodes_and_the_game_over_screen_comes_a_second_after_the_game_ends()
    {
        using var f = new GameFixture(skipStart: false, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(10);
        Assert.Equal(new[] { "header", "title", "playBtn", "menuButtons" }, Shown());

        f.Click("playBtn");
        f.Host.Step(10);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.Equal(new[] { "header", "score", "strokeBox", "windBox" }, Shown());

        f.Game.GameOver();
        f.Host.Step(27);                                          // 0.9 s: the game screen still stands
        Assert.Equal(new[] { "header", "score", "strokeBox", "windBox" }, Shown());
        // 37 frames in all, about 1.23 s after the game ended, so the switch falls between this
        // check and the one before it.
        f.Host.Step(10);
        Assert.Equal(new[] { "header", "score", "restartBtn", "menuButtons", "shareUI" }, Shown());
        // gameOverPanel is not among the nodes Shown lists, so it is checked by itself.
        Assert.True(Ui.gameOverPanel.activeSelf);

        // Play again: the scene reloads and its game screen is up at once, never the start screen.
        f.Click("restartBtn");
        // Checked after every frame, because a start screen that flashed up for one frame during
        // the reload would be missed by a look at the end.
        for (int i = 0; i < 12; i++)
        {
            f.Host.Step();
            Assert.DoesNotContain("title", Shown());
        }
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.Equal(new[] { "header", "score", "strokeBox", "windBox" }, Shown());
    }

    [Fact]
    public void The_labels_follow_the_game_and_a_new_best_shows_its_badge()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        Assert.True(f.StepUntilShotAllowed());
        Assert.Equal(("0", "5"), (Ui.score.text, Ui.strokeRemainingText.text));
        f.SinkBall();
        f.Host.Step();
        Assert.Equal(("1", "1"), (Ui.score.text, Ui.bestScore.text));
        // Sinking the ball raises the strokes left from 5 to 8.
        Assert.Equal("8", Ui.strokeRemainingText.text);
        Assert.True(Ui.scoreAnimator.IsInState("NewScore"));
        f.Game.GameOver();
        f.Host.Step(40);
        Assert.True(Ui.newBestScore.activeSelf);
        Assert.Equal("1", Ui.gameOverScore.text);

        // The second game ends at 0 against a best of 1, so the badge must stay hidden. The best
        // outlives the reload.
        f.Game.RestartGame(0f);
        Assert.True(f.StepUntilShotAllowed());
        f.Game.GameOver();
        f.Host.Step(40);
        Assert.False(Fader.IsShown(Ui.newBestScore));             // a game that did not beat the best
    }

    /// <summary>
    /// Either switch is enough to withhold the panel. Each is flipped during play, so the game-over
    /// screen has to read the setting when it comes up, not at the start.
    /// </summary>
    [Theory]
    [InlineData("premium off")]
    [InlineData("sharing off")]
    public void The_share_panel_is_offered_only_when_sharing_is_allowed(string setting)
    {
        using var f = new GameFixture();
        f.Host.Step(30);
        if (setting == "premium off")
            PremiumFeaturesManager.Instance!.enablePremiumFeatures = false;
        else
            ScreenshotSharer.Instance!.disableSharing = true;
        f.Game.GameOver();
        f.Host.Step(40);
        // Shows that the game-over screen has come; otherwise a missing share panel could just
        // mean it is too early.
        Assert.True(Ui.restartBtn.activeSelf);
        Assert.False(Ui.shareUI.activeSelf);
    }

    [Fact]
    public void The_sound_and_music_switches_show_the_setting_while_the_settings_are_open_and_flip_it()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(10);
        f.Click("settingsBtn");
        f.Host.Step();
        Assert.True(Ui.soundOnBtn.activeSelf && !Ui.soundOffBtn.activeSelf);
        f.Click("soundOnBtn");
        // The faces follow the setting on a later frame, not within the click, hence a step before
        // each look.
        f.Host.Step();
        Assert.True(f.Sound.IsSoundOff());
        Assert.True(Ui.soundOffBtn.activeSelf && !Ui.soundOnBtn.activeSelf);
        f.Click("musicOnBtn");
        f.Host.Step();
        Assert.True(f.Sound.IsMusicOff() && Ui.musicOffBtn.activeSelf);
        f.Click("settingsCloseBtn");
        f.Host.Step(10);
        Assert.False(Ui.settingsUI.activeSelf);

        // Changed elsewhere while the card is closed, the faces catch up when it opens again.
        f.Sound.SetSoundOn(true);
        f.Host.Step();
        // The stale face is expected: the switches are not refreshed while the card is closed.
        // activeSelf reads the button's own flag, so it can be asked under a hidden parent.
        Assert.True(Ui.soundOffBtn.activeSelf);
        f.Click("settingsBtn");
        f.Host.Step();
        Assert.True(Ui.soundOnBtn.activeSelf && !Ui.soundOffBtn.activeSelf);
        // Five buttons were clicked, and at least four must have sounded.
        Assert.True(f.Runtime.Audio.CountOf("button", AudioEventKind.OneShot) >= 4);
    }

    /// <summary>
    /// Each range lies within one step of five, so whatever is drawn rounds to the same amount: 7,
    /// 8 and 9 all give 5. The last case gives 0 and still uses up the gift.
    /// </summary>
    [Theory]
    [InlineData(7, 9, 5)]
    [InlineData(10, 14, 10)]
    [InlineData(3, 4, 0)]
    public void The_daily_gift_gives_its_drawn_amount_lowered_to_fives_and_restarts_the_timer(int min, int max, int given)
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(10);
        var daily = DailyRewardController.Instance!;
        daily.minRewardValue = min;
        daily.maxRewardValue = max;
        Assert.True(Ui.giftBadge.activeSelf);
        f.Click("giftBtn");
        var panel = Ui.rewardUI.GetComponent<RewardUIController>()!;
        Assert.True(panel.gameObject.activeSelf && panel.isRewarding);
        // The timer restarts on the click, while the coins are still being counted, so the gift
        // cannot be claimed again by leaving the panel early.
        Assert.False(daily.CanRewardNow());
        f.Host.StepUntil(() => !panel.isRewarding, 600);
        Assert.Equal(given, CoinManager.Instance!.Coins);
        Assert.False(Ui.giftBadge.activeSelf);

        f.Click("collectBtn");
        Assert.False(panel.gameObject.activeSelf);
        f.Click("giftBtn");                                // not due: nothing happens
        f.Host.Step(5);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(given, CoinManager.Instance!.Coins);
    }

    [Fact]
    public void Watching_the_ad_for_coins_to_its_end_opens_the_reward_panel_with_the_ads_coins()
    {
        using var f = new GameFixture(tune: gm => gm.numberOfStroke = 1);
        f.Host.Step(60);
        f.Game.GameOver();
        f.Host.Step(40);
        f.Click("adCoinsBtn");
        f.Host.Step();
        Assert.NotNull(GameObject.Find("RewardedAd"));
        // The ad's length in frames at 30 a second, plus five frames of slack, after which its
        // collect button can be clicked.
        f.Host.Step((int)(30 * Fairway.Platform.HouseAds.RewardedSeconds) + 5);
        f.Click("AdCollectButton");
        var panel = Ui.rewardUI.GetComponent<RewardUIController>()!;
        Assert.True(panel.isRewarding);
        f.Host.StepUntil(() => !panel.isRewarding, 900);
        Assert.Equal(50, CoinManager.Instance!.Coins);
        // A separate stored total from the coins: the same ad leaves it at 100 while the balance
        // is 50.
        Assert.Equal(100, PlayerPrefs.GetInt(AdDisplayer.TotalGemsPPK));
        Assert.Equal(1, f.Platform.Advertising.Shown.Rewarded);
    }

    [Fact]
    public void A_skipped_ad_for_coins_gives_nothing_and_leaves_no_handler_for_the_next_ad()
    {
        using var f = new GameFixture();
        f.Host.Step(60);
        f.Game.GameOver();
        f.Host.Step(40);
        f.Click("adCoinsBtn");
        f.Host.Step(5);
        // Closed after five frames, long before the end, so no coins are due.
        f.Click("AdCloseButton");
        f.Host.Step(60);
        int recovered = 0;
        // A second ad with another purpose is watched to its end. If the skipped ad's handler were
        // still attached, this completion would set it off too and open the reward panel.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += () => recovered++;
        AdDisplayer.Instance!.ShowRewardedAdToRecoverLostGame();
        // About 5.3 s, enough for the second ad to offer its collect button.
        f.Host.Step(160);
        f.Click("AdCollectButton");
        f.Host.Step(5);
        Assert.Equal(1, recovered);
        Assert.Equal(0, CoinManager.Instance!.Coins);             // the skipped coins' handler did not fire
        Assert.False(Ui.rewardUI.activeSelf);
    }

    [Fact]
    public void The_leaderboard_and_achievements_buttons_sign_in_first_then_open_their_panels()
    {
        using var f = new GameFixture(skipStart: false, beforeLoad: g => { });
        f.Host.Step(2);
        PremiumFeaturesManager.Instance!.enablePremiumFeatures = false;
        var services = f.Platform.GameServices;
        // Waits up to a second for sign-in before either button is clicked, so both are tried with
        // the services ready. Sign-in completes even though premium features were turned off just
        // above.
        Assert.True(f.Host.StepUntil(() => services.IsInitialized, 30));  // the switch asked at start-up
        f.Click("leaderboardBtn");
        f.Host.Step();
        Assert.NotNull(GameObject.Find("LeaderboardPanel"));
        // Leaves the leaderboard before the achievements button on the screen behind it is
        // clicked.
        f.Tap(KeyCode.Escape);
        f.Click("achievementBtn");
        f.Host.Step();
        Assert.NotNull(GameObject.Find("AchievementsPanel"));
    }
}
