/*
 * Two value types describe axis-aligned areas, and each stores one form and derives the rest on
 * every read. Rect keeps a corner and a size, so moving x shifts xMax too; Bounds keeps a centre
 * and a half-size, so changing extents grows it both ways. Bounds turns corners back into its
 * stored form in SetMinMax, which Encapsulate and Collider2D.bounds go through. Both are mutable
 * structs, so a change made to a copy doesn't reach the source.
 */
using System.Globalization;

namespace Fairway.Engine;

/// <summary>An axis-aligned rectangle; in the UI its origin is the bottom left of the view.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);

    /// <summary>
    /// Left and bottom edges count, right and top don't, so neighbours sharing an edge don't both
    /// claim a point: with x 0 and width 10, 0 is inside and 10 is not. A zero width or height
    /// contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 point)
        => point.x >= x && point.x < x + width && point.y >= y && point.y < y + height;

    /// <summary>The two rectangles share some area; touching edges do not count.</summary>
    public readonly bool Overlaps(Rect other)
        => other.xMax > x && other.x < xMax && other.yMax > y && other.y < yMax;

    /// <summary>
    /// The corners are not sorted: xmin 5 with xmax 2 gives width -3, and Contains is then false.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public readonly Vector3 size => extents * 2f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// Extents must be set first because the centre is built from them: 2 to 10 gives extents 4,
    /// then centre 6.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// A default Bounds is a point at the origin, so growing one keeps the origin inside; start
    /// from a real point instead.
    /// </summary>
    public void Encapsulate(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        SetMinMax(
            new Vector3(MathF.Min(lo.x, point.x), MathF.Min(lo.y, point.y), MathF.Min(lo.z, point.z)),
            new Vector3(MathF.Max(hi.x, point.x), MathF.Max(hi.y, point.y), MathF.Max(hi.z, point.z)));
    }

    /// <summary>
    /// Both faces count, unlike Rect, so a box flat in z, as Collider2D.bounds makes, still
    /// contains points at exactly that z.
    /// </summary>
    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.x >= lo.x && p.x <= hi.x && p.y >= lo.y && p.y <= hi.y && p.z >= lo.z && p.z <= hi.z;
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
