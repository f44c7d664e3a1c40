namespace Fairway.Engine.Raylib;

/// <summary>
/// Gathers what the window reported between two steps into one frame of input. Presses and
/// releases of the primary button and of the keys are kept in the order they came, so a press
/// and a release that both fall between two steps (a touchpad's tap, a click sent at once) are a
/// press and then a release. A frame takes at most one press and one release of each: whatever
/// would not fit in the order it came (the second click of a double click, a key tapped again)
/// waits for the next frame, so nothing is lost and nothing counts twice. A gamepad's buttons
/// are read as states at each poll, and their edges are the changes from one poll to the next.
/// </summary>
internal sealed class InputAccumulator
{
    private readonly struct Edge(KeyCode key, bool down, Vector2? at)
    {
        /// <summary>The key, or <see cref="KeyCode.None"/> for the primary button.</summary>
        public readonly KeyCode Key = key;
        public readonly bool Down = down;
        /// <summary>Where the pointer was when the button moved, in logical pixels; null when unknown.</summary>
        public readonly Vector2? At = at;
    }

    // Edges not yet handed to a frame, oldest first; it grows to the largest burst once and then allocates nothing.
    private readonly Queue<Edge> _edges = new(32);
    // As the edges handed to frames so far leave them.
    private bool _primaryHeld;
    private KeySet _held;
    // As every edge received so far leaves them, handed on or not.
    private bool _primaryNow;
    private KeySet _keysNow;
    private GamepadButtonSet _padDown;
    private GamepadButtonSet _padUp;
    private GamepadButtonSet _padHeld;
    private Vector2 _leftStick;
    private Vector2 _rightStick;
    private bool _unfocused;
    private bool _minimized;

    /// <summary>The keys held as the window last reported them.</summary>
    public KeySet Held => _keysNow;

    /// <summary>The primary button is held as the window last reported it.</summary>
    public bool PrimaryHeldNow => _primaryNow;

    /// <summary>
    /// One poll's view of the primary button where its events cannot be had: its edges during the
    /// poll and its state after it. A press and release inside one poll leave no trace then.
    /// </summary>
    public void Primary(bool pressed, bool released, bool isDown)
    {
        if (pressed)
            PrimaryEdge(down: true, at: null);
        if (released)
            PrimaryEdge(down: false, at: null);
        if (isDown != _primaryNow)
            PrimaryEdge(isDown, at: null);
    }

    /// <summary>The primary button went down or up, at <paramref name="at"/> in logical pixels when known.</summary>
    public void PrimaryEdge(bool down, Vector2? at)
    {
        // A second press without a release between (or the reverse) says nothing new.
        if (down == _primaryNow)
            return;
        _primaryNow = down;
        _edges.Enqueue(new Edge(KeyCode.None, down, at));
    }

    /// <summary>The window's state as of the last poll.</summary>
    public void Window(bool focused, bool minimized)
    {
        _unfocused = !focused;
        _minimized = minimized;
    }

    public void KeyPressed(KeyCode key) => KeyEdge(key, down: true);

    public void KeyReleased(KeyCode key) => KeyEdge(key, down: false);

    private void KeyEdge(KeyCode key, bool down)
    {
        if (key == KeyCode.None || _keysNow.Contains(key) == down)
            return;
        if (down)
            _keysNow.Add(key);
        else
            _keysNow.Remove(key);
        _edges.Enqueue(new Edge(key, down, null));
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

    /// <summary>
    /// The frame gathered since the last call: the edges that fit in it, in the order they came,
    /// with the pointer where the last of the button's edges happened (else <paramref name="pointer"/>,
    /// where it is now). Held state carries on; edges that did not fit wait for the next call.
    /// </summary>
    public InputFrame Take(Vector2 pointer)
    {
        bool primaryDown = false, primaryUp = false;
        KeySet down = default, up = default;
        Vector2? at = null;
        while (_edges.TryPeek(out var e))
        {
            if (e.Key == KeyCode.None)
            {
                // A press after this frame's release, or a second press, belongs to the next frame.
                if (e.Down ? primaryDown || primaryUp : primaryUp)
                    break;
                if (e.Down)
                    primaryDown = true;
                else
                    primaryUp = true;
                _primaryHeld = e.Down;
                at = e.At ?? at;
            }
            else
            {
                if (e.Down ? down.Contains(e.Key) || up.Contains(e.Key) : up.Contains(e.Key))
                    break;
                if (e.Down)
                {
                    down.Add(e.Key);
                    _held.Add(e.Key);
                }
                else
                {
                    up.Add(e.Key);
                    _held.Remove(e.Key);
                }
            }
            _edges.Dequeue();
        }
        var frame = new InputFrame
        {
            // A press or release lands where it happened, even if the pointer has moved on since.
            pointer = at ?? pointer,
            primaryDown = primaryDown,
            primaryUp = primaryUp,
            primaryHeld = _primaryHeld,
            keysDown = down,
            keysUp = up,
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
        _padDown.Clear();
        _padUp.Clear();
        return frame;
    }
}
