/*
 * Numbers the keys and packs sets of them into two 64-bit words, where a key's enum value is its
 * bit position: 0 to 63 in the low word, 64 to 127 in the high one. Add and Remove ignore values
 * of 128 and above, and Contains answers false for them. Bits and FromBits carry the positions out
 * and back, so inserting or reordering enum members changes what saved words mean.
 */
namespace Fairway.Engine;

/// <summary>The keys the game and its tools listen to.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Return,
    Space,
    Backspace,
    Tab,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
    /// <summary>
    /// A is 28 and Z is 53; the digits take 54 to 63 and fill the low word, so a key appended after
    /// them starts the high word at bit 0.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>A set of keys, kept in two words so filling it each frame allocates nothing.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong _lo;
    private ulong _hi;

    public readonly bool IsEmpty => (_lo | _hi) == 0;

    public void Add(KeyCode key)
    {
        int k = (int)key;
        // The UL suffix matters: shifting a plain int would wrap at 32 and mix up keys.
        if (k < 64) _lo |= 1UL << k;
        else if (k < 128) _hi |= 1UL << (k - 64);
    }

    public void Remove(KeyCode key)
    {
        int k = (int)key;
        if (k < 64) _lo &= ~(1UL << k);
        else if (k < 128) _hi &= ~(1UL << (k - 64));
    }

    public readonly bool Contains(KeyCode key)
    {
        int k = (int)key;
        return k < 64 ? (_lo & (1UL << k)) != 0 : k < 128 && (_hi & (1UL << (k - 64))) != 0;
    }

    public void Clear() => _lo = _hi = 0;

    /// <summary>The two words, for recording input to a file.</summary>
    public readonly (ulong Low, ulong High) Bits => (_lo, _hi);

    public static KeySet FromBits(ulong low, ulong high) => new() { _lo = low, _hi = high };

    public readonly bool Equals(KeySet other) => _lo == other._lo && _hi == other._hi;
    public override readonly bool Equals(object? obj) => obj is KeySet k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(_lo, _hi);
    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);
    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);
}
