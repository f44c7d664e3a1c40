namespace Fairway.Engine.Raylib;

/// <summary>
/// Where the 1280 x 720 logical view sits in a window of any size: as large as fits with its
/// aspect kept, centred, black bars filling the rest. Window coordinates are pixels from the top
/// left (y down); logical ones are pixels of the view from the bottom left (y up).
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int viewWidth = Screen.LogicalWidth, int viewHeight = Screen.LogicalHeight)
    {
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        // A minimised window reports 0 x 0; keep the scale finite so pointer maths stays defined.
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        Scale = MathF.Min(w / viewWidth, h / viewHeight);
        Width = viewWidth * Scale;
        Height = viewHeight * Scale;
        X = (w - Width) * 0.5f;
        Y = (h - Height) * 0.5f;
    }

    public int ViewWidth { get; }
    public int ViewHeight { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    /// <summary>The view's rect in the window, from the top left.</summary>
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>A window point (y down from the top left) to logical pixels (y up from the bottom left); points on the bars map outside the view.</summary>
    public Vector2 WindowToLogical(float windowX, float windowY)
        => new((windowX - X) / Scale, ViewHeight - (windowY - Y) / Scale);

    /// <summary>A logical point to the window, for tests and tools that click at a place in the view.</summary>
    public Vector2 LogicalToWindow(Vector2 logical)
        => new(X + logical.x * Scale, Y + (ViewHeight - logical.y) * Scale);
}
