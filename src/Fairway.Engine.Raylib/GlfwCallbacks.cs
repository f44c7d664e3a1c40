using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The window library's own button and key events, in the order they happen. raylib reads the
/// mouse buttons as states once a poll, so a press and a release that reach the window in one
/// poll (a touchpad's tap, a click a program sends) cancel out there. Its window library, GLFW,
/// reports each of them to a callback; raylib links it in without exporting it, so the callback
/// setters are found through the library file's symbol table, checked against functions the
/// library does export, and the callbacks raylib installed are called first from ours, so raylib
/// keeps its own state. Where the symbols cannot be found and checked (a library built without
/// them, Windows), <see cref="TryInstall"/> says why and the input falls back to raylib's states.
/// </summary>
internal static unsafe class GlfwCallbacks
{
    // GLFW's values: an action, a modifier bit, two keys, the left button.
    internal const int Release = 0, Press = 1, Repeat = 2;
    internal const int ModAlt = 0x0004;
    internal const int KeyEnter = 257, KeyKeypadEnter = 335;
    internal const int LeftButton = 0;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_raylibKey;
    private static IGlfwListener? s_listener;

    /// <summary>
    /// Installs the callbacks on raylib's window (open, on this thread, whose GL context is the
    /// window's). False, with the reason, when GLFW's functions cannot be found with certainty.
    /// </summary>
    public static bool TryInstall(IGlfwListener listener, out string? why)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!OperatingSystem.IsLinux())
        {
            why = "the window library's events are read on Linux only; elsewhere a button pressed and released within one poll is not seen";
            return false;
        }
        if (!NativeSymbols.TryFind(["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"], out var found, out why))
            return false;
        var getContext = (delegate* unmanaged[Cdecl]<IntPtr>)found[0];
        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)found[1];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>>)found[2];
        IntPtr window = getContext();
        if (window == IntPtr.Zero)
        {
            why = "no window's context is current on this thread";
            return false;
        }
        s_listener = listener;
        s_raylibMouse = setMouse(window, &OnMouseButton);
        s_raylibKey = setKey(window, &OnKey);
        why = null;
        return true;
    }

    /// <summary>Stops handing events on; raylib's window goes with its callbacks when it closes.</summary>
    public static void Detach() => s_listener = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (s_raylibMouse != null)
            s_raylibMouse(window, button, action, mods);
        try
        {
            s_listener?.MouseButton(button, action, mods);
        }
        catch (Exception e)
        {
            // Nothing may unwind into the window library: the event is lost, the game goes on.
            EngineRuntime.CurrentOrNull?.Log.Write(LogLevel.Warning, $"a mouse button event could not be read: {e.Message}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (s_raylibKey != null)
            s_raylibKey(window, key, scancode, action, mods);
        try
        {
            s_listener?.Key(key, action, mods);
        }
        catch (Exception e)
        {
            EngineRuntime.CurrentOrNull?.Log.Write(LogLevel.Warning, $"a key event could not be read: {e.Message}");
        }
    }
}

/// <summary>Who hears the window library's events, on the thread that polls them.</summary>
internal interface IGlfwListener
{
    /// <param name="button">0 for the left button.</param>
    /// <param name="action"><see cref="GlfwCallbacks.Press"/> or <see cref="GlfwCallbacks.Release"/>.</param>
    /// <param name="mods">The modifier keys held, as GLFW's bits.</param>
    void MouseButton(int button, int action, int mods);

    /// <param name="key">GLFW's key number, which is raylib's.</param>
    /// <param name="action">Press, release or repeat.</param>
    /// <param name="mods">The modifier keys held, as GLFW's bits.</param>
    void Key(int key, int action, int mods);
}
