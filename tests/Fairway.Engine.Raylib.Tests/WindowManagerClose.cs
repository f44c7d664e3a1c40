using System.Runtime.InteropServices;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client
/// message to the window. Xvfb has no window manager, so the test sends it itself through Xlib.
/// </summary>
internal static class WindowManagerClose
{
    private const int ClientMessage = 33;

    // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(8)] public ulong serial;
        [FieldOffset(16)] public int sendEvent;
        [FieldOffset(24)] public IntPtr display;
        [FieldOffset(32)] public ulong window;
        [FieldOffset(40)] public ulong messageType;
        [FieldOffset(48)] public int format;
        [FieldOffset(56)] public long data0;
        [FieldOffset(64)] public long data1;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref XClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    public static bool IsSupported => OperatingSystem.IsLinux() && Environment.Is64BitProcess && NativeLibrary.TryLoad("libX11.so.6", out _);

    public static void Close(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open X display {display}");
        try
        {
            var e = new XClientMessageEvent
            {
                type = ClientMessage,
                sendEvent = 1,
                display = d,
                window = window,
                messageType = XInternAtom(d, "WM_PROTOCOLS", false),
                format = 32,
                data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false),
                data1 = 0, // CurrentTime
            };
            Assert.NotEqual(0, XSendEvent(d, window, false, 0, ref e));
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
