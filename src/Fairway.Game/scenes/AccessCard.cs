/*
 * Lays out the Access card once and wires it to its controller, which answers the option buttons
 * from then on. Build makes the backdrop and the panel, then for each option a caption row and its
 * buttons, and hands those buttons to an AccessCardController on the card's own node. The option
 * buttons are made with empty text and press through to the controller; only closing, by the
 * button or by the focus layer's back, is handled here.
 */
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The Access card, opened from the settings: the UI scale's three sizes, the "Reduce motion"
/// and "Aim strength" switches with a line on what each does, and Close.
/// </summary>
public static class AccessCard
{
    public const string NodeName = "accessUI";

    /// <summary>Builds the card, hidden, over everything built before it; returns its node.</summary>
    public static GameObject Build(Transform root, GameRun run)
    {
        var node = Widgets.Stretched(root, NodeName);
        Widgets.Backdrop(node.transform, "accessBackdrop", UiStyle.Backdrop);
        var card = Widgets.Card(node.transform, "accessCard", new Vector2(0f, 10f), new Vector2(640f, 450f), UiStyle.Card).transform;
        Widgets.Label(card, "accessTitle", "ACCESS", new Vector2(0f, 178f), new Vector2(500f, 50f), UiStyle.TitleSize, UiStyle.Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var controller = node.AddComponent<AccessCardController>();
        controller.run = run;

        Row(card, "accessScale", "UI scale", "Cards, buttons and text, larger", 118f);
        var sizes = AccessOptions.UiScales;
        var scaleButtons = new Button[sizes.Count];
        for (int i = 0; i < sizes.Count; i++)
        {
            // A copy for each pass: the lambda runs long after the loop, when a captured i would
            // equal sizes.Count, past the end of the list.
            int percent = sizes[i];
            // Centres 86 apart for buttons 80 wide: three sizes stand at 60, 146 and 232 and end
            // at 272, inside the card's half width of 320. A fourth would end at 358, outside it.
            scaleButtons[i] = Widgets.TextButton(card, "accessScale" + percent, "", new Vector2(60f + 86f * i, 118f), new Vector2(80f, 50f),
                UiStyle.Secondary, UiStyle.SecondaryText, Screens.Clicked(() => controller.SetScale(percent)), UiStyle.SmallSize);
        }
        // In the order of AccessOptions.UiScales, so an index means the same size in both.
        controller.scaleButtons = scaleButtons;

        Row(card, "accessMotion", "Reduce motion", "No shaking, spinning or flying coins", 34f);
        controller.reduceMotionSwitch = Widgets.TextButton(card, "accessMotionSwitch", "", new Vector2(180f, 34f), new Vector2(140f, 50f),
            UiStyle.Secondary, UiStyle.SecondaryText, Screens.Clicked(controller.ToggleReduceMotion), UiStyle.SmallSize + 1);

        Row(card, "accessStrength", "Aim strength", "The arrow's head grows; the share of a drive beside it", -50f);
        controller.aimStrengthSwitch = Widgets.TextButton(card, "accessStrengthSwitch", "", new Vector2(180f, -50f), new Vector2(140f, 50f),
            UiStyle.Secondary, UiStyle.SecondaryText, Screens.Clicked(controller.ToggleAimStrength), UiStyle.SmallSize + 1);

        void Close() => Fader.Set(node, false);
        Widgets.TextButton(card, "accessCloseBtn", "Close", new Vector2(0f, -170f), new Vector2(220f, 58f),
            UiStyle.Primary, UiStyle.PrimaryText, Screens.Clicked(Close));

        var focus = node.AddComponent<FocusLayer>();
        // Back closes the card whatever its state, so it returns true each time; the Controls card
        // asks its controller instead.
        focus.back = () =>
        {
            Close();
            return true;
        };
        Screens.Fade(node);
        return node;
    }

    /// <summary>An option's name and, under it, a line on what it does.</summary>
    private static void Row(Transform card, string name, string caption, string line, float y)
    {
        // The height y is the middle of the row's buttons, and the two texts sit around it: for y
        // = 118 the caption spans 115 to 147 and the detail 74 to 114. The next row, 84 lower,
        // starts its caption at 63, clear of that.
        Widgets.Label(card, name + "Label", caption, new Vector2(-150f, y + 13f), new Vector2(280f, 32f), UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft);
        var detail = Widgets.Label(card, name + "Detail", line, new Vector2(-150f, y - 24f), new Vector2(280f, 40f), UiStyle.SmallSize - 4, UiStyle.SoftInk, TextAnchor.UpperLeft);
        detail.lineSpacing = 1.1f;
    }
}
