namespace Fairway.Engine.Scripting;

/// <summary>
/// Input for soak tests: random presses, drags, releases and key taps anywhere in the logical
/// view, from its own seed, so a failure can be played again. A press is always released
/// within a few seconds, like a restless player.
/// </summary>
public sealed class MonkeyInput : IInputSource
{
    private static readonly KeyCode[] s_keys = { KeyCode.Escape, KeyCode.Space, KeyCode.Return, KeyCode.F11, KeyCode.A, KeyCode.Alpha1 };
    private readonly RandomStream _random;
    private bool _held;
    private int _holdFrames;
    private KeyCode _keyHeld;

    public MonkeyInput(ulong seed) => _random = new RandomStream(seed);

    /// <summary>Chance per frame that an idle monkey presses the pointer.</summary>
    public float PressChance { get; init; } = 0.05f;

    /// <summary>Chance per frame of a key tap.</summary>
    public float KeyChance { get; init; } = 0.01f;

    public InputFrame Poll(int frame, in InputFrame previous)
    {
        var f = new InputFrame { pointer = previous.pointer, primaryHeld = _held };
        if (_keyHeld != KeyCode.None)
        {
            f.keysUp.Add(_keyHeld);
            _keyHeld = KeyCode.None;
        }
        else if (_random.value < KeyChance)
        {
            _keyHeld = s_keys[_random.Range(0, s_keys.Length)];
            f.keysDown.Add(_keyHeld);
            f.keysHeld.Add(_keyHeld);
        }

        if (_held)
        {
            // Drag about, then let go.
            f.pointer += new Vector2(_random.Range(-40f, 40f), _random.Range(-40f, 40f));
            if (--_holdFrames <= 0)
            {
                f.primaryUp = true;
                f.primaryHeld = false;
                _held = false;
            }
        }
        else if (_random.value < PressChance)
        {
            f.pointer = new Vector2(_random.Range(0f, Screen.LogicalWidth), _random.Range(0f, Screen.LogicalHeight));
            f.primaryDown = true;
            f.primaryHeld = true;
            _held = true;
            _holdFrames = _random.Range(0, 90);
            if (_holdFrames == 0)
            {
                // A tap: down and up in the same frame.
                f.primaryUp = true;
                f.primaryHeld = false;
                _held = false;
            }
        }
        return f;
    }
}
