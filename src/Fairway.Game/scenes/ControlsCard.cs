/*
 * Builds the grid of key and pad bindings and hands it to a ControlsCardController, which captures
 * new bindings and resets them. Rows come from ControlBindings.Actions, and each button remembers
 * its action and column, so a press tells the controller which binding to capture. The controller
 * also gets the status line and the table of buttons, all made without text here. Back goes
 * through the controller too, while the Close button shuts the card directly.
 */
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The Controls card, opened from the settings: a row an action of play (its name, its two keys,
/// its pad button), "Reset to defaults" and Close. Each entry is named
/// "controls" + the action + "Key1", "Key2" or "Pad" ("controlsShootKey1"), so a script can press it.
/// </summary>
public static class ControlsCard
{
    public const string NodeName = "controlsUI";

    /// <summary>
    /// Centres of the three binding columns, shared by heads and buttons so they line up: 165 apart
    /// for a width of 150, which leaves 15 between. There must be an entry for each column index up
    /// to PadColumn.
    /// </summary>
    private static readonly float[] Columns = [-40f, 125f, 290f];

    /// <summary>Builds the card, hidden, over everything built before it; returns its node.</summary>
    public static GameObject Build(Transform root, GameRun run)
    {
        var node = Widgets.Stretched(root, NodeName);
        Widgets.Backdrop(node.transform, "controlsBackdrop", UiStyle.Backdrop);
        var card = Widgets.Card(node.transform, "controlsCard", new Vector2(0f, 4f), new Vector2(800f, 640f), UiStyle.Card).transform;
        Widgets.Label(card, "controlsTitle", "CONTROLS", new Vector2(0f, 272f), new Vector2(600f, 50f), UiStyle.TitleSize, UiStyle.Ink,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var status = Widgets.Label(card, "controlsStatus", "", new Vector2(0f, 232f), new Vector2(740f, 28f), UiStyle.SmallSize - 1, UiStyle.SoftInk);
        string[] heads = ["KEY", "KEY", "PAD"];
        for (int c = 0; c < heads.Length; c++)
            Widgets.Label(card, "controlsHead" + c, heads[c], new Vector2(Columns[c], 196f), new Vector2(150f, 24f), 15, UiStyle.SoftInk,
                TextAnchor.MiddleCenter, FontStyle.Bold);

        var controller = node.AddComponent<ControlsCardController>();
        controller.run = run;
        controller.status = status;
        var actions = ControlBindings.Actions;
        // Indexed by the action's numeric value, not by its place in the list, so the values must
        // run within 0 to actions.Count - 1 or the store below throws.
        var entries = new Button[actions.Count, ControlsCardController.PadColumn + 1];
        float y = 154f;
        foreach (var action in actions)
        {
            Widgets.Label(card, "controls" + action + "Label", ControlBindings.ActionName(action), new Vector2(-260f, y), new Vector2(220f, 40f),
                UiStyle.BodySize - 2, UiStyle.Ink, TextAnchor.MiddleLeft);
            for (int c = 0; c <= ControlsCardController.PadColumn; c++)
            {
                // The for loop has a single c for all its passes, so without this copy each button
                // would report the column after the last.
                var (a, column) = (action, c);
                string name = "controls" + action + (c == ControlsCardController.PadColumn ? "Pad" : "Key" + (c + 1));
                entries[(int)action, c] = Widgets.TextButton(card, name, "", new Vector2(Columns[c], y), new Vector2(150f, 44f),
                    UiStyle.Row, UiStyle.Ink, Screens.Clicked(() => controller.Capture(a, column)), UiStyle.SmallSize + 1);
            }
            // Rows are 44 high with 10 between. The seventh stands at -170 and ends at -192; an
            // eighth would end at -246 and run into the buttons at the foot, whose tops are near
            // -234.
            y -= 54f;
        }
        controller.entries = entries;

        Widgets.TextButton(card, "controlsResetBtn", "Reset to defaults", new Vector2(-140f, -262f), new Vector2(280f, 56f),
            UiStyle.Secondary, UiStyle.SecondaryText, Screens.Clicked(controller.ResetToDefaults), UiStyle.SmallSize + 2);
        void Close() => Fader.Set(node, false);
        Widgets.TextButton(card, "controlsCloseBtn", "Close", new Vector2(170f, -262f), new Vector2(220f, 58f),
            UiStyle.Primary, UiStyle.PrimaryText, Screens.Clicked(Close));

        var focus = node.AddComponent<FocusLayer>();
        // Close is passed along, not called, so the controller's Back decides whether the card
        // shuts and what the focus layer is told.
        focus.back = () => controller.Back(Close);
        Screens.Fade(node);
        return node;
    }
}
