namespace Fairway.Engine;

/// <summary>
/// A control that runs <see cref="onClick"/> when a press that began on it is released on it.
/// A press that begins on it and is released elsewhere does nothing. Its looks (normal,
/// highlighted while hovered, pressed while held over it, disabled) tint <see cref="targetGraphic"/>
/// with a short fade in unscaled time. The button is hit through any raycast-target graphic on
/// its object or below it.
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>The looks of a button.</summary>
    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Disabled,
    }

    private Graphic? _tinted;

    /// <summary>False shows the disabled look and ignores presses (which still do not reach the game).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by the looks; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public UIEvent onClick { get; } = new();

    /// <summary>
    /// False keeps the button out of the keys' and the pad's reach: no focus chain takes it (a
    /// button of the game screen with a key of its own). The pointer still presses it.
    /// </summary>
    public bool focusable { get; set; } = true;

    /// <summary>A step of the focus the focused button takes itself (a slider's Left and Right): true when it took it, and the focus stays.</summary>
    public Func<FocusMove, bool>? onMove { get; set; }

    /// <summary>The look shown now.</summary>
    public SelectionState currentSelectionState { get; private set; }

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable()
    {
        _tinted = null;
        gameObject._runtime.UI.AddButton(this);
    }

    protected override void OnDisable()
    {
        gameObject._runtime.UI.RemoveButton(this);
        if (_tinted is not null && !_tinted.IsDestroyed)
            _tinted.CrossFadeColor(Color.white, 0f, true, true);
        _tinted = null;
    }

    /// <summary>Shows the look; a new target graphic or the first look after switching on is shown at once.</summary>
    internal void ShowState(SelectionState state)
    {
        var target = targetGraphic;
        if (state == currentSelectionState && target == _tinted)
            return;
        bool instant = target != _tinted;
        currentSelectionState = state;
        _tinted = target;
        if (target is null || target.IsDestroyed)
            return;
        var block = colors;
        Color tint = state switch
        {
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Disabled => block.disabledColor,
            _ => block.normalColor,
        } * block.colorMultiplier;
        target.CrossFadeColor(tint, instant ? 0f : block.fadeDuration, true, true);
    }

    internal void Click(EngineRuntime runtime) => onClick.InvokeReporting(runtime, this, "onClick");
}
