/*
 * Checks sign-in, leaderboards, achievements, their storage and their panels on the local game
 * services. Each test builds its fixture itself instead of sharing a field, because the storage
 * test needs two runs, one after the other, on the same folder. Two clocks are at work:
 * `Host.Step` moves engine time by 1/30 s a frame, which sign-in and callbacks wait for, while
 * `Clock.Advance` moves the wall clock, which dates scores and unlocks and starts at 09:00 UTC on
 * 24 December 2026.
 */
using Fairway.Engine;

namespace Fairway.Platform.Tests;

[Collection(PlatformCollection.Name)]
public sealed class GameServicesTests
{
    [Fact]
    public void Sign_in_completes_a_moment_later_on_the_main_thread_once_however_often_it_is_asked()
    {
        using var f = new PlatformFixture();
        int signIns = 0;
        f.Games.UserLoginSucceeded += () => signIns++;
        // Two requests before sign-in completes and one after it must give a single event, while
        // `InitializeRequests` still counts all three.
        f.Platform.Initialize();
        f.Platform.Initialize();
        Assert.False(f.Games.IsInitialized);
        f.Host.Step(14);                                          // 0.47 s
        Assert.False(f.Games.IsInitialized);
        // Sixteen frames make 0.53 s, so sign-in has to complete between 0.47 s and 0.53 s.
        f.Host.Step(2);
        Assert.True(f.Games.IsInitialized);
        Assert.NotNull(f.Games.LocalPlayerName);
        f.Platform.Initialize();
        f.Host.Step(30);
        Assert.Equal((1, 3), (signIns, f.Platform.InitializeRequests));
    }

    [Fact]
    public void A_leaderboard_keeps_its_best_scores_with_their_dates_and_answers_with_the_best_a_frame_later()
    {
        using var f = new PlatformFixture();
        // The clock moves on a day after each score: 3 is dated 24 December, the two 17s the 25th
        // and the 27th, and 40 the 28th, which is the date expected below.
        var scores = new long[] { 3, 17, 5, 17, 40, -1 };
        foreach (long s in scores)
        {
            f.Games.ReportScore(s, "High Score");
            f.Clock.Advance(TimeSpan.FromDays(1));
        }
        // Thirty more scores from 0 to 3 make 36 reports, enough to push the board past its limit.
        // They are all dated 30 December, so they also make ties with the first 3.
        for (int i = 0; i < 30; i++)
            f.Games.ReportScore(i % 4, "High Score");
        var top = f.Games.TopScores("High Score");
        Assert.Equal(LocalGameServices.KeptScores, top.Count);
        Assert.Equal(new long[] { 40, 17, 17, 5, 3, 3 }, top.Take(6).Select(s => s.Value));
        Assert.True(top[1].Date < top[2].Date);                   // a tie keeps the earlier first
        Assert.Equal(new DateTimeOffset(2026, 12, 28, 9, 0, 0, TimeSpan.Zero), top[0].Date);

        LeaderboardScore? loaded = null;
        string? board = null;
        f.Games.LoadLocalUserScore("High Score", (name, s) => (board, loaded) = (name, s));
        // The callback must not run inside the call, so a caller can finish its own set-up before
        // the answer comes with the next frame.
        Assert.Null(loaded);
        f.Host.Step();
        Assert.Equal(("High Score", 40L), (board, loaded!.Value));

        // A board that is not in the catalog stores nothing and gives a warning; it does not
        // throw.
        f.Games.ReportScore(99, "Nowhere");
        Assert.Empty(f.Games.TopScores("Nowhere"));
        Assert.Contains(f.Warnings, w => w.Contains("no leaderboard \"Nowhere\""));
    }

    [Fact]
    public void Achievements_unlock_once_with_their_date_and_unknown_or_empty_names_are_refused()
    {
        using var f = new PlatformFixture();
        f.Games.UnlockAchievement("25 LEVEL");
        var when = f.Clock.GetUtcNow();
        // Three hours pass so that a second unlock which overwrote the date would show up in the
        // comparison with `when`.
        f.Clock.Advance(TimeSpan.FromHours(3));
        f.Games.UnlockAchievement("25 LEVEL");
        f.Games.UnlockAchievement("");
        f.Games.UnlockAchievement("");
        f.Games.UnlockAchievement("9 LIVES");

        // The list follows the catalog and holds its locked entries too, with a null date: "25
        // LEVEL" first, then "50 LEVEL".
        Assert.Equal(new DateTimeOffset?[] { when, null }, f.Games.Achievements.Select(a => a.UnlockedAt));
        Assert.Equal(1, f.Games.UnlockedCount);
        // The empty name was given twice, yet one warning is expected, so repeats are not logged
        // again.
        Assert.Single(f.Warnings, w => w.Contains("no achievement name was given"));
        Assert.Single(f.Warnings, w => w.Contains("no achievement \"9 LIVES\""));
        Assert.Single(f.Runtime.Log.Entries, e => e.Message == "game services: achievement unlocked: 25 LEVEL");
        Assert.NotNull(GameObject.Find("Notice"));               // the player is told, without a dialog
        Assert.False(f.Platform.Overlays.IsOpen);
    }

    [Fact]
    public void What_the_services_keep_outlives_the_run_and_a_damaged_entry_is_left_out_with_one_warning()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-gs-");
        try
        {
            // The inner block ends the first engine before the second starts, as one runs at a
            // time. A fixture that is handed a folder does not delete it, so the data survives
            // until the `finally` below.
            using (var f = new PlatformFixture(dir))
            {
                f.Games.ReportScore(12, "High Score");
                f.Games.UnlockAchievement("50 LEVEL");
                string stored = f.Runtime.Prefs.GetString(LocalGameServices.LeaderboardKeyPrefix + "High Score");
                // Entries are separated by semicolons. Of the two added here, "what,ever" has no
                // number to read and is dropped, while "7,1,x" still counts as a score of 7
                // despite its third field.
                f.Runtime.Prefs.SetString(LocalGameServices.LeaderboardKeyPrefix + "High Score", stored + ";what,ever;7,1,x");
                f.Runtime.Prefs.Save();
            }
            using var g = new PlatformFixture(dir);
            Assert.Equal(new long[] { 12, 7 }, g.Games.TopScores("High Score").Select(s => s.Value));
            Assert.Equal(new[] { false, true }, g.Games.Achievements.Select(a => a.Unlocked));
            // The board is read a second time to show that the warning about the damaged entry is
            // not repeated.
            g.Games.TopScores("High Score");
            Assert.Single(g.Warnings, w => w.Contains("cannot be read"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_panels_open_only_after_sign_in_and_close_with_their_button_or_Escape()
    {
        using var f = new PlatformFixture();
        f.Games.ReportScore(8, "High Score");
        f.Games.UnlockAchievement("25 LEVEL");
        // Scores and unlocks are accepted before sign-in, but a panel is refused with a warning
        // and no overlay opens.
        f.Games.ShowLeaderboardUI();
        Assert.False(f.Platform.Overlays.IsOpen);
        Assert.Contains(f.Warnings, w => w.Contains("before sign-in"));

        f.Platform.Initialize();
        // Twenty frames are 0.67 s, long enough for sign-in to complete.
        f.Host.Step(20);
        f.Games.ShowLeaderboardUI();
        f.Host.Step();
        Assert.NotNull(GameObject.Find("LeaderboardPanel"));
        Assert.Equal("8", GameObject.Find("LeaderboardRow1")!.transform.Find("Score")!.GetComponent<Text>()!.text);
        // The fixture sets the local time zone to UTC, so the date shown does not depend on the
        // machine.
        Assert.Equal("24 Dec 2026", GameObject.Find("LeaderboardRow1")!.transform.Find("Date")!.GetComponent<Text>()!.text);
        f.Click("LeaderboardCloseButton");
        Assert.False(f.Platform.Overlays.IsOpen);

        f.Games.ShowAchievementsUI();
        f.Host.Step();
        Assert.Equal("1 of 2 unlocked", GameObject.Find("AchievementsSubtitle")!.GetComponent<Text>()!.text);
        Assert.NotNull(GameObject.Find("Achievement1")!.transform.Find("Unlocked"));
        Assert.NotNull(GameObject.Find("Achievement2")!.transform.Find("Locked"));
        f.Tap(KeyCode.Escape);
        Assert.False(f.Platform.Overlays.IsOpen);

        f.Games.ShowAchievementsUI();
        f.Host.Step();
        f.Click("AchievementsCornerCloseButton");
        Assert.False(f.Platform.Overlays.IsOpen);
    }
}
