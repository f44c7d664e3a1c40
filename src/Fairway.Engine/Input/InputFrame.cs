namespace Fairway.Engine;

/// <summary>
/// Everything the player did in one frame, as a backend reports it: the pointer in pixels of the
/// logical view (origin at the bottom left), the primary button's edges and state, the keys,
/// the first gamepad, and whether the window has the focus and is minimised. A press and a release
/// in the same frame are both reported, so a quick tap is never lost. The window's state is part of
/// the frame so a recording carries it: a run paused by a lost focus pauses again when it is played back.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public Vector2 pointer;
    /// <summary>The primary button (mouse button or finger) went down this frame.</summary>
    public bool primaryDown;
    /// <summary>The primary button went up this frame.</summary>
    public bool primaryUp;
    /// <summary>The primary button is down at the end of this frame.</summary>
    public bool primaryHeld;
    public KeySet keysDown;
    public KeySet keysUp;
    public KeySet keysHeld;
    /// <summary>The first gamepad's sticks and buttons; all zeros without one.</summary>
    public GamepadFrame pad;
    /// <summary>The window does not have the focus (another window is in front, or none has it).</summary>
    public bool unfocused;
    /// <summary>The window is minimised.</summary>
    public bool minimized;

    public readonly bool Equals(InputFrame o)
        => pointer == o.pointer && primaryDown == o.primaryDown && primaryUp == o.primaryUp
           && primaryHeld == o.primaryHeld && keysDown == o.keysDown && keysUp == o.keysUp && keysHeld == o.keysHeld
           && pad == o.pad && unfocused == o.unfocused && minimized == o.minimized;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(
        HashCode.Combine(pointer, primaryDown, primaryUp, primaryHeld, keysDown, keysUp, keysHeld, pad),
        (unfocused ? 1 : 0) | (minimized ? 2 : 0));
    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);
    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}

/// <summary>Where a frame's input comes from: a window, a script, a recording.</summary>
public interface IInputSource
{
    /// <summary>Fills the input of the frame that is beginning.</summary>
    /// <param name="frame">The frame number, 1 for the first frame.</param>
    /// <param name="previous">What the last frame reported, to carry held state on.</param>
    InputFrame Poll(int frame, in InputFrame previous);
}

/// <summary>An input source with nobody at the controls; the window, if any, keeps the focus.</summary>
public sealed class NoInput : IInputSource
{
    public InputFrame Poll(int frame, in InputFrame previous)
        => new() { pointer = previous.pointer };
}
