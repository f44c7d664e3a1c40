using System.Globalization;
using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// A rotation. Euler angles are in degrees and apply about z, then x, then y; in this 2D game the
/// angle about z (the view axis) is the one that shows, counter-clockwise for positive values.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>The rotation of the given Euler angles in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Yaw about y, pitch about x, roll about z, applied roll first: the z-x-y order.
        var q = N.Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);
        return new Quaternion(q.X, q.Y, q.Z, q.W);
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var q = N.Quaternion.CreateFromAxisAngle(N.Vector3.Normalize(new N.Vector3(axis.x, axis.y, axis.z)), angle * Mathf.Deg2Rad);
        return new Quaternion(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>Euler angles in degrees, each in 0..360.</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            // Rows of the rotation matrix for the z-x-y order.
            float sinX = 2f * (w * x - y * z);
            float ex, ey, ez;
            if (MathF.Abs(sinX) >= 0.99999f)
            {
                ex = MathF.CopySign(MathF.PI / 2f, sinX);
                ey = 2f * MathF.Atan2(y, w);
                ez = 0f;
            }
            else
            {
                ex = MathF.Asin(sinX);
                ey = MathF.Atan2(2f * (w * y + x * z), 1f - 2f * (x * x + y * y));
                ez = MathF.Atan2(2f * (w * z + x * y), 1f - 2f * (x * x + z * z));
            }
            return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees;
    }

    internal readonly N.Quaternion ToNumerics() => new(x, y, z, w);
    internal static Quaternion FromNumerics(N.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion operator *(Quaternion a, Quaternion b) => FromNumerics(N.Quaternion.Concatenate(b.ToNumerics(), a.ToNumerics()));

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var r = N.Vector3.Transform(new N.Vector3(v.x, v.y, v.z), q.ToNumerics());
        return new Vector3(r.X, r.Y, r.Z);
    }

    public static Quaternion Inverse(Quaternion q) => FromNumerics(N.Quaternion.Inverse(q.ToNumerics()));

    public readonly bool Equals(Quaternion other) => x == other.x && y == other.y && z == other.z && w == other.w;
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public static bool operator ==(Quaternion a, Quaternion b) => a.Equals(b);
    public static bool operator !=(Quaternion a, Quaternion b) => !a.Equals(b);
    public override readonly string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"({x:0.####}, {y:0.####}, {z:0.####}, {w:0.####})");
}
