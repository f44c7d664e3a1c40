using System.Runtime.InteropServices;

namespace Fairway.Desktop;

/// <summary>
/// The C library's heap on Linux. glibc gives every thread that allocates at the same time as
/// another a heap of its own, up to eight a core, and each keeps what its thread once held: the
/// font atlases rasterised side by side at start-up alone left some 10 MB of such heaps resident
/// for the whole run. One heap for every thread started from here on keeps that memory in one
/// place to be used again; the native work is made of few, large allocations, so sharing costs
/// no measurable time a frame.
/// </summary>
internal static unsafe class NativeHeap
{
    // glibc's mallopt parameter for the most heaps it makes.
    private const int MArenaMax = -8;

    /// <summary>Asks glibc for one heap for all threads; does nothing on other systems or C libraries.</summary>
    public static void ShareOneHeap()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libc.so.6", out var libc)
            || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            return;
        ((delegate* unmanaged<int, int, int>)mallopt)(MArenaMax, 1);
    }
}
