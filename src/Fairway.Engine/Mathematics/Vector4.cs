/*
 * A four-float value type that only stores, compares and prints its components; it has no
 * arithmetic. Both operators go through the typed Equals, so they always agree with it.
 */
using System.Globalization;

namespace Fairway.Engine;

/// <summary>Four floats; the engine uses it for sprite borders (left, bottom, right, top in pixels).</summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Vector4 zero => default;
    public static Vector4 one => new(1f, 1f, 1f, 1f);

    public static bool operator ==(Vector4 a, Vector4 b) => a.Equals(b);
    public static bool operator !=(Vector4 a, Vector4 b) => !a.Equals(b);

    /// <summary>
    /// float.Equals is exact but treats NaN as equal to NaN, so a vector holding NaN can still be
    /// found as a dictionary key. Here == behaves the same way, unlike in Vector3.
    /// </summary>
    public readonly bool Equals(Vector4 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Vector4 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({x:0.###}, {y:0.###}, {z:0.###}, {w:0.###})");
}
