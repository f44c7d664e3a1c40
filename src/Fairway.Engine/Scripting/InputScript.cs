using System.Globalization;
using Fairway.Engine.Recording;

namespace Fairway.Engine.Scripting;

/// <summary>
/// Timed input from a text file, for checks and demos: one event a line, "FRAME COMMAND ARGS",
/// with X and Y in pixels of the 1280 x 720 view from its top left, as in a screenshot.
/// <code>
/// # a comment, and blank lines, are skipped
/// 40 tap 640 470          press and release at once, in frame 40
/// 90 press 300 500        the primary button goes down at (300, 500)
/// 92 move 250 540         the pointer moves, the button held
/// 95 release 250 540
/// 120 key Escape          down and up in the same frame
/// 130 keydown Space       and 131 keyup Space: held in between
/// 140 stick -0.5 -0.8     the gamepad's left stick, x right and y up, each -1 to 1; it stays
///                         there until the next "stick" ("stick 0 0" lets it go)
/// 150 pad A               a gamepad button down and up at once; paddown and padup hold it
/// 200 blur                the window loses the focus, until "focus"
/// 260 minimize            the window is minimised, until "restore"
/// </code>
/// Key names are the game's key names (Escape, Space, Return, A..Z, Alpha0..Alpha9, F1..F12,
/// LeftArrow...) or the short ones Up, Down, Left, Right and Enter. Gamepad buttons are the
/// engine's names (South, East, West, North, DpadUp..., Start, Select, LeftShoulder...) or A, B,
/// X, Y (an Xbox pad's face buttons), Up, Down, Left, Right (the d-pad), LB, RB, LT and RT. The
/// whole file is checked before anything plays; a bad line is refused with its number.
/// </summary>
public static class InputScript
{
    /// <summary>One event of a script, its position already in the engine's pixels (origin at the bottom left).</summary>
    public readonly record struct Step(int Frame, string Command, Vector2 At, KeyCode Key, int Line, GamepadButton Button = GamepadButton.None);

    private static readonly Dictionary<string, KeyCode> ShortNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = KeyCode.UpArrow,
        ["Down"] = KeyCode.DownArrow,
        ["Left"] = KeyCode.LeftArrow,
        ["Right"] = KeyCode.RightArrow,
        ["Enter"] = KeyCode.Return,
        ["Esc"] = KeyCode.Escape,
    };

    private static readonly Dictionary<string, GamepadButton> PadShortNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = GamepadButton.South,
        ["B"] = GamepadButton.East,
        ["X"] = GamepadButton.West,
        ["Y"] = GamepadButton.North,
        ["Up"] = GamepadButton.DpadUp,
        ["Down"] = GamepadButton.DpadDown,
        ["Left"] = GamepadButton.DpadLeft,
        ["Right"] = GamepadButton.DpadRight,
        ["LB"] = GamepadButton.LeftShoulder,
        ["RB"] = GamepadButton.RightShoulder,
        ["LT"] = GamepadButton.LeftTrigger,
        ["RT"] = GamepadButton.RightTrigger,
    };

    /// <summary>Reads and checks the whole file; a <see cref="RecordingException"/> names the first bad line.</summary>
    /// <remarks>The file is read a line at a time into the steps alone, so a large script costs its steps, not its text.</remarks>
    public static IReadOnlyList<Step> Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A script is typed by hand or written by a check; anything this large is not one.
            if (info.Exists && info.Length > 16 * 1024 * 1024)
                throw new RecordingException($"the input file {path} is {info.Length} bytes; an input script is at most 16 MB");
            return Parse(File.ReadLines(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the input file {path}: {e.Message}");
        }
    }

    public static IReadOnlyList<Step> Parse(IReadOnlyList<string> lines, string source = "the input script")
        => Parse((IEnumerable<string>)lines, source);

    private static IReadOnlyList<Step> Parse(IEnumerable<string> lines, string source)
    {
        var steps = new List<Step>();
        int i = -1;
        foreach (string text in lines)
        {
            i++;
            string line = text.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{source}, line {i + 1} (\"{(line.Length > 60 ? line[..60] + "…" : line)}\")";
            if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
                throw new RecordingException($"{Where()}: a line begins with its frame number, 1 or more");
            if (w.Length < 2)
                throw new RecordingException($"{Where()}: a command follows the frame number (press, move, release, tap, key, keydown, keyup, stick, rightstick, pad, paddown, padup, blur, focus, minimize, restore)");
            // The command's own name, not the line's copy of it: one string for every step that uses it.
            string command = CommandName(w[1]);
            switch (command)
            {
                case "press" or "move" or "release" or "tap":
                    if (w.Length != 4 || !Coordinate(w[2], Screen.LogicalWidth, out float x) || !Coordinate(w[3], Screen.LogicalHeight, out float y))
                        throw new RecordingException($"{Where()}: \"{command}\" takes X and Y in pixels of the {Screen.LogicalWidth} x {Screen.LogicalHeight} view");
                    steps.Add(new Step(frame, command, new Vector2(x, Screen.LogicalHeight - y), KeyCode.None, i + 1));
                    break;
                case "key" or "keydown" or "keyup":
                    if (w.Length != 3 || !TryKey(w[2], out var key))
                        throw new RecordingException($"{Where()}: \"{command}\" takes one key name, such as Escape, Space, Up or P");
                    steps.Add(new Step(frame, command, default, key, i + 1));
                    break;
                case "blur" or "focus" or "minimize" or "restore":
                    if (w.Length != 2)
                        throw new RecordingException($"{Where()}: \"{command}\" takes nothing after it");
                    steps.Add(new Step(frame, command, default, KeyCode.None, i + 1));
                    break;
                case "stick" or "rightstick":
                    if (w.Length != 4 || !Axis(w[2], out float sx) || !Axis(w[3], out float sy))
                        throw new RecordingException($"{Where()}: \"{command}\" takes X and Y, each from -1 to 1 (y up)");
                    steps.Add(new Step(frame, command, new Vector2(sx, sy), KeyCode.None, i + 1));
                    break;
                case "pad" or "paddown" or "padup":
                    if (w.Length != 3 || !TryPadButton(w[2], out var button))
                        throw new RecordingException($"{Where()}: \"{command}\" takes one gamepad button, such as A, B, Start or Up (the d-pad)");
                    steps.Add(new Step(frame, command, default, KeyCode.None, i + 1, button));
                    break;
                default:
                    throw new RecordingException($"{Where()}: \"{w[1]}\" is not a command; use press, move, release, tap, key, keydown, keyup, stick, rightstick, pad, paddown, padup, blur, focus, minimize or restore");
            }
        }
        // Events of one frame keep their order in the file: the line breaks every tie, so the
        // sort is stable, and it sorts in place.
        steps.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return steps;
    }

    private static readonly string[] Commands =
        ["press", "move", "release", "tap", "key", "keydown", "keyup", "blur", "focus", "minimize", "restore", "stick", "rightstick", "pad", "paddown", "padup"];

    private static string CommandName(string word)
    {
        foreach (string c in Commands)
        {
            if (word.Equals(c, StringComparison.OrdinalIgnoreCase))
                return c;
        }
        return word.ToLowerInvariant();
    }

    public static bool TryKey(string name, out KeyCode key)
    {
        if (ShortNames.TryGetValue(name, out key))
            return true;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Enum.TryParse("Alpha" + name, out key);
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key);
    }

    public static bool TryPadButton(string name, out GamepadButton button)
    {
        if (PadShortNames.TryGetValue(name, out button))
            return true;
        return !char.IsAsciiDigit(name[0]) && Enum.TryParse(name, ignoreCase: true, out button) && button != GamepadButton.None && Enum.IsDefined(button);
    }

    private static bool Axis(string text, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= -1f && value <= 1f;

    private static bool Coordinate(string text, int limit, out float value)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f && value <= limit && float.IsFinite(value);
}

/// <summary>
/// Plays an input script over another source (the window's, or nobody's): on the frames the
/// script names, its presses, moves and keys join what the source reported. A window the script
/// blurred or minimised stays so until the script gives it back, whatever the source says.
/// </summary>
public sealed class ScriptedOverlay : IInputSource
{
    private readonly IInputSource _inner;
    private readonly IReadOnlyList<InputScript.Step> _steps;
    private int _next;
    private bool _held;
    private KeySet _keysHeld;
    private Vector2? _pointer;
    private Vector2? _lastInnerPointer;
    private GamepadButtonSet _padHeld;
    // The script's sticks; off centre they stand in for the source's.
    private Vector2 _leftStick, _rightStick;
    private bool _unfocused;
    private bool _minimized;

    public ScriptedOverlay(IInputSource inner, IReadOnlyList<InputScript.Step> steps)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _steps = steps ?? throw new ArgumentNullException(nameof(steps));
    }

    /// <summary>Events not yet played.</summary>
    public int Remaining => _steps.Count - _next;

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = _inner.Poll(frame, previous);
        bool innerMoved = _lastInnerPointer is { } last && f.pointer != last;
        _lastInnerPointer = f.pointer;
        bool scripted = false;
        bool down = false, up = false;
        var keysDown = default(KeySet);
        var keysUp = default(KeySet);
        var padDown = default(GamepadButtonSet);
        var padUp = default(GamepadButtonSet);
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            var s = _steps[_next++];
            scripted |= s.Command is "press" or "move" or "release" or "tap";
            switch (s.Command)
            {
                case "blur" or "focus":
                    _unfocused = s.Command == "blur";
                    break;
                case "minimize" or "restore":
                    _minimized = s.Command == "minimize";
                    break;
                case "press":
                    _pointer = s.At;
                    if (!_held)
                        down = _held = true;
                    break;
                case "move":
                    _pointer = s.At;
                    break;
                case "release":
                    _pointer = s.At;
                    if (_held || down)
                    {
                        up = true;
                        _held = false;
                    }
                    break;
                case "tap":
                    _pointer = s.At;
                    down = up = true;
                    _held = false;
                    break;
                case "key":
                    keysDown.Add(s.Key);
                    keysUp.Add(s.Key);
                    break;
                case "keydown":
                    if (!_keysHeld.Contains(s.Key))
                    {
                        keysDown.Add(s.Key);
                        _keysHeld.Add(s.Key);
                    }
                    break;
                case "keyup":
                    if (_keysHeld.Contains(s.Key))
                    {
                        keysUp.Add(s.Key);
                        _keysHeld.Remove(s.Key);
                    }
                    break;
                case "stick":
                    _leftStick = s.At;
                    break;
                case "rightstick":
                    _rightStick = s.At;
                    break;
                case "pad":
                    padDown.Add(s.Button);
                    padUp.Add(s.Button);
                    break;
                case "paddown":
                    if (!_padHeld.Contains(s.Button))
                    {
                        padDown.Add(s.Button);
                        _padHeld.Add(s.Button);
                    }
                    break;
                case "padup":
                    if (_padHeld.Contains(s.Button))
                    {
                        padUp.Add(s.Button);
                        _padHeld.Remove(s.Button);
                    }
                    break;
            }
        }
        // The script's pointer stands where it last put it, until the source's own pointer moves.
        if (!scripted && !_held && innerMoved)
            _pointer = null;
        if (_pointer is { } at)
            f.pointer = at;
        f.primaryDown |= down;
        f.primaryUp |= up;
        f.primaryHeld = (f.primaryHeld && !up) || _held;
        f.keysDown = Union(f.keysDown, keysDown);
        f.keysUp = Union(f.keysUp, keysUp);
        f.keysHeld = Union(f.keysHeld, _keysHeld);
        if (_leftStick != Vector2.zero)
            f.pad.leftStick = _leftStick;
        if (_rightStick != Vector2.zero)
            f.pad.rightStick = _rightStick;
        f.pad.buttonsDown |= padDown;
        f.pad.buttonsUp |= padUp;
        f.pad.buttonsHeld |= _padHeld;
        f.unfocused |= _unfocused;
        f.minimized |= _minimized;
        return f;
    }

    private static KeySet Union(KeySet a, KeySet b)
    {
        var (al, ah) = a.Bits;
        var (bl, bh) = b.Bits;
        return KeySet.FromBits(al | bl, ah | bh);
    }
}
