using N = System.Numerics;

namespace Fairway.Engine.Raylib;

/// <summary>
/// An affine map from a 3D point to pixels of the target being drawn, y down from the top left
/// as raylib's texture mode projects: px = x·XX + y·YX + z·ZX + TX, py = x·XY + y·YY + z·ZY + TY.
/// Transforming on the CPU keeps every draw in one projection and needs no matrix conventions.
/// </summary>
internal readonly struct PixelTransform
{
    public readonly float XX, XY, YX, YY, ZX, ZY, TX, TY;

    public PixelTransform(float xx, float xy, float yx, float yy, float zx, float zy, float tx, float ty)
    {
        XX = xx; XY = xy; YX = yx; YY = yy; ZX = zx; ZY = zy; TX = tx; TY = ty;
    }

    /// <summary>World to the camera's target: the view rect fills the target, turned by the camera's rotation.</summary>
    public static PixelTransform ForCamera(in CameraView view, int targetWidth, int targetHeight)
        => ForView(view.center, view.halfWidth, view.halfHeight, view.rotation, targetWidth, targetHeight);

    /// <summary>World to a target showing center ± the half sizes (world units), turned by rotation degrees counter-clockwise.</summary>
    public static PixelTransform ForView(Vector2 center, float halfWidth, float halfHeight, float rotation, int targetWidth, int targetHeight)
    {
        float sx = targetWidth / (2f * halfWidth);
        float sy = targetHeight / (2f * halfHeight);
        float rad = rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // View-local = R(-rotation)·(p - center); pixels = local scaled, origin at the target's middle, y flipped.
        float xx = sx * c, yx = sx * s;
        float xy = sy * s, yy = -sy * c;
        float cx = center.x, cy = center.y;
        return new PixelTransform(xx, xy, yx, yy, 0f, 0f,
            targetWidth * 0.5f - (cx * xx + cy * yx),
            targetHeight * 0.5f - (cx * xy + cy * yy));
    }

    /// <summary>Logical UI pixels (y up from the bottom left) to the view's pixels (y down), <paramref name="scale"/> of them a logical pixel.</summary>
    public static PixelTransform ForUI(int viewHeight, float scale = 1f) => new(scale, 0f, 0f, -scale, 0f, 0f, 0f, viewHeight * scale);

    /// <summary>First the object's local-to-world matrix (row vectors), then this.</summary>
    public PixelTransform After(in N.Matrix4x4 m) => new(
        m.M11 * XX + m.M12 * YX, m.M11 * XY + m.M12 * YY,
        m.M21 * XX + m.M22 * YX, m.M21 * XY + m.M22 * YY,
        m.M31 * XX + m.M32 * YX, m.M31 * XY + m.M32 * YY,
        m.M41 * XX + m.M42 * YX + TX, m.M41 * XY + m.M42 * YY + TY);

    public float X(float x, float y, float z) => x * XX + y * YX + z * ZX + TX;

    public float Y(float x, float y, float z) => x * XY + y * YY + z * ZY + TY;

    public float X(float x, float y) => x * XX + y * YX + TX;

    public float Y(float x, float y) => x * XY + y * YY + TY;
}
