namespace Fairway.Engine.Raylib;

/// <summary>
/// Gathers what the window reported over several event polls into one frame of input. The
/// window is polled many times between frames, so a press and a release that fall into the same
/// frame are both kept, and a key the window saw pressed and released within one poll still
/// counts as both. A gamepad's buttons are read as states at each poll, and their edges are the
/// changes from one poll to the next.
/// </summary>
internal sealed class InputAccumulator
{
    private bool _primaryDown;
    private bool _primaryUp;
    private bool _primaryHeld;
    private KeySet _down;
    private KeySet _up;
    private KeySet _held;
    private GamepadButtonSet _padDown;
    private GamepadButtonSet _padUp;
    private GamepadButtonSet _padHeld;
    private Vector2 _leftStick;
    private Vector2 _rightStick;
    private bool _unfocused;
    private bool _minimized;

    /// <summary>The keys held as of the last poll.</summary>
    public KeySet Held => _held;

    /// <summary>One poll's view of the primary button: its edges during the poll and its state after it.</summary>
    public void Primary(bool pressed, bool released, bool isDown)
    {
        _primaryDown |= pressed;
        _primaryUp |= released;
        // A press and release inside one poll leave the button up with no edge; nothing to report then.
        _primaryHeld = isDown;
    }

    /// <summary>The window's state as of the last poll.</summary>
    public void Window(bool focused, bool minimized)
    {
        _unfocused = !focused;
        _minimized = minimized;
    }

    public void KeyPressed(KeyCode key)
    {
        if (key == KeyCode.None)
            return;
        _down.Add(key);
        _held.Add(key);
    }

    public void KeyReleased(KeyCode key)
    {
        if (key == KeyCode.None)
            return;
        _up.Add(key);
        _held.Remove(key);
    }

    /// <summary>
    /// One poll's view of the gamepad: the buttons down and where the sticks stand (x right, y
    /// up). Buttons down now and not at the last poll went down; the reverse went up. No pad is
    /// all buttons up and both sticks at rest, so one unplugged mid-press lets its buttons go.
    /// </summary>
    public void Pad(GamepadButtonSet down, Vector2 leftStick, Vector2 rightStick)
    {
        var (now, before) = (down.Bits, _padHeld.Bits);
        _padDown |= GamepadButtonSet.FromBits(now & ~before);
        _padUp |= GamepadButtonSet.FromBits(before & ~now);
        _padHeld = down;
        _leftStick = leftStick;
        _rightStick = rightStick;
    }

    /// <summary>The frame gathered since the last call; edges start over, held state carries on.</summary>
    public InputFrame Take(Vector2 pointer)
    {
        var frame = new InputFrame
        {
            pointer = pointer,
            primaryDown = _primaryDown,
            primaryUp = _primaryUp,
            primaryHeld = _primaryHeld,
            keysDown = _down,
            keysUp = _up,
            keysHeld = _held,
            pad = new GamepadFrame
            {
                leftStick = _leftStick,
                rightStick = _rightStick,
                buttonsDown = _padDown,
                buttonsUp = _padUp,
                buttonsHeld = _padHeld,
            },
            unfocused = _unfocused,
            minimized = _minimized,
        };
        _primaryDown = _primaryUp = false;
        _down.Clear();
        _up.Clear();
        _padDown.Clear();
        _padUp.Clear();
        return frame;
    }
}
