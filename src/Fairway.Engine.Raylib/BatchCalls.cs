using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

/// <summary>
/// raylib's calls that put one vertex into its batch, called straight at their addresses and
/// without the runtime's switch from managed code into native code and back. A frame sends a
/// few thousand vertices at three calls each, and the switch and the binding's stub cost more
/// than the calls, which only store a few numbers into the batch: they never wait, take no lock
/// and never call back. (A vertex that found the batch full would draw it first; the device
/// makes room before every run of primitives, so that never happens here.) Where the library
/// does not give a call by its name, the binding's is used.
/// </summary>
internal static unsafe class BatchCalls
{
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> s_color;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> s_texCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> s_vertex;

    static BatchCalls()
    {
        IntPtr color = RaylibExports.Find("rlColor4ub"), texCoord = RaylibExports.Find("rlTexCoord2f"), vertex = RaylibExports.Find("rlVertex2f");
        if (color == IntPtr.Zero || texCoord == IntPtr.Zero || vertex == IntPtr.Zero)
            return;
        s_color = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)color;
        s_texCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)texCoord;
        s_vertex = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)vertex;
    }

    /// <summary>The colour of the vertices that follow.</summary>
    public static void Color(Color32 c)
    {
        if (s_color is not null)
            s_color(c.r, c.g, c.b, c.a);
        else
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
    }

    /// <summary>The texture coordinate of the vertices that follow.</summary>
    public static void TexCoord(float u, float v)
    {
        if (s_texCoord is not null)
            s_texCoord(u, v);
        else
            Rlgl.TexCoord2f(u, v);
    }

    /// <summary>A vertex at the point, with the colour and texture coordinate set last.</summary>
    public static void Vertex(float x, float y)
    {
        if (s_vertex is not null)
            s_vertex(x, y);
        else
            Rlgl.Vertex2f(x, y);
    }
}
