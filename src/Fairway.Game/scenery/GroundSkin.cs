using Fairway.Engine;

/// <summary>
/// The turf on top of a ground: a band a little darker than the ground, following its surface,
/// so the hills read as grass over earth. It watches the ground's mesh and rebuilds the band
/// whenever the mesh changes (once per hole), drawn just in front of the ground.
/// </summary>
public class GroundSkin : MonoBehaviour
{
    /// <summary>Depth of the turf band below the surface, world units.</summary>
    public float thickness = 0.7f;
    public Material turf = null!;
    public int sortingOrder = 1;
    /// <summary>How many points of the ground's vertex list are surface: all but the two lower corners.</summary>
    public int cornerPoints = 2;

    private MeshFilter? _ground;
    private Mesh _band = null!;
    private int _seenVersion = -1;

    protected override void Start()
    {
        var child = new GameObject(name + " turf");
        child.transform.SetParent(transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, -0.01f);
        _band = child.AddComponent<MeshFilter>().mesh;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = turf;
        renderer.sortingOrder = sortingOrder;
    }

    protected override void LateUpdate()
    {
        _ground ??= GetComponent<MeshFilter>();
        var mesh = _ground?.sharedMesh;
        if (mesh is null || mesh.version == _seenVersion)
            return;
        _seenVersion = mesh.version;
        Rebuild(mesh.vertexData);
    }

    private void Rebuild(ReadOnlySpan<Vector3> ground)
    {
        int n = ground.Length - cornerPoints;
        if (n < 2)
        {
            _band.Clear();
            return;
        }
        // A strip under the surface: each surface point and the point straight below it.
        var vertices = new Vector3[2 * n];
        for (int i = 0; i < n; i++)
        {
            vertices[2 * i] = ground[i];
            vertices[2 * i + 1] = ground[i] - new Vector3(0f, thickness, 0f);
        }
        var triangles = new int[6 * (n - 1)];
        for (int i = 0; i < n - 1; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            triangles[6 * i] = a;
            triangles[6 * i + 1] = c;
            triangles[6 * i + 2] = b;
            triangles[6 * i + 3] = b;
            triangles[6 * i + 4] = c;
            triangles[6 * i + 5] = d;
        }
        _band.Clear();
        _band.vertices = vertices;
        _band.triangles = triangles;
        _band.RecalculateBounds();
    }
}
