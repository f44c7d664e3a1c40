using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fairway.Engine;

/// <summary>Conversions between our vectors and Aether's, and the angle units of each side.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.x, v.y);

    public static Vector2 ToEngine(this AVector2 v) => new(v.X, v.Y);

    public static float DistanceSquared(AVector2 a, AVector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    public static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z rotation of a transform in degrees, the way 2D bodies see it.</summary>
    public static float RotationZ(Transform t) => t.eulerAngles.z;
}
