using Fairway.Engine;
using Fairway.Platform.Ui;

/// <summary>
/// One of the settings card's switches for the window: smooth motion or fullscreen. Its face
/// shows the setting as it stands, which F11 and Alt+Enter change too, and a press flips it; the
/// window applies it between frames, and the choice is kept for the next start. Without a window
/// the choice is only kept.
/// </summary>
public sealed class DisplaySwitch : MonoBehaviour
{
    public enum Setting
    {
        SmoothMotion,
        Fullscreen,
    }

    public Setting setting;

    /// <summary>The run's window settings. Set in the scene.</summary>
    public DisplaySettings display = null!;

    /// <summary>The switch's face and its word. Set in the scene.</summary>
    public Image face = null!;
    public Text word = null!;

    private bool? _shown;

    /// <summary>The setting is on.</summary>
    public bool On => setting == Setting.SmoothMotion ? display.SmoothMotion : display.Fullscreen;

    public void Toggle()
    {
        if (setting == Setting.SmoothMotion)
            display.SmoothMotion = !display.SmoothMotion;
        else
            display.Fullscreen = !display.Fullscreen;
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool on = On;
        if (_shown == on)
            return;
        _shown = on;
        face.color = on ? UiStyle.Primary : UiStyle.Secondary;
        word.text = on ? "ON" : "OFF";
        word.color = on ? Color.white : UiStyle.SoftInk;
    }
}
