using nkast.Aether.Physics2D;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fairway.Engine;

/// <summary>
/// Turns a closed outline, which may touch or run back on itself, into the corners of a loop of
/// edges Aether can collide against.
/// </summary>
internal static class OutlineBuilder
{
    /// <summary>
    /// Copies the corners worth keeping into <paramref name="corners"/> (grown when too small) and
    /// returns how many: a corner closer than Aether's linear slop (0.005 units) to the one kept
    /// before it would make an edge of no length, so it is dropped, and so are corners at the end
    /// that close back onto the first. Points that are not finite numbers are skipped. Fewer than
    /// 2 corners left means the outline has no edges at all; 2 make a single edge.
    /// </summary>
    public static int Clean(ReadOnlySpan<Vector2> points, ref AVector2[] corners)
    {
        if (corners.Length < points.Length)
            corners = new AVector2[points.Length];
        float minSquared = Settings.LinearSlop * Settings.LinearSlop;
        int count = 0;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y))
                continue;
            var corner = new AVector2(p.x, p.y);
            if (count > 0 && AetherMath.DistanceSquared(corner, corners[count - 1]) <= minSquared)
                continue;
            corners[count++] = corner;
        }
        // The loop closes by itself; a last corner on top of the first is a closing edge of no length.
        while (count > 1 && AetherMath.DistanceSquared(corners[count - 1], corners[0]) <= minSquared)
            count--;
        return count;
    }
}
