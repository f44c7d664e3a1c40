using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;

namespace Fairway.Desktop;

/// <summary>
/// Where a run shows its frames: the game window, or nothing for a headless run. The engine is
/// made over its devices before it opens, so the game can be built on a worker while the main
/// thread opens the window.
/// </summary>
internal interface IRunWindow : IDisposable
{
    /// <summary>The devices the engine is made over; all null headless.</summary>
    IGraphicsDevice? Graphics { get; }
    IAudioDevice? Audio { get; }
    IInputSource? Input { get; }
    IClipboard? Clipboard { get; }

    /// <summary>A person may be looking: the window shows.</summary>
    bool Shows { get; }

    /// <summary>Opens the window, on the thread that will run the frames; null once open, otherwise why it could not open.</summary>
    string? Open();

    /// <summary>Logs once, on the engine's log, why the game is silent when sound was wanted.</summary>
    void ReportSilence(Log log);

    /// <summary>The pacing of the run's frames.</summary>
    IFramePacer Pacer { get; }

    /// <summary>Writes the last frame of the view as a PNG.</summary>
    /// <exception cref="InvalidOperationException">Nothing was drawn: a headless run.</exception>
    void SaveScreenshot(string path);

    /// <summary>The window is borderless over its monitor now; false headless.</summary>
    bool Fullscreen { get; }

    /// <summary>Where the window stands now in screen pixels; null headless.</summary>
    WindowPlacement? Placement { get; }
}

/// <summary>A headless run's: no devices, nothing to open, frames back to back.</summary>
internal sealed class NoWindow : IRunWindow
{
    public IGraphicsDevice? Graphics => null;
    public IAudioDevice? Audio => null;
    public IInputSource? Input => null;
    public IClipboard? Clipboard => null;
    public bool Shows => false;
    public IFramePacer Pacer { get; } = new HeadlessPacer();

    public string? Open() => null;

    public void ReportSilence(Log log)
    {
    }

    public void SaveScreenshot(string path) => throw new InvalidOperationException("a headless run draws nothing");

    public bool Fullscreen => false;

    public WindowPlacement? Placement => null;

    public void Dispose()
    {
    }
}

/// <summary>The game window: prepared with its devices first, opened later on the main thread.</summary>
internal sealed class GameWindow : IRunWindow
{
    private readonly RaylibHost _host;

    private GameWindow(RaylibHost host) => _host = host;

    /// <summary>
    /// Makes the window's devices, hidden until its first frame, drawing <paramref name="framesPerSecond"/>
    /// pictures a second when given; null with the message to show when there can be no window here.
    /// </summary>
    public static GameWindow? Prepare(int? framesPerSecond, out string? error)
        => RaylibHost.TryPrepare(new RaylibHostOptions { Hidden = true, FramesPerSecond = framesPerSecond }, out var host, out error) ? new GameWindow(host!) : null;

    public IGraphicsDevice? Graphics => _host.Graphics;
    public IAudioDevice? Audio => _host.Audio;
    public IInputSource? Input => _host.Input;
    public IClipboard? Clipboard => _host.Clipboard;
    public bool Shows => true;
    public IFramePacer Pacer => _host.Pacer;

    public string? Open()
    {
        const string problem = "the window could not be opened";
        try
        {
            return _host.TryOpenWindow(out string? error) ? null : error ?? problem;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Runtime.InteropServices.ExternalException)
        {
            return $"{problem}: {e.Message}";
        }
    }

    public void ReportSilence(Log log) => _host.ReportSilence(log);

    public void SaveScreenshot(string path) => _host.SaveScreenshot(path);

    public bool Fullscreen => _host.IsFullscreen;

    public WindowPlacement? Placement => _host.Placement;

    public void Dispose() => _host.Dispose();
}
