using RlButton = Raylib_cs.GamepadButton;

namespace Fairway.Engine.Raylib;

/// <summary>The engine's gamepad buttons and raylib's, and raylib's stick values made the engine's.</summary>
internal static class GamepadMap
{
    /// <summary>raylib reads up to four pads; the game plays with the first one there.</summary>
    public const int MaxPads = 4;

    /// <summary>
    /// Stick values this close to the centre are the centre: what a pad at rest reports from
    /// the noise of its sensor. Far below any dead zone a game uses, and it keeps a recording of
    /// a pad nobody touches free of a line of noise every frame.
    /// </summary>
    public const float Noise = 1f / 128f;

    /// <summary>Every button the engine names with raylib's button. raylib's middle (guide) button is left to the system.</summary>
    public static readonly (GamepadButton Button, RlButton Raylib)[] Buttons =
    [
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.LeftTrigger, RlButton.LeftTrigger2),
        (GamepadButton.RightTrigger, RlButton.RightTrigger2),
        (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb),
        (GamepadButton.RightStick, RlButton.RightThumb),
    ];

    /// <summary>
    /// A stick from raylib's two axes: x as it is, y turned over (raylib's y grows downwards, the
    /// engine's upwards), each kept within -1 to 1, noise at the centre made 0, and never -0, so
    /// a pad at rest is exactly neutral.
    /// </summary>
    public static Vector2 Stick(float raylibX, float raylibDownY) => new(Axis(raylibX), Axis(0f - raylibDownY));

    private static float Axis(float v)
    {
        if (!float.IsFinite(v) || MathF.Abs(v) < Noise)
            return 0f;
        return Math.Clamp(v, -1f, 1f);
    }
}
