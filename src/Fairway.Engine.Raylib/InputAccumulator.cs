namespace Fairway.Engine.Raylib;

/// <summary>
/// Gathers what the window reported over several event polls into one frame of input. The
/// window is polled many times between frames, so a press and a release that fall into the same
/// frame are both kept, and a key the window saw pressed and released within one poll still
/// counts as both.
/// </summary>
internal sealed class InputAccumulator
{
    private bool _primaryDown;
    private bool _primaryUp;
    private bool _primaryHeld;
    private KeySet _down;
    private KeySet _up;
    private KeySet _held;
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
            unfocused = _unfocused,
            minimized = _minimized,
        };
        _primaryDown = _primaryUp = false;
        _down.Clear();
        _up.Clear();
        return frame;
    }
}
