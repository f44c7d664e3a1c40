/// <summary>
/// Counts that are kept for good (coins, games, holes) stop at the ends of their type instead of
/// wrapping round: a balance of two billion plus a gift stays two billion, never turns negative.
/// </summary>
public static class Counts
{
    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at <see cref="int.MinValue"/> and <see cref="int.MaxValue"/>.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
