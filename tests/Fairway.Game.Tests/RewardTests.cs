/*
 * Drives the coin balance, the daily gift's timer and the reward panel through a headless game,
 * each test in its own GameFixture. Host.Step runs frames, while f.Clock.Advance moves the wall
 * clock; the two are independent, so a wait of hours costs no frames. The singletons are read
 * after the first Step. Panel tests call OpenPanel, then step until isRewarding falls, and compare
 * the live balance, the stored one, the CoinsUpdated events and the sounds played.
 */
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The coin balance, the daily reward's timer by the wall clock, and the reward panel that credits the coins once.</summary>
[Collection(GameCollection.Name)]
public sealed class RewardTests
{
    /// <summary>
    /// Searched again on each use, so it finds the new panel after a scene reload. Inactive objects
    /// are included because the panel is hidden until a reward opens it.
    /// </summary>
    private static RewardUIController Panel => EngineObject.FindObjectOfType<RewardUIController>(includeInactive: true)!;

    /// <summary>
    /// Shows the panel and starts a count directly, bypassing the gift button and its timer. The
    /// object is activated before Reward, the state the count needs: hiding the panel midway ends
    /// it.
    /// </summary>
    private static RewardUIController OpenPanel(GameFixture f, int amount)
    {
        var panel = Panel;
        panel.gameObject.SetActive(true);
        panel.Reward(amount);
        return panel;
    }

    [Fact]
    public void A_fresh_install_has_no_coins_and_a_purchase_may_leave_the_balance_below_zero()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var coins = CoinManager.Instance!;
        Assert.Equal(0, coins.Coins);
        var heard = new List<int>();
        // Subscribed before both changes, so the list must hold the balance after each one, 70 and
        // then 70 - 100 = -30, not the amounts added or removed.
        CoinManager.CoinsUpdated += heard.Add;
        coins.AddCoins(70);
        coins.RemoveCoins(100);
        Assert.Equal(-30, coins.Coins);
        Assert.Equal(-30, PlayerPrefs.GetInt(CoinManager.PPK));
        Assert.Equal(new[] { 70, -30 }, heard);
    }

    /// <summary>
    /// Rounding goes down, never to the nearest: 24 gives 20 and 49 gives 45. Multiples of five
    /// stay as they are, and anything below five becomes 0, so a gift can be worth nothing.
    /// </summary>
    [Theory]
    [InlineData(24, 20)]
    [InlineData(49, 45)]
    [InlineData(50, 50)]
    [InlineData(20, 20)]
    [InlineData(9, 5)]
    [InlineData(4, 0)]
    public void A_drawn_amount_is_lowered_to_a_multiple_of_five(int drawn, int given)
        => Assert.Equal(given, DailyRewardController.RoundReward(drawn));

    [Fact]
    public void The_draw_covers_both_ends_and_nothing_outside_them()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var daily = DailyRewardController.Instance!;
        daily.minRewardValue = 7;
        daily.maxRewardValue = 9;
        // With three possible values, 300 draws make missing one of them practically impossible.
        // Comparing whole sets catches both an end that is left out and a value outside the range.
        var seen = Enumerable.Range(0, 300).Select(_ => daily.GetRandomReward()).ToHashSet();
        Assert.Equal(new HashSet<int> { 7, 8, 9 }, seen);
    }

    [Fact]
    public void The_first_reward_is_due_at_once_and_each_claim_makes_the_next_wait_the_interval_by_the_wall_clock()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var daily = DailyRewardController.Instance!;
        Assert.True(daily.CanRewardNow());

        daily.ResetNextRewardTime();                              // claimed at 10:00
        Assert.False(daily.CanRewardNow());
        // The wait is exact because no frame and no clock advance lies between the claim and this
        // check.
        Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);
        f.Clock.Advance(TimeSpan.FromHours(6) - TimeSpan.FromSeconds(1));
        Assert.False(daily.CanRewardNow());                       // 15:59:59
        f.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(daily.CanRewardNow());                        // 16:00
        Assert.Equal(new DateTimeOffset(2026, 12, 24, 16, 0, 0, TimeSpan.FromHours(1)), daily.NextRewardTime);

        // A new time zone shows the same instant in other numbers, and moves nothing.
        daily.ResetNextRewardTime();
        // Claimed at 16:00 at +01:00, so due at 22:00 there, which is 13:00 at -08:00.
        var due = daily.NextRewardTime;
        f.Clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Far", TimeSpan.FromHours(-8), "Far", "Far"));
        // DateTimeOffset equality compares instants and ignores the offset, so the offset needs
        // the separate check that follows.
        Assert.Equal(due, daily.NextRewardTime);
        Assert.Equal(TimeSpan.FromHours(-8), daily.NextRewardTime.Offset);
        Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);

        // Setting the clock forward past it makes the reward available at once.
        f.Clock.Advance(TimeSpan.FromDays(3));
        Assert.True(daily.CanRewardNow());
    }

    /// <summary>The notices on the view now, as they read.</summary>
    private static List<string> Notices(GameFixture f)
    {
        var shown = new List<string>();
        var root = f.Platform.Overlays.Root;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            // A destroyed notice can still be among the root's children, so it is left out by its
            // flag.
            if (child.name == "Notice" && !child.gameObject.IsDestroyed)
                shown.Add(child.Find("NoticeText")!.GetComponent<Text>()!.text);
        }
        return shown;
    }

    [Fact]
    public void A_gift_that_is_not_ready_says_how_long_it_still_takes_by_the_wall_clock()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(10);
        f.Click("giftBtn");
        f.Host.Step(5);
        Assert.Empty(Notices(f));                                   // the first gift is there at once
        Assert.True(f.Host.StepUntil(() => !Panel.isRewarding, 600));
        f.Click("collectBtn");
        f.Host.Step(10);
        // Leaves 6:00:00 - 2:47:55.4 = 3:12:04.6. The frames stepped since the claim do not count,
        // as they leave this clock alone.
        f.Clock.Advance(new TimeSpan(2, 47, 55) + TimeSpan.FromMilliseconds(400));
        f.Click("giftBtn");
        Assert.Equal(["Next gift in 3:12:05"], Notices(f));       // 3 h 12 min 4.6 s, rounded up
        Assert.False(Panel.isRewarding);
        // Gives the first notice time to go, since the next check expects a single one. The clock
        // then moves 3:12:00, leaving 4.6 s, shown as 5.
        f.Host.StepSeconds(4f);
        f.Clock.Advance(TimeSpan.FromHours(3) + TimeSpan.FromMinutes(12));
        f.Click("giftBtn");
        Assert.Equal(["Next gift in 0:00:05"], Notices(f));
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_never_holds_the_reward_longer_than_one_interval()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var daily = DailyRewardController.Instance!;
        // Claimed while the clock ran 400 days ahead; the clock has since been put right (a fake
        // clock cannot go back, and from here the two look the same).
        Utilities.StoreTime(DailyRewardController.NextRewardTimePPK, f.Clock.GetLocalNow() + TimeSpan.FromDays(400) + daily.Interval);

        // This read must settle a new due time, not just cap the answer. A cap applied afresh on
        // each read would still say six hours after the advance below, and the reward would never
        // come due.
        Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("clock was set back"));
        f.Clock.Advance(TimeSpan.FromHours(6));
        Assert.True(daily.CanRewardNow());
    }

    [Fact]
    public void An_unreadable_next_reward_time_makes_the_reward_due_with_one_warning()
    {
        using var f = new GameFixture();
        PlayerPrefs.SetString(DailyRewardController.NextRewardTimePPK, "tomorrow");
        f.Host.Step();
        var daily = DailyRewardController.Instance!;
        Assert.True(daily.CanRewardNow());
        // Asked twice on purpose: the second check must not log the warning again.
        Assert.True(daily.CanRewardNow());
        Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(DailyRewardController.NextRewardTimePPK));
    }

    [Fact]
    public void The_panel_counts_up_then_credits_the_coins_once_with_a_tick_for_each_and_one_fanfare()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var panel = OpenPanel(f, 30);
        var shown = new List<string>();
        int creditedAt = -1;
        // Records how many numbers had been seen when the credit came. A frame's text is noted
        // after its Step, so a credit in the very frame that first shows 30 would record 29.
        CoinManager.CoinsUpdated += _ => creditedAt = shown.Count;
        // Bounded at eight seconds of 30 frames, so a count that never ends fails the test instead
        // of hanging it.
        for (int i = 0; i < 30 * 8 && panel.isRewarding; i++)
        {
            f.Host.Step();
            if (panel.reward.activeSelf && (shown.Count == 0 || shown[^1] != panel.rewardText.text))
                shown.Add(panel.rewardText.text);
        }
        Assert.False(panel.isRewarding);
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        Assert.Equal(30, creditedAt);                             // after the count reached 30, not before
        Assert.Equal(30, CoinManager.Instance!.Coins);
        Assert.Equal(30, f.Runtime.Audio.CountOf("tick", AudioEventKind.OneShot));
        Assert.Equal(1, f.Runtime.Audio.CountOf("rewarded", AudioEventKind.OneShot));
        Assert.True(panel.congratsText.activeSelf && panel.sunburst.activeSelf);
    }

    [Fact]
    public void While_it_animates_a_second_reward_and_a_close_are_refused_and_a_zero_reward_still_credits()
    {
        using var f = new GameFixture();
        f.Host.Step();
        var panel = OpenPanel(f, 10);
        f.Host.Step(10);
        // Both calls fall within the count. The second reward is dropped, not queued: the balance
        // ends at 10, not 60.
        panel.Reward(50);
        panel.Close();
        Assert.True(panel.gameObject.activeSelf);
        f.Host.StepUntil(() => !panel.isRewarding, 400);
        Assert.Equal(10, CoinManager.Instance!.Coins);
        panel.Close();
        Assert.False(panel.gameObject.activeSelf);

        int updates = 0;
        // Subscribed after the first credit, so it counts the zero reward's event alone. Listeners
        // are told even though the balance stays at 10.
        CoinManager.CoinsUpdated += _ => updates++;
        OpenPanel(f, 0);
        f.Host.StepUntil(() => !panel.isRewarding, 400);
        Assert.Equal((10, 1), (CoinManager.Instance!.Coins, updates));
        // CountOf is a running total, and the first reward already made 10 ticks.
        Assert.Equal(0, f.Runtime.Audio.CountOf("tick", AudioEventKind.OneShot) - 10);
    }

    public static TheoryData<string> Interruptions => new() { "scene reload", "quit", "panel hidden" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Coins_being_counted_are_credited_once_when_the_panel_is_left_before_the_count_ends(string interruption)
    {
        using var f = new GameFixture();
        f.Host.Step();
        var panel = OpenPanel(f, 40);
        f.Host.Step(80);                                          // past the box, into the count
        // Guards the test's premise: the count is running and nothing is credited yet, so the 40
        // coins can only come from the interruption.
        Assert.True(panel.isRewarding);
        Assert.Equal(0, CoinManager.Instance!.Coins);
        switch (interruption)
        {
            case "scene reload":
                f.Game.RestartGame(0f);
                f.Host.Step(3);
                break;
            case "quit":
                f.Runtime.EndRun();
                break;
            default:
                panel.gameObject.SetActive(false);
                break;
        }
        Assert.Equal(40, CoinManager.Instance!.Coins);
        Assert.Equal(40, PlayerPrefs.GetInt(CoinManager.PPK));
        // Ten more seconds and another end of run give a leftover count or a second shutdown the
        // chance to credit again. For "quit" this is the second EndRun.
        f.Host.Step(300);
        f.Runtime.EndRun();
        Assert.Equal(40, CoinManager.Instance!.Coins);
    }
}
