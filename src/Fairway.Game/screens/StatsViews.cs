using System.Globalization;
using Fairway.Engine;
using Fairway.Platform.Ui;

/// <summary>How the statistics read on the cards.</summary>
public static class StatsText
{
    /// <summary>A distance in world units as metres with one decimal, such as "23.4 m"; "–" for none.</summary>
    public static string Metres(float units) => units <= 0f ? "–" : units.ToString("0.0", CultureInfo.InvariantCulture) + " m";

    /// <summary>A ratio with one decimal, "–" when there is none.</summary>
    public static string Ratio(double? value) => value is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "–";

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The game-over card's figures of the game just ended: strokes, strokes a hole, the longest
/// sink, and the chart of the strokes each hole took, the hole the game ended on drawn apart.
/// Filled each time the card shows.
/// </summary>
public class GameOverStats : MonoBehaviour
{
    public Text strokes = null!;
    public Text perHole = null!;
    public Text longestSink = null!;
    public BarChart chart = null!;
    public Text chartCaption = null!;

    /// <summary>The run, whose current game the card shows. Set in the scene.</summary>
    public GameRun run = null!;

    private readonly List<int> _columns = new();

    protected override void OnEnable() => Fill();

    /// <summary>Writes the figures of the scene's game into the card.</summary>
    public void Fill()
    {
        if (run.CurrentGame is not { } game)
            return;
        strokes.text = StatsText.Whole(game.Strokes);
        perHole.text = StatsText.Ratio(game.StrokesPerHole);
        longestSink.text = StatsText.Metres(game.LongestSink);
        _columns.Clear();
        _columns.AddRange(game.HoleStrokes);
        bool open = game.StrokesOnOpenHole > 0;
        if (open)
            _columns.Add(game.StrokesOnOpenHole);
        chart.Show(_columns, lastApart: open);
        // The scale in words: the full height, and how many holes a column stands for in a long game.
        int most = (int)MathF.Round(chart.ScaleMax);
        chartCaption.text = chart.GroupSize > 1
            ? Invariant($"STROKES PER HOLE · MOST {most} · {chart.GroupSize} HOLES A COLUMN")
            : Invariant($"STROKES PER HOLE · MOST {most}");
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The statistics card: the totals of every game counted, read from the store each time it opens.</summary>
public class StatsPanel : MonoBehaviour
{
    public Text games = null!;
    public Text holes = null!;
    public Text best = null!;
    public Text averageHoles = null!;
    public Text strokes = null!;
    public Text strokesPerHole = null!;
    public Text longestSink = null!;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        var t = GameStats.LoadTotals();
        games.text = StatsText.Whole(t.Games);
        holes.text = StatsText.Whole(t.Holes);
        best.text = StatsText.Whole(t.Best);
        averageHoles.text = t.Games == 0 ? "–" : StatsText.Ratio(t.AverageHoles);
        strokes.text = StatsText.Whole(t.Strokes);
        strokesPerHole.text = StatsText.Ratio(t.StrokesPerHole);
        longestSink.text = StatsText.Metres(t.LongestSink);
    }
}
