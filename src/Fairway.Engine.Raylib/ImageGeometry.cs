namespace Fairway.Engine.Raylib;

/// <summary>A corner of a UI triangle: layout position (logical pixels, y up) and texture coordinates.</summary>
internal struct UIVertex
{
    public float X, Y, U, V;

    public UIVertex(float x, float y, float u, float v)
    {
        X = x; Y = y; U = u; V = v;
    }
}

/// <summary>Texture coordinates of a sprite's rect: (U0, V0) at its bottom left, (U1, V1) at its top right.</summary>
internal readonly record struct UVRect(float U0, float V0, float U1, float V1)
{
    public static readonly UVRect Full = new(0f, 0f, 1f, 1f);

    public float U(float t) => U0 + (U1 - U0) * t;
    public float V(float t) => V0 + (V1 - V0) * t;
}

/// <summary>
/// The triangles an <see cref="Image"/> is drawn with, in layout space: the whole rect, nine
/// slices that keep the sprite's border at its pixel size, or the part a fill shows. Each
/// function writes three vertices per triangle into the span and returns how many it wrote.
/// </summary>
internal static class ImageGeometry
{
    /// <summary>Enough for the largest shape: nine slices of two triangles.</summary>
    public const int MaxVertices = 54;

    public static int Simple(in Rect r, UVRect uv, Span<UIVertex> into)
        => Quad(r.xMin, r.yMin, r.xMax, r.yMax, uv.U0, uv.V0, uv.U1, uv.V1, into, 0);

    /// <summary>Nine slices; the border (left, bottom, right, top in sprite pixels) shrinks evenly when the rect is smaller than it.</summary>
    public static int Sliced(in Rect r, UVRect uv, Vector4 border, float textureWidth, float textureHeight, Span<UIVertex> into)
    {
        float l = border.x, b = border.y, rt = border.z, t = border.w;
        float sx = l + rt > r.width && l + rt > 0f ? r.width / (l + rt) : 1f;
        float sy = b + t > r.height && b + t > 0f ? r.height / (b + t) : 1f;
        Span<float> xs = [r.xMin, r.xMin + l * sx, r.xMax - rt * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b * sy, r.yMax - t * sy, r.yMax];
        Span<float> us = [uv.U0, uv.U0 + l / textureWidth, uv.U1 - rt / textureWidth, uv.U1];
        Span<float> vs = [uv.V0, uv.V0 + b / textureHeight, uv.V1 - t / textureHeight, uv.V1];
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f)
                    continue;
                n = Quad(xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], into, n);
            }
        return n;
    }

    /// <summary>The part of the rect a fill of <paramref name="amount"/> (0..1) shows.</summary>
    public static int Filled(in Rect r, UVRect uv, Image.FillMethod method, int origin, float amount, bool clockwise, Span<UIVertex> into)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f)
            return 0;
        if (amount >= 1f)
            return Simple(r, uv, into);
        switch (method)
        {
            case Image.FillMethod.Horizontal:
                return origin == (int)Image.OriginHorizontal.Right
                    ? Part(r, uv, 1f - amount, 0f, 1f, 1f, into)
                    : Part(r, uv, 0f, 0f, amount, 1f, into);
            case Image.FillMethod.Vertical:
                return origin == (int)Image.OriginVertical.Top
                    ? Part(r, uv, 0f, 1f - amount, 1f, 1f, into)
                    : Part(r, uv, 0f, 0f, 1f, amount, into);
            default:
                return Radial(r, uv, origin, amount, clockwise, into);
        }
    }

    /// <summary>
    /// A sweep around the centre, from the origin's edge, measured as an angle in the rect
    /// squashed to a square (so a quarter fill of a wide rect is still a quarter turn).
    /// </summary>
    private static int Radial(in Rect r, UVRect uv, int origin, float amount, bool clockwise, Span<UIVertex> into)
    {
        // Origins Bottom, Right, Top, Left point at -90, 0, 90 and 180 degrees, y up.
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        float end = start + sweep;
        int n = 0;
        float from = start;
        Edge(from, out float px, out float py);
        while (true)
        {
            // The next corner in the sweep's direction, or the end when it comes first.
            float corner = clockwise
                ? 45f + 90f * MathF.Ceiling((from - 45f) / 90f - 1f - 1e-4f)
                : 45f + 90f * MathF.Floor((from - 45f) / 90f + 1f + 1e-4f);
            bool last = clockwise ? corner <= end : corner >= end;
            float to = last ? end : corner;
            Edge(to, out float qx, out float qy);
            n = Triangle(r, uv, 0.5f, 0.5f, px, py, qx, qy, into, n);
            if (last)
                return n;
            from = to;
            px = qx;
            py = qy;
        }
    }

    /// <summary>Where a ray from the centre of the unit square at the angle (degrees) leaves it.</summary>
    private static void Edge(float degrees, out float x, out float y)
    {
        float rad = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        x = 0.5f + 0.5f * c / m;
        y = 0.5f + 0.5f * s / m;
    }

    private static int Part(in Rect r, UVRect uv, float x0, float y0, float x1, float y1, Span<UIVertex> into)
        => Quad(r.x + r.width * x0, r.y + r.height * y0, r.x + r.width * x1, r.y + r.height * y1,
            uv.U(x0), uv.V(y0), uv.U(x1), uv.V(y1), into, 0);

    private static int Triangle(in Rect r, UVRect uv, float ax, float ay, float bx, float by, float cx, float cy, Span<UIVertex> into, int n)
    {
        into[n++] = At(r, uv, ax, ay);
        into[n++] = At(r, uv, bx, by);
        into[n++] = At(r, uv, cx, cy);
        return n;
    }

    private static UIVertex At(in Rect r, UVRect uv, float nx, float ny)
        => new(r.x + r.width * nx, r.y + r.height * ny, uv.U(nx), uv.V(ny));

    private static int Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Span<UIVertex> into, int n)
    {
        into[n++] = new UIVertex(x0, y0, u0, v0);
        into[n++] = new UIVertex(x1, y0, u1, v0);
        into[n++] = new UIVertex(x1, y1, u1, v1);
        into[n++] = new UIVertex(x0, y0, u0, v0);
        into[n++] = new UIVertex(x1, y1, u1, v1);
        into[n++] = new UIVertex(x0, y1, u0, v1);
        return n;
    }
}
