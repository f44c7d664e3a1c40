/*
 * Checks how scores and holes sunk turn into achievement names, unlocks, leaderboard entries and
 * stored preferences. Most tests load the whole game through GameFixture, drive it by sinking
 * balls, ending games and restarting, then read PlayerPrefs and the platform's game services.
 * Sign-in finishes some frames after loading, so tests that depend on it step until IsInitialized.
 * The managers are reached through static instances that outlive a scene reload, which the last
 * test relies on.
 */
using Fairway.Engine;
using Fairway.Platform;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>Achievements unlocked by the highest threshold reached, and the leaderboard fed at every game over.</summary>
[Collection(GameCollection.Name)]
public sealed class AchievementTests
{
    /// <summary>
    /// Lowest threshold first; the unlocker is expected to hold it highest first once enabled. The
    /// test hands over a clone so this shared array is not the one the unlocker works on.
    /// </summary>
    private static readonly ScoreAchievement[] SceneOrder =
    [
        new() { achievementName = "a", scoreToUnlock = 100 },
        new() { achievementName = "b", scoreToUnlock = 500 },
        new() { achievementName = "c", scoreToUnlock = 50000 },
    ];

    /// <summary>
    /// A threshold missing from the key's table, or an unknown key, gives an empty name instead of
    /// an exception. Keys are case-sensitive: 25 under "level" is "25 LEVEL", under "Level" it is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(175000, "score", "175000 SCORE")]
    [InlineData(2975000, "score", "2975000 SCORE")]
    [InlineData(10000000, "score", "10000000 SCORE")]
    [InlineData(100, "score", "")]
    [InlineData(25, "level", "25 LEVEL")]
    [InlineData(3000, "level", "3000 LEVEL")]
    [InlineData(7500, "TankDestroyedCount", "7500 TANK DESTROYED")]
    [InlineData(5, "MilitarySpecialForceDestroyedCount", "5 MILITARYFORCE DESTROYED")]
    [InlineData(25, "Level", "")]
    [InlineData(25, "coins", "")]
    public void A_threshold_is_named_only_in_its_own_keys_table(int threshold, string key, string name)
        => Assert.Equal(name, AchievementUnlocker.GetNameOfAchievemnt(threshold, key));

    [Fact]
    public void The_score_table_holds_its_ninety_two_thresholds_in_order()
    {
        var table = AchievementUnlocker.NameTables["score"].Thresholds;
        // The count and both ends pin the table down, so an entry added, lost or changed there
        // shows up; the last check covers the order in between.
        Assert.Equal(92, table.Length);
        Assert.Equal(new[] { 50000, 100000, 150000, 175000, 200000 }, table[..5]);
        Assert.Equal(new[] { 2900000, 2950000, 2975000, 3000000, 5000000, 7000000, 10000000 }, table[^7..]);
        Assert.Equal(table.Order(), table);
    }

    /// <summary>
    /// Only the highest threshold reached is tried, with no fall back to a lower one: 700 reaches
    /// 500, finds no name for it under "score", and does not go on to 100. The outcome is read from
    /// the warnings in the log, since none of these requests can unlock anything.
    /// </summary>
    [Theory]
    [InlineData(60000, "score", "there is no achievement \"50000 SCORE\"")]   // the highest reached, by its name
    [InlineData(700, "score", "no achievement name was given")]                // 500 has no name under "score"
    [InlineData(60000, "level", "no achievement name was given")]              // nor 50000 under "level"
    [InlineData(10, "score", null)]                                          // below every threshold: nothing asked
    public void A_score_event_asks_for_the_highest_threshold_reached_by_its_name(int score, string key, string? asked)
    {
        using var f = new GameFixture();
        f.Host.Step();
        var unlocker = AchievementUnlocker.Instance!;
        // The list is turned round on enabling, so the component is off while the array is swapped
        // and then switched on again.
        unlocker.enabled = false;
        unlocker.achievements = (ScoreAchievement[])SceneOrder.Clone();
        unlocker.enabled = true;                                  // switching on turns the list round
        Assert.Equal(new[] { 50000, 500, 100 }, unlocker.achievements.Select(a => a.scoreToUnlock));
        // Drops whatever start-up logged, so only warnings from the call below are examined.
        f.Runtime.Log.ClearEntries();

        unlocker.OnScoreUpdated(score, key);
        var warnings = f.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("game services:")).ToList();
        if (asked is null)
            Assert.Empty(warnings);
        else
            Assert.Contains(warnings, e => e.Message.Contains(asked));
        Assert.DoesNotContain(f.Platform.GameServices.Achievements, a => a.Unlocked);
    }

    [Fact]
    public void Holes_sunk_over_every_game_unlock_the_level_achievements_one_after_another()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        // Stored as text and set after the game has loaded, so the count must be read from the
        // preferences when a hole is sunk. Starting at 23, the first hole gives 24, which has no
        // achievement, and the second gives 25, which does.
        PlayerPrefs.SetString("level", "23");
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        Assert.Equal("24", PlayerPrefs.GetString("level"));
        Assert.DoesNotContain(f.Platform.GameServices.Achievements, a => a.Unlocked);
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        Assert.Equal("25", PlayerPrefs.GetString("level"));
        var unlocked = Assert.Single(f.Platform.GameServices.Achievements, a => a.Unlocked);
        Assert.Equal("25 LEVEL", unlocked.Info.Name);
        // The clock has not moved since the ball was sunk, so the unlock must carry exactly this
        // time.
        Assert.Equal(f.Clock.GetUtcNow(), unlocked.UnlockedAt);

        // A new game goes on counting where the last one left off.
        f.Game.GameOver();
        f.Game.RestartGame(0f);
        Assert.True(f.StepUntilShotAllowed());
        // The score starts again from zero while the level count carries on, which shows that the
        // two are kept apart.
        Assert.Equal(0, f.Score.Score);
        f.SinkBall();
        Assert.Equal("26", PlayerPrefs.GetString("level"));
        Assert.Single(f.Platform.GameServices.Achievements, a => a.Unlocked);
    }

    [Fact]
    public void The_reporter_sets_up_its_keys_reports_each_game_before_and_after_sign_in_and_keeps_score_at_the_best()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        // Both keys exist as "0" before the test has stepped a single frame.
        Assert.Equal(("0", "0"), (PlayerPrefs.GetString("score"), PlayerPrefs.GetString("level")));
        var services = f.Platform.GameServices;
        f.Host.Step();
        Assert.False(services.IsInitialized);

        // A game over before the sign-in still reaches the leaderboard.
        f.Game.GameOver();
        Assert.Equal(new long[] { 0 }, services.TopScores("High Score").Select(s => s.Value));

        f.Game.RestartGame(0f);
        // Restarting first means sign-in completes during the second game, so the next report
        // takes the signed-in path.
        Assert.True(f.Host.StepUntil(() => services.IsInitialized, 60));
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        f.Game.GameOver();
        // Each hole is worth one point here, so two holes report 2. Scores come back highest
        // first, with the 0 from before sign-in still on the board.
        Assert.Equal(new long[] { 2, 0 }, services.TopScores("High Score").Select(s => s.Value));
        Assert.Equal("2", PlayerPrefs.GetString("score"));

        // A worse game is reported too; "score" keeps the best.
        f.Game.RestartGame(0f);
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        f.Game.GameOver();
        Assert.Equal(new long[] { 2, 1, 0 }, services.TopScores("High Score").Select(s => s.Value));
        Assert.Equal("2", PlayerPrefs.GetString("score"));
    }

    /// <summary>
    /// The board holds 64-bit scores but the stored best keeps 32 bits: 4294967296 + 5 is stored as
    /// "5".
    /// </summary>
    [Theory]
    [InlineData(42L, "42")]
    [InlineData((1L << 32) + 5, "5")]      // the low 32 bits
    public void After_sign_in_the_players_best_on_the_leaderboard_is_kept_under_score(long onBoard, string stored)
    {
        // Reported before the scene loads, so the score is already on the board when sign-in looks
        // for the player's best.
        using var f = new GameFixture(beforeLoad: g => g.Platform.GameServices.ReportScore(onBoard, "High Score"));
        Assert.True(f.Host.StepUntil(() => f.Platform.GameServices.IsInitialized, 60));
        f.Host.Step(2);                                           // the leaderboard answers a frame later
        Assert.Equal(stored, PlayerPrefs.GetString("score"));
        Assert.Contains(f.Runtime.Log.Entries, e => e.Message.StartsWith("game services: signed in as"));
    }

    [Fact]
    public void A_reloaded_scene_brings_copies_that_go_at_the_end_of_the_frame_after_their_own_set_up()
    {
        using var f = new GameFixture();
        Assert.True(f.Host.StepUntil(() => f.Platform.GameServices.IsInitialized, 60));
        var reporter = ScoreReporter.Instance;
        var premium = PremiumFeaturesManager.Instance;
        var score = ScoreManager.Instance;
        Assert.Equal(1, f.Platform.InitializeRequests);
        // With the key gone, finding "0" again after the reload proves that the reporter's copy
        // ran its set-up before it was destroyed.
        PlayerPrefs.DeleteKey("score");

        f.Game.RestartGame(0f);
        f.Host.Step(3);
        Assert.Same(reporter, ScoreReporter.Instance);
        Assert.Same(premium, PremiumFeaturesManager.Instance);
        Assert.Same(score, ScoreManager.Instance);
        Assert.Equal("0", PlayerPrefs.GetString("score"));        // the reporter's copy set it up again
        Assert.Equal(2, f.Platform.InitializeRequests);           // the switch's copy asked again...
        int signIns = 0;
        // Subscribed only after the first sign-in is over, so anything counted here would be a
        // second one.
        f.Platform.GameServices.UserLoginSucceeded += () => signIns++;
        f.Host.Step(30);
        Assert.Equal(0, signIns);                                 // ...which changed nothing
        // Destroyed objects are filtered out because the list may still hold them; one live object
        // of each name must remain.
        Assert.Single(EngineRuntime.Current.Objects, o => o.name == "ScoreReporter" && !o.IsDestroyed);
        Assert.Single(EngineRuntime.Current.Objects, o => o.name == "AppInfo" && !o.IsDestroyed);
    }
}
