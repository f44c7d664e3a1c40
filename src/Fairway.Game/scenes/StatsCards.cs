using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// What the interface shows of the statistics: the game-over card's block of the game just
/// ended (its figures, its chart and a link to the totals) and the statistics card with the
/// totals of every game.
/// </summary>
public static class StatsCards
{
    /// <summary>The most columns the game-over chart draws; a longer game is drawn in groups of holes.</summary>
    public const int ChartColumns = 60;

    /// <summary>
    /// Adds the game's figures to the right half of the game-over card and the chart across its
    /// foot, above the ad for coins; "ALL GAMES" opens the statistics card.
    /// </summary>
    public static GameOverStats BuildGameOverBlock(Transform card, GameRun run, Action showTotals)
    {
        var view = card.gameObject.AddComponent<GameOverStats>();
        view.run = run;
        view.strokes = Row(card, "gameOverStrokes", "STROKES", 78f);
        view.perHole = Row(card, "gameOverPerHole", "PER HOLE", 50f);
        view.longestSink = Row(card, "gameOverLongestSink", "LONGEST SINK", 22f);

        // "ALL GAMES" on the row of the day's best (which stands on the left), the chart's caption under them.
        Widgets.TextButton(card, "gameOverStatsBtn", "ALL GAMES", new Vector2(172f, -19f), new Vector2(126f, 26f),
            UiStyle.Secondary, UiStyle.SecondaryText, showTotals, 13);
        view.chartCaption = Widgets.Label(card, "strokeChartCaption", "STROKES PER HOLE", new Vector2(-35f, -44f), new Vector2(400f, 22f),
            13, UiStyle.SoftInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        var back = Widgets.Node(card, "strokeChartBack", new Vector2(0f, -78f), new Vector2(476f, 44f)).AddComponent<Image>();
        back.sprite = UiArt.Shared.Pill;
        back.type = Image.Type.Sliced;
        back.color = UiStyle.Row;
        back.raycastTarget = false;
        var chartNode = Widgets.Node(card, "strokeChart", new Vector2(0f, -78f), new Vector2(460f, 36f));
        var chart = chartNode.AddComponent<BarChart>();
        chart.Build(ChartColumns);
        chart.minScale = 3f;
        view.chart = chart;
        return view;
    }

    /// <summary>One line of the game's figures: its caption on the left, its value on the right.</summary>
    private static Text Row(Transform card, string name, string caption, float y)
    {
        Widgets.Label(card, name + "Caption", caption, new Vector2(95f, y), new Vector2(110f, 26f), 15, UiStyle.SoftInk, TextAnchor.MiddleLeft, FontStyle.Bold);
        return Widgets.Label(card, name, "0", new Vector2(200f, y), new Vector2(80f, 26f), 22, UiStyle.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>The statistics card, hidden: a row a total, and Close.</summary>
    public static GameObject BuildTotals(Transform root, Action close)
    {
        var node = Widgets.Stretched(root, "statsUI");
        Widgets.Backdrop(node.transform, "statsBackdrop", UiStyle.Backdrop);
        var card = Widgets.Card(node.transform, "statsCard", new Vector2(0f, 20f), new Vector2(500f, 470f), UiStyle.Card).transform;
        Widgets.Label(card, "statsTitle", "STATISTICS", new Vector2(0f, 198f), new Vector2(400f, 50f), UiStyle.TitleSize, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Widgets.Label(card, "statsSubtitle", "All your games so far", new Vector2(0f, 164f), new Vector2(400f, 26f), UiStyle.SmallSize - 2, UiStyle.SoftInk);
        var panel = node.AddComponent<StatsPanel>();
        float y = 122f;
        panel.games = TotalRow(card, "statsGames", "Games played", ref y);
        panel.holes = TotalRow(card, "statsHoles", "Holes sunk", ref y);
        panel.best = TotalRow(card, "statsBest", "Best game", ref y);
        panel.averageHoles = TotalRow(card, "statsAverage", "Holes a game", ref y);
        panel.strokes = TotalRow(card, "statsStrokes", "Strokes taken", ref y);
        panel.strokesPerHole = TotalRow(card, "statsPerHole", "Strokes a hole", ref y);
        panel.longestSink = TotalRow(card, "statsLongestSink", "Longest sink", ref y);
        Widgets.TextButton(card, "statsCloseBtn", "Close", new Vector2(0f, -188f), new Vector2(220f, 58f),
            UiStyle.Primary, UiStyle.PrimaryText, close);
        Screens.Fade(node);
        return node;
    }

    private static Text TotalRow(Transform card, string name, string caption, ref float y)
    {
        var row = Widgets.Node(card, name + "Row", new Vector2(0f, y), new Vector2(430f, 36f));
        var back = row.AddComponent<Image>();
        back.sprite = UiArt.Shared.Pill;
        back.type = Image.Type.Sliced;
        back.color = UiStyle.Row;
        back.raycastTarget = false;
        Widgets.Label(row.transform, name + "Caption", caption, new Vector2(-70f, 0f), new Vector2(250f, 34f), UiStyle.SmallSize, UiStyle.Ink, TextAnchor.MiddleLeft);
        var value = Widgets.Label(row.transform, name, "0", new Vector2(120f, 0f), new Vector2(150f, 34f), UiStyle.SmallSize + 2, UiStyle.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        y -= 42f;
        return value;
    }
}
