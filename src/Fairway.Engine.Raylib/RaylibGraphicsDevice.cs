using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The drawing device over raylib. Every camera of the screen and the UI draw into one render
/// texture of the logical view at the size it takes in the window, in the window's real pixels
/// (1280 x 720 in a window of that size, twice that on a screen scaled by 2), which
/// <see cref="EndFrame"/> puts into the window with black bars where the window's shape differs;
/// text is drawn from atlases rasterised at the size it takes there. Cameras with a target texture draw into
/// their own framebuffer. Everything is sent to raylib's batch as triangles and quads whose
/// corners are transformed on the CPU, in the order the engine calls, with depth testing and
/// back-face culling off.
/// </summary>
public sealed unsafe partial class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    // glBlendFuncSeparate factors: colour blends "over" by source alpha, and alpha accumulates as
    // coverage, so translucent drawing never punches holes into the alpha of a render texture.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private readonly GpuTextures _textures = new();
    private readonly BlurPass _blur = new();
    // The font files are read and their atlases set rasterising on a worker, not on the thread
    // about to open the window; the first text measured or drawn waits for that to have begun.
    private readonly Task<FontLibrary> _fontsLoading;
    private FontLibrary? _fonts;
    private bool _fontsAllUp;
    private uint _white;
    private RL.RenderTexture2D _view;
    // The view at 1280 x 720 for screenshots, made when one is first taken of a view of another size.
    private RL.RenderTexture2D _logical;
    private bool _onWindow;
    private PixelTransform _toPixels;
    // Pixels of the view texture per logical pixel: 1 at 1280 x 720.
    private float _viewScale = 1f;
    // The view is cleared once a frame, by the first pass that draws into it: a full-screen fill
    // costs real time on a software renderer, so a camera's background replaces the black.
    private bool _viewCleared;
    private bool _disposed;
    private delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void> _blit;

    /// <summary>
    /// A device whose fonts start rasterising at once, on workers; it measures text from now on,
    /// and draws once <see cref="OpenOnWindow"/> has given it the window's GL context. A game may
    /// build its first scene with it while the window is still opening.
    /// </summary>
    internal RaylibGraphicsDevice()
    {
        _fontsLoading = Task.Run(FontLibrary.Load);
    }

    private FontLibrary Fonts => _fonts ??= _fontsLoading.GetAwaiter().GetResult();

    /// <summary>Makes what the device draws with on the GPU: on the window's thread, right after it opened.</summary>
    internal void OpenOnWindow()
    {
        if (_onWindow)
            return;
        _onWindow = true;
        FitViewToWindow();
        _white = Rlgl.GetTextureIdDefault();
        _blit = FindBlit();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Frames presented to the window.</summary>
    public int FramesPresented { get; private set; }

    /// <summary>Textures and render targets the device holds on the GPU.</summary>
    public int GpuTextureCount => _textures.Count;

    public void BeginFrame()
    {
        if (!_onWindow)
            throw new InvalidOperationException("the graphics device draws only once its window is open");
        _textures.NextFrame();
        _viewCleared = false;
        FitViewToWindow();
    }

    /// <summary>The size of the view's texture in pixels: the view's box in the window.</summary>
    public (int Width, int Height) ViewSize => (_view.Texture.Width, _view.Texture.Height);

    /// <summary>
    /// Makes the view's texture the size the view takes in the window now, in the window's
    /// pixels (never below one pixel a side), when it is not that size already.
    /// </summary>
    private void FitViewToWindow()
    {
        var box = new Letterbox(Rl.GetRenderWidth(), Rl.GetRenderHeight());
        int w = Math.Max(1, (int)MathF.Round(box.Width)), h = Math.Max(1, (int)MathF.Round(box.Height));
        if (_view.Id != 0 && _view.Texture.Width == w && _view.Texture.Height == h)
            return;
        if (_view.Id != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rl.UnloadRenderTexture(_view);
        }
        _view = ColorTargets.Load(w, h);
        // Smooth when the window scales the view by a fraction.
        Rl.SetTextureFilter(_view.Texture, RL.TextureFilter.Bilinear);
        _viewScale = w / (float)Screen.LogicalWidth;
        Fonts.DrawUpTo(Screen.LogicalHeight * _viewScale);
    }

    public void EndFrame()
    {
        if (!_viewCleared)
        {
            Rl.BeginTextureMode(_view);
            ClearView(RL.Color.Black);
            Rl.EndTextureMode();
        }
        Present();
        Rl.SwapScreenBuffer();
        FramesPresented++;
        // After the first frame, while the frame just shown waits out its time: one more text
        // size onto the GPU, until every size is there.
        if (FramesPresented > 1 && !_fontsAllUp)
            _fontsAllUp = !Fonts.UploadOneAhead() && Fonts.NoneRasterising;
    }

    public void BeginCamera(in CameraView view)
    {
        int w, h;
        if (view.target is { } target)
        {
            var rt = _textures.Target(target);
            Rl.BeginTextureMode(rt);
            w = target.width;
            h = target.height;
        }
        else
        {
            Rl.BeginTextureMode(_view);
            (w, h) = ViewSize;
            if (!_viewCleared && !view.clear)
                ClearView(RL.Color.Black);
        }
        PrepareTarget();
        if (view.clear)
        {
            Rl.ClearBackground(ToRl(view.backgroundColor));
            if (view.target is null)
                _viewCleared = true;
        }
        _toPixels = PixelTransform.ForCamera(view, w, h);
    }

    public void EndCamera(in CameraView view)
    {
        Rl.EndTextureMode();
        if (view.target is { } target)
            _textures.MarkDrawn(target);
        else if (view.camera.GetComponent<BlurEffect>() is { enabled: true, radius: > 0f } blur)
        {
            float radius = blur.radius * _viewScale;
            if (!blur.worldStill)
            {
                _blur.Apply(_view, radius, keepFor: null);
                return;
            }
            _blur.Apply(_view, radius, keepFor: blur.Card);
            var (w, h) = ViewSize;
            if (_blur.TryKept(blur.Card, radius, w, h, out var kept))
                CopyIntoView(kept);
        }
    }

    public bool TryShowKeptBlur(in CameraView view, BlurEffect blur)
    {
        var (w, h) = ViewSize;
        if (view.target is not null || !_blur.TryKept(blur.Card, blur.radius * _viewScale, w, h, out var kept))
            return false;
        CopyIntoView(kept);
        _viewCleared = true;
        return true;
    }

    /// <summary>Copies a render texture of the view's size into the view, pixel for pixel.</summary>
    private void CopyIntoView(RL.RenderTexture2D from)
    {
        var (w, h) = ViewSize;
        Rlgl.DrawRenderBatchActive();
        if (_blit is not null)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, from.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, _view.Id);
            _blit(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            return;
        }
        Rl.BeginTextureMode(_view);
        Rlgl.DisableColorBlend();
        // A render texture's rows run bottom to top; the negative height keeps the copy upright.
        Rl.DrawTextureRec(from.Texture, new RL.Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, RL.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rl.EndTextureMode();
    }

    public void BeginUI()
    {
        Rl.BeginTextureMode(_view);
        if (!_viewCleared)
            ClearView(RL.Color.Black);
        PrepareTarget();
        _toPixels = PixelTransform.ForUI(Screen.LogicalHeight, _viewScale);
    }

    public void EndUI() => Rl.EndTextureMode();

    public bool ReadPixels(RenderTexture texture, Color32[] into) => _textures.Read(texture, into);

    public void ReleaseTexture(Texture texture) => _textures.Release(texture);

    /// <summary>
    /// Puts the logical view into the window, letterboxed, without showing it yet: copied as it
    /// is (the view is drawn at the size it takes there), with no blending and no second pass
    /// through a shader, and the window cleared only where bars show beside it.
    /// </summary>
    internal void Present()
    {
        int ww = Rl.GetRenderWidth(), wh = Rl.GetRenderHeight();
        var box = new Letterbox(ww, wh);
        Rlgl.DrawRenderBatchActive();
        var (vw, vh) = ViewSize;
        int x = (int)MathF.Round(box.X), top = (int)MathF.Round(box.Y);
        // The window's rows run bottom to top, as the view's do: the copy needs no turn.
        int y = wh - top - vh;
        if (x > 0 || y > 0 || x + vw < ww || y + vh < wh)
        {
            Rlgl.Viewport(0, 0, ww, wh);
            Rl.ClearBackground(RL.Color.Black);
        }
        if (_blit is null)
        {
            // A raylib without its blit: the view drawn as a texture instead.
            Rlgl.Viewport(0, 0, ww, wh);
            Rlgl.MatrixMode(RL.MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, ww, wh, 0, 0, 1);
            Rlgl.MatrixMode(RL.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableColorBlend();
            // A render texture's rows run bottom to top; the negative height turns it the right way up.
            Rl.DrawTexturePro(_view.Texture, new RL.Rectangle(0, 0, vw, -vh), new RL.Rectangle(x, top, vw, vh), System.Numerics.Vector2.Zero, 0f, RL.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        Rlgl.BindFramebuffer(GlReadFramebuffer, _view.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        // raylib's blit takes the far corners where it names widths and heights.
        _blit(0, 0, vw, vh, x, y, x + vw, y + vh, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    /// <summary>raylib's framebuffer blit, which its C# binding offers without its arguments; null where the library lacks it.</summary>
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void> FindBlit()
        => (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, void>)RaylibExports.Find("rlBlitFramebuffer");

    /// <summary>The last frame of the logical view as PNG bytes at 1280 x 720, top row first.</summary>
    public byte[] ViewPng()
    {
        Rlgl.DrawRenderBatchActive();
        var source = _view;
        var (vw, vh) = ViewSize;
        if (vw != Screen.LogicalWidth || vh != Screen.LogicalHeight)
        {
            // A view drawn at another size is scaled to the logical size the screenshot is read in.
            if (_logical.Id == 0)
                _logical = ColorTargets.Load(Screen.LogicalWidth, Screen.LogicalHeight);
            Rl.BeginTextureMode(_logical);
            Rl.ClearBackground(RL.Color.Black);
            Rl.BeginBlendMode(RL.BlendMode.CustomSeparate);
            Rl.DrawTexturePro(_view.Texture, new RL.Rectangle(0, 0, vw, -vh),
                new RL.Rectangle(0, 0, Screen.LogicalWidth, Screen.LogicalHeight), System.Numerics.Vector2.Zero, 0f, RL.Color.White);
            Rl.EndBlendMode();
            Rl.EndTextureMode();
            source = _logical;
        }
        var image = Rl.LoadImageFromTexture(source.Texture);
        Rl.ImageFlipVertical(&image);
        return ToPng(image);
    }

    /// <summary>The last frame of the view at the size it was drawn, as PNG bytes, top row first.</summary>
    public byte[] ViewPngAsDrawn()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromTexture(_view.Texture);
        Rl.ImageFlipVertical(&image);
        return ToPng(image);
    }

    /// <summary>The whole window as it is drawn now, bars included, as PNG bytes.</summary>
    public byte[] WindowPng()
    {
        Present();
        var image = Rl.LoadImageFromScreen();
        Rl.SwapScreenBuffer();
        return ToPng(image);
    }

    private static byte[] ToPng(RL.Image image)
    {
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
                data = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null || size <= 0)
                throw new InvalidOperationException($"raylib could not encode the {image.Width} x {image.Height} picture as PNG");
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Rl.MemFree(data);
            return bytes;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private void ClearView(RL.Color color)
    {
        Rl.ClearBackground(color);
        _viewCleared = true;
    }

    private static void PrepareTarget()
    {
        Rl.BeginBlendMode(RL.BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
    }

    private static RL.Color ToRl(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    private uint TextureOf(Texture? texture) => texture is null ? _white : _textures.TextureId(texture);

    /// <summary>
    /// Opens a run of primitives of the mode with the texture. raylib's batch forgets the texture
    /// when the mode changes, and a new texture takes an entry whose mode is left from an earlier
    /// frame, so the texture is set both before and after the mode to keep the two together.
    /// </summary>
    private static void Begin(RL.DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    private static void Vertex(float x, float y, float u, float v, Color32 c)
    {
        BatchCalls.Color(c);
        BatchCalls.TexCoord(u, v);
        BatchCalls.Vertex(x, y);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _textures.Dispose();
        try
        {
            Fonts.Dispose();
        }
        catch (InvalidOperationException)
        {
            // A font file missing from the build: nothing was loaded to free, and text that needed it reported it.
        }
        if (_onWindow)
            Rl.UnloadRenderTexture(_view);
        if (_logical.Id != 0)
            Rl.UnloadRenderTexture(_logical);
        _blur.Dispose();
    }
}
