using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fairway.Engine.Raylib;

/// <summary>
/// A sleep finer than the millisecond <see cref="Thread.Sleep(int)"/> counts in, where the system
/// offers one (nanosleep on Linux and macOS): a frame's wait can then sleep to within a fraction
/// of a millisecond of its deadline in one go, instead of sleeping a millisecond at a time and
/// spinning out the last one.
/// </summary>
internal static class FineSleep
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = false)]
    private static extern int NanoSleep(in TimeSpec wanted, out TimeSpec left);

    [DllImport("libc", EntryPoint = "prctl", SetLastError = false)]
    private static extern int Prctl(int option, nuint value, nuint unused2, nuint unused3, nuint unused4);

    private const int PrSetTimerSlack = 29;

    // Linux wakes a sleeper up to its timer slack late, 50 µs by default on top of the wake-up
    // itself; the thread that sleeps out the frames asks for 1 µs, so it wakes about 25 µs late
    // instead of about 75 and has that much less to spin before its deadline.
    [ThreadStatic]
    private static bool t_slackAsked;

    // Found out once: false after the first call that could not be made.
    private static bool s_usable = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>Whether <see cref="Sleep"/> can sleep finer than a millisecond here.</summary>
    public static bool Available => s_usable;

    /// <summary>
    /// How long before a deadline a sleep should end, in <see cref="Stopwatch"/> ticks, the rest
    /// being spun out: 50 µs where the system wakes a thread that finely (Linux, with the timer
    /// slack asked for), 0.2 ms elsewhere.
    /// </summary>
    public static long MarginTicks => Stopwatch.Frequency / (OperatingSystem.IsLinux() ? 20_000 : 5_000);

    /// <summary>Sleeps about <paramref name="ticks"/> of <see cref="Stopwatch"/> time (the system may wake it a little late, or early on a signal); false where it cannot.</summary>
    public static bool Sleep(long ticks)
    {
        if (!s_usable || ticks <= 0)
            return s_usable;
        long nanoseconds = (long)(ticks * (1e9 / Stopwatch.Frequency));
        var wanted = new TimeSpec { Seconds = (nint)(nanoseconds / 1_000_000_000), Nanoseconds = (nint)(nanoseconds % 1_000_000_000) };
        try
        {
            if (!t_slackAsked && OperatingSystem.IsLinux())
            {
                t_slackAsked = true;
                Prctl(PrSetTimerSlack, 1000, 0, 0, 0);
            }
            NanoSleep(wanted, out _);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_usable = false;
            return false;
        }
    }
}
