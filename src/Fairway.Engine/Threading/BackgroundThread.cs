using System.Runtime.InteropServices;

namespace Fairway.Engine;

/// <summary>
/// Work that must never hold up the frame loop, on a thread of its own below the loop's
/// priority. <see cref="ThreadPriority.BelowNormal"/> does that where the system honours it
/// (Windows, macOS); on Linux .NET leaves every thread at the process's nice value, so there the
/// thread raises its own nice value instead, for itself alone.
/// </summary>
public static class BackgroundThread
{
    /// <summary>Nice steps the thread stands below the process on Linux: the loop's threads win the cores it shares with them.</summary>
    public const int NiceSteps = 10;

    /// <summary>Starts <paramref name="work"/> on a background thread named <paramref name="name"/>, below the frame loop's priority.</summary>
    public static Thread Start(string name, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var thread = new Thread(() =>
        {
            LowerOnLinux();
            work();
        })
        { Name = name, IsBackground = true, Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void LowerOnLinux()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            // On Linux a nice value set with a thread's id applies to that thread only.
            int tid = NativeMethods.gettid();
            int now = NativeMethods.getpriority(PrioProcess, tid);
            NativeMethods.setpriority(PrioProcess, tid, Math.Min(19, now + NiceSteps));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the thread runs at the process's priority.
        }
    }

    private const int PrioProcess = 0;

    private static class NativeMethods
    {
#pragma warning disable IDE1006 // the C library's own names
        [DllImport("libc", EntryPoint = "gettid")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int gettid();

        [DllImport("libc", EntryPoint = "getpriority")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int getpriority(int which, int who);

        [DllImport("libc", EntryPoint = "setpriority")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int setpriority(int which, int who, int priority);
#pragma warning restore IDE1006
    }
}
