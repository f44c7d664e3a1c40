using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Platform.Ui;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// The interface of the daily course and the best game's replay: on the start screen, "Daily"
/// left of Play and "Watch best" right of it, each with its best under its caption; on the game
/// screen a pill that names the daily course or says a replay is on; on the game-over card one
/// line with the day's best after a daily game.
/// </summary>
public static class ModeScreens
{
    private static readonly Color White = Color.white;
    // The day's gold, dark enough to read on the paper of the game-over card.
    private static readonly Color DailyInk = Color.FromHex("#9A6500");

    /// <summary>Builds the nodes under <paramref name="root"/> and the card; hands the start screen's two buttons to the screen controller.</summary>
    // A soft band under a button's two lines keeps them readable over snow or sand, as under the menu's captions.
    private static void CaptionBand(GameObject button)
        => Screens.Pill(Widgets.Node(button.transform, button.name + "CaptionBand", new Vector2(0f, -90f), new Vector2(210f, 52f)), Screens.CaptionBandColor);

    public static void Build(Transform root, GameObject gameOverCard, UIManager ui, GameRun run)
    {
        var icons = Icons.Shared;
        var labels = new GameObject("ModeLabels").AddComponent<ModeLabels>();
        labels.run = run;

        var daily = Screens.RoundButton(root, "dailyBtn", icons.Calendar, new Vector2(-240f, -70f), 112f, UiStyle.Gold, UiStyle.Ink, Screens.Clicked(ui.PlayDaily));
        CaptionBand(daily);
        Screens.Shade(Widgets.Label(daily.transform, "dailyCaption", "DAILY", new Vector2(0f, -78f), new Vector2(220f, 28f), 22, White, TextAnchor.MiddleCenter, FontStyle.Bold));
        labels.dailyBestText = Widgets.Label(daily.transform, "dailyBestText", "", new Vector2(0f, -102f), new Vector2(220f, 22f), 16, UiStyle.Highlight, TextAnchor.MiddleCenter, FontStyle.Bold);
        Screens.Shade(labels.dailyBestText);
        Fade(daily);

        var watch = Screens.RoundButton(root, "watchBestBtn", icons.Replay, new Vector2(240f, -70f), 112f, UiStyle.Card, UiStyle.Ink, Screens.Clicked(ui.WatchBest));
        CaptionBand(watch);
        labels.watchBestCaption = Widgets.Label(watch.transform, "watchBestCaption", "WATCH BEST", new Vector2(0f, -78f), new Vector2(220f, 28f), 22, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Screens.Shade(labels.watchBestCaption);
        labels.watchBestText = Widgets.Label(watch.transform, "watchBestText", "", new Vector2(0f, -102f), new Vector2(220f, 22f), 16, UiStyle.Highlight, TextAnchor.MiddleCenter, FontStyle.Bold);
        Screens.Shade(labels.watchBestText);
        Fade(watch);

        // Under the wind box: which course is played, or that this is a replay.
        var dailyPill = Widgets.Node(root, "dailyCourseLabel", new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(300f, 34f));
        Screens.HudBox(dailyPill);
        labels.dailyCourseText = Widgets.Label(dailyPill.transform, "dailyCourseText", "DAILY COURSE", Vector2.zero, new Vector2(290f, 30f), 17, UiStyle.Highlight, TextAnchor.MiddleCenter, FontStyle.Bold);
        dailyPill.SetActive(false);
        labels.dailyCourse = dailyPill;

        var watchPill = Widgets.Node(root, "replayLabel", new Vector2(0.5f, 1f), new Vector2(0f, -112f), new Vector2(520f, 40f));
        Screens.Pill(watchPill, new Color(0.62f, 0.12f, 0.1f, 0.78f));
        labels.replayText = Widgets.Label(watchPill.transform, "replayText", "REPLAY OF YOUR BEST GAME", Vector2.zero, new Vector2(500f, 34f), 19, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        watchPill.SetActive(false);
        labels.replay = watchPill;

        // The card's one line, on a row of its own under "HOLES SUNK", clear of the chart below.
        labels.dailyBestLine = Widgets.Label(gameOverCard.transform, "dailyBestLine", "", new Vector2(-130f, -20f), new Vector2(200f, 22f), 17, DailyInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        labels.dailyBestLine.gameObject.SetActive(false);

        ui.dailyBtn = daily;
        ui.watchBestBtn = watch;
        ui.replayEndCard = ReplayEndCard.Build(root, Screens.Clicked(ui.EndReplay), out ui.replayEndHoles);

        // While the demo plays behind the start screen: what it is, and how to leave it.
        var demo = Widgets.Node(root, "demoLabel", new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(420f, 60f));
        Screens.Pill(demo, new Color(0.62f, 0.12f, 0.1f, 0.85f));
        Widgets.Label(demo.transform, "demoText", "DEMO", new Vector2(0f, 9f), new Vector2(400f, 32f), 26, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Widgets.Label(demo.transform, "demoHint", "Press any key or click to play", new Vector2(0f, -16f), new Vector2(400f, 20f), 15, White.WithAlpha(0.9f));
        Fade(demo);
        ui.demoLabel = demo;
    }

    private static void Fade(GameObject node)
    {
        node.AddComponent<Fader>();
        node.SetActive(false);
    }
}
