namespace Fairway.Engine;

/// <summary>
/// The buttons of a gamepad, named by where they sit on a standard pad: the four face buttons by
/// compass point, so <see cref="South"/> is A on an Xbox pad and Cross on a PlayStation one.
/// </summary>
public enum GamepadButton
{
    None = 0,
    /// <summary>The lower face button: A on an Xbox pad, Cross on a PlayStation one.</summary>
    South,
    /// <summary>The right face button: B, Circle.</summary>
    East,
    /// <summary>The left face button: X, Square.</summary>
    West,
    /// <summary>The upper face button: Y, Triangle.</summary>
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    /// <summary>The left middle button: Back, View, Select, Share.</summary>
    Select,
    /// <summary>The right middle button: Start, Menu, Options.</summary>
    Start,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
}

/// <summary>The sticks' axes, each from -1 to 1: x to the right, y up (a stick pushed away from the player is +1).</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}

/// <summary>A set of gamepad buttons in one word, so filling it each frame allocates nothing.</summary>
public struct GamepadButtonSet : IEquatable<GamepadButtonSet>
{
    private uint _bits;

    public readonly bool IsEmpty => _bits == 0;

    public void Add(GamepadButton button)
    {
        if (button != GamepadButton.None)
            _bits |= 1u << (int)button;
    }

    public void Remove(GamepadButton button) => _bits &= ~(1u << (int)button);

    public readonly bool Contains(GamepadButton button)
        => button != GamepadButton.None && (uint)button < 32 && (_bits & (1u << (int)button)) != 0;

    public void Clear() => _bits = 0;

    /// <summary>The word, for recording input to a file.</summary>
    public readonly uint Bits => _bits;

    /// <summary>The set of a recorded word; bits that name no button are dropped.</summary>
    public static GamepadButtonSet FromBits(uint bits) => new() { _bits = bits & AllBits };

    /// <summary>Every bit that names a button.</summary>
    public const uint AllBits = ((1u << ((int)GamepadButton.RightStick + 1)) - 1) & ~1u;

    public static GamepadButtonSet operator |(GamepadButtonSet a, GamepadButtonSet b) => new() { _bits = a._bits | b._bits };

    public readonly bool Equals(GamepadButtonSet other) => _bits == other._bits;
    public override readonly bool Equals(object? obj) => obj is GamepadButtonSet s && Equals(s);
    public override readonly int GetHashCode() => (int)_bits;
    public static bool operator ==(GamepadButtonSet a, GamepadButtonSet b) => a.Equals(b);
    public static bool operator !=(GamepadButtonSet a, GamepadButtonSet b) => !a.Equals(b);
}

/// <summary>
/// One frame of the first gamepad: both sticks as they stand at the end of the frame and the
/// buttons' edges and state. A frame with no pad, or a pad nobody touches, is all zeros.
/// </summary>
public struct GamepadFrame : IEquatable<GamepadFrame>
{
    /// <summary>The left stick, x right and y up, each from -1 to 1; raw, with no dead zone taken off.</summary>
    public Vector2 leftStick;
    /// <summary>The right stick, as the left.</summary>
    public Vector2 rightStick;
    /// <summary>Buttons that went down this frame.</summary>
    public GamepadButtonSet buttonsDown;
    /// <summary>Buttons that went up this frame.</summary>
    public GamepadButtonSet buttonsUp;
    /// <summary>Buttons down at the end of this frame.</summary>
    public GamepadButtonSet buttonsHeld;

    /// <summary>
    /// Nothing at all, to the bit: no button and both sticks at exactly +0. A stick at -0 is not
    /// neutral, so a recording keeps it as it was.
    /// </summary>
    public readonly bool IsNeutral
        => buttonsDown.IsEmpty && buttonsUp.IsEmpty && buttonsHeld.IsEmpty
           && (BitConverter.SingleToUInt32Bits(leftStick.x) | BitConverter.SingleToUInt32Bits(leftStick.y)
               | BitConverter.SingleToUInt32Bits(rightStick.x) | BitConverter.SingleToUInt32Bits(rightStick.y)) == 0;

    /// <summary>The axis's value, from -1 to 1.</summary>
    public readonly float Axis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftX => leftStick.x,
        GamepadAxis.LeftY => leftStick.y,
        GamepadAxis.RightX => rightStick.x,
        GamepadAxis.RightY => rightStick.y,
        _ => 0f,
    };

    public readonly bool Equals(GamepadFrame o)
        => leftStick == o.leftStick && rightStick == o.rightStick
           && buttonsDown == o.buttonsDown && buttonsUp == o.buttonsUp && buttonsHeld == o.buttonsHeld;

    public override readonly bool Equals(object? obj) => obj is GamepadFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(leftStick, rightStick, buttonsDown, buttonsUp, buttonsHeld);
    public static bool operator ==(GamepadFrame a, GamepadFrame b) => a.Equals(b);
    public static bool operator !=(GamepadFrame a, GamepadFrame b) => !a.Equals(b);
}
