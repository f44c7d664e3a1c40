using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The course of the day: the same holes all day for everyone, new ones the next day, and a best of its own.</summary>
[Collection(GameCollection.Name)]
public sealed class DailyCourseTests
{
    private static UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;

    /// <summary>The hole on screen as numbers: its outline, its wind and the theme it is painted in.</summary>
    private static string Course(GameFixture f)
        => string.Join(" ", f.CurrentGround.pCollider.points.Select(p => $"{p.x:R},{p.y:R}")) + $" wind {f.Game.windForce:R} {f.Run.ChosenTheme}";

    private static string DailyCourseOf(int seed, TimeSpan later)
    {
        using var f = new GameFixture(seed: seed, skipStart: false);
        f.Clock.Advance(later);
        f.Host.Step(3);
        f.Click("dailyBtn");
        f.Host.Step(2);
        Assert.Equal((GameState.Playing, ScenePlan.Kind.Daily), (f.Game.GameState, f.Run.Scene.Current));
        Assert.True(f.Run.Daily.LastGameWasDaily);
        var day = DateOnly.FromDateTime(GameFixture.Morning.Add(later).DateTime);
        Assert.Equal(DailyCourse.SeedFor(day), f.Runtime.Random.Seed);
        // Further holes follow from the day too.
        string first = Course(f);
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        Assert.True(f.StepUntilShotAllowed());
        return first + " | " + Course(f);
    }

    [Fact]
    public void The_daily_course_is_the_same_all_day_whatever_the_seed_of_the_program_and_new_the_next_day()
    {
        // The fixture's morning is 10:00 on 24 December.
        string morning = DailyCourseOf(seed: 1, TimeSpan.Zero);
        Assert.Equal(morning, DailyCourseOf(seed: 2, TimeSpan.FromHours(13) + TimeSpan.FromMinutes(59)));
        Assert.NotEqual(morning, DailyCourseOf(seed: 1, TimeSpan.FromHours(14) + TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void Play_again_replays_the_days_course_and_the_way_back_to_the_start_screen_is_the_normal_course()
    {
        // Where the normal course goes after the start screen and a visit to the skins, with no daily game between.
        string normalAfterSkins;
        using (var plain = new GameFixture(seed: 4, skipStart: false))
        {
            plain.Host.Step(3);
            plain.Click("skinsBtn");
            plain.Host.Step(3);
            plain.Tap(KeyCode.Escape);
            plain.Host.Step(3);
            normalAfterSkins = Course(plain);
        }

        using var f = new GameFixture(seed: 4, skipStart: false);
        f.Host.Step(3);
        string startScreen = Course(f);
        f.Click("dailyBtn");
        f.Host.Step(2);
        string daily = Course(f);
        Assert.NotEqual(startScreen, daily);
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        f.Game.GameOver();
        f.Host.Step(40);
        f.Click("restartBtn");
        f.Host.Step(10);
        Assert.Equal((GameState.Playing, daily), (f.Game.GameState, Course(f)));

        f.Game.GameOver();
        f.Host.Step(40);
        f.Click("skinsBtn");
        f.Host.Step(3);
        f.Tap(KeyCode.Escape);
        f.Host.Step(3);
        Assert.Equal((GameState.Prepare, ScenePlan.Kind.Normal), (f.Game.GameState, f.Run.Scene.Current));
        Assert.Equal(normalAfterSkins, Course(f));
        Assert.Equal(4, f.Runtime.Random.Seed);
        Assert.True(f.Run.Daily.LastGameWasDaily);               // the last game played, until the next one begins
        f.Click("playBtn");
        f.Host.Step(2);
        Assert.False(f.Run.Daily.LastGameWasDaily);
        Assert.Equal(normalAfterSkins, Course(f));
    }

    [Fact]
    public void The_daily_best_is_kept_apart_from_the_overall_best_which_counts_daily_games_too()
    {
        using var f = new GameFixture(seed: 5, skipStart: false, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(3);
        f.Click("dailyBtn");
        PlayAndEnd(f, holes: 2);
        Assert.Equal((2, 2), (DailyCourse.BestOn(f.Run.Daily.Today), f.Score.HighScore));
        Assert.Equal("DAILY BEST 2", Line().text);
        Assert.True(Line().gameObject.activeInHierarchy);

        // A worse daily game leaves the day's best; the line still tells it.
        f.Click("restartBtn");
        PlayAndEnd(f, holes: 1);
        Assert.Equal(2, DailyCourse.BestOn(f.Run.Daily.Today));
        Assert.Equal("DAILY BEST 2", Line().text);

        // A normal game raises the overall best and leaves the daily one; its card has no daily line.
        f.Click("skinsBtn");
        f.Host.Step(3);
        f.Tap(KeyCode.Escape);
        f.Host.Step(3);
        Assert.Equal("TODAY'S BEST 2", Caption().text);
        f.Click("playBtn");
        PlayAndEnd(f, holes: 3);
        Assert.Equal((2, 3), (DailyCourse.BestOn(f.Run.Daily.Today), f.Score.HighScore));
        Assert.False(Line().gameObject.activeInHierarchy);
        Assert.Equal(("3", "2"), (PlayerPrefs.GetString(ScoreManager.BestScoreKey), PlayerPrefs.GetInt(DailyCourse.BestKey).ToString()));

        // The next day starts from nothing.
        f.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, DailyCourse.BestOn(f.Run.Daily.Today));
        Assert.False(DailyCourse.Record(f.Run.Daily.Today.AddDays(-1), 1));  // yesterday's best is not beaten by less
        Assert.True(DailyCourse.Record(f.Run.Daily.Today, 1));
        Assert.Equal(0, DailyCourse.BestOn(f.Run.Daily.Today.AddDays(-1)));

        Text Line() => Ui.gameOverPanel.transform.Find("dailyBestLine")!.GetComponent<Text>()!;
        Text Caption() => GameObject.Find("dailyBestText")!.GetComponent<Text>()!;
    }

    [Fact]
    public void A_daily_game_of_no_holes_leaves_the_start_screen_saying_the_course_was_played_today()
    {
        using var f = new GameFixture(seed: 5, skipStart: false);
        f.Host.Step(3);
        Assert.Equal("A NEW COURSE TODAY", Caption().text);
        f.Click("dailyBtn");
        PlayAndEnd(f, holes: 0);
        Assert.True(DailyCourse.PlayedOn(f.Run.Daily.Today));
        Assert.Equal(0, DailyCourse.BestOn(f.Run.Daily.Today));
        f.Click("skinsBtn");
        f.Host.Step(3);
        f.Tap(KeyCode.Escape);
        f.Host.Step(3);
        Assert.Equal("PLAYED TODAY", Caption().text);

        // A later game that sinks a hole gives the day its best; the next day is new again.
        Assert.True(DailyCourse.Record(f.Run.Daily.Today, 1));
        f.Host.Step();
        Assert.Equal("TODAY'S BEST 1", Caption().text);
        f.Clock.Advance(TimeSpan.FromDays(1));
        f.Host.Step();
        Assert.Equal("A NEW COURSE TODAY", Caption().text);

        static Text Caption() => GameObject.Find("dailyBestText")!.GetComponent<Text>()!;
    }

    private static void PlayAndEnd(GameFixture f, int holes)
    {
        Assert.True(f.StepUntilShotAllowed());
        for (int i = 0; i < holes; i++)
        {
            f.SinkBall();
            Assert.True(f.StepUntilShotAllowed());
        }
        f.Game.GameOver();
        f.Host.Step(40);
    }
}
