namespace Fairway.Engine;

/// <summary>
/// The drawing device of a window backend. The engine decides what is visible and in which
/// order; the device only draws what it is handed, in the order of the calls, with depth
/// testing and back-face culling off.
/// <para>
/// One frame is: <see cref="BeginFrame"/>; for each camera that draws, <see cref="BeginCamera"/>,
/// its renderers far to near, <see cref="EndCamera"/> (cameras with a target texture first,
/// then the screen cameras in ascending depth); then <see cref="BeginUI"/>, the UI graphics
/// back to front, <see cref="EndUI"/>; then <see cref="EndFrame"/>. <see cref="Camera.Render"/>
/// may open a camera view outside a frame, to draw into a render texture at once.
/// </para>
/// <para>
/// Every call is data only and the engine allocates nothing for it: the structs carry the
/// engine objects (a backend caches GPU resources by instance and re-uploads when a texture's
/// or mesh's <c>version</c> changes) and matrices and rects the engine has worked out.
/// World coordinates are y up; UI coordinates are logical pixels of the 1280 x 720 view, y up
/// from the bottom left, so a y-down backend flips them.
/// </para>
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>A frame begins; nothing has been drawn to the screen yet.</summary>
    void BeginFrame();

    /// <summary>The frame is complete: present it.</summary>
    void EndFrame();

    /// <summary>A camera starts drawing into its target: clear it with the background colour when asked and set up the view.</summary>
    void BeginCamera(in CameraView view);

    void EndCamera(in CameraView view);

    /// <summary>
    /// For a screen camera whose <paramref name="blur"/> is on over a world that stands still:
    /// shows again the blurred picture kept from an earlier frame of the same card, radius and
    /// view size, in place of the camera's renderers, and is true; false when the device keeps no
    /// such picture, and the camera is then drawn and blurred as usual (and the picture kept).
    /// </summary>
    bool TryShowKeptBlur(in CameraView view, BlurEffect blur) => false;

    void DrawMesh(in MeshDraw draw);

    void DrawSprite(in SpriteDraw draw);

    void DrawTrail(in TrailDraw draw);

    void DrawParticles(in ParticleDraw draw);

    /// <summary>The UI pass begins: draw on the screen in logical pixels, over everything the cameras drew.</summary>
    void BeginUI();

    void EndUI();

    void DrawImage(in ImageDraw draw);

    void DrawText(in TextDraw draw);

    /// <summary>
    /// The size in logical pixels of the text drawn unwrapped in the backend's font, lines split at
    /// '\n'. False leaves measuring to the engine's fixed approximation.
    /// </summary>
    bool TryMeasureText(string text, int fontSize, FontStyle style, float lineSpacing, out Vector2 size);

    /// <summary>Copies the pixels last drawn into the render texture, bottom row first, into the array; false when it cannot.</summary>
    bool ReadPixels(RenderTexture texture, Color32[] into);

    /// <summary>Frees whatever the device holds for the texture; it may be drawn again later and is then uploaded anew.</summary>
    void ReleaseTexture(Texture texture);
}
