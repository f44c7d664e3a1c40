namespace Fairway.Engine;

/// <summary>
/// The input of the current frame. A press that starts on a UI control belongs to the UI until
/// its release: the game sees no "Fire1" down, held or up for it.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<IInputFilter> _filters = new();
    private InputFrame _raw;
    private InputFrame _frame;
    private bool _pressOwnedByUI;
    private bool _downOwnedByUI;
    private bool _upOwnedByUI;

    internal InputSystem(EngineRuntime runtime, IInputSource source)
    {
        _runtime = runtime;
        Source = source;
    }

    /// <summary>Where input comes from; a host may swap it between frames.</summary>
    public IInputSource Source { get; set; }

    /// <summary>What the source reported for this frame, before filters and the UI took their part.</summary>
    public InputFrame Raw => _raw;

    /// <summary>This frame's input after the filters: what the UI and the game read.</summary>
    public InputFrame Current => _frame;

    /// <summary>Adds a filter that sees every frame's input from the next frame on.</summary>
    public void AddFilter(IInputFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        if (!_filters.Contains(filter))
            _filters.Add(filter);
    }

    public void RemoveFilter(IInputFilter filter) => _filters.Remove(filter);

    /// <summary>
    /// Whether the pointer reaches the interface (true unless switched off). Off, the UI neither
    /// takes presses nor hovers nor clicks, nor do the keys and the pad move its focus, and every
    /// press goes to the game: for input played by a program over screens it must not operate,
    /// such as a demo behind the start screen.
    /// </summary>
    public bool PointerReachesUI { get; set; } = true;

    /// <summary>The keys that toggle fullscreen in a window: F11 unless the player chose others.</summary>
    public KeySet FullscreenKeys { get; set; } = Only(KeyCode.F11);

    /// <summary>The pad button that toggles fullscreen in a window; none unless the player chose one.</summary>
    public GamepadButton FullscreenButton { get; set; }

    /// <summary>A fullscreen key or button went down this frame, and no filter took it.</summary>
    public bool FullscreenPressed { get; private set; }

    private int _fullscreenPresses;

    /// <summary>Frames with a fullscreen press since the last call: a window draws between steps, and takes them all at its next turn.</summary>
    public int TakeFullscreenPresses()
    {
        int n = _fullscreenPresses;
        _fullscreenPresses = 0;
        return n;
    }

    /// <summary>The primary press in progress (or released this frame) started on a UI control.</summary>
    public bool PressOwnedByUI => _pressOwnedByUI || _upOwnedByUI;

    internal void BeginFrame()
    {
        // Held state carries on from what the source said last, so a filter that took a key
        // once does not make the source report it again.
        var previous = _raw;
        _raw = Source.Poll(_runtime.Clock.FrameCount, previous);
        _frame = _raw;
        // Index loop: a filter may add or remove filters (a card that closes itself).
        for (int i = 0; i < _filters.Count; i++)
            _filters[i].Filter(ref _frame);
        // Before the interface's part: a key a filter took (a binding being set) toggles nothing.
        var (lo, hi) = _frame.keysDown.Bits;
        var (fullLo, fullHi) = FullscreenKeys.Bits;
        FullscreenPressed = ((lo & fullLo) | (hi & fullHi)) != 0 || _frame.pad.buttonsDown.Contains(FullscreenButton);
        if (FullscreenPressed)
            _fullscreenPresses++;
        _downOwnedByUI = false;
        _upOwnedByUI = false;
        if (!PointerReachesUI)
        {
            // A press the interface took before the switch stays its own to the end: its
            // release must not reach the game as a release with no press.
            _runtime.UI.KeepPointerAway();
            if (_pressOwnedByUI && _frame.primaryUp)
            {
                _upOwnedByUI = true;
                _pressOwnedByUI = false;
            }
            _runtime.UI.ProcessNavigation(ref _frame, reachable: false);
            return;
        }
        if (_frame.primaryDown)
        {
            _pressOwnedByUI = _runtime.UI.CapturesPress(_frame.pointer);
            _downOwnedByUI = _pressOwnedByUI;
        }
        _runtime.UI.ProcessPointer(in _frame);
        if (_frame.primaryUp)
        {
            _upOwnedByUI = _pressOwnedByUI;
            _pressOwnedByUI = false;
        }
        _runtime.UI.ProcessNavigation(ref _frame, reachable: true);
    }

    private static KeySet Only(KeyCode key)
    {
        var set = new KeySet();
        set.Add(key);
        return set;
    }

    public Vector3 PointerPosition => new(_frame.pointer.x, _frame.pointer.y, 0f);

    public bool PrimaryDown => _frame.primaryDown && !_downOwnedByUI;
    public bool PrimaryUp => _frame.primaryUp && !_upOwnedByUI;
    public bool PrimaryHeld => _frame.primaryHeld && !_pressOwnedByUI;

    public bool KeyDown(KeyCode key) => _frame.keysDown.Contains(key);
    public bool KeyUp(KeyCode key) => _frame.keysUp.Contains(key);
    public bool KeyHeld(KeyCode key) => _frame.keysHeld.Contains(key);

    public float PadAxis(GamepadAxis axis) => _frame.pad.Axis(axis);
    public bool PadButtonDown(GamepadButton button) => _frame.pad.buttonsDown.Contains(button);
    public bool PadButtonUp(GamepadButton button) => _frame.pad.buttonsUp.Contains(button);
    public bool PadButtonHeld(GamepadButton button) => _frame.pad.buttonsHeld.Contains(button);
}

/// <summary>The current frame's input in the names the game's scripts use.</summary>
public static class Input
{
    private static InputSystem S => EngineRuntime.Current.Input;

    /// <summary>The pointer in pixels of the logical view, origin at the bottom left, z 0.</summary>
    public static Vector3 mousePosition => S.PointerPosition;

    /// <summary>The named button went down this frame. "Fire1" is the primary pointer button.</summary>
    public static bool GetButtonDown(string buttonName) => CheckButton(buttonName) && S.PrimaryDown;
    public static bool GetButtonUp(string buttonName) => CheckButton(buttonName) && S.PrimaryUp;
    public static bool GetButton(string buttonName) => CheckButton(buttonName) && S.PrimaryHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PrimaryDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PrimaryUp;
    public static bool GetMouseButton(int button) => button == 0 && S.PrimaryHeld;

    public static bool GetKeyDown(KeyCode key) => S.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.KeyUp(key);
    public static bool GetKey(KeyCode key) => S.KeyHeld(key);

    /// <summary>A stick's axis on the first gamepad, from -1 to 1 (x right, y up), with no dead zone taken off; 0 without a pad.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => S.PadAxis(axis);

    /// <summary>The first gamepad's left stick, x right and y up, raw.</summary>
    public static Vector2 gamepadLeftStick => new(S.PadAxis(GamepadAxis.LeftX), S.PadAxis(GamepadAxis.LeftY));

    public static bool GetGamepadButtonDown(GamepadButton button) => S.PadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => S.PadButtonUp(button);
    public static bool GetGamepadButton(GamepadButton button) => S.PadButtonHeld(button);

    /// <summary>The pointer press in progress belongs to a UI control.</summary>
    public static bool pointerOverUI => S.PressOwnedByUI;

    private static bool CheckButton(string name) => name switch
    {
        "Fire1" => true,
        _ => throw new ArgumentException($"input button \"{name}\" is not set up; the game has \"Fire1\"", nameof(name)),
    };
}
