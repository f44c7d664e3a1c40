/*
 * Drives the score manager through a headless game and checks three things together: its counters,
 * the text it stores and the events it raises. Most tests enter through WithStoredBest, which
 * plants a stored best before the first step, because Start reads that value once. They then add
 * points and compare score, best and new-best flag as one tuple. The preferences and the score
 * events are static, so the class joins a collection, whose tests xUnit does not run in parallel.
 * The last test uses two fixtures on one data directory to imitate two runs of the program.
 */
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The score counts this game's points; the best game is kept under "WordsFound" as decimal text.</summary>
[Collection(GameCollection.Name)]
public sealed class ScoreTests
{
    /// <summary>
    /// Passing null leaves the key unwritten, as on a first launch, which differs from storing "0"
    /// or unreadable text. The caller owns the fixture and disposes it.
    /// </summary>
    private static GameFixture WithStoredBest(string? stored)
    {
        var f = new GameFixture(skipStart: false);
        // The text has to be stored before the first step; written later, it would miss the read
        // in Start and HighScore would not reflect it.
        if (stored is not null)
            PlayerPrefs.SetString(ScoreManager.BestScoreKey, stored);
        f.Host.Step(); // Start: Reset reads the stored best
        return f;
    }

    [Fact]
    public void On_first_launch_a_point_is_the_new_best_and_is_stored_as_text()
    {
        using var f = WithStoredBest(null);
        var s = f.Score;
        Assert.Equal((0, 0, false), (s.Score, s.HighScore, s.HasNewHighScore));
        var heard = new List<string>();
        ScoreManager.ScoreUpdatedOld += v => heard.Add($"score {v}");
        ScoreManager.HighscoreUpdated += v => heard.Add($"best {v}");

        s.AddScore(1);
        Assert.Equal((1, 1, true), (s.Score, s.HighScore, s.HasNewHighScore));
        Assert.Equal("1", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
        // The shared list records order as well as content: the score event comes before the best
        // event for the same point.
        Assert.Equal(new[] { "score 1", "best 1" }, heard);
    }

    [Fact]
    public void A_new_game_counts_from_zero_and_beats_the_best_only_when_it_passes_it()
    {
        using var f = WithStoredBest("7");
        var s = f.Score;
        Assert.Equal((0, 7, false), (s.Score, s.HighScore, s.HasNewHighScore));
        int newBests = 0;
        ScoreManager.HighscoreUpdated += _ => newBests++;

        s.AddScore(1);
        Assert.Equal((1, 7, false), (s.Score, s.HighScore, s.HasNewHighScore)); // not the lifetime total
        // Six more points bring the score from 1 to 7, exactly the stored best, which must leave
        // both the flag and the stored text alone.
        for (int i = 0; i < 6; i++)
            s.AddScore(1);
        Assert.Equal((7, 7, false), (s.Score, s.HighScore, s.HasNewHighScore)); // equalling is not beating
        Assert.Equal("7", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
        s.AddScore(1);
        // Adding zero after the best is beaten checks that the flag holds and that no second event
        // is raised, so newBests stays at 1.
        s.AddScore(0);
        Assert.Equal((8, 8, true), (s.Score, s.HighScore, s.HasNewHighScore));  // and stays beaten
        Assert.Equal("8", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
        Assert.Equal(1, newBests);

        // Reset clears the score and the flag but keeps the 8 just reached as the best to beat.
        s.Reset();
        Assert.Equal((0, 8, false), (s.Score, s.HighScore, s.HasNewHighScore));
    }

    [Fact]
    public void The_score_is_counted_in_the_log_lines()
    {
        using var f = WithStoredBest("5");
        f.Score.AddScore(2);
        var lines = f.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // Both lines are logged as warnings. With 5 stored and 2 added, the 0 shows that the first
        // line is written before the points are counted.
        Assert.Contains("Score Inside AddScore 0 2 5", lines);
        Assert.Contains("5 Score 2", lines);
    }

    [Fact]
    public void A_keyed_count_keeps_to_its_own_key_and_never_lowers_the_games_best()
    {
        using var f = WithStoredBest("5");
        var s = f.Score;
        var keyed = new List<(int, string)>();
        ScoreManager.ScoreUpdated += (v, k) =>
        {
            // The event carries the key as well, so the filter keeps anything reported under
            // another key out of the list.
            if (k == "TankDestroyedCount")
                keyed.Add((v, k));
        };
        PlayerPrefs.SetString("TankDestroyedCount", "3");

        // The keyed count builds on its own stored text: 3 + 2 gives 5 here, and the later call
        // gives 5 + 2 = 7. The game's own score stays 0.
        s.AddScore(2, "TankDestroyedCount");
        Assert.Equal((0, 5, false), (s.Score, s.HighScore, s.HasNewHighScore));
        Assert.Equal("5", PlayerPrefs.GetString("TankDestroyedCount"));

        // Had the keyed count become this game's best to beat, 4 points would overwrite the stored 5.
        s.AddScore(2);
        s.AddScore(2);
        Assert.Equal((4, 5, false), (s.Score, s.HighScore, s.HasNewHighScore));
        Assert.Equal("5", PlayerPrefs.GetString(ScoreManager.BestScoreKey));

        s.AddScore(2, "TankDestroyedCount");
        Assert.Equal(new[] { (5, "TankDestroyedCount"), (7, "TankDestroyedCount") }, keyed);

        // A keyed best is compared with its own stored value and leaves the game's alone.
        s.UpdateHighScore(6, "score");
        s.UpdateHighScore(4, "score");
        Assert.Equal("6", PlayerPrefs.GetString("score"));
        Assert.Equal(5, s.HighScore);
    }

    [Fact]
    public void A_best_stored_higher_since_the_game_began_is_never_written_over_with_a_lower_one()
    {
        using var f = WithStoredBest("5");
        var s = f.Score;
        PlayerPrefs.SetString(ScoreManager.BestScoreKey, "40"); // raised elsewhere during this game
        // The sixth point passes the 5 read at the start, but the stored text now says 40. That
        // higher value must survive, and HighScore takes it over instead of showing 7.
        for (int i = 0; i < 7; i++)
            s.AddScore(1);
        Assert.Equal("40", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
        Assert.Equal(40, s.HighScore);

        s.UpdateHighScore(41, ScoreManager.BestScoreKey);
        Assert.Equal("41", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
    }

    [Fact]
    public void Text_that_is_not_a_number_reads_as_no_best_and_is_replaced_by_the_next_best()
    {
        using var f = WithStoredBest("lots");
        var s = f.Score;
        Assert.Equal(0, s.HighScore);
        // The warning quotes the unreadable text, so the log shows what was found in the store.
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"lots\""));
        Assert.Equal("lots", PlayerPrefs.GetString(ScoreManager.BestScoreKey)); // untouched until beaten
        s.AddScore(1);
        Assert.Equal("1", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
    }

    [Fact]
    public void The_best_survives_a_new_run_of_the_program_and_a_game_without_points_changes_nothing()
    {
        // Both fixtures share this directory, and each is disposed inside the try block, so
        // nothing of theirs is still running when it is deleted.
        var dir = Directory.CreateTempSubdirectory("fairway-best-");
        try
        {
            using (var first = new GameFixture(dataDir: dir))
            {
                first.Host.Step();
                first.Score.AddScore(3);
                // Saving before the first fixture is disposed puts the best on disk, where the
                // second one can read it.
                first.Runtime.Prefs.Save();
            }
            using (var second = new GameFixture(dataDir: dir))
            {
                // Ninety steps are three seconds at 30 steps a second, time enough for a game
                // without points to disturb the stored 3 if it could.
                second.Host.Step(90);
                Assert.Equal((0, 3, false), (second.Score.Score, second.Score.HighScore, second.Score.HasNewHighScore));
                Assert.Equal("3", PlayerPrefs.GetString(ScoreManager.BestScoreKey));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
