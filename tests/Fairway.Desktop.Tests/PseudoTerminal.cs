using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Fairway.Desktop.Tests;

/// <summary>
/// A Linux pseudo-terminal for a run to print to, as a terminal window is: its device for the
/// run, and its master side read here. Closing the master hangs the terminal up, as closing the
/// window does: the system sends SIGHUP to the session it controls, and writes to it fail.
/// </summary>
internal sealed class PseudoTerminal : IDisposable
{
    private const int O_RDWR = 2, O_NOCTTY = 0x100, F_SETFD = 2, FD_CLOEXEC = 1;
    private const short POLLIN = 1;

    private readonly StringBuilder _said = new();
    private int _master;

    private PseudoTerminal(int master, string device)
    {
        _master = master;
        DevicePath = device;
    }

    /// <summary>The terminal's device, /dev/pts/N.</summary>
    public string DevicePath { get; }

    /// <summary>Everything the run printed so far.</summary>
    public string Said => _said.ToString();

    public static PseudoTerminal Open()
    {
        int master = posix_openpt(O_RDWR | O_NOCTTY);
        // The run must not inherit the master side: a copy held open there would keep the terminal from hanging up.
        if (master >= 0 && fcntl(master, F_SETFD, FD_CLOEXEC) != 0)
            throw new InvalidOperationException($"the pseudo-terminal could not be kept from the run (errno {Marshal.GetLastPInvokeError()})");
        IntPtr name = master < 0 || grantpt(master) != 0 || unlockpt(master) != 0 ? IntPtr.Zero : ptsname(master);
        if (name == IntPtr.Zero)
            throw new InvalidOperationException($"no pseudo-terminal could be opened (errno {Marshal.GetLastPInvokeError()})");
        return new PseudoTerminal(master, Marshal.PtrToStringUTF8(name)!);
    }

    /// <summary>Reads what the run prints while <paramref name="keepOn"/> holds, for at most <paramref name="limit"/>.</summary>
    public void ReadWhile(Func<bool> keepOn, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var buffer = new byte[64 * 1024];
        var fds = new PollFd[] { new() { fd = _master, events = POLLIN } };
        while (keepOn() && clock.Elapsed < limit)
        {
            fds[0].revents = 0;
            if (poll(fds, 1, 20) <= 0 || (fds[0].revents & POLLIN) == 0)
                continue;
            nint n = read(_master, buffer, buffer.Length);
            if (n <= 0)
                return;
            _said.Append(Encoding.UTF8.GetString(buffer, 0, (int)n));
        }
    }

    /// <summary>Closes the master side: the terminal is hung up.</summary>
    public void Close()
    {
        if (_master >= 0)
            close(_master);
        _master = -1;
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int posix_openpt(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    [DllImport("libc", SetLastError = true)]
    private static extern int grantpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlockpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr ptsname(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int poll([In, Out] PollFd[] fds, nuint count, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
