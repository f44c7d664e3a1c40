using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// Base of everything the cameras draw. Renderers are drawn by ascending <see cref="sortingOrder"/>,
/// then far to near (larger z first), then in creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;

    /// <summary>The material as assigned, shared with every renderer that uses it; null draws plain white.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first use a copy of the shared one (or a new default
    /// material) that from then on is also <see cref="sharedMaterial"/>, so changing it changes
    /// this renderer only.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial || _material is null)
            {
                _material = _material is null ? new Material { name = name } : new Material(_material) { name = _material.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Draw order across renderers: lower values are drawn first (behind).</summary>
    public int sortingOrder { get; set; }

    /// <summary>The box around what this renderer draws, in world space.</summary>
    public Bounds bounds => TryGetWorldBounds(out var b) ? b : new Bounds(transform.position, Vector3.zero);

    /// <summary>The world box of what would be drawn now; false when there is nothing to draw.</summary>
    internal abstract bool TryGetWorldBounds(out Bounds worldBounds);

    /// <summary>Hands this renderer to the device; called right after a successful <see cref="TryGetWorldBounds"/>.</summary>
    internal abstract void Draw(IGraphicsDevice device);

    protected override void OnEnable()
    {
        gameObject._runtime.Rendering.AddRenderer(this);
        // Not drawn until now: drawings until the next step show it where it stands.
        transform.ResetInterpolation();
    }

    protected override void OnDisable() => gameObject._runtime.Rendering.RemoveRenderer(this);

    /// <summary>The axis-aligned box around a local box once transformed by the matrix.</summary>
    internal static Bounds TransformBounds(in Bounds local, in N.Matrix4x4 m)
    {
        var c = N.Vector3.Transform(new N.Vector3(local.center.x, local.center.y, local.center.z), m);
        Vector3 e = local.extents;
        float ex = MathF.Abs(m.M11) * e.x + MathF.Abs(m.M21) * e.y + MathF.Abs(m.M31) * e.z;
        float ey = MathF.Abs(m.M12) * e.x + MathF.Abs(m.M22) * e.y + MathF.Abs(m.M32) * e.z;
        float ez = MathF.Abs(m.M13) * e.x + MathF.Abs(m.M23) * e.y + MathF.Abs(m.M33) * e.z;
        return new Bounds { center = new Vector3(c.X, c.Y, c.Z), extents = new Vector3(ex, ey, ez) };
    }
}
