using Fairway.Engine;

/// <summary>
/// A line that names the player's keys, such as the start screen's "Arrows aim · Space shoots":
/// written from the bindings when it comes on and again whenever they change, so it never names
/// a key that no longer does what it says.
/// </summary>
public sealed class BindingsHint : MonoBehaviour
{
    public Text label = null!;

    /// <summary>The line for the bindings. Set in the scene.</summary>
    public Func<ControlBindings, string> write = null!;

    /// <summary>The run, whose bindings the line names. Set in the scene.</summary>
    public GameRun run = null!;

    private Action _refresh = null!;

    protected override void Awake() => _refresh = Refresh;

    protected override void OnEnable()
    {
        run.Controls.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable() => run.Controls.Changed -= _refresh;

    private void Refresh() => label.text = write(run.Controls);

    /// <summary>The start screen's line: "Arrows aim · Space shoots · Gamepad: stick aims, A shoots" as the game comes.</summary>
    public static string StartScreen(ControlBindings b)
    {
        string pad = b.Pad(ControlAction.Shoot) == GamepadButton.None ? "" : ", " + ControlBindings.PadName(b.Pad(ControlAction.Shoot)) + " shoots";
        return $"{b.AimKeysName()} aim · {b.FirstKeyName(ControlAction.Shoot)} shoots · Gamepad: stick aims{pad}";
    }

    /// <summary>The pause card's line: "P or Start resumes  ·  Esc quits" as the game comes.</summary>
    public static string PauseCard(ControlBindings b)
    {
        string key = b.FirstKeyName(ControlAction.Pause);
        var pad = b.Pad(ControlAction.Pause);
        string keys = pad == GamepadButton.None ? key : key == "—" ? ControlBindings.PadName(pad) : key + " or " + ControlBindings.PadName(pad);
        return keys == "—" ? "Esc quits" : keys + " resumes  ·  Esc quits";
    }
}
