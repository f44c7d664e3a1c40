/*
 * Checks how a Mesh keeps its vertices, triangles, colours and coordinates in step, and how a
 * MeshFilter splits its own copy off a shared mesh. Setting triangles checks them against the
 * vertices of that moment, so vertices always go in first. Later changes of the vertices are
 * accepted, and drawTriangles and colorData then give just what still fits. The filter tests load
 * a scene with a fixture of their own, while the others work on a bare mesh.
 */
namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MeshTests
{
    /// <summary>
    /// Four corners of a rectangle 2 wide and 1 high, so valid indices run from 0 to 3. The slice
    /// s_quad[..3] used below is a new array and leaves this one whole.
    /// </summary>
    private static readonly Vector3[] s_quad = [new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(0, 1, 0)];

    /// <summary>
    /// Index 4 is one past the last vertex, -1 lies below the first, and two indices make no whole
    /// triangle. Position counts entries in the list, not triangles.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 }, "triangle index 4 at position 2")]
    [InlineData(new[] { 0, 1, 2, -1, 2, 3 }, "triangle index -1 at position 3")]
    [InlineData(new[] { 0, 1 }, "three indices per triangle")]
    public void Triangles_that_do_not_fit_the_vertices_are_refused_naming_the_index(int[] triangles, string message)
    {
        var mesh = new Mesh { name = "ground 3", vertices = s_quad };
        var e = Assert.Throws<ArgumentException>(() => mesh.triangles = triangles);
        Assert.Contains(message, e.Message);
        Assert.Contains("ground 3", e.Message);
        // The refusal comes before anything is stored, so the mesh still has no triangles.
        Assert.Empty(mesh.triangles);
    }

    [Fact]
    public void A_rebuild_of_vertices_then_triangles_raises_the_version_and_recomputes_bounds()
    {
        // The initializer assigns in the order written, so the vertices are there when the
        // triangles are checked.
        var mesh = new Mesh { vertices = s_quad, triangles = [0, 1, 2, 0, 2, 3] };
        int before = mesh.version;
        Assert.Equal(new Vector3(1f, 0.5f, 0f), mesh.bounds.center);

        mesh.vertices = [new(0, 0, 0), new(4, 0, 0), new(4, 3, 0), new(0, 3, 0)];
        mesh.triangles = [2, 1, 0, 3, 2, 0]; // the other winding is fine: culling is off
        // Two setters have run since the version was read. The test asks for a rise and leaves
        // open by how much.
        Assert.True(mesh.version > before);
        Assert.Equal(new Vector3(4f, 3f, 0f), mesh.bounds.size);
        Assert.Equal(6, mesh.drawTriangles.Length);
    }

    [Fact]
    public void Fewer_vertices_than_the_triangles_use_skips_those_triangles_until_new_ones_are_set()
    {
        var mesh = new Mesh { vertices = s_quad, triangles = [0, 1, 2, 0, 2, 3] };
        mesh.vertices = s_quad[..3];
        // Triangle 0 2 3 needs vertex 3 and is left out, while 0 1 2 stays.
        Assert.Equal(new[] { 0, 1, 2 }, mesh.drawTriangles.ToArray());
        Assert.Equal(6, mesh.triangles.Length); // what was set is kept

        // With the fourth vertex back, the kept list fits again and both triangles are drawn
        // without being set anew.
        mesh.vertices = s_quad;
        Assert.Equal(6, mesh.drawTriangles.Length);
    }

    [Fact]
    public void Colours_must_match_the_vertices_and_stop_being_drawn_when_the_vertices_change_count()
    {
        var mesh = new Mesh { vertices = s_quad };
        Assert.Throws<ArgumentException>(() => mesh.colors = new Color[3]);
        mesh.colors = new Color[4];
        Assert.Equal(4, mesh.colorData.Length);
        mesh.vertices = s_quad[..3];
        // Four colours no longer match three vertices, so none are handed out, rather than the
        // first three.
        Assert.True(mesh.colorData.IsEmpty);
    }

    [Fact]
    public void A_filter_gives_its_own_copy_of_a_shared_mesh_on_first_use()
    {
        using var f = new Support.EngineFixture();
        MeshFilter a = null!, b = null!;
        var shared = new Mesh { vertices = s_quad, triangles = [0, 1, 2] };
        f.Host.Load("s", () =>
        {
            a = new GameObject("a").AddComponent<MeshFilter>();
            b = new GameObject("b").AddComponent<MeshFilter>();
            a.sharedMesh = shared;
            b.sharedMesh = shared;
        });
        // Reading mesh makes the copy, so the shorter vertex list goes to the copy and the shared
        // mesh keeps its four.
        a.mesh.vertices = s_quad[..3];
        Assert.Equal(4, shared.vertexCount);
        Assert.Same(shared, b.sharedMesh);
        // The copy has taken the place of the shared mesh in this filter, so sharedMesh now
        // returns it.
        Assert.Equal(3, a.sharedMesh!.vertexCount);
    }

    [Fact]
    public void Coordinates_written_in_place_raise_the_version_leave_a_filter_copy_alone_and_must_match_the_vertices()
    {
        using var f = new Support.EngineFixture();
        MeshFilter copy = null!;
        var shared = new Mesh { vertices = s_quad, triangles = [0, 1, 2], uv = new Vector2[4] };
        f.Host.Load("s", () =>
        {
            copy = new GameObject("copy").AddComponent<MeshFilter>();
            copy.sharedMesh = shared;
        });
        // Taken before SetUVs, so that the copy holds the old coordinates, all zero, and can show
        // that it was left alone.
        var own = copy.mesh;
        int version = shared.version;
        Vector2[] turned = [new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0.5f, 1f)];
        // The four coordinates go into the shared mesh, one for each vertex. Three would be
        // refused, as the last lines check.
        shared.SetUVs(turned);
        Assert.True(shared.version > version);
        Assert.Equal(turned, shared.uvData.ToArray());
        Assert.Equal(new Vector2[4], own.uvData.ToArray());
        var error = Assert.Throws<ArgumentException>(() => shared.SetUVs(turned[..3]));
        Assert.Contains("needs 4 coordinates, got 3", error.Message);
    }
}
