using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// Where a UI node is drawn: its layout <see cref="rect"/> in logical pixels (y up from the
/// bottom left) and the <see cref="matrix"/> that applies the scales and turns of the node and
/// its parents (row vectors: screen = layout point × matrix; identity when nothing is scaled or turned).
/// </summary>
public readonly struct UIPlacement
{
    public readonly Rect rect;
    public readonly N.Matrix3x2 matrix;
    /// <summary>False when the matrix is the identity and <see cref="rect"/> is already the drawn rect.</summary>
    public readonly bool transformed;

    internal UIPlacement(in Rect rect, in N.Matrix3x2 matrix, bool transformed)
    {
        this.rect = rect;
        this.matrix = matrix;
        this.transformed = transformed;
    }

    internal UIPlacement WithRect(in Rect other) => new(other, matrix, transformed);

    /// <summary>A layout point to the screen.</summary>
    public Vector2 TransformPoint(Vector2 p)
    {
        if (!transformed)
            return p;
        var r = N.Vector2.Transform(new N.Vector2(p.x, p.y), matrix);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>A layout offset to the screen: scaled and turned, not moved.</summary>
    public Vector2 TransformVector(Vector2 v)
    {
        if (!transformed)
            return v;
        var r = N.Vector2.TransformNormal(new N.Vector2(v.x, v.y), matrix);
        return new Vector2(r.X, r.Y);
    }

    /// <summary>The drawn quad's corners on the screen; the rect's bottom-left maps to <paramref name="bottomLeft"/>.</summary>
    public void GetCorners(out Vector2 bottomLeft, out Vector2 bottomRight, out Vector2 topRight, out Vector2 topLeft)
    {
        bottomLeft = TransformPoint(new Vector2(rect.xMin, rect.yMin));
        bottomRight = TransformPoint(new Vector2(rect.xMax, rect.yMin));
        topRight = TransformPoint(new Vector2(rect.xMax, rect.yMax));
        topLeft = TransformPoint(new Vector2(rect.xMin, rect.yMax));
    }

    /// <summary>How much the node is scaled along its own x and y.</summary>
    public Vector2 scale => transformed
        ? new Vector2(MathF.Sqrt(matrix.M11 * matrix.M11 + matrix.M12 * matrix.M12), MathF.Sqrt(matrix.M21 * matrix.M21 + matrix.M22 * matrix.M22))
        : Vector2.one;

    /// <summary>The node's turn in degrees, counter-clockwise.</summary>
    public float rotation => transformed ? MathF.Atan2(matrix.M12, matrix.M11) * Mathf.Rad2Deg : 0f;

    /// <summary>Whether a screen point lies on the drawn quad.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (!transformed)
            return rect.Contains(screenPoint);
        if (!N.Matrix3x2.Invert(matrix, out var inverse))
            return false; // scaled to nothing
        var p = N.Vector2.Transform(new N.Vector2(screenPoint.x, screenPoint.y), inverse);
        return rect.Contains(new Vector2(p.X, p.Y));
    }
}

/// <summary>A drop shadow to draw first: the same shape moved by <see cref="offset"/> screen pixels, in <see cref="color"/>.</summary>
public readonly struct UIShadow
{
    public readonly bool enabled;
    public readonly Color color;
    public readonly Vector2 offset;

    internal UIShadow(bool enabled, Color color, Vector2 offset)
    {
        this.enabled = enabled;
        this.color = color;
        this.offset = offset;
    }
}

/// <summary>An image to draw: the sprite (or a plain rect without one) over the placement, with its fill.</summary>
public readonly struct ImageDraw
{
    public readonly Image image;
    /// <summary>Where to draw; already narrowed to the sprite's aspect when the image preserves it.</summary>
    public readonly UIPlacement placement;
    public readonly Sprite? sprite;
    /// <summary>Colour, tint and group alpha multiplied together.</summary>
    public readonly Color color;
    public readonly Image.Type type;
    public readonly Image.FillMethod fillMethod;
    public readonly int fillOrigin;
    public readonly float fillAmount;
    public readonly bool fillClockwise;
    public readonly UIShadow shadow;

    internal ImageDraw(Image image, in UIPlacement placement, Sprite? sprite, Color color, Image.Type type,
        Image.FillMethod fillMethod, int fillOrigin, float fillAmount, bool fillClockwise, in UIShadow shadow)
    {
        this.image = image;
        this.placement = placement;
        this.sprite = sprite;
        this.color = color;
        this.type = type;
        this.fillMethod = fillMethod;
        this.fillOrigin = fillOrigin;
        this.fillAmount = fillAmount;
        this.fillClockwise = fillClockwise;
        this.shadow = shadow;
    }
}

/// <summary>A text to draw in the placement's rect; multiply <see cref="fontSize"/> by the placement's scale.</summary>
public readonly struct TextDraw
{
    public readonly Text text;
    public readonly string value;
    public readonly UIPlacement placement;
    /// <summary>Line height in logical pixels before the node's scale.</summary>
    public readonly int fontSize;
    public readonly FontStyle fontStyle;
    public readonly Color color;
    public readonly TextAnchor alignment;
    public readonly float lineSpacing;
    /// <summary>Break lines between words to fit the rect's width.</summary>
    public readonly bool wrap;
    /// <summary>Leave out lines that do not fit the rect's height.</summary>
    public readonly bool truncate;
    public readonly UIShadow shadow;

    internal TextDraw(Text text, string value, in UIPlacement placement, int fontSize, FontStyle fontStyle, Color color,
        TextAnchor alignment, float lineSpacing, bool wrap, bool truncate, in UIShadow shadow)
    {
        this.text = text;
        this.value = value;
        this.placement = placement;
        this.fontSize = fontSize;
        this.fontStyle = fontStyle;
        this.color = color;
        this.alignment = alignment;
        this.lineSpacing = lineSpacing;
        this.wrap = wrap;
        this.truncate = truncate;
        this.shadow = shadow;
    }
}
