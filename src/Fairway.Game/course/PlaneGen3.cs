using Fairway.Engine;

/// <summary>
/// The filler ground: shortly after each hand-over it becomes a copy of the ground just left
/// behind, drawn behind the grounds at depth 10, so the terrain behind the current ground stays
/// in place while the ground left behind is later moved ahead and rebuilt.
/// </summary>
public class PlaneGen3 : MonoBehaviour
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public PlaneGen1 g1 = null!;
    public PlaneGen2 g2 = null!;
    public GroundManager gManager = null!;
    public Mesh mesh = null!;
    public PolygonCollider2D pCollider = null!;

    private MeshRenderer _renderer = null!;

    protected override void Start()
    {
        var gm = GameManager.Instance!;
        CourseSettings.Validate(gm);
        vertices = new Vector3[SegmentShape.PointCount(gm.levelComplicated, gm.complicatedOfHole)];
        g1 = Tagged.Require("Ground1").GetComponent<PlaneGen1>()!;
        g2 = Tagged.Require("Ground2").GetComponent<PlaneGen2>()!;
        gManager = Tagged.Require("GroundGenerator").GetComponent<GroundManager>()!;
        mesh = gameObject.AddComponent<MeshFilter>().mesh;
        _renderer = gameObject.AddComponent<MeshRenderer>();
        pCollider = gameObject.AddComponent<PolygonCollider2D>();
    }

    /// <summary>Copies the ground that is not current: the one whose cup was just sunk.</summary>
    public void Generate()
    {
        PlaneGen source = gManager.currentGround == 1 ? g2 : g1;
        Vector3 at = source.transform.position;
        transform.position = new Vector3(at.x, at.y, 10f);
        transform.ResetInterpolation();
        vertices = source.vertices;
        var triangles = SegmentShape.Triangles(vertices.Length);
        var outline = SegmentShape.Outline(vertices);
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        pCollider.points = outline;
        var material = GameManager.Instance!.spriteMaterial;
        if (material is not null)
            _renderer.sharedMaterial = material;
        mesh.RecalculateBounds();
    }
}
