using System.Globalization;

namespace Fairway.Engine;

/// <summary>
/// The player's choices for the window, kept in the preference store under keys of their own,
/// beneath any sandbox (a demo or a replay never takes them back): borderless fullscreen, smooth
/// motion (drawing at the display's rate, blended between steps) and where the window stood. The
/// game's switches set them; the window applies them between frames and tells what the player
/// did with it (F11, Alt+Enter, moving and sizing it). Without a window they are only kept, for
/// the next start that has one. Read and written on the main thread.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>1 for borderless fullscreen, 0 for a window.</summary>
    public const string FullscreenKey = "DisplayFullscreen";

    /// <summary>1 (the default) draws at the display's rate, blended between steps; 0 draws once a step.</summary>
    public const string SmoothMotionKey = "DisplaySmoothMotion";

    /// <summary>The window's place when it is not fullscreen: "x,y,width,height,maximised" in screen pixels.</summary>
    public const string WindowKey = "DisplayWindow";

    private readonly IPrefsStore _store;
    private readonly Log _log;
    private bool? _fullscreen;
    private bool? _smooth;
    private WindowPlacement? _window;
    private bool _windowRead;

    public DisplaySettings(IPrefsStore store, Log log)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Borderless fullscreen on the window's monitor; stored at once.</summary>
    public bool Fullscreen
    {
        get => _fullscreen ??= _store.GetInt(FullscreenKey, 0) != 0;
        set
        {
            if (Fullscreen == value)
                return;
            _fullscreen = value;
            _store.SetInt(FullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>Drawing at the display's rate, the world blended between steps; stored at once.</summary>
    public bool SmoothMotion
    {
        get => _smooth ??= _store.GetInt(SmoothMotionKey, 1) != 0;
        set
        {
            if (SmoothMotion == value)
                return;
            _smooth = value;
            _store.SetInt(SmoothMotionKey, value ? 1 : 0);
        }
    }

    /// <summary>Where the window stood when it was last moved or sized, outside fullscreen; null before any.</summary>
    public WindowPlacement? Window
    {
        get
        {
            if (!_windowRead)
            {
                _windowRead = true;
                string text = _store.GetString(WindowKey, "");
                if (WindowPlacement.TryParse(text, out var stored))
                    _window = stored;
                else if (text.Length > 0)
                    _log.Write(LogLevel.Warning, $"the stored window place \"{text}\" ({WindowKey}) cannot be read; the window opens at its first size");
            }
            return _window;
        }
        set
        {
            if (Window == value)
                return;
            _window = value;
            if (value is { } placement)
                _store.SetString(WindowKey, placement.ToString());
            else
                _store.DeleteKey(WindowKey);
        }
    }
}

/// <summary>Where a window stands, in screen pixels: its inner area's top left and size, and whether it is maximised.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized = false)
{
    /// <summary>As stored: "x,y,width,height,maximised".</summary>
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(Maximized ? 1 : 0)}");

    /// <summary>Reads the stored form; false for anything else, a size below one pixel among it.</summary>
    public static bool TryParse(string text, out WindowPlacement placement)
    {
        placement = default;
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5)
            return false;
        var n = new int[5];
        for (int i = 0; i < 5; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return false;
        }
        if (n[2] < 1 || n[3] < 1 || n[4] is not (0 or 1))
            return false;
        placement = new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
        return true;
    }

    /// <summary>Lies wholly inside the rect of a monitor (x, y, width, height).</summary>
    public bool FitsIn(int x, int y, int width, int height)
        => X >= x && Y >= y && (long)X + Width <= (long)x + width && (long)Y + Height <= (long)y + height;
}
