using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// Where a UI node sits in its parent's rect. The anchors mark a box in the parent (0..1 on
/// each axis; equal anchors mark a point); <see cref="sizeDelta"/> is the node's size beyond
/// that box and <see cref="anchoredPosition"/> moves its <see cref="pivot"/> from the point the
/// pivot has in that box. All in logical pixels, y up.
/// <para>
/// This sits beside the object's <see cref="Transform"/>, which still gives the hierarchy and,
/// in drawing and hit-testing, a scale (about the pivot) and a turn about z, so a node can grow
/// and shake; its position is not used by the UI.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private bool _uiScaleInPlace;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => SetLayout(ref _anchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => SetLayout(ref _anchorMax, value);
    }

    /// <summary>The point the node is placed, scaled and turned by, 0..1 across its rect.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => SetLayout(ref _pivot, value);
    }
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Kept<Vector2> _keptPosition;
    private Kept<Vector2> _keptSize;

    /// <summary>The pivot's offset in pixels from its point in the anchor box.</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition != value)
                UILayoutChanged();
            _keptPosition.Changing(_anchoredPosition, StepNow);
            _anchoredPosition = value;
        }
    }

    /// <summary>Pixels added to the anchor box's size; the node's size when the anchors meet.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
                UILayoutChanged();
            _keptSize.Changing(_sizeDelta, StepNow);
            _sizeDelta = value;
        }
    }

    internal float _uiScale = 1f;

    /// <summary>
    /// How much larger the node and everything under it are drawn, about its anchor point (about
    /// its pivot with <see cref="uiScaleInPlace"/>): the interface's size, as the player set it.
    /// The layout (<see cref="GetScreenRect"/>) stays as it is; drawing, presses and the focus follow.
    /// </summary>
    public float uiScale
    {
        get => _uiScale;
        set => SetLayout(ref _uiScale, float.IsFinite(value) && value > 0f ? value : 1f);
    }

    /// <summary>The node grows about its own pivot, not its anchor: a label placed over something in the world stays over it.</summary>
    public bool uiScaleInPlace
    {
        get => _uiScaleInPlace;
        set => SetLayout(ref _uiScaleInPlace, value);
    }

    /// <summary>The box the node covers as drawn, in logical pixels, every scale and turn above it included.</summary>
    public Rect GetDrawnRect() => gameObject._runtime.UI.DrawnBounds(transform);

    /// <summary>The point in the parent's rect the anchors mark: the middle of their box when they do not meet.</summary>
    internal N.Vector2 AnchorPoint(in Rect parent)
        => new(parent.x + parent.width * (anchorMin.x + anchorMax.x) * 0.5f, parent.y + parent.height * (anchorMin.y + anchorMax.y) * 0.5f);

    /// <summary>The bottom-left corner's offset from the anchor box's bottom left.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Mul(sizeDelta, pivot);
        set
        {
            Vector2 delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += Mul(delta, Vector2.one - pivot);
        }
    }

    /// <summary>The top-right corner's offset from the anchor box's top right.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Mul(sizeDelta, Vector2.one - pivot);
        set
        {
            Vector2 delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += Mul(delta, pivot);
        }
    }

    /// <summary>The node's rect relative to its pivot: x, y are the bottom-left corner's offset from the pivot.</summary>
    public Rect rect
    {
        get
        {
            var r = GetScreenRect();
            return new Rect(-pivot.x * r.width, -pivot.y * r.height, r.width, r.height);
        }
    }

    /// <summary>The node's rect in logical pixels of the view, before any scale or turn.</summary>
    public Rect GetScreenRect()
    {
        if (IsRootCanvasNode())
            return UISystem.ScreenRect;
        return Layout(ParentRect());
    }

    /// <summary>Whether the screen point lies on the node as drawn, scale and turn included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => gameObject._runtime.UI.PlacementOf(transform).Contains(screenPoint);

    /// <summary>Stretches the node over its parent's rect.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        sizeDelta = Vector2.zero;
        anchoredPosition = Vector2.zero;
    }

    internal Rect Layout(in Rect parent) => Layout(parent, _anchoredPosition, _sizeDelta);

    /// <summary>The node's rect as drawn: blended between the last two steps during a drawing between them, so a panel slides smoothly.</summary>
    internal Rect DrawnLayout(in Rect parent)
    {
        var position = DrawsBlended(_keptPosition.Step) ? Vector2.Lerp(_keptPosition.Before, _anchoredPosition, DrawBlend) : _anchoredPosition;
        var size = DrawsBlended(_keptSize.Step) ? Vector2.Lerp(_keptSize.Before, _sizeDelta, DrawBlend) : _sizeDelta;
        return Layout(parent, position, size);
    }

    private Rect Layout(in Rect parent, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        float minX = parent.x + parent.width * anchorMin.x, maxX = parent.x + parent.width * anchorMax.x;
        float minY = parent.y + parent.height * anchorMin.y, maxY = parent.y + parent.height * anchorMax.y;
        float w = maxX - minX + sizeDelta.x, h = maxY - minY + sizeDelta.y;
        float px = minX + (maxX - minX) * pivot.x + anchoredPosition.x;
        float py = minY + (maxY - minY) * pivot.y + anchoredPosition.y;
        return new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
    }

    private static Vector2 Mul(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    private bool IsRootCanvasNode()
    {
        var canvas = GetComponent<Canvas>();
        return canvas is not null && canvas.enabled && !Canvas.HasCanvasAbove(transform);
    }

    private Rect ParentRect()
    {
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            var rt = p.GetComponent<RectTransform>();
            if (rt is not null)
                return rt.GetScreenRect();
            var canvas = p.GetComponent<Canvas>();
            if (canvas is not null && canvas.enabled)
                return UISystem.ScreenRect;
        }
        return UISystem.ScreenRect;
    }
}
