using RlKey = Raylib_cs.KeyboardKey;

namespace Fairway.Engine.Raylib;

/// <summary>The game's key codes and raylib's keyboard keys, both ways.</summary>
internal static class KeyMap
{
    /// <summary>Every key the game listens to with its raylib key, in <see cref="KeyCode"/> order.</summary>
    public static readonly (KeyCode Key, RlKey Raylib)[] Pairs = Build();

    // raylib keys run up to 348 (KeyboardMenu); one slot per key code keeps the lookup a single index.
    private static readonly KeyCode[] s_fromRaylib = BuildReverse();

    /// <summary>The game's key for a raylib key, or <see cref="KeyCode.None"/> for one it does not listen to.</summary>
    public static KeyCode FromRaylib(int raylibKey)
        => (uint)raylibKey < (uint)s_fromRaylib.Length ? s_fromRaylib[raylibKey] : KeyCode.None;

    private static (KeyCode, RlKey)[] Build()
    {
        var pairs = new List<(KeyCode, RlKey)>
        {
            (KeyCode.Escape, RlKey.Escape),
            (KeyCode.Return, RlKey.Enter),
            (KeyCode.Space, RlKey.Space),
            (KeyCode.Backspace, RlKey.Backspace),
            (KeyCode.Tab, RlKey.Tab),
            (KeyCode.LeftArrow, RlKey.Left),
            (KeyCode.RightArrow, RlKey.Right),
            (KeyCode.UpArrow, RlKey.Up),
            (KeyCode.DownArrow, RlKey.Down),
            (KeyCode.LeftControl, RlKey.LeftControl),
            (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftShift, RlKey.LeftShift),
            (KeyCode.RightShift, RlKey.RightShift),
            (KeyCode.LeftAlt, RlKey.LeftAlt),
            (KeyCode.RightAlt, RlKey.RightAlt),
        };
        for (int i = 0; i < 12; i++)
            pairs.Add((KeyCode.F1 + i, RlKey.F1 + i));
        for (int i = 0; i < 26; i++)
            pairs.Add((KeyCode.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++)
            pairs.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        pairs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return pairs.ToArray();
    }

    private static KeyCode[] BuildReverse()
    {
        int max = 0;
        foreach (var (_, rl) in Pairs)
            max = Math.Max(max, (int)rl);
        var reverse = new KeyCode[max + 1];
        foreach (var (key, rl) in Pairs)
            reverse[(int)rl] = key;
        return reverse;
    }
}
