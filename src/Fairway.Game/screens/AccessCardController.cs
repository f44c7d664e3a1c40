using System.Globalization;
using Fairway.Engine;
using Fairway.Platform.Ui;

/// <summary>
/// The Access card of the settings: the UI scale (100, 125 or 150 %, the one in use filled),
/// "Reduce motion" and "Aim strength" switches, each written from the run's options whenever
/// they change, and kept in the preferences as soon as it is pressed.
/// </summary>
public sealed class AccessCardController : MonoBehaviour
{
    /// <summary>The run, whose options the card sets. Set in the scene.</summary>
    public GameRun run = null!;

    /// <summary>The UI scale's buttons, one for each of <see cref="AccessOptions.UiScales"/>.</summary>
    public Button[] scaleButtons = [];
    public Button reduceMotionSwitch = null!;
    public Button aimStrengthSwitch = null!;

    private Action _refresh = null!;

    protected override void Awake() => _refresh = Refresh;

    protected override void OnEnable()
    {
        run.Access.Changed += _refresh;
        Refresh();
    }

    protected override void OnDisable() => run.Access.Changed -= _refresh;

    public void SetScale(int percent) => run.Access.SetUiScale(percent);

    public void ToggleReduceMotion() => run.Access.SetReduceMotion(!run.Access.ReduceMotion);

    public void ToggleAimStrength() => run.Access.SetAimStrength(!run.Access.AimStrength);

    private void Refresh()
    {
        if (reduceMotionSwitch is null)
            return;
        var options = run.Access;
        for (int i = 0; i < scaleButtons.Length; i++)
            Face(scaleButtons[i], options.UiScalePercent == AccessOptions.UiScales[i], AccessOptions.UiScales[i].ToString(CultureInfo.InvariantCulture) + " %");
        Face(reduceMotionSwitch, options.ReduceMotion, options.ReduceMotion ? "ON" : "OFF");
        Face(aimStrengthSwitch, options.AimStrength, options.AimStrength ? "ON" : "OFF");
    }

    /// <summary>A choice's look: filled green with white words when chosen, paper grey otherwise.</summary>
    private static void Face(Button button, bool chosen, string caption)
    {
        if (button.GetComponent<Image>() is { } face)
            face.color = chosen ? UiStyle.Primary : UiStyle.Secondary;
        if (button.transform.Find("Caption")?.GetComponent<Text>() is { } label)
        {
            label.text = caption;
            label.color = chosen ? UiStyle.PrimaryText : UiStyle.SecondaryText;
        }
    }
}
