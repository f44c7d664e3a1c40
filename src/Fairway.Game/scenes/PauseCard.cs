using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The pause button of the game screen and the pause card over a paused game: Resume, Restart,
/// Settings, and a line on the keys. Built before the settings card, so that card opens over it.
/// </summary>
public static class PauseCard
{
    /// <summary>Builds both and the controller that works them; the caller gives it the settings card once that is built.</summary>
    public static PauseController Build(Transform root, UIManager ui, GameRun run)
    {
        var icons = Icons.Shared;
        var controller = new GameObject("PauseController").AddComponent<PauseController>();

        // Left of the coins in the header's row, in the same smoked glass as the game screen's boxes.
        var pause = Screens.RoundButton(root, "pauseBtn", icons.Pause, Vector2.zero, 56f, new Color(0.06f, 0.08f, 0.12f, 0.42f), Color.white,
            Screens.Clicked(controller.PauseGame));
        Screens.Rim(pause, icons.DiscEdge, sliced: false);
        // The game screen's one button has its own keys (P, the pad's Start): the ball keeps the arrows and Space.
        pause.GetComponent<Button>()!.focusable = false;
        var rt = pause.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.anchoredPosition = new Vector2(-236f, -48f);
        Screens.Fade(pause);

        var card = Widgets.Stretched(root, "pauseUI");
        Widgets.Backdrop(card.transform, "pauseBackdrop", UiStyle.Backdrop);
        var panel = Widgets.Card(card.transform, "pauseCard", new Vector2(0f, 20f), new Vector2(420f, 380f), UiStyle.Card).transform;
        Widgets.Label(panel, "pauseTitle", "PAUSED", new Vector2(0f, 138f), new Vector2(360f, 50f), UiStyle.TitleSize + 4, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var resume = Widgets.TextButton(panel, "resumeBtn", "RESUME", new Vector2(0f, 56f), new Vector2(300f, 68f),
            UiStyle.Primary, UiStyle.PrimaryText, Screens.Clicked(controller.ResumeGame), 28);
        Widgets.Picture(resume.transform, "resumeIcon", icons.Play, new Vector2(-110f, 0f), new Vector2(36f, 36f), Color.white);
        var restart = Widgets.TextButton(panel, "pauseRestartBtn", "Restart", new Vector2(0f, -22f), new Vector2(300f, 58f),
            UiStyle.Secondary, UiStyle.SecondaryText, Screens.Clicked(controller.RestartGame));
        Widgets.Picture(restart.transform, "pauseRestartIcon", icons.Restart, new Vector2(-110f, 0f), new Vector2(32f, 32f), UiStyle.Ink);
        var settings = Widgets.TextButton(panel, "pauseSettingsBtn", "Settings", new Vector2(0f, -90f), new Vector2(300f, 58f),
            UiStyle.Secondary, UiStyle.SecondaryText, Screens.Clicked(controller.ShowSettingsUI));
        Widgets.Picture(settings.transform, "pauseSettingsIcon", icons.Gear, new Vector2(-110f, 0f), new Vector2(32f, 32f), UiStyle.Ink);
        var hint = Widgets.Label(panel, "pauseHint", "", new Vector2(0f, -152f), new Vector2(360f, 28f), UiStyle.SmallSize - 2, UiStyle.SoftInk);
        Screens.Hint(hint, run, BindingsHint.PauseCard);
        // The keys start on Resume; Escape over the paused game still asks before quitting, as in play.
        card.AddComponent<FocusLayer>().firstFocus = [resume];
        Screens.Fade(card);

        controller.pauseBtn = pause;
        controller.pauseUI = card;
        controller.ui = ui;
        controller.dialogs = run.Platform.Dialogs;
        controller.run = run;
        return controller;
    }
}
