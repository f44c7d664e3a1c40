using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard, and the first gamepad, as the engine's input source. The
/// host reads the window's events at every drawn frame and while it waits (see <see cref="Pump"/>);
/// the engine takes what came, one step at a time, through <see cref="Poll"/>. The pointer is
/// mapped from the window to the logical view, y up from the bottom left. Whether the window has
/// the focus and whether it is minimised go with each step, as of the last poll.
/// <para>
/// The mouse button and the keys are read through the window library's own events where they
/// can be had (<see cref="GlfwCallbacks"/>), in the order they came: a press and release that
/// both reach the window between two polls are a press and a release. Without them, the button
/// is read as raylib's state at each poll, and such a click leaves no trace; a key pressed and
/// released that fast is still caught through raylib's queue of pressed keys. A gamepad is read
/// as it stands at each poll: its sticks and which buttons are down.
/// </para>
/// <para>
/// Alt with Enter asks for fullscreen (<see cref="TakeFullscreenToggles"/>) and never reaches the
/// game, so it never shoots. The fullscreen key itself (F11 unless the player bound another) is a
/// key like any other: the engine's input tells the host of it, after the game's bindings.
/// </para>
/// </summary>
public sealed class RaylibInput : IInputSource, IGlfwListener
{
    private readonly InputAccumulator _gathered = new();
    // raylib's keys held down with Alt for fullscreen: their release is the window's, not the game's.
    private readonly bool[] _swallowed = new bool[(int)RlKey.KeyboardMenu + 1];
    private bool _events;
    private int _fullscreenToggles;

    internal RaylibInput()
    {
    }

    /// <summary>The window's close button was pressed since the window opened.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Presses and releases come through the window library's events, so none is lost between polls.</summary>
    public bool ReadsEvents => _events;

    /// <summary>Starts reading the button and the keys through the window library's events; false, with why, where they cannot be had.</summary>
    internal bool ListenToEvents(out string? why)
    {
        _events = GlfwCallbacks.TryInstall(this, out why);
        return _events;
    }

    internal void StopListening()
    {
        GlfwCallbacks.Detach();
        _events = false;
    }

    /// <summary>Times fullscreen was asked for with Alt+Enter since the last call.</summary>
    internal int TakeFullscreenToggles()
    {
        int n = _fullscreenToggles;
        _fullscreenToggles = 0;
        return n;
    }

    /// <summary>Reads the window's pending events and gathers them for the next step.</summary>
    public void Pump()
    {
        Rl.PollInputEvents();
        // raylib clears its close flag on every poll, so it must be caught after each one.
        if (Rl.WindowShouldClose())
            CloseRequested = true;
        _gathered.Window(Rl.IsWindowFocused(), Rl.IsWindowMinimized());
        if (!_events)
            PumpStates();
        PumpPad();
    }

    /// <summary>The button and the keys as raylib's states and queue show them after a poll, where their events cannot be had.</summary>
    private void PumpStates()
    {
        _gathered.Primary(Rl.IsMouseButtonPressed(RlMouse.Left), Rl.IsMouseButtonReleased(RlMouse.Left), Rl.IsMouseButtonDown(RlMouse.Left));
        bool alt = Rl.IsKeyDown(RlKey.LeftAlt) || Rl.IsKeyDown(RlKey.RightAlt);
        // The queue keeps every press of the poll, even one already released again.
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            if (Toggles(key, GlfwCallbacks.Press, alt ? GlfwCallbacks.ModAlt : 0))
                continue;
            var code = KeyMap.FromRaylib(key);
            _gathered.KeyPressed(code);
            if (code != KeyCode.None && !Rl.IsKeyDown((RlKey)key))
                _gathered.KeyReleased(code);
        }
        for (int k = 0; k < _swallowed.Length; k++)
        {
            if (_swallowed[k] && !Rl.IsKeyDown((RlKey)k))
                _swallowed[k] = false;
        }
        var held = _gathered.Held;
        if (held.IsEmpty)
            return;
        var pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (held.Contains(pairs[i].Key) && !Rl.IsKeyDown(pairs[i].Raylib))
                _gathered.KeyReleased(pairs[i].Key);
        }
    }

    void IGlfwListener.MouseButton(int button, int action, int mods)
    {
        if (button != GlfwCallbacks.LeftButton || action == GlfwCallbacks.Repeat)
            return;
        // raylib has seen the motion that came before this event, and none after it yet.
        _gathered.PrimaryEdge(action == GlfwCallbacks.Press, Pointer);
    }

    void IGlfwListener.Key(int key, int action, int mods)
    {
        if (action == GlfwCallbacks.Repeat || Toggles(key, action, mods))
            return;
        var code = KeyMap.FromRaylib(key);
        if (action == GlfwCallbacks.Press)
            _gathered.KeyPressed(code);
        else
            _gathered.KeyReleased(code);
    }

    /// <summary>
    /// Counts a press of Alt+Enter as a fullscreen request. True when the key is the window's
    /// alone: an Enter pressed with Alt, and its release.
    /// </summary>
    private bool Toggles(int key, int action, int mods)
    {
        if ((uint)key >= (uint)_swallowed.Length)
            return false;
        if (action == GlfwCallbacks.Release)
        {
            bool mine = _swallowed[key];
            _swallowed[key] = false;
            return mine;
        }
        if ((key == GlfwCallbacks.KeyEnter || key == GlfwCallbacks.KeyKeypadEnter) && (mods & GlfwCallbacks.ModAlt) != 0)
        {
            _fullscreenToggles++;
            _swallowed[key] = true;
            return true;
        }
        return false;
    }

    /// <summary>The first gamepad there (raylib numbers up to four), or none: buttons up, sticks at rest.</summary>
    private void PumpPad()
    {
        int pad = -1;
        for (int i = 0; i < GamepadMap.MaxPads; i++)
        {
            if (Rl.IsGamepadAvailable(i))
            {
                pad = i;
                break;
            }
        }
        if (pad < 0)
        {
            _gathered.Pad(default, Vector2.zero, Vector2.zero);
            return;
        }
        var down = default(GamepadButtonSet);
        var buttons = GamepadMap.Buttons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (Rl.IsGamepadButtonDown(pad, buttons[i].Raylib))
                down.Add(buttons[i].Button);
        }
        var left = GamepadMap.Stick(Rl.GetGamepadAxisMovement(pad, RlAxis.LeftX), Rl.GetGamepadAxisMovement(pad, RlAxis.LeftY));
        var right = GamepadMap.Stick(Rl.GetGamepadAxisMovement(pad, RlAxis.RightX), Rl.GetGamepadAxisMovement(pad, RlAxis.RightY));
        _gathered.Pad(down, left, right);
    }

    /// <summary>The pointer in logical pixels, y up from the bottom left of the view.</summary>
    public Vector2 Pointer
    {
        get
        {
            var mouse = Rl.GetMousePosition();
            return new Letterbox(Rl.GetRenderWidth(), Rl.GetRenderHeight()).WindowToLogical(mouse.X, mouse.Y);
        }
    }

    public InputFrame Poll(int frame, in InputFrame previous) => _gathered.Take(Pointer);

    /// <summary>The frame gathered so far with the pointer given, without asking the window where it is (for tests).</summary>
    internal InputFrame Take(Vector2 pointer) => _gathered.Take(pointer);
}
