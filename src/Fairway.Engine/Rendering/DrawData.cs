using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// One camera's view as the graphics device sets it up: the rect of the world it shows (centred
/// on <see cref="center"/>, turned by <see cref="rotation"/>), where it draws and how it clears.
/// </summary>
public readonly struct CameraView
{
    public readonly Camera camera;
    /// <summary>The render texture drawn into, or null for the screen.</summary>
    public readonly RenderTexture? target;
    /// <summary>The world point at the middle of the view.</summary>
    public readonly Vector2 center;
    /// <summary>Half the view's width and height in world units.</summary>
    public readonly float halfWidth;
    public readonly float halfHeight;
    /// <summary>The camera's turn about the view axis in degrees, counter-clockwise.</summary>
    public readonly float rotation;
    /// <summary>The world rect shown when the camera is not turned: center ± (halfWidth, halfHeight).</summary>
    public readonly Rect worldRect;
    public readonly Color backgroundColor;
    /// <summary>Clear the target with <see cref="backgroundColor"/> before drawing.</summary>
    public readonly bool clear;
    /// <summary>The size of the target in pixels (the logical view for the screen).</summary>
    public readonly int pixelWidth;
    public readonly int pixelHeight;

    internal CameraView(Camera camera, RenderTexture? target, Vector2 center, float halfWidth, float halfHeight, float rotation,
        Color backgroundColor, bool clear, int pixelWidth, int pixelHeight)
    {
        this.camera = camera;
        this.target = target;
        this.center = center;
        this.halfWidth = halfWidth;
        this.halfHeight = halfHeight;
        this.rotation = rotation;
        worldRect = new Rect(center.x - halfWidth, center.y - halfHeight, halfWidth * 2f, halfHeight * 2f);
        this.backgroundColor = backgroundColor;
        this.clear = clear;
        this.pixelWidth = pixelWidth;
        this.pixelHeight = pixelHeight;
    }
}

/// <summary>A mesh to draw: its <see cref="Mesh.drawTriangles"/> over its vertices, placed by the matrix.</summary>
public readonly struct MeshDraw
{
    public readonly MeshRenderer renderer;
    public readonly Mesh mesh;
    /// <summary>The renderer's material; null draws in plain <see cref="color"/>.</summary>
    public readonly Material? material;
    /// <summary>Local to world, row vectors (translation in row 4).</summary>
    public readonly N.Matrix4x4 localToWorld;
    /// <summary>The material's "_Color" (white without a material); multiply vertex colours by it.</summary>
    public readonly Color color;

    internal MeshDraw(MeshRenderer renderer, Mesh mesh, Material? material, in N.Matrix4x4 localToWorld, Color color)
    {
        this.renderer = renderer;
        this.mesh = mesh;
        this.material = material;
        this.localToWorld = localToWorld;
        this.color = color;
    }
}

/// <summary>A sprite to draw as a textured quad around its pivot.</summary>
public readonly struct SpriteDraw
{
    public readonly SpriteRenderer renderer;
    public readonly Sprite sprite;
    public readonly Material? material;
    /// <summary>Local to world, row vectors.</summary>
    public readonly N.Matrix4x4 localToWorld;
    /// <summary>The renderer's colour times the material's "_Color": multiply the texture by it.</summary>
    public readonly Color color;
    /// <summary>Mirror the image left to right (or bottom to top) inside the same quad.</summary>
    public readonly bool flipX;
    public readonly bool flipY;

    internal SpriteDraw(SpriteRenderer renderer, Sprite sprite, Material? material, in N.Matrix4x4 localToWorld, Color color, bool flipX, bool flipY)
    {
        this.renderer = renderer;
        this.sprite = sprite;
        this.material = material;
        this.localToWorld = localToWorld;
        this.color = color;
        this.flipX = flipX;
        this.flipY = flipY;
    }

    /// <summary>The quad's corners in world space; the texture rect of the sprite maps onto them (before flips).</summary>
    public void GetWorldCorners(out Vector3 bottomLeft, out Vector3 bottomRight, out Vector3 topRight, out Vector3 topLeft)
    {
        var b = sprite.bounds;
        Vector3 lo = b.min, hi = b.max;
        bottomLeft = Transform(lo.x, lo.y);
        bottomRight = Transform(hi.x, lo.y);
        topRight = Transform(hi.x, hi.y);
        topLeft = Transform(lo.x, hi.y);
    }

    private Vector3 Transform(float x, float y)
    {
        var p = N.Vector3.Transform(new N.Vector3(x, y, 0f), localToWorld);
        return new Vector3(p.X, p.Y, p.Z);
    }
}

/// <summary>
/// A trail to draw as a strip through its points, oldest (tail) first; each point has its own
/// full width in world units and colour. The arrays belong to the trail and are valid during the call.
/// </summary>
public readonly struct TrailDraw
{
    public readonly TrailRenderer renderer;
    public readonly Material? material;
    public readonly Vector3[] positions;
    public readonly float[] widths;
    public readonly Color[] colors;
    /// <summary>How many entries of the arrays are in use; at least 2.</summary>
    public readonly int count;

    internal TrailDraw(TrailRenderer renderer, Material? material, Vector3[] positions, float[] widths, Color[] colors, int count)
    {
        this.renderer = renderer;
        this.material = material;
        this.positions = positions;
        this.widths = widths;
        this.colors = colors;
        this.count = count;
    }
}

/// <summary>
/// Particles to draw as squares of their size and colour (textured with the material's main
/// texture when it has one). The array belongs to the system and is valid during the call.
/// </summary>
public readonly struct ParticleDraw
{
    public readonly ParticleSystem system;
    public readonly Material? material;
    public readonly ParticleSystem.Particle[] particles;
    public readonly int count;
    /// <summary>Takes particle positions to the world: identity in world space, the transform's matrix in local space.</summary>
    public readonly N.Matrix4x4 simulationToWorld;

    internal ParticleDraw(ParticleSystem system, Material? material, ParticleSystem.Particle[] particles, int count, in N.Matrix4x4 simulationToWorld)
    {
        this.system = system;
        this.material = material;
        this.particles = particles;
        this.count = count;
        this.simulationToWorld = simulationToWorld;
    }
}
