using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

/// <summary>
/// One-channel textures sampled as white with the channel for alpha: a GL swizzle on the texture
/// (red read as alpha, one for the colour), so a picture that is only coverage, such as a font
/// atlas, takes one byte a pixel where raylib's grey-and-alpha takes two, and samples the same.
/// The swizzle is set through the GL function raylib's loader found; where the library does not
/// export it (raylib's Windows build exports only its own API), such pictures keep two channels.
/// </summary>
internal static unsafe class AlphaTextures
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    // Where raylib's GL loader keeps its pointer to glTexParameteriv; zero where it is not exported.
    private static readonly Lazy<IntPtr> s_texParameteriv = new(() => RaylibExports.Find("glad_glTexParameteriv"));

    /// <summary>
    /// Off, every coverage picture keeps raylib's two channels: for a check that the two draw alike.
    /// </summary>
    public static bool Disabled { get; set; }

    /// <summary>True where a one-channel picture can be drawn as alpha; known before the window opens.</summary>
    public static bool Available => !Disabled && s_texParameteriv.Value != IntPtr.Zero;

    /// <summary>
    /// Makes the bound one-channel texture <paramref name="textureId"/> sample as white with its
    /// channel as alpha, on the thread that draws; false when the GL's function is not loaded.
    /// </summary>
    public static bool Apply(uint textureId)
    {
        if (!Available)
            return false;
        var setter = (delegate* unmanaged<int, int, int*, void>)*(IntPtr*)s_texParameteriv.Value;
        if (setter == null)
            return false;
        int* mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(textureId);
        setter(GlTexture2D, GlTextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
        return true;
    }
}
