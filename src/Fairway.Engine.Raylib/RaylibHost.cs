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
/// Keys: Escape is never the window's quit key (the game uses it to go back); F11 and Alt+Enter
/// toggle borderless fullscreen and back. The window's close button ends the frame loop cleanly.
/// </para>
/// <para>
/// On a scaled screen (a content scale above 1, on X11 from the Xft.dpi resource) the window
/// opens at the scaled size, and everything about it is then measured in the window's real
/// pixels: its size, the pointer, the picture, which the graphics device draws at that size.
/// The window keeps running while it is minimised, waking a few times a second.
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
    // Seconds a new place of the window must stand before it is stored: a drag stores once, at its end.
    private const double PlacementSettleSeconds = 0.5;

    private bool _windowOpen;
    private bool _hidden;
    private bool _warnedSilent;
    private bool _disposed;
    private bool _placed;
    private bool? _vsync;
    private DisplaySettings? _display;
    // Where the window stood the last time it was neither fullscreen, maximised nor minimised.
    private WindowPlacement? _normal;
    private WindowPlacement? _seen;
    private long _seenAt;
    private bool _moved;
    // Why the window's events cannot be had, told once on the engine's log.
    private string? _noEvents;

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
    public (int Width, int Height) WindowSize => (Rl.GetRenderWidth(), Rl.GetRenderHeight());

    /// <summary>Where the logical view sits in the window now, in the window's pixels.</summary>
    public Letterbox Letterbox => new(Rl.GetRenderWidth(), Rl.GetRenderHeight());

    /// <summary>The window's inner area in screen pixels now: its top left and size.</summary>
    public WindowPlacement Placement
    {
        get
        {
            var at = Rl.GetWindowPosition();
            return new WindowPlacement((int)at.X, (int)at.Y, Rl.GetRenderWidth(), Rl.GetRenderHeight(), Rl.IsWindowMaximized());
        }
    }

    /// <summary>The window is borderless over its monitor.</summary>
    public bool IsFullscreen => _windowOpen && Rl.IsWindowState(RL.ConfigFlags.BorderlessWindowMode);

    /// <summary>The window shows nothing now: minimised, or hidden.</summary>
    internal bool ShowsNothing => Rl.IsWindowMinimized() || Rl.IsWindowHidden();

    /// <summary>The display's scale as the platform gives it: 2 on a screen set to twice the usual pixels a point, 1 elsewhere.</summary>
    public float ContentScale => Rl.GetWindowScaleDPI().X;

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
        // High DPI: the window opens at its size times the screen's content scale. Always run:
        // raylib would otherwise stop in its event poll while the window is minimised.
        var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint | RL.ConfigFlags.HighDpiWindow | RL.ConfigFlags.AlwaysRunWindow;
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
            // Pointer positions in the window's own pixels, whatever raylib made of a scaled screen.
            Rl.SetMouseScale(1f, 1f);
            Rl.SetMouseOffset(0, 0);
            Rl.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            FitToMonitor();
            if (!Input.ListenToEvents(out string? noEvents))
                _noEvents = $"the window's button and key events cannot be read ({noEvents}): a click pressed and released between two polls may be missed";
            SetIcon();
            Graphics.OpenOnWindow();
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
    /// The window's pacing for <see cref="Hosting.FrameLoop.Run"/>: the game steps at the rate it
    /// asks for (<c>Application.targetFrameRate</c>) by the real time gone by, and the window draws
    /// apart from the steps at the display's rate, blended between the last two steps (with
    /// smooth motion off, once a step), reading the window's events at every picture; the loop
    /// stops when the player closes the window. A window opened hidden shows as the loop begins,
    /// where the player's settings last left it.
    /// </summary>
    public IFramePacer Pacer => _pacer ??= new WindowPacer(this);

    private WindowPacer? _pacer;

    /// <summary>
    /// The loop begins: the silence is told once; the first time, the window takes the place and
    /// the fullscreen the player's settings keep; a window opened hidden shows.
    /// </summary>
    internal void BeginFrames(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_windowOpen)
            throw new InvalidOperationException("the window is not open yet: call TryOpenWindow first");
        ReportSilence(runtime.Log);
        if (_noEvents is { } why)
        {
            runtime.Log.Write(LogLevel.Info, why);
            _noEvents = null;
        }
        _display = runtime.Display;
        if (!_placed)
        {
            _placed = true;
            PlaceAsStored(_display, runtime.Log);
            // Where it opens is not news: only a place the player gives it is stored.
            _seen = IsFullscreen ? _display.Window : Placement;
            _moved = false;
        }
        if (_hidden)
        {
            Rl.ClearWindowState(RL.ConfigFlags.HiddenWindow);
            _hidden = false;
        }
    }

    /// <summary>A picture was just shown; the first one dates the start.</summary>
    internal void FrameShown() => FirstFrameAfterStart ??= SinceProcessStart();

    /// <summary>Between borderless fullscreen on the window's monitor and the window as it was.</summary>
    public void ToggleFullscreen()
    {
        if (IsFullscreen)
        {
            Rl.ToggleBorderlessWindowed();
            // raylib gives back the size it had at the start in its own units, which on a scaled
            // screen are not pixels: the window goes back exactly where it stood instead.
            if (_normal is { } was)
            {
                Rl.SetWindowSize(was.Width, was.Height);
                Rl.SetWindowPosition(was.X, was.Y);
            }
        }
        else
        {
            if (!Rl.IsWindowMaximized() && !Rl.IsWindowMinimized())
                _normal = Placement with { Maximized = false };
            Rl.ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Between two frames: Alt+Enter and the fullscreen key the player bound (F11 unless another
    /// was chosen) flip the stored choice, as the settings' switch does, and the window follows it.
    /// </summary>
    internal void ApplyDisplay(EngineRuntime runtime)
    {
        if (_display is not { } display)
            return;
        if ((Input.TakeFullscreenToggles() + runtime.Input.TakeFullscreenPresses()) % 2 == 1)
            display.Fullscreen = !display.Fullscreen;
        if (display.Fullscreen != IsFullscreen)
            ToggleFullscreen();
    }

    /// <summary>
    /// Notes where the window stands and stores it once it has stood there a moment (or now, with
    /// <paramref name="flush"/>, as the loop ends): never while fullscreen or minimised, and
    /// while maximised the place it had before, marked maximised.
    /// </summary>
    internal void TrackPlacement(bool flush)
    {
        if (_display is not { } display)
            return;
        if (!IsFullscreen && !ShowsNothing)
        {
            var now = Placement;
            if (!now.Maximized)
                _normal = now;
            var place = now.Maximized && _normal is { } normal ? normal with { Maximized = true } : now;
            if (place != _seen)
            {
                _seen = place;
                _seenAt = Stopwatch.GetTimestamp();
                _moved = true;
            }
        }
        if (_moved && _seen is { } seen && seen != display.Window
            && (flush || Stopwatch.GetElapsedTime(_seenAt).TotalSeconds >= PlacementSettleSeconds))
            display.Window = seen;
    }

    /// <summary>
    /// Puts the window where the settings say it stood, if that still lies on a connected monitor,
    /// and otherwise centred on the first (primary) monitor at its stored size where that fits;
    /// then fullscreen, if it was.
    /// </summary>
    private void PlaceAsStored(DisplaySettings display, Log log)
    {
        if (display.Window is { } stored)
        {
            int monitors = Rl.GetMonitorCount();
            bool fits = false;
            for (int i = 0; i < monitors && !fits; i++)
            {
                var at = Rl.GetMonitorPosition(i);
                fits = stored.FitsIn((int)at.X, (int)at.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i));
            }
            if (fits)
            {
                Rl.SetWindowSize(stored.Width, stored.Height);
                Rl.SetWindowPosition(stored.X, stored.Y);
                if (stored.Maximized)
                    Rl.MaximizeWindow();
            }
            else if (monitors > 0)
            {
                var at = Rl.GetMonitorPosition(0);
                int mw = Rl.GetMonitorWidth(0), mh = Rl.GetMonitorHeight(0);
                int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
                if (stored.Width <= mw && stored.Height <= mh)
                    (w, h) = (stored.Width, stored.Height);
                Rl.SetWindowSize(w, h);
                Rl.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
                log.Write(LogLevel.Info, $"the window's stored place {stored} lies on no connected monitor; it opens centred on the first");
            }
        }
        if (display.Fullscreen)
            ToggleFullscreen();
    }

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

    /// <summary>
    /// The rates of the next turn of the loop: the game's steps (the rate it asks for, or the
    /// drawn rate when it asks for none) and the pictures (<see cref="RaylibHostOptions.FramesPerSecond"/>,
    /// else the display's refresh with smooth motion and the step rate without). Vertical sync
    /// follows the drawn rate.
    /// </summary>
    internal FrameRates Rates(int targetFrameRate)
    {
        int refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        if (refresh <= 0)
            refresh = FramePacing.FallbackRefreshRate;
        bool smooth = _options.FramesPerSecond is not null || (_display?.SmoothMotion ?? true);
        int steps = targetFrameRate > 0 ? targetFrameRate : _options.FramesPerSecond ?? refresh;
        int drawn = _options.FramesPerSecond ?? (smooth ? refresh : steps);
        var pacing = FramePacing.For(drawn, refresh);
        if (pacing.VSync != _vsync)
        {
            _vsync = pacing.VSync;
            if (pacing.VSync)
                Rl.SetWindowState(RL.ConfigFlags.VSyncHint);
            else
                Rl.ClearWindowState(RL.ConfigFlags.VSyncHint);
        }
        return new FrameRates(steps, drawn, smooth && drawn != steps);
    }

    /// <summary>
    /// Sleeps, reading the window's events every few hundredths of a second, until the time is up,
    /// the window shows again or is closed: the loop of a minimised window stays awake at no cost.
    /// </summary>
    internal void Doze(double seconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(20);
            Input.Pump();
            if (Input.CloseRequested || !ShowsNothing)
                return;
        }
    }

    /// <summary>
    /// Sleeps out the frame. The window's events are read as they come when they can be had,
    /// and the wait sleeps in one go to just before its end (<see cref="FineSleep.MarginTicks"/>)
    /// where the system sleeps that finely; otherwise it reads the window's states about once a
    /// millisecond, so a press or release held a little longer than that is not lost. The
    /// rest is spun out: a sleep would overshoot it.
    /// </summary>
    internal void WaitUntil(long deadline)
    {
        while (true)
        {
            if (!Input.ReadsEvents)
                Input.Pump();
            if (Input.CloseRequested)
                return;
            bool fine = Input.ReadsEvents && FineSleep.Available;
            long spin = fine ? FineSleep.MarginTicks : Stopwatch.Frequency / 1000;
            long remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0)
                return;
            if (remaining > spin)
            {
                if (!fine || !FineSleep.Sleep(remaining - spin))
                    Thread.Sleep(1);
                continue;
            }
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
        int w = Rl.GetRenderWidth(), h = Rl.GetRenderHeight();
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
        Input.StopListening();
        Graphics.Dispose();
        Audio.Dispose();
        if (_windowOpen)
            Rl.CloseWindow();
        _windowOpen = false;
        s_open = false;
        GC.KeepAlive(_log);
    }
}
