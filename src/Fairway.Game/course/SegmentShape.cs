using Fairway.Engine;

/// <summary>
/// The point arithmetic of a ground segment: counts, indices and the triangle fan. A segment of
/// L columns and a cup of C steps a side has L + 2C + 3 points: the surface with the cup
/// (0 … L + 2C), then the lower right and the lower left corner.
/// </summary>
public static class SegmentShape
{
    public static int PointCount(int levelComplicated, int complicatedOfHole) => levelComplicated + 2 * complicatedOfHole + 3;

    /// <summary>
    /// The fan from the lower left corner over every pair of neighbouring points: triangle t is
    /// (t, t + 1, N − 1) for t = 0 … L + 2C, the last one closing over the lower right corner.
    /// </summary>
    public static int[] Triangles(int pointCount)
    {
        int n = pointCount;
        var triangles = new int[3 * (n - 2)];
        for (int k = 0; k < triangles.Length; k++)
            triangles[k] = k % 3 == 2 ? n - 1 : k / 3 + k % 3;
        return triangles;
    }

    /// <summary>The outline: point i is (x, y) of vertex i, closed from the lower left corner back to point 0.</summary>
    public static Vector2[] Outline(Vector3[] vertices)
    {
        var outline = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            outline[i] = new Vector2(vertices[i].x, vertices[i].y);
        return outline;
    }
}
