using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Tests;

/// <summary>A game's statistics on the game-over card, the totals of every game in the store, and the statistics card.</summary>
[Collection(GameCollection.Name)]
public sealed class StatsTests
{
    private static string TextOf(string node) => GameObject.Find(node)!.GetComponent<Text>()!.text;

    private static GameFixture Calm(DirectoryInfo? dir = null, bool skipStart = true)
        => new(skipStart: skipStart, dataDir: dir, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);

    /// <summary>
    /// A game of two holes: a putt and a sink on the first, two putts and a sink on the second,
    /// then taps until the strokes run out. Returns the distance from where each sinking stroke
    /// was struck to its cup.
    /// </summary>
    private static float[] PlayTwoHoles(GameFixture f)
    {
        var cups = new List<Vector3>();
        f.Run.HoleSunk += cups.Add;
        var struck = new List<Vector3>();
        f.Host.Step(2);
        for (int hole = 0; hole < 2; hole++)
        {
            for (int putt = 0; putt <= hole; putt++)
            {
                Assert.True(f.StepUntilShotAllowed());
                struck.Add(f.BallPosition);
                f.Shoot(new Vector2(-0.6f, -0.3f));
                f.Host.StepUntil(() => !f.Ball.canDrag, 30);
            }
            Assert.True(f.StepUntilShotAllowed());
            f.SinkBall();
        }
        // The strokes left go in taps, nowhere near a button.
        while (f.Game.GameState == GameState.Playing && f.Host.Frame < 20_000)
        {
            if (f.StepUntilShotAllowed(60))
            {
                f.Host.Input.Press(new Vector2(1200f, 100f));
                f.Host.Input.Release(new Vector2(1200f, 100f));
            }
            f.Host.Step();
        }
        Assert.Equal(GameState.GameOver, f.Game.GameState);
        f.Run.HoleSunk -= cups.Add;
        return [((Vector2)(cups[0] - struck[0])).magnitude, ((Vector2)(cups[1] - struck[2])).magnitude];
    }

    [Fact]
    public void The_game_over_card_gives_the_game_its_strokes_the_longest_sink_and_a_chart_of_every_hole()
    {
        using var f = Calm();
        var sinks = PlayTwoHoles(f);
        f.Host.Step(40);                                       // the card comes a second after the game ends

        var game = f.Run.CurrentGame!;
        // 5 strokes, 3 more a hole sunk: 11 in all, 1 and 2 on the holes sunk, the other 8 on the last.
        Assert.Equal((2, 11), (game.Holes, game.Strokes));
        Assert.Equal(new[] { 1, 2 }, game.HoleStrokes);
        Assert.Equal(8, game.StrokesOnOpenHole);
        Assert.Equal(sinks.Max(), game.LongestSink, 3);
        Assert.True(game.Counted);

        Assert.Equal("2", TextOf("gameOverScore"));
        Assert.Equal("11", TextOf("gameOverStrokes"));
        // Per hole: the 3 strokes of the 2 holes sunk; the 8 on the hole the game ended on are no hole's.
        Assert.Equal("1.5", TextOf("gameOverPerHole"));
        Assert.Equal(StatsText.Metres(sinks.Max()), TextOf("gameOverLongestSink"));
        Assert.EndsWith(" m", TextOf("gameOverLongestSink"));
        var chart = GameObject.Find("strokeChart")!.GetComponent<BarChart>()!;
        Assert.Equal(new[] { 1f, 2f, 8f }, chart.Columns);
        Assert.Equal("STROKES PER HOLE · MOST 8", TextOf("strokeChartCaption"));
        var columns = Enumerable.Range(0, 3).Select(i => GameObject.Find("strokeChartColumn" + i)!.GetComponent<Image>()!).ToArray();
        Assert.True(columns[0].rectTransform.GetScreenRect().height < columns[1].rectTransform.GetScreenRect().height);
        Assert.Equal(UiStyle.SoftInk, columns[2].color);      // the hole the game ended on, drawn apart
        Assert.Null(GameObject.Find("strokeChartColumn3"));
    }

    [Fact]
    public void The_totals_add_up_over_games_and_runs_on_one_data_folder_and_each_game_counts_once()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-stats-");
        try
        {
            float longest;
            using (var f = Calm(dir))
            {
                longest = PlayTwoHoles(f).Max();
                Assert.Equal(new StatsTotals(1, 2, 11, 2, MathF.Round(longest * 100f) / 100f, 2, 3), GameStats.LoadTotals());
                Assert.Equal(1.5, GameStats.LoadTotals().StrokesPerHole);
                f.Runtime.EndRun();                            // quitting on the game-over screen counts nothing more
                Assert.Equal(1, GameStats.LoadTotals().Games);
            }
            using (var g = Calm(dir))
            {
                Assert.Equal(1, GameStats.LoadTotals().Games);
                g.Host.Step(2);
                Assert.True(g.StepUntilShotAllowed());
                g.SinkBall();
                g.Game.GameOver();                             // a game of one hole and no stroke
                g.Host.Step(40);
                Assert.Equal(0f, g.Run.CurrentGame!.LongestSink);
                var t = GameStats.LoadTotals();
                Assert.Equal((2, 3, 11), (t.Games, t.Holes, t.Strokes));
                Assert.Equal(1.5, t.AverageHoles);
                Assert.Equal(longest, t.LongestSink, 2);       // a sink by hand from nowhere is no stroke and no record

                // Play again, then quit before a stroke: that game is not counted at all.
                g.Click("restartBtn");
                Assert.True(g.StepUntilShotAllowed());
                g.Runtime.EndRun();
                Assert.Equal(2, GameStats.LoadTotals().Games);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_game_cut_short_by_quitting_after_a_stroke_counts_once()
    {
        using var f = Calm();
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        f.Shoot(new Vector2(-1f, -0.5f));
        f.Tap(KeyCode.Escape);
        f.Click("AlertButton0");                               // "Yes": the app quits mid-game
        Assert.True(f.Runtime.App.QuitRequested);
        f.Runtime.EndRun();
        f.Runtime.EndRun();
        var t = GameStats.LoadTotals();
        Assert.Equal((1, 0, 1), (t.Games, t.Holes, t.Strokes));
        Assert.Null(t.StrokesPerHole);
    }

    [Fact]
    public void The_statistics_card_opens_from_the_start_screen_and_the_game_over_card_and_reads_the_store()
    {
        using var f = Calm(skipStart: false);
        f.Host.Step(5);
        f.Click("statsBtn");
        f.Host.Step(6);
        Assert.True(Fader.IsShown(GameObject.Find("statsUI")!));
        Assert.Equal(("0", "0", "–", "–", "–"), (TextOf("statsGames"), TextOf("statsHoles"), TextOf("statsAverage"), TextOf("statsPerHole"), TextOf("statsLongestSink")));
        f.Click("statsCloseBtn");
        f.Host.Step(12);
        Assert.Null(GameObject.Find("statsUI"));

        f.Click("playBtn");
        PlayTwoHoles(f);
        f.Host.Step(40);
        f.Click("gameOverStatsBtn");
        f.Host.Step(6);
        // Per hole over every game: the strokes on holes sunk, 3 on 2 holes.
        Assert.Equal(("1", "2", "2", "2.0", "11", "1.5"),
            (TextOf("statsGames"), TextOf("statsHoles"), TextOf("statsBest"), TextOf("statsAverage"), TextOf("statsStrokes"), TextOf("statsPerHole")));
        Assert.Equal(TextOf("gameOverLongestSink"), TextOf("statsLongestSink"));
    }
}
