/*
 * Checks how a Camera converts between screen, viewport and world points, which camera Camera.main
 * picks, and which settings are refused. Most tests take their camera from BuildCamera, which
 * loads a scene with a single orthographic camera at a fixed place, and compare points through
 * Near. The camera is built inside the host's Load callback and handed out through a captured
 * local. The test of Camera.main loads a scene of its own, with five cameras that differ in tag,
 * enabled flag and active object.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class CameraTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // The expected numbers are rounded by hand, so points closer than a thousandth of a unit
        // count as equal.
        Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");
    }

    // A camera at (10, 5, -10) showing 5 units above and below, 16:9: 8.889 units either side.
    private Camera BuildCamera(RenderTexture? target = null)
    {
        Camera cam = null!;
        _f.Host.Load("cam", () =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(10f, 5f, -10f);
            cam = go.AddComponent<Camera>();
            cam.orthographicSize = 5f;
            // With null the camera measures in the screen, 1280 by 720 in these tests. With a
            // texture it measures in that texture's pixels.
            cam.targetTexture = target;
        });
        return cam;
    }

    /// <summary>
    /// Take the last row: x 320 is a quarter of the way across, half of 8.889 left of the middle,
    /// so 10 - 4.444 = 5.556. y 540 is three quarters up, so 5 + 2.5 = 7.5. The distance counts
    /// from the camera, so z is -10 + 0.3 = -9.7.
    /// </summary>
    [Theory]
    //          screen x, y, distance      world x, y, z
    [InlineData(640f, 360f, 10f, 10f, 5f, 0f)]          // the middle, 10 in front of a camera at z -10: z 0
    [InlineData(0f, 0f, 10f, 1.111111f, 0f, 0f)]        // bottom-left corner
    [InlineData(1280f, 720f, 15f, 18.888889f, 10f, 5f)]  // top-right corner, further in
    [InlineData(320f, 540f, 0.3f, 5.555556f, 7.5f, -9.7f)] // on the near plane
    public void Screen_world_and_viewport_points_convert_both_ways(float sx, float sy, float sz, float wx, float wy, float wz)
    {
        var cam = BuildCamera();
        var screen = new Vector3(sx, sy, sz);
        var world = new Vector3(wx, wy, wz);

        Near(world, cam.ScreenToWorldPoint(screen));
        Near(screen, cam.WorldToScreenPoint(world));
        // Viewport points run from 0 to 1 across and up, but z stays a distance in world units.
        Near(new Vector3(sx / 1280f, sy / 720f, sz), cam.WorldToViewportPoint(world));
        // Goes through the viewport on the way back, so that both steps together must agree with
        // the direct conversion.
        Near(world, cam.ViewportToWorldPoint(cam.ScreenToViewportPoint(screen)));
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_screen_points_in_the_texture_and_keeps_its_aspect()
    {
        var cam = BuildCamera(new RenderTexture(320, 180) { name = "clip" });

        Assert.Equal(320, cam.pixelWidth);
        Assert.Equal(16f / 9f, cam.aspect, 4);
        // Pixel (160, 90) is the middle of the texture. Measured against the screen it would land
        // far down to the left.
        Near(new Vector3(10f, 5f, 0f), cam.ScreenToWorldPoint(new Vector3(160f, 90f, 10f)));
        Near(new Vector3(18.8889f, 10f, 0f), cam.ScreenToWorldPoint(new Vector3(320f, 180f, 10f)));
    }

    [Fact]
    public void A_turned_camera_turns_its_view()
    {
        var cam = BuildCamera();
        // A quarter turn about z takes the camera's right to world up, so the half width of 8.889
        // is now measured along y.
        cam.transform.rotation = Quaternion.Euler(0f, 0f, 90f);

        // The right edge of the screen now looks up from the camera.
        Near(new Vector3(10f, 5f + 8.8889f, 0f), cam.ScreenToWorldPoint(new Vector3(1280f, 360f, 10f)));
        Near(new Vector3(1280f, 360f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 5f + 8.8889f, 0f)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_on_an_active_object_tagged_MainCamera()
    {
        Camera untagged = null!, off = null!, inactive = null!, second = null!, third = null!;
        _f.Host.Load("cams", () =>
        {
            // Created first but without the tag, so being first must not be enough to make it the
            // main camera.
            untagged = new GameObject("untagged").AddComponent<Camera>();
            off = new GameObject("off") { tag = "MainCamera" }.AddComponent<Camera>();
            off.enabled = false;
            var hidden = new GameObject("inactive") { tag = "MainCamera" };
            inactive = hidden.AddComponent<Camera>();
            hidden.SetActive(false);
            second = new GameObject("second") { tag = "MainCamera" }.AddComponent<Camera>();
            third = new GameObject("third") { tag = "MainCamera" }.AddComponent<Camera>();
        });

        // "off" and "inactive" carry the tag and were created earlier, but one is disabled and the
        // other sits on an inactive object.
        Assert.Same(second, Camera.main);
        second.enabled = false;
        Assert.Same(third, Camera.main);
        off.enabled = true;
        Assert.Same(off, Camera.main); // created before the third
        // DestroyImmediate takes effect at once, without waiting for a step. With "third" inactive
        // too and "second" still disabled, no tagged camera is left, and the untagged one does not
        // stand in.
        EngineObject.DestroyImmediate(off.gameObject);
        third.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Settings_that_make_no_sense_are_refused_with_their_name()
    {
        var cam = BuildCamera();
        // Zero would leave the view without height. The message must name the property, so that
        // the caller can tell which setting was wrong.
        var size = Assert.Throws<ArgumentOutOfRangeException>(() => cam.orthographicSize = 0f);
        Assert.Contains("orthographicSize", size.Message);
        Assert.Throws<NotSupportedException>(() => cam.orthographic = false);
    }
}
