namespace Fairway.Engine;

/// <summary>
/// A label drawn by the backend's font in its node's rect. Unlike other graphics it catches no
/// presses unless <see cref="Graphic.raycastTarget"/> is turned on, so a score label over the
/// course never swallows a shot.
/// </summary>
public sealed class Text : Graphic
{
    private int _fontSize = 14;

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>The string to show; '\n' breaks lines.</summary>
    public string text { get; set; } = "";

    /// <summary>Line height in logical pixels.</summary>
    public int fontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"text on \"{name}\": fontSize must be at least 1 pixel, got {value}");
            _fontSize = value;
        }
    }

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing { get; set; } = 1f;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>The width in pixels of the widest line, unwrapped.</summary>
    public float preferredWidth => gameObject._runtime.UI.MeasureText(text, _fontSize, fontStyle, lineSpacing).x;

    /// <summary>The height in pixels of all the lines, unwrapped.</summary>
    public float preferredHeight => gameObject._runtime.UI.MeasureText(text, _fontSize, fontStyle, lineSpacing).y;

    internal override void Draw(IGraphicsDevice device, in UIPlacement placement, float groupAlpha)
    {
        if (text.Length == 0)
            return;
        var c = DrawColor(groupAlpha);
        if (c.a <= 0f)
            return;
        device.DrawText(new TextDraw(this, text, placement, _fontSize, fontStyle, c, alignment, lineSpacing,
            horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate, ShadowFor(placement, c)));
    }
}
