/*
 * Checks saved counts at the limits of int and below zero, one theory case per stored value. The
 * case name picks twice: first which preference is written before the game loads, then which
 * actions and assertions follow. Coins and games played are stored as ints, the level and best
 * score as text.
 */
using System.Globalization;
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>Counts kept for good stop at the ends of their type, and stored values out of range read as the nearest sound one.</summary>
[Collection(GameCollection.Name)]
public sealed class CountBoundsTests
{
    /// <summary>
    /// These strings must match the switch labels in the test exactly; a name without a label falls
    /// through to the best-score branch.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "coins near the top take a gift",
        "coins below zero",
        "holes sunk near the top",
        "games played near the top",
        "a best below zero",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_count_never_wraps_round_and_a_stored_value_out_of_range_reads_as_the_nearest_with_a_warning(string what)
    {
        // The value is written in beforeLoad so that the game meets it as an already stored one
        // when it starts.
        using var f = new GameFixture(beforeLoad: _ =>
        {
            switch (what)
            {
                // Seven below the top, so the gift of 50 would overshoot by 43 and, in unchecked
                // arithmetic, turn negative.
                case "coins near the top take a gift": PlayerPrefs.SetInt(CoinManager.PPK, int.MaxValue - 7); break;
                case "coins below zero": PlayerPrefs.SetInt(CoinManager.PPK, -500); break;
                case "holes sunk near the top": PlayerPrefs.SetString(AchievementUnlocker.LevelKey, int.MaxValue.ToString(CultureInfo.InvariantCulture)); break;
                case "games played near the top": PlayerPrefs.SetInt(RatingRequester.GAMES_PLAYED_PPK, int.MaxValue); break;
                default: PlayerPrefs.SetString(ScoreManager.BestScoreKey, "-5"); break;
            }
        });
        f.Host.Step(2);
        var coins = CoinManager.Instance!;
        // Recounts the log at each call, so it must be called after the actions it judges.
        int warnings() => f.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("below zero"));
        switch (what)
        {
            case "coins near the top take a gift":
                coins.AddCoins(50);
                Assert.Equal(int.MaxValue, coins.Coins);
                Assert.Equal(int.MaxValue, PlayerPrefs.GetInt(CoinManager.PPK));
                break;
            case "coins below zero":
                Assert.Equal(0, coins.Coins);
                coins.Reset();
                // Counted after Reset, so loading and resetting together may log just one warning.
                Assert.Equal(1, warnings());
                coins.AddCoins(20);
                // The gift adds to the corrected 0, giving 20; added to the stored -500 it would
                // give -480.
                Assert.Equal(20, PlayerPrefs.GetInt(CoinManager.PPK));
                break;
            case "holes sunk near the top":
                Assert.True(f.StepUntilShotAllowed());
                f.SinkBall();
                Assert.Equal(int.MaxValue.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString(AchievementUnlocker.LevelKey));
                break;
            case "games played near the top":
                // The game under way was counted as it began: still the top, and the prompt's rule still reads it.
                Assert.Equal(int.MaxValue, RatingRequester.Instance!.GetGamesPlayed());
                Assert.True(RatingRequester.Instance.CanRequestNow());
                break;
            default:
                Assert.Equal(0, f.Score.HighScore);
                Assert.Equal(1, warnings());
                break;
        }
    }
}
