using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

/// <summary>
/// Framebuffers with a colour texture and nothing else. raylib's LoadRenderTexture adds a depth
/// buffer as large again as the colour (3.7 MB for the 1280 x 720 view), which our drawing never
/// uses: depth testing stays off and everything is drawn in order.
/// </summary>
internal static unsafe class ColorTargets
{
    /// <summary>A framebuffer of <paramref name="width"/> x <paramref name="height"/> RGBA pixels; freed with raylib's UnloadRenderTexture.</summary>
    public static RL.RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
            throw new InvalidOperationException($"a {width} x {height} framebuffer could not be made");
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, width, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RL.RenderTexture2D
        {
            Id = framebuffer,
            Texture = new RL.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
        };
        if (color == 0 || !complete)
        {
            Rl.UnloadRenderTexture(target);
            throw new InvalidOperationException($"a {width} x {height} framebuffer could not be made complete");
        }
        return target;
    }
}
