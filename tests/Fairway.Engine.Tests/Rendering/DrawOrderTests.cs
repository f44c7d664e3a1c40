/*
 * Checks what the engine sends to its graphics device and in what order. RecordingGraphicsDevice
 * stands in for the real device and writes each call as a line of text. The host is built around
 * it for each test, the Make helpers fill a scene inside Load, and Step or Camera.Render produces
 * the calls. The tests then compare the lines of the last frame, or of the whole recording. Calls
 * pile up from frame to frame, so a test that looks at the whole recording again clears it first.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class DrawOrderTests : IDisposable
{
    private readonly RecordingGraphicsDevice _device = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Static, so one sprite serves each test in the class. It is 4 by 4 pixels with its pivot in
    /// the middle.
    /// </summary>
    private static readonly Sprite s_sprite = Sprite.Create(new Texture2D(4, 4) { name = "dot" }, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

    public DrawOrderTests() => _host = new HeadlessHost(new HeadlessOptions { Seed = 1, Graphics = _device });

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(string name, float depth = 0f, RenderTexture? target = null)
    {
        var go = new GameObject(name);
        // The camera looks along +z from -10, so what lies at a greater z is farther away and what
        // lies below -10 is behind it.
        go.transform.position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.depth = depth;
        cam.targetTexture = target;
        return cam;
    }

    private static SpriteRenderer MakeSprite(string name, float z, int order = 0, float x = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = s_sprite;
        sr.sortingOrder = order;
        return sr;
    }

    private static MeshRenderer MakeMesh(string name, float z, Vector3[] vertices, int[] triangles)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, 0f, z);
        var mesh = go.AddComponent<MeshFilter>().mesh;
        // Vertices go in before triangles, because setting triangles checks each index against the
        // vertices already there.
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        return go.AddComponent<MeshRenderer>();
    }

    private static readonly Vector3[] s_quad = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];

    [Fact]
    public void Renderers_draw_by_sorting_order_then_far_to_near_then_creation_and_the_UI_comes_last()
    {
        _host.Load("s", () =>
        {
            // The scene is built out of drawing order on purpose: "ball" is the first sprite made
            // and must be the last one drawn.
            MakeCamera("cam");
            MakeSprite("ball", z: 5f, order: 1);
            MakeSprite("ground", z: 5f);
            MakeMesh("filler", z: 10f, s_quad, [0, 1, 2, 0, 2, 3]);
            MakeSprite("flag", z: 5f);           // same order and depth as the ground, created later
            // At z -20 this lies 10 units behind the camera, and the next sprite is 100 units to
            // the side. Neither may appear in the list below.
            MakeSprite("behind camera", z: -20f);
            MakeSprite("off to the side", z: 5f, x: 100f);
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var label = new GameObject("label");
            // The text hangs under the canvas, which is what draws it in the "ui" part after the
            // cameras have finished.
            label.transform.SetParent(canvas.transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>().text = "Hole 1";
        });
        _host.Step();

        // "filler" is 20 units from the camera and the sprites are 15, so within order 0 it goes
        // first. "ground" and "flag" tie on order and distance and keep their order of creation.
        // "ball" is no nearer, but its order of 1 puts it after them.
        Assert.Equal(new[]
        {
            "frame", "camera cam -> screen", "mesh filler", "sprite ground", "sprite flag", "sprite ball", "/camera",
            "ui", "text label", "/ui", "end",
        }, _device.LastFrame());
    }

    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_first_and_screen_cameras_follow_in_depth_order()
    {
        var clip = new RenderTexture(320, 180) { name = "clip" };
        _host.Load("s", () =>
        {
            // Created before "main" but with the higher depth, so the order of creation alone
            // would give the wrong result.
            MakeCamera("overlay", depth: 5f);
            MakeCamera("main", depth: -1f);
            MakeCamera("recorder", depth: -5f, target: clip);
            MakeSprite("ball", z: 0f);
        });
        _host.Step();

        var frame = _device.LastFrame();
        // The filter keeps the lines that open a camera. The closing "/camera" lines start with a
        // slash and drop out.
        Assert.Equal(new[] { "camera recorder -> clip", "camera main -> screen", "camera overlay -> screen" },
            frame.Where(l => l.StartsWith("camera", StringComparison.Ordinal)));
        Assert.All(_device.Views.Where(v => v.camera.name == "recorder"), v => Assert.Same(clip, v.target));
    }

    [Fact]
    public void Render_draws_a_switched_off_camera_once_at_once()
    {
        Camera recorder = null!;
        _host.Load("s", () =>
        {
            recorder = MakeCamera("recorder", target: new RenderTexture(64, 36) { name = "shot" });
            // Disabled, the camera is passed over by Step, while a direct call to Render still
            // draws it.
            recorder.enabled = false;
            MakeSprite("ball", z: 0f);
        });
        _host.Step();
        Assert.DoesNotContain(_device.Calls, l => l.StartsWith("camera", StringComparison.Ordinal));

        // Drops the lines of the step above, so that what remains comes from Render alone: one
        // camera pass, with no "frame", "ui" or "end" around it.
        _device.Clear();
        recorder.Render();
        Assert.Equal(new[] { "camera recorder -> shot", "sprite ball", "/camera" }, _device.Calls);
    }

    [Fact]
    public void Culling_mask_and_switched_off_renderers_leave_things_out()
    {
        SpriteRenderer hidden = null!;
        _host.Load("s", () =>
        {
            var cam = MakeCamera("cam");
            // Each bit of the mask stands for a layer. 1 << 5 is the bit of layer 5, and the
            // complement keeps every layer but that one.
            cam.cullingMask = ~(1 << 5);
            MakeSprite("on layer 5", z: 0f).gameObject.layer = 5;
            hidden = MakeSprite("hidden", z: 0f);
            hidden.enabled = false;
            MakeSprite("shown", z: 0f);
        });
        _host.Step();
        Assert.Equal(new[] { "sprite shown" }, _device.LastFrame().Where(l => l.StartsWith("sprite", StringComparison.Ordinal)));

        hidden.enabled = true;
        _host.Step();
        // Same order and depth as "shown" but created earlier, so it comes back in front of it:
        // being switched off does not cost a renderer its place.
        Assert.Equal(new[] { "sprite hidden", "sprite shown" }, _device.LastFrame().Where(l => l.StartsWith("sprite", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_mesh_whose_vertices_shrank_below_its_triangles_draws_only_the_triangles_it_still_has()
    {
        MeshRenderer ground = null!;
        _host.Load("s", () =>
        {
            MakeCamera("cam");
            ground = MakeMesh("ground", z: 5f, s_quad, [0, 1, 2, 0, 2, 3]);
        });
        var mesh = ground.GetComponent<MeshFilter>()!.sharedMesh!;
        // Setting fewer vertices is allowed and leaves the triangle list as it was, so the drawing
        // has to leave out what no longer fits.
        mesh.vertices = s_quad[..3];   // the second triangle names vertex 3, which is gone
        _host.Step();
        // Three indices are the one triangle left, 0 1 2. Single also demands that just one mesh
        // was drawn up to here.
        Assert.Equal(3, _device.MeshTriangleIndices.Single());

        // Vertices 0 and 1 remain, and both triangles use vertex 2.
        mesh.vertices = s_quad[..2];   // no whole triangle left: nothing to draw
        // Without this the mesh call of the earlier step would still be in Calls and fail the
        // check below.
        _device.Clear();
        _host.Step();
        Assert.DoesNotContain(_device.Calls, l => l.StartsWith("mesh", StringComparison.Ordinal));
    }
}
