namespace Fairway.Engine.Scripting;

/// <summary>
/// Input for headless runs: presses, moves, releases and keys at logical pixel positions on
/// given frames, and a gamepad's sticks and buttons. Held state carries from frame to frame like
/// a real mouse, keyboard and pad: a stick stays where it was last put. So does the window's: once
/// it has lost the focus or been minimised it stays so until told otherwise.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private enum Kind { Press, Move, Release, KeyDown, KeyUp, LeftStick, RightStick, PadDown, PadUp, Focus, Minimize }

    private readonly record struct Event(int Frame, Kind Kind, Vector2 Position, KeyCode Key, GamepadButton Button = GamepadButton.None, bool On = false);

    private readonly List<Event> _events = new();
    private readonly Func<int> _nextFrame;

    /// <param name="nextFrame">The number of the frame that will run next; events without a frame go there.</param>
    public ScriptedInput(Func<int> nextFrame) => _nextFrame = nextFrame;

    /// <summary>Events not yet played.</summary>
    public int PendingCount => _events.Count;

    public void Press(Vector2 at, int? frame = null) => Add(frame, Kind.Press, at);
    public void Move(Vector2 to, int? frame = null) => Add(frame, Kind.Move, to);
    public void Release(Vector2 at, int? frame = null) => Add(frame, Kind.Release, at);
    public void KeyDown(KeyCode key, int? frame = null) => Add(frame, Kind.KeyDown, default, key);
    public void KeyUp(KeyCode key, int? frame = null) => Add(frame, Kind.KeyUp, default, key);

    /// <summary>Puts the gamepad's left stick at <paramref name="value"/> (x right, y up, each -1 to 1), where it stays until moved again.</summary>
    public void LeftStick(Vector2 value, int? frame = null) => Add(frame, Kind.LeftStick, value);
    public void RightStick(Vector2 value, int? frame = null) => Add(frame, Kind.RightStick, value);
    public void PadButtonDown(GamepadButton button, int? frame = null) => Add(frame, Kind.PadDown, default, KeyCode.None, button);
    public void PadButtonUp(GamepadButton button, int? frame = null) => Add(frame, Kind.PadUp, default, KeyCode.None, button);

    /// <summary>A gamepad button down on one frame and up on the next.</summary>
    public void TapPadButton(GamepadButton button, int? frame = null)
    {
        int f = frame ?? _nextFrame();
        PadButtonDown(button, f);
        PadButtonUp(button, f + 1);
    }

    /// <summary>The window loses the focus (<paramref name="hasFocus"/> false), as when the player clicks another window, or gets it back.</summary>
    public void SetFocus(bool hasFocus, int? frame = null) => Add(frame, Kind.Focus, default, KeyCode.None, on: hasFocus);

    /// <summary>The window is minimised, or restored.</summary>
    public void SetMinimized(bool minimized, int? frame = null) => Add(frame, Kind.Minimize, default, KeyCode.None, on: minimized);

    /// <summary>Key down on one frame and up on the next.</summary>
    public void TapKey(KeyCode key, int? frame = null)
    {
        int f = frame ?? _nextFrame();
        KeyDown(key, f);
        KeyUp(key, f + 1);
    }

    /// <summary>
    /// A drag: press at <paramref name="from"/>, move in even steps over <paramref name="frames"/>
    /// frames, release at <paramref name="to"/> on the frame after the last move.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6, int? startFrame = null)
    {
        int f = startFrame ?? _nextFrame();
        frames = Math.Max(1, frames);
        Press(from, f);
        for (int i = 1; i <= frames; i++)
            Move(Vector2.Lerp(from, to, i / (float)frames), f + i);
        Release(to, f + frames + 1);
    }

    public void Clear() => _events.Clear();

    private void Add(int? frame, Kind kind, Vector2 position, KeyCode key = KeyCode.None, GamepadButton button = GamepadButton.None, bool on = false)
    {
        int f = frame ?? _nextFrame();
        if (f < _nextFrame())
            throw new ArgumentOutOfRangeException(nameof(frame), f, $"frame {f} has already run; the next frame is {_nextFrame()}");
        if (kind is Kind.LeftStick or Kind.RightStick && !(MathF.Abs(position.x) <= 1f && MathF.Abs(position.y) <= 1f))
            throw new ArgumentOutOfRangeException(nameof(position), position, "a stick's axes run from -1 to 1");
        _events.Add(new Event(f, kind, position, key, button, on));
    }

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = new InputFrame
        {
            pointer = previous.pointer,
            primaryHeld = previous.primaryHeld,
            keysHeld = previous.keysHeld,
            pad = new GamepadFrame
            {
                leftStick = previous.pad.leftStick,
                rightStick = previous.pad.rightStick,
                buttonsHeld = previous.pad.buttonsHeld,
            },
            unfocused = previous.unfocused,
            minimized = previous.minimized,
        };
        int kept = 0;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Frame > frame)
            {
                _events[kept++] = e;
                continue;
            }
            switch (e.Kind)
            {
                case Kind.Press:
                    f.pointer = e.Position;
                    if (!f.primaryHeld)
                    {
                        f.primaryDown = true;
                        f.primaryHeld = true;
                    }
                    break;
                case Kind.Move:
                    f.pointer = e.Position;
                    break;
                case Kind.Release:
                    f.pointer = e.Position;
                    if (f.primaryHeld || f.primaryDown)
                    {
                        f.primaryUp = true;
                        f.primaryHeld = false;
                    }
                    break;
                case Kind.KeyDown:
                    if (!f.keysHeld.Contains(e.Key))
                    {
                        f.keysDown.Add(e.Key);
                        f.keysHeld.Add(e.Key);
                    }
                    break;
                case Kind.KeyUp:
                    if (f.keysHeld.Contains(e.Key) || f.keysDown.Contains(e.Key))
                    {
                        f.keysUp.Add(e.Key);
                        f.keysHeld.Remove(e.Key);
                    }
                    break;
                case Kind.Focus:
                    f.unfocused = !e.On;
                    break;
                case Kind.Minimize:
                    f.minimized = e.On;
                    break;
                case Kind.LeftStick:
                    f.pad.leftStick = e.Position;
                    break;
                case Kind.RightStick:
                    f.pad.rightStick = e.Position;
                    break;
                case Kind.PadDown:
                    if (!f.pad.buttonsHeld.Contains(e.Button))
                    {
                        f.pad.buttonsDown.Add(e.Button);
                        f.pad.buttonsHeld.Add(e.Button);
                    }
                    break;
                case Kind.PadUp:
                    if (f.pad.buttonsHeld.Contains(e.Button) || f.pad.buttonsDown.Contains(e.Button))
                    {
                        f.pad.buttonsUp.Add(e.Button);
                        f.pad.buttonsHeld.Remove(e.Button);
                    }
                    break;
            }
        }
        _events.RemoveRange(kept, _events.Count - kept);
        return f;
    }
}
