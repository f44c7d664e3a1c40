using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fairway.Engine.Raylib;

/// <summary>
/// On Linux the sound library probes ALSA, which prints a page of "cannot find card" lines to
/// standard error on a machine without sound (every CI machine, every Xvfb run). Those lines
/// say nothing the one warning of the audio device does not, so ALSA's own error printer is
/// replaced with one that stays quiet.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux())
            return;
        s_installed = true;
        // The same library the sound backend loads later; absent on machines without ALSA, where nothing prints anyway.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) || !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
            return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler is variadic; the trailing arguments are never read, which every C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
    }
}
