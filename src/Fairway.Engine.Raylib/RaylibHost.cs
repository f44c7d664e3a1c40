using System.Diagnostics;
using System.Runtime.InteropServices;
using Fairway.Engine.Hosting;
using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Fairway.Engine.Raylib;

/// <summary>
/// The game window: opens it with its sound device, paces the engine's frames in it and closes
/// both. Only one can be open in a process (raylib has one window).
/// <para>
/// Keys: Escape is never the window's quit key (the game uses it to go back); F11 toggles
/// borderless fullscreen and back. The window's close button ends the frame loop cleanly.
/// </para>
/// <para>
/// raylib's own EndDrawing writes a PNG into the working directory on F12 and records a GIF
/// there between two presses of Ctrl+F12 (its built-in capture keys, compiled into the bundled
/// library). The host never calls EndDrawing: it draws, swaps and polls through raylib's
/// lower-level calls instead, so those keys write nothing and reach the game like any other.
/// </para>
/// </summary>
public sealed class RaylibHost : IDisposable
{
    // Smallest window: a quarter of the logical view, still large enough to read the UI.
    private const int MinWindowWidth = 320, MinWindowHeight = 180;

    private static bool s_open;

    private readonly RaylibLog _log;
    private readonly RaylibHostOptions _options;
    private bool _windowOpen;
    private bool _hidden;
    private bool _warnedSilent;
    private bool _disposed;
    private int _appliedRate = int.MinValue;
    private FramePacing _pacing;

    private RaylibHost(RaylibLog log, RaylibGraphicsDevice graphics, RaylibAudioDevice audio, RaylibInput input, RaylibHostOptions options)
    {
        _log = log;
        Graphics = graphics;
        Audio = audio;
        Input = input;
        _options = options;
    }

    public RaylibGraphicsDevice Graphics { get; }
    public RaylibAudioDevice Audio { get; }
    public RaylibInput Input { get; }

    /// <summary>The system clipboard, owned by the window.</summary>
    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>From the process's start to the first frame shown in the window; null before it.</summary>
    public TimeSpan? FirstFrameAfterStart { get; private set; }

    /// <summary>The window's size in pixels now.</summary>
    public (int Width, int Height) WindowSize => (Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <summary>Where the logical view sits in the window now.</summary>
    public Letterbox Letterbox => new(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <summary>
    /// Opens the game window with its devices, ready to run frames: <see cref="TryPrepare"/> and
    /// <see cref="TryOpenWindow"/> in one. False, with the message to show, when no window can
    /// be opened here (no display, a window already open, a size too small).
    /// </summary>
    public static bool TryOpen(RaylibHostOptions options, out RaylibHost? host, out string? error)
    {
        if (!TryPrepare(options, out host, out error))
            return false;
        if (host!.TryOpenWindow(out error))
            return true;
        host.Dispose();
        host = null;
        return false;
    }

    /// <summary>
    /// Makes the window's devices before the window itself: the graphics device, whose fonts
    /// start rasterising on workers and which measures text at once; the sound device, opening on
    /// a worker; the input. An engine and its first scene may be built with them straight away,
    /// on another thread, while <see cref="TryOpenWindow"/> opens the window on the thread that
    /// will run the frames. False, with the message to show, when no window can be opened here.
    /// </summary>
    public static bool TryPrepare(RaylibHostOptions options, out RaylibHost? host, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        host = null;
        if (!Display.IsAvailable(out error))
            return false;
        if (s_open)
        {
            error = "a game window is already open in this process; close it before opening another";
            return false;
        }
        if (options.WindowWidth < MinWindowWidth || options.WindowHeight < MinWindowHeight)
        {
            error = $"the window must be at least {MinWindowWidth} x {MinWindowHeight} pixels, got {options.WindowWidth} x {options.WindowHeight}";
            return false;
        }
        var log = RaylibLog.Install();
        var audio = options.Audio ? RaylibAudioDevice.OpenAhead(log) : RaylibAudioDevice.Silent("sound is turned off");
        host = new RaylibHost(log, new RaylibGraphicsDevice(), audio, new RaylibInput(), options);
        s_open = true;
        return true;
    }

    /// <summary>
    /// Opens the prepared window and sets the graphics device up on it. Call it on the thread
    /// that will run the frames, once; the engine may be being built on another meanwhile.
    /// False, with the message to show, when the window did not open or could not be set up;
    /// the host is then only to be disposed.
    /// </summary>
    public bool TryOpenWindow(out string? error)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        error = null;
        if (_windowOpen)
            return true;
        _log.BeginCapture();
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint;
        if (_options.Hidden)
            flags |= RL.ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(_options.WindowWidth, _options.WindowHeight, _options.Title);
        var messages = _log.EndCapture();
        if (!Rl.IsWindowReady())
        {
            string why = messages.Count > 0 ? string.Join("; ", messages) : "raylib gave no reason";
            error = $"the window could not be opened ({why}). Without a screen, run with --headless, or under Xvfb: xvfb-run -a fairway [options]";
            return false;
        }
        _windowOpen = true;
        _hidden = _options.Hidden;
        try
        {
            Rl.SetExitKey(RL.KeyboardKey.Null);
            Rl.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            FitToMonitor();
            SetIcon();
            Graphics.OpenOnWindow();
            if (_options.Fullscreen)
                ToggleFullscreen();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or ExternalException)
        {
            error = $"the window opened but could not be set up: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Logs, once, why the game is silent when sound was wanted and no device opened. The frame
    /// loop does it as it starts; a game built on a worker while the window opens does it there,
    /// so the first frame does not wait on the log.
    /// </summary>
    public void ReportSilence(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (_options.Audio && !_warnedSilent && Audio.UnavailableReason is { } silent)
        {
            _warnedSilent = true;
            log.Write(LogLevel.Warning, silent);
        }
    }

    /// <summary>
    /// The window's pacing for <see cref="Hosting.FrameLoop.Run"/>: each frame is the real time
    /// since the last one, read after the window's events; after it the host waits out the frame
    /// time the game asks for (<c>Application.targetFrameRate</c>, re-read every frame), reading
    /// events meanwhile, and the loop stops when the player closes the window. A window opened
    /// hidden shows as the loop begins.
    /// </summary>
    public IFramePacer Pacer => _pacer ??= new WindowPacer(this);

    private WindowPacer? _pacer;

    /// <summary>The loop begins: the silence is told once and a window opened hidden shows.</summary>
    internal void BeginFrames(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_windowOpen)
            throw new InvalidOperationException("the window is not open yet: call TryOpenWindow first");
        ReportSilence(runtime.Log);
        if (_hidden)
        {
            Rl.ClearWindowState(RL.ConfigFlags.HiddenWindow);
            _hidden = false;
        }
    }

    /// <summary>The frame just run was shown; the first one dates the start.</summary>
    internal void FrameShown(int frame)
    {
        if (frame == 1)
            FirstFrameAfterStart ??= SinceProcessStart();
    }

    /// <summary>Between borderless fullscreen on the window's monitor and the window as it was.</summary>
    public void ToggleFullscreen() => Rl.ToggleBorderlessWindowed();

    /// <summary>Writes the last frame of the logical 1280 x 720 view as a PNG file, making its folder.</summary>
    public void SaveScreenshot(string path) => Write(path, Graphics.ViewPng());

    /// <summary>Writes the whole window as drawn now, black bars included, as a PNG file.</summary>
    public void SaveWindowScreenshot(string path) => Write(path, Graphics.WindowPng());

    private static void Write(string path, byte[] png)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, png);
    }

    internal FramePacing ApplyFrameRate(int target)
    {
        if (target == _appliedRate)
            return _pacing;
        _appliedRate = target;
        _pacing = FramePacing.For(target, Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor()));
        if (_pacing.VSync)
            Rl.SetWindowState(RL.ConfigFlags.VSyncHint);
        else
            Rl.ClearWindowState(RL.ConfigFlags.VSyncHint);
        return _pacing;
    }

    /// <summary>Sleeps out the frame, reading the window's events about once a millisecond so no press or release is lost.</summary>
    internal void WaitUntil(long deadline)
    {
        while (true)
        {
            Input.Pump();
            if (Input.CloseRequested)
                return;
            long remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0)
                return;
            if (remaining * 1000 > Stopwatch.Frequency)
            {
                Thread.Sleep(1);
                continue;
            }
            // The last millisecond: sleeping would overshoot it, so spin without reading events.
            while (Stopwatch.GetTimestamp() < deadline)
                Thread.SpinWait(32);
            return;
        }
    }

    /// <summary>A window asked larger than its monitor (a small laptop screen) shrinks to fit it, aspect kept, centred.</summary>
    private static void FitToMonitor()
    {
        int monitor = Rl.GetCurrentMonitor();
        int mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh))
            return;
        // Nine tenths of the monitor leaves room for the title bar and a task bar.
        float scale = MathF.Min(0.9f * mw / w, 0.9f * mh / h);
        int fw = Math.Max(MinWindowWidth, (int)(w * scale)), fh = Math.Max(MinWindowHeight, (int)(h * scale));
        var origin = Rl.GetMonitorPosition(monitor);
        Rl.SetWindowSize(fw, fh);
        Rl.SetWindowPosition((int)origin.X + (mw - fw) / 2, (int)origin.Y + (mh - fh) / 2);
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    private static unsafe void SetIcon()
    {
        var pixels = WindowIcon.Paint();
        fixed (Color32* data = pixels)
        {
            var image = new RL.Image { Data = data, Width = WindowIcon.Size, Height = WindowIcon.Size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            // The window system copies the pixels; the array may go once this returns.
            Rl.SetWindowIcon(image);
        }
    }

    /// <summary>Frees the GPU's and sound device's resources and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Graphics.Dispose();
        Audio.Dispose();
        if (_windowOpen)
            Rl.CloseWindow();
        _windowOpen = false;
        s_open = false;
        GC.KeepAlive(_log);
    }
}
