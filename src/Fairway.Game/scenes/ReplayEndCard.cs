using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The card a replay of the best game ends on, in place of the game-over card: "END OF REPLAY",
/// the holes it sank, and Back to the start screen. Nothing else of the game-over screen shows,
/// so every button on screen answers.
/// </summary>
public static class ReplayEndCard
{
    public const string NodeName = "replayEndCard";

    /// <param name="back">What Back does: the replay's end, back to the start screen it began on.</param>
    public static GameObject Build(Transform root, Action back, out Text holes)
    {
        var card = Widgets.Node(root, NodeName, new Vector2(0f, 40f), new Vector2(480f, 270f));
        var image = card.AddComponent<Image>();
        image.sprite = UiArt.Shared.Card;
        image.type = Image.Type.Sliced;
        image.color = UiStyle.Card;
        Widgets.Label(card.transform, "replayEndTitle", "END OF REPLAY", new Vector2(0f, 90f), new Vector2(440f, 46f), 34, UiStyle.Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        holes = Widgets.Label(card.transform, "replayEndHoles", "", new Vector2(0f, 30f), new Vector2(440f, 50f), 30, UiStyle.Primary,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        Widgets.Label(card.transform, "replayEndCaption", "YOUR BEST GAME, AS YOU PLAYED IT", new Vector2(0f, -8f), new Vector2(440f, 24f), 15, UiStyle.SoftInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var button = Widgets.TextButton(card.transform, "replayBackBtn", "BACK", new Vector2(0f, -80f), new Vector2(260f, 70f),
            UiStyle.Primary, UiStyle.PrimaryText, back, 28);
        Widgets.Picture(button.transform, "replayBackIcon", Art.Icons.Shared.Back, new Vector2(-92f, 0f), new Vector2(36f, 36f), UiStyle.PrimaryText);
        Screens.Fade(card);
        return card;
    }
}
