using System.Runtime.InteropServices;

namespace Fairway.Engine.Raylib;

/// <summary>Functions the loaded raylib library exports by name, for the calls its C# binding does not offer or offers only through a stub.</summary>
internal static class RaylibExports
{
    /// <summary>The address of the function raylib exports by that name; zero where it exports none, or where no raylib can be loaded.</summary>
    public static IntPtr Find(string name)
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, name, out var address)
                ? address
                : IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return IntPtr.Zero;
        }
    }
}
