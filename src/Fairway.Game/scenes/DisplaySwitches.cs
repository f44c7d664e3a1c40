using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Game.Scenes;

/// <summary>
/// The settings card's row for the window: "Smooth motion" (pictures at the display's rate, the
/// game blended between its steps) and "Fullscreen" (borderless over the window's monitor),
/// side by side, each a switch that shows and flips the run's display setting.
/// </summary>
internal static class DisplaySwitches
{
    /// <summary>Builds the row centred <paramref name="at"/> in the card.</summary>
    public static void Build(Transform card, Vector2 at, DisplaySettings display)
    {
        // Two halves of the card's 440-pixel content, each a caption and its switch at the right.
        Add(card, "smoothMotion", "Smooth motion", DisplaySwitch.Setting.SmoothMotion, at + new Vector2(-113f, 0f), display);
        Add(card, "fullscreen", "Fullscreen", DisplaySwitch.Setting.Fullscreen, at + new Vector2(117f, 0f), display);
    }

    private static void Add(Transform card, string name, string caption, DisplaySwitch.Setting setting, Vector2 at, DisplaySettings display)
    {
        Widgets.Label(card, name + "Label", caption, at + new Vector2(-37f, 0f), new Vector2(140f, 40f), UiStyle.SmallSize, UiStyle.Ink, TextAnchor.MiddleLeft);
        var holder = new GameObject(name + "Switch").AddComponent<DisplaySwitch>();
        var button = Widgets.TextButton(card, name + "Btn", "", at + new Vector2(70f, 0f), new Vector2(76f, 44f), UiStyle.Secondary, Color.white,
            Screens.Clicked(() => holder.Toggle()), 18);
        holder.transform.SetParent(button.transform, false);
        holder.setting = setting;
        holder.display = display;
        holder.face = button.GetComponent<Image>()!;
        holder.word = button.GetComponentInChildren<Text>()!;
    }
}
