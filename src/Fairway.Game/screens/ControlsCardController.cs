using Fairway.Engine;

/// <summary>
/// The Controls card of the settings: every action of play with its two keys and its pad button.
/// Pressing an entry (with the mouse, or Enter or the pad's A on the focused one) waits for the
/// new key (a pad button for the pad's column): the first one pressed is bound, and a key another
/// entry held moves over to it, swapped; Escape cancels, and so does a click elsewhere or
/// <see cref="CaptureSeconds"/> with nothing pressed. "Reset to defaults" puts every binding back.
/// <para>
/// While it waits the card takes every key and pad button before anything else sees them, and
/// the one it took stays taken until it is let go, so the key just bound (or the Escape that
/// cancelled) never also works the card or the game.
/// </para>
/// </summary>
public sealed class ControlsCardController : MonoBehaviour, IInputFilter
{
    /// <summary>Seconds a wait for a key lasts with nothing pressed.</summary>
    public const float CaptureSeconds = 8f;

    /// <summary>The column of the pad's button, after the key columns.</summary>
    public const int PadColumn = ControlBindings.KeySlots;

    /// <summary>The run, whose bindings the card sets. Set in the scene.</summary>
    public GameRun run = null!;

    /// <summary>The entries' buttons, [action, column]: the two keys, then the pad button.</summary>
    public Button[,] entries = null!;

    /// <summary>The line under the title: what to do, or what the card waits for.</summary>
    public Text status = null!;

    public string idleText = "Press an entry, then the new key or pad button. A key in use is swapped.";

    private Action _refresh = null!;
    private ControlAction _action;
    private int _column = -1;
    private double _captureEnds;
    private KeyCode _heldKey;
    private GamepadButton _heldButton;

    /// <summary>The card waits for a key (or a pad button) for an entry.</summary>
    public bool Capturing => _column >= 0;

    protected override void Awake() => _refresh = Refresh;

    protected override void OnEnable()
    {
        run.Controls.Changed += _refresh;
        EngineRuntime.Current.Input.AddFilter(this);
        Refresh();
    }

    protected override void OnDisable()
    {
        run.Controls.Changed -= _refresh;
        _column = -1;
        // A key still held keeps being taken only while the card is there to take it.
        _heldKey = KeyCode.None;
        _heldButton = GamepadButton.None;
        EngineRuntime.Current.Input.RemoveFilter(this);
    }

    protected override void Update()
    {
        if (Capturing && Time.unscaledTimeAsDouble >= _captureEnds)
            Cancel();
    }

    /// <summary>Waits for the new key of the entry (column 0 or 1), or its new pad button (column 2).</summary>
    public void Capture(ControlAction action, int column)
    {
        if (column is < 0 or > PadColumn)
            throw new ArgumentOutOfRangeException(nameof(column), column, "a column is 0 or 1 for a key, 2 for the pad");
        _action = action;
        _column = column;
        _captureEnds = Time.unscaledTimeAsDouble + CaptureSeconds;
        Refresh();
    }

    /// <summary>Stops waiting; the binding stays as it was.</summary>
    public void Cancel()
    {
        if (!Capturing)
            return;
        _column = -1;
        Refresh();
    }

    /// <summary>Every binding as the game comes.</summary>
    public void ResetToDefaults()
    {
        _column = -1;
        run.Controls.ResetToDefaults();
        Refresh();
    }

    /// <summary>What Escape does on the card: a wait is cancelled (the filter takes that Escape), else the card closes.</summary>
    public bool Back(Action close)
    {
        if (Capturing)
            Cancel();
        else
            close();
        return true;
    }

    void IInputFilter.Filter(ref InputFrame frame)
    {
        // The key that bound, or cancelled, is the card's until it comes up.
        if (_heldKey != KeyCode.None)
        {
            bool up = frame.keysUp.Contains(_heldKey) || !frame.keysHeld.Contains(_heldKey);
            frame.keysDown.Remove(_heldKey);
            frame.keysHeld.Remove(_heldKey);
            frame.keysUp.Remove(_heldKey);
            if (up)
                _heldKey = KeyCode.None;
        }
        if (_heldButton != GamepadButton.None)
        {
            bool up = frame.pad.buttonsUp.Contains(_heldButton) || !frame.pad.buttonsHeld.Contains(_heldButton);
            frame.pad.buttonsDown.Remove(_heldButton);
            frame.pad.buttonsHeld.Remove(_heldButton);
            frame.pad.buttonsUp.Remove(_heldButton);
            if (up)
                _heldButton = GamepadButton.None;
        }
        if (!Capturing)
            return;
        if (frame.primaryDown)
        {
            // A click elsewhere: the wait ends, and the click goes on to whatever it pressed.
            Cancel();
            return;
        }
        bool padColumn = _column == PadColumn;
        if (frame.keysDown.Contains(KeyCode.Escape))
        {
            Hold(KeyCode.Escape, in frame);
            Cancel();
        }
        else if (!padColumn && FirstKeyDown(in frame) is { } key)
        {
            Hold(key, in frame);
            _column = Bound(run.Controls.BindKey(_action, _column, key));
        }
        else if (padColumn && FirstButtonDown(in frame) is { } button)
        {
            HoldButton(button, in frame);
            _column = Bound(run.Controls.BindPad(_action, button));
        }
        else if (!padColumn && frame.pad.buttonsDown.Contains(GamepadButton.East))
        {
            // A pad in hand at a key's entry: its B goes back.
            HoldButton(GamepadButton.East, in frame);
            Cancel();
        }
        // Nothing else reaches the card or the game while it waits.
        frame.keysDown.Clear();
        frame.keysUp.Clear();
        frame.keysHeld.Clear();
        frame.pad = default;
        Refresh();
    }

    private int Bound(bool bound) => bound ? -1 : _column;

    private void Hold(KeyCode key, in InputFrame frame)
    {
        if (!frame.keysUp.Contains(key))
            _heldKey = key;
    }

    private void HoldButton(GamepadButton button, in InputFrame frame)
    {
        if (!frame.pad.buttonsUp.Contains(button))
            _heldButton = button;
    }

    private static KeyCode? FirstKeyDown(in InputFrame frame)
    {
        if (frame.keysDown.IsEmpty)
            return null;
        foreach (var key in Enum.GetValues<KeyCode>())
        {
            if (frame.keysDown.Contains(key) && ControlBindings.CanBind(key))
                return key;
        }
        return null;
    }

    private static GamepadButton? FirstButtonDown(in InputFrame frame)
    {
        if (frame.pad.buttonsDown.IsEmpty)
            return null;
        for (var b = GamepadButton.South; b <= GamepadButton.RightStick; b++)
        {
            if (frame.pad.buttonsDown.Contains(b))
                return b;
        }
        return null;
    }

    /// <summary>Writes every entry's key or button, the one waited for as "…", and the line under the title.</summary>
    private void Refresh()
    {
        if (entries is null)
            return;
        var b = run.Controls;
        foreach (var a in ControlBindings.Actions)
        {
            for (int c = 0; c <= PadColumn; c++)
            {
                var entry = entries[(int)a, c];
                if (entry is null || entry.transform.Find("Caption")?.GetComponent<Text>() is not { } caption)
                    continue;
                bool waiting = Capturing && _action == a && _column == c;
                string text = waiting ? "…" : c == PadColumn ? ControlBindings.PadName(b.Pad(a)) : ControlBindings.KeyName(b.Key(a, c));
                if (caption.text != text)
                    caption.text = text;
                if (entry.GetComponent<Image>() is { } face)
                    face.color = waiting ? Fairway.Platform.Ui.UiStyle.Highlight : Fairway.Platform.Ui.UiStyle.Row;
            }
        }
        string line = Capturing
            ? (_column == PadColumn ? $"Press a pad button for {ControlBindings.ActionName(_action)} · Esc cancels"
                : $"Press a key for {ControlBindings.ActionName(_action)} · Esc cancels")
            : idleText;
        if (status.text != line)
            status.text = line;
    }
}
