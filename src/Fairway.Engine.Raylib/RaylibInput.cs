using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlMouse = Raylib_cs.MouseButton;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard, and the first gamepad, as the engine's input source. The host polls the window's
/// events often (see <see cref="Pump"/>), so edges between two frames are never lost; the
/// engine takes them once per frame through <see cref="Poll"/>. The pointer is mapped from the
/// window to the logical view, y up from the bottom left. Whether the window has the focus and
/// whether it is minimised go with each frame, as of the last poll.
/// <para>
/// raylib keeps only the mouse button's state at each poll, so a press and release that reach
/// the window between two polls (about a millisecond apart while the host waits, longer while a
/// frame runs) leave no trace; a key pressed and released that fast is still caught through
/// raylib's queue of pressed keys. A gamepad is read as it stands at each poll: its sticks and
/// which buttons are down.
/// </para>
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly InputAccumulator _gathered = new();

    internal RaylibInput()
    {
    }

    /// <summary>The window's close button was pressed since the window opened.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads the window's pending events and gathers their edges for the next frame.</summary>
    public void Pump()
    {
        Rl.PollInputEvents();
        // raylib clears its close flag on every poll, so it must be caught after each one.
        if (Rl.WindowShouldClose())
            CloseRequested = true;
        _gathered.Primary(Rl.IsMouseButtonPressed(RlMouse.Left), Rl.IsMouseButtonReleased(RlMouse.Left), Rl.IsMouseButtonDown(RlMouse.Left));
        _gathered.Window(Rl.IsWindowFocused(), Rl.IsWindowMinimized());
        // The queue keeps every press of the poll, even one already released again.
        for (int key = Rl.GetKeyPressed(); key != 0; key = Rl.GetKeyPressed())
        {
            var code = KeyMap.FromRaylib(key);
            _gathered.KeyPressed(code);
            if (code != KeyCode.None && !Rl.IsKeyDown((Raylib_cs.KeyboardKey)key))
                _gathered.KeyReleased(code);
        }
        PumpPad();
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
            return new Letterbox(Rl.GetScreenWidth(), Rl.GetScreenHeight()).WindowToLogical(mouse.X, mouse.Y);
        }
    }

    public InputFrame Poll(int frame, in InputFrame previous) => _gathered.Take(Pointer);
}
