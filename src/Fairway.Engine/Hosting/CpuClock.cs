using System.Runtime.InteropServices;

namespace Fairway.Engine.Hosting;

/// <summary>
/// CPU time used so far, read without allocating, so a frame loop can read it as it runs: the
/// whole process's (every thread's, a software renderer's among them) and the calling thread's
/// alone. The thread's is null where the system gives no way to read it.
/// </summary>
public static class CpuClock
{
    /// <summary>Seconds of CPU the process has used, every thread together.</summary>
    public static double ProcessSeconds => Environment.CpuUsage.TotalTime.TotalSeconds;

    /// <summary>Seconds of CPU the calling thread has used; null where it cannot be read.</summary>
    public static double? ThreadSeconds
    {
        get
        {
            try
            {
                if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
                    return Clock(LinuxThreadClock);
                if (OperatingSystem.IsMacOS())
                    return Clock(MacThreadClock);
                if (OperatingSystem.IsWindows())
                    return NativeMethods.GetThreadTimes(NativeMethods.GetCurrentThread(), out _, out _, out long kernel, out long user)
                        ? (kernel + user) / 1e7
                        : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
            return null;
        }
    }

    private const int LinuxThreadClock = 3, MacThreadClock = 16;

    private static double? Clock(int id) => NativeMethods.clock_gettime(id, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : null;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "clock_gettime")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
#pragma warning disable IDE1006 // the C library's own name
        public static extern int clock_gettime(int clock, out TimeSpec time);
#pragma warning restore IDE1006

        [DllImport("kernel32")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        public static extern nint GetCurrentThread();

        [DllImport("kernel32", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool GetThreadTimes(nint thread, out long creation, out long exit, out long kernel, out long user);
    }
}
