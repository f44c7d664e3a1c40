using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>
/// The half of a ball that faces the player, as a mesh: a grid over longitude and latitude seen
/// straight on, lit by its vertex colours and wrapped in a skin's pattern map. Turning the ball
/// about its vertical axis only slides the texture coordinates across, so a flat mesh shows a
/// ball that really turns.
/// </summary>
public static class Globe
{
    /// <summary>Grid steps over the half ball each way: 7.5° a step, fine enough for a round edge at 200 pixels.</summary>
    public const int Steps = 24;

    /// <summary>The point of the unit ball at a longitude and latitude in radians; longitude 0 faces the player (+z).</summary>
    public static Vector3 Normal(float lon, float lat)
        => new(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));

    /// <summary>A new mesh of the half ball of the given radius in world units, at rest (turned by 0°).</summary>
    public static Mesh Create(float radius)
    {
        int side = Steps + 1;
        var vertices = new Vector3[side * side];
        var colors = new Color[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                float lon = (i / (float)Steps - 0.5f) * MathF.PI;
                float lat = (j / (float)Steps - 0.5f) * MathF.PI;
                var n = Normal(lon, lat);
                int k = j * side + i;
                vertices[k] = new Vector3(n.x * radius, n.y * radius, 0f);
                colors[k] = Shade(n);
                uv[k] = RestUv(i, j);
            }
        var triangles = new int[Steps * Steps * 6];
        int t = 0;
        for (int j = 0; j < Steps; j++)
            for (int i = 0; i < Steps; i++)
            {
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = d;
                triangles[t++] = a;
                triangles[t++] = d;
                triangles[t++] = c;
            }
        var mesh = new Mesh { name = "globe", vertices = vertices };
        mesh.triangles = triangles;
        mesh.colors = colors;
        mesh.uv = uv;
        mesh.MarkDynamic();
        return mesh;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the texture coordinates of the ball turned by
    /// <paramref name="degrees"/> about its vertical axis; the map wraps, so any angle will do.
    /// </summary>
    public static void Turned(float degrees, Vector2[] into)
    {
        int side = Steps + 1;
        float shift = degrees / 360f;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                var rest = RestUv(i, j);
                into[j * side + i] = new Vector2(rest.x - shift, rest.y);
            }
    }

    /// <summary>Vertices of the mesh, for the scratch array <see cref="Turned"/> fills.</summary>
    public static int VertexCount => (Steps + 1) * (Steps + 1);

    // The map runs from longitude −180° (u 0) to 180° (u 1); the visible half is u 0.25 to 0.75.
    private static Vector2 RestUv(int i, int j) => new(0.25f + 0.5f * i / Steps, j / (float)Steps);

    /// <summary>Light from the upper left and in front, and a rim a little darker, as the course's ball is lit.</summary>
    private static Color Shade(Vector3 n)
    {
        float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
        float rim = Mathf.Clamp01((0.35f - n.z) / 0.35f) * 0.25f;
        float k = Mathf.Clamp01((0.5f + 0.55f * diffuse) * (1f - rim));
        return new Color(k, k, k, 1f);
    }

    private static readonly Vector3 Light = new Vector3(-0.45f, 0.55f, 0.7f).normalized;
}
