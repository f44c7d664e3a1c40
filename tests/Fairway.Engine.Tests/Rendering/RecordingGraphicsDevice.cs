/*
 * Stands in for a graphics device in tests by noting what it is given instead of drawing. Drawing
 * and frame calls add a text line to Calls; some also keep the struct they were passed, or the
 * latest arrays. LastFrame cuts the newest frame out of Calls. EndCamera and TryShowKeptBlur share
 * one remembered blur, so how one camera ends decides what a later one can reuse.
 */
namespace Fairway.Engine.Tests.Rendering;

/// <summary>A graphics device that writes one line per call: what it was asked to draw, in order.</summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    public readonly List<string> Calls = new();
    public readonly List<CameraView> Views = new();
    public readonly List<ImageDraw> Images = new();
    public readonly List<TextDraw> Texts = new();
    public readonly List<SpriteDraw> Sprites = new();
    public Vector3[] LastTrailPositions = [];
    public Vector3[] LastParticlePositions = [];
    /// <summary>
    /// One number per mesh drawn: the length of its index array, not the indices themselves.
    /// </summary>
    public readonly List<int> MeshTriangleIndices = new();
    public float[] LastTrailWidths = [];
    public Color[] LastTrailColors = [];

    /// <summary>The lines of the last full frame, from "frame" to "end".</summary>
    public List<string> LastFrame()
    {
        int start = Calls.LastIndexOf("frame");
        return start < 0 ? new List<string>() : Calls.GetRange(start, Calls.Count - start);
    }

    /// <summary>
    /// Empties the lists, but leaves the last trail and particle arrays and the kept blur as they
    /// are.
    /// </summary>
    public void Clear()
    {
        Calls.Clear();
        Views.Clear();
        Images.Clear();
        Texts.Clear();
        Sprites.Clear();
        MeshTriangleIndices.Clear();
    }

    public void BeginFrame() => Calls.Add("frame");
    public void EndFrame() => Calls.Add("end");

    public void BeginCamera(in CameraView view)
    {
        Views.Add(view);
        Calls.Add($"camera {view.camera.name} -> {(view.target is null ? "screen" : view.target.name)}");
    }

    public void EndCamera(in CameraView view)
    {
        Calls.Add("/camera");
        // Keeps a blurred picture the way a window's device does: over a still world only.
        if (view.target is null && view.camera.GetComponent<BlurEffect>() is { enabled: true } blur)
            _keptBlur = blur.worldStill ? (blur.Card, blur.radius) : null;
    }

    /// <summary>
    /// Set or nulled when a screen camera with an enabled blur ends; other cameras leave it alone.
    /// </summary>
    private (int Card, float Radius)? _keptBlur;

    public bool TryShowKeptBlur(in CameraView view, BlurEffect blur)
    {
        // Both values must match exactly: with card 3 at radius 2 kept, card 3 at radius 2.5 is
        // refused. Null differs from any pair, so nothing is shown before a blur is kept.
        if (_keptBlur != (blur.Card, blur.radius))
            return false;
        Calls.Add($"kept blur of card {blur.Card}");
        return true;
    }

    public void DrawMesh(in MeshDraw draw)
    {
        MeshTriangleIndices.Add(draw.mesh.drawTriangles.Length);
        Calls.Add($"mesh {draw.renderer.name}");
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        Sprites.Add(draw);
        Calls.Add($"sprite {draw.renderer.name}");
    }

    public void DrawTrail(in TrailDraw draw)
    {
        // A range of an array is a copy, so a buffer the caller refills later does not change what
        // was recorded.
        LastTrailWidths = draw.widths[..draw.count];
        LastTrailPositions = draw.positions[..draw.count];
        LastTrailColors = draw.colors[..draw.count];
        Calls.Add($"trail {draw.renderer.name}");
    }

    public void DrawParticles(in ParticleDraw draw)
    {
        LastParticlePositions = draw.particles[..draw.count].Select(p => p.position).ToArray();
        Calls.Add($"particles {draw.system.name} x{draw.count}");
    }

    public void BeginUI() => Calls.Add("ui");
    public void EndUI() => Calls.Add("/ui");

    public void DrawImage(in ImageDraw draw)
    {
        Images.Add(draw);
        Calls.Add($"image {draw.image.name}");
    }

    public void DrawText(in TextDraw draw)
    {
        Texts.Add(draw);
        Calls.Add($"text {draw.text.name}");
    }

    public bool TryMeasureText(string text, int fontSize, FontStyle style, float lineSpacing, out Vector2 size)
    {
        size = default;
        return false;
    }

    public bool ReadPixels(RenderTexture texture, Color32[] into) => false;

    public void ReleaseTexture(Texture texture) => Calls.Add($"release {texture.name}");
}
