/*
 * Submits a mesh in two steps: TryGetWorldBounds looks it up and remembers it, then Draw sends
 * that remembered mesh to the device, so bounds must be queried first.
 */
namespace Fairway.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with this renderer's material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _drawMesh;

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        // Reads sharedMesh because the mesh getter would copy a shared mesh on first use.
        var mesh = GetComponent<MeshFilter>()?.sharedMesh;
        _drawMesh = mesh;
        if (mesh is null || mesh.drawTriangles.IsEmpty)
        {
            worldBounds = default;
            return false;
        }
        worldBounds = TransformBounds(mesh.bounds, transform.drawMatrix);
        return true;
    }

    internal override void Draw(IGraphicsDevice device)
    {
        if (_drawMesh is null)
            return;
        var m = sharedMaterial;
        // Without a material the tint is white, leaving vertex colours unchanged when multiplied.
        device.DrawMesh(new MeshDraw(this, _drawMesh, m, transform.drawMatrix, m?.color ?? Color.white));
    }
}
