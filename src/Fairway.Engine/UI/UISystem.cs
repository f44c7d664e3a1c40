using N = System.Numerics;

namespace Fairway.Engine;

/// <summary>
/// The UI's share of the pointer and of drawing. Each frame, during input, it finds the
/// topmost raycast-target graphic under the pointer (canvases in sorting order, then the
/// hierarchy, honouring <see cref="CanvasGroup.blocksRaycasts"/> and each node's scale and
/// turn) and keeps the hover, press and click bookkeeping of buttons; clicks run there, on the
/// main thread. A press that starts on a raycast target belongs to the UI until its release and
/// is never also "Fire1". When there is a graphics device it walks the canvases once more to
/// draw them.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>Width of a character in font sizes when no device measures text; a line is then one font size tall.</summary>
    public const float ApproximateCharacterWidth = 0.55f;

    private static readonly Rect s_screen = new(0f, 0f, Screen.LogicalWidth, Screen.LogicalHeight);

    private struct Node
    {
        public Rect Rect;
        public N.Matrix3x2 Matrix;
        public bool Transformed;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
    }

    private readonly EngineRuntime _runtime;
    private readonly LiveList<Canvas> _canvases = new();
    private readonly LiveList<Button> _buttons = new();
    private Canvas[] _canvasOrder = new Canvas[4];
    // The hit under the pointer is kept until the pointer moves or anything that could change it
    // does: a node's rect, scale or turn, what is active, enabled, destroyed or added, the
    // hierarchy and sibling order, a group's blocking and interactable switches, a graphic's
    // raycastTarget, a canvas's sortingOrder. Each of those raises the layout version.
    private int _layoutVersion;
    private int _hitVersion = -1;
    private Vector2 _hitPointer;
    private Graphic? _hit;
    private bool _hitInteractable;
    private Button? _pressed;

    internal UISystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The whole logical view in pixels, origin at the bottom left.</summary>
    public static Rect ScreenRect => s_screen;

    /// <summary>The interactable button under the pointer this frame, or null.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>The button the press in progress began on, or null.</summary>
    public Button? PressedButton => _pressed;

    internal void AddCanvas(Canvas c) => _canvases.Add(c);
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddButton(Button b) => _buttons.Add(b);

    internal void RemoveButton(Button b)
    {
        _buttons.Remove(b);
        if (_pressed == b)
            _pressed = null;
        if (HoveredButton == b)
            HoveredButton = null;
    }

    /// <summary>The topmost active raycast-target graphic under the screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Hit(screenPoint, out var graphic, out _);
        return graphic;
    }

    internal bool CapturesPress(Vector2 pointer) => CachedHit(pointer) is not null;

    /// <summary>The pointer is kept from the interface this frame: nothing is hovered or pressed, and a press in progress is forgotten.</summary>
    internal void KeepPointerAway()
    {
        HoveredButton = null;
        _pressed = null;
        UpdateLooks();
    }

    internal void ProcessPointer(in InputFrame frame)
    {
        var hit = CachedHit(frame.pointer);
        Button? over = hit is not null && _hitInteractable ? ButtonOf(hit) : null;
        if (over is not null && !over.interactable)
            over = null;
        HoveredButton = over;

        Button? clicked = null;
        if (frame.primaryDown)
            _pressed = over;
        if (frame.primaryUp)
        {
            if (_pressed is not null && _pressed == over && _pressed.IsLive)
                clicked = _pressed;
            _pressed = null;
        }
        UpdateLooks();
        _clicked = clicked;
        clicked?.Click(_runtime);
    }

    /// <summary>
    /// The size in pixels of the text unwrapped, lines split at '\n': what the device measures,
    /// or without one <see cref="ApproximateCharacterWidth"/> x fontSize per character and
    /// fontSize x lineSpacing per line, so layouts are the same in every headless run.
    /// </summary>
    public Vector2 MeasureText(string text, int fontSize, FontStyle style = FontStyle.Normal, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text))
            return Vector2.zero;
        var device = _runtime.Rendering.Device;
        if (device is not null && device.TryMeasureText(text, fontSize, style, lineSpacing, out var measured))
            return measured;
        int lines = 1, longest = 0, current = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            if (ch != '\r' && ++current > longest)
                longest = current;
        }
        return new Vector2(longest * ApproximateCharacterWidth * fontSize, lines * fontSize * lineSpacing);
    }

    /// <summary>Where the node is drawn now: its layout rect and the scales and turns above it.</summary>
    internal UIPlacement PlacementOf(Transform target)
    {
        // Resolve from the outermost ancestor down, the way the walk does.
        var node = RootNode();
        Resolve(target, in node, isRootCanvas: false, out node, out _, topDown: true);
        return new UIPlacement(node.Rect, node.Matrix, node.Transformed);
    }

    /// <summary>
    /// Every node of the UI that shows now, front canvases last, parents before their children:
    /// its name, the box it covers in pixels of the view from the top left (as in a screenshot),
    /// a label's text, and whether it is a button that takes presses. A node is shown when it and
    /// its parents are active and the groups above it leave it some alpha.
    /// </summary>
    public void ListShownNodes(List<UINodeInfo> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = OrderCanvases();
        var root = RootNode();
        for (int i = 0; i < n; i++)
            ListNode(_canvasOrder[i].transform, in root, true, into);
        Array.Clear(_canvasOrder, 0, n);
    }

    private static void ListNode(Transform t, in Node parent, bool isRootCanvas, List<UINodeInfo> into)
    {
        if (!t.gameObject._activeInHierarchy)
            return;
        Resolve(t, in parent, isRootCanvas, out var node, out var graphic, topDown: false);
        if (node.Alpha <= 0f)
            return;
        if (!isRootCanvas && t.GetComponent<RectTransform>() is not null)
        {
            new UIPlacement(node.Rect, node.Matrix, node.Transformed).GetCorners(out var a, out var b, out var c, out var d);
            float minX = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), maxX = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
            float minY = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), maxY = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
            var button = t.GetComponent<Button>();
            bool pressable = button is not null && button.IsLive && button.interactable && node.Interactable && node.Blocks;
            string? text = graphic is Text { text.Length: > 0 } label ? label.text : null;
            into.Add(new UINodeInfo(t.name, new Rect(minX, Screen.LogicalHeight - maxY, maxX - minX, maxY - minY), text, pressable));
        }
        for (int i = 0; i < t.childCount; i++)
            ListNode(t.GetChild(i), in node, false, into);
    }

    internal void Draw(IGraphicsDevice device)
    {
        int n = OrderCanvases();
        var root = RootNode();
        for (int i = 0; i < n; i++)
            DrawNode(_canvasOrder[i].transform, in root, true, device);
        Array.Clear(_canvasOrder, 0, n);
    }

    /// <summary>
    /// Rises with every change that can move what the UI shows where or what it hits: a node's
    /// rect, scale or turn, what is active, enabled, added or destroyed, the hierarchy and sibling
    /// order, a group's switches, a graphic's raycastTarget, a canvas's sortingOrder. Equal values
    /// mean none of those changed in between.
    /// </summary>
    public int LayoutVersion => _layoutVersion;

    /// <summary>Something that can change what the pointer hits has changed.</summary>
    internal void LayoutChanged() => _layoutVersion++;

    /// <summary>A transform moved, scaled or turned: it matters to hits when it is part of a UI tree.</summary>
    internal void TransformChanged(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            if (p.GetComponent<Canvas>() is not null)
            {
                _layoutVersion++;
                return;
            }
        }
    }

    private Graphic? CachedHit(Vector2 pointer)
    {
        if (_hitVersion != _layoutVersion || _hitPointer != pointer)
        {
            _hitVersion = _layoutVersion;
            _hitPointer = pointer;
            Hit(pointer, out _hit, out _hitInteractable);
        }
        return _hit;
    }

    private void Hit(Vector2 p, out Graphic? graphic, out bool interactable)
    {
        graphic = null;
        interactable = false;
        int n = OrderCanvases();
        var root = RootNode();
        for (int i = n - 1; i >= 0 && graphic is null; i--)
            HitNode(_canvasOrder[i].transform, in root, true, p, ref graphic, ref interactable);
        Array.Clear(_canvasOrder, 0, n);
    }

    private static bool HitNode(Transform t, in Node parent, bool isRootCanvas, Vector2 p, ref Graphic? hit, ref bool interactable)
    {
        if (!t.gameObject._activeInHierarchy)
            return false;
        Resolve(t, in parent, isRootCanvas, out var node, out var graphic, topDown: false);
        // Children draw over their parent, the last sibling topmost: look at them first, last first.
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            if (HitNode(t.GetChild(i), in node, false, p, ref hit, ref interactable))
                return true;
        }
        if (graphic is null || !graphic.raycastTarget || !graphic.IsLive || !node.Blocks)
            return false;
        if (!new UIPlacement(node.Rect, node.Matrix, node.Transformed).Contains(p))
            return false;
        hit = graphic;
        interactable = node.Interactable;
        return true;
    }

    private static void DrawNode(Transform t, in Node parent, bool isRootCanvas, IGraphicsDevice device)
    {
        if (!t.gameObject._activeInHierarchy)
            return;
        Resolve(t, in parent, isRootCanvas, out var node, out var graphic, topDown: false, drawn: true);
        if (graphic is not null && graphic.IsLive && node.Alpha > 0f)
            graphic.Draw(device, new UIPlacement(node.Rect, node.Matrix, node.Transformed), node.Alpha);
        for (int i = 0; i < t.childCount; i++)
            DrawNode(t.GetChild(i), in node, false, device);
    }

    private static Node RootNode() => new()
    {
        Rect = s_screen,
        Matrix = N.Matrix3x2.Identity,
        Alpha = 1f,
        Interactable = true,
        Blocks = true,
    };

    /// <summary>
    /// The node of <paramref name="t"/> under its parent's node. With <paramref name="topDown"/> the
    /// parent chain is resolved first from the root, for a node looked up outside a walk. With
    /// <paramref name="drawn"/> it is the node as drawn, blended between the last two steps in a
    /// drawing between them; presses and the report always meet the node as it is.
    /// </summary>
    private static void Resolve(Transform t, in Node parent, bool isRootCanvas, out Node node, out Graphic? graphic, bool topDown, bool drawn = false)
    {
        var go = t.gameObject;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        Canvas? canvas = null;
        graphic = null;
        var components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { _destroyed: true }:
                    break;
                case RectTransform r:
                    rt ??= r;
                    break;
                case CanvasGroup g:
                    group ??= g;
                    break;
                case Graphic gr:
                    graphic ??= gr;
                    break;
                case Canvas c:
                    canvas ??= c;
                    break;
            }
        }
        Node above = parent;
        if (topDown)
        {
            if (canvas is not null && canvas.enabled && !Canvas.HasCanvasAbove(t))
                isRootCanvas = true;
            else if (t.parent is not null)
                Resolve(t.parent, in parent, false, out above, out _, topDown: true);
        }
        node = above;
        if (isRootCanvas)
        {
            node.Rect = s_screen;
        }
        else
        {
            if (rt is not null)
                node.Rect = drawn ? rt.DrawnLayout(above.Rect) : rt.Layout(above.Rect);
            Vector3 s = drawn ? t.drawnLocalScale : t.localScale;
            Quaternion q = drawn ? t.drawnLocalRotation : t.localRotation;
            float k = rt?._uiScale ?? 1f;
            if (s.x != 1f || s.y != 1f || q != Quaternion.identity || k != 1f)
            {
                var r = node.Rect;
                var pivot = rt is null
                    ? new N.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f)
                    : new N.Vector2(r.x + r.width * rt.pivot.x, r.y + r.height * rt.pivot.y);
                var local = N.Matrix3x2.CreateScale(s.x, s.y, pivot);
                if (q != Quaternion.identity)
                    local *= N.Matrix3x2.CreateRotation(q.eulerAngles.z * Mathf.Deg2Rad, pivot);
                if (k != 1f)
                    local *= N.Matrix3x2.CreateScale(k, rt!.uiScaleInPlace ? pivot : rt.AnchorPoint(above.Rect));
                node.Matrix = above.Transformed ? local * above.Matrix : local;
                node.Transformed = true;
            }
        }
        if (group is not null && group.enabled)
        {
            node.Alpha *= drawn ? group.drawnAlpha : group.alpha;
            node.Interactable &= group.interactable;
            node.Blocks &= group.blocksRaycasts;
        }
    }

    /// <summary>The button a hit on the graphic goes to: the first live one on its object or above it.</summary>
    private static Button? ButtonOf(Graphic graphic)
    {
        for (var t = graphic.transform; t is not null; t = t.parent)
        {
            var b = t.GetComponent<Button>();
            if (b is not null && b.IsLive)
                return b;
            var c = t.GetComponent<Canvas>();
            if (c is not null && c.enabled && !Canvas.HasCanvasAbove(t))
                return null;
        }
        return null;
    }

    private void UpdateLooks()
    {
        _buttons.Compact();
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b is null)
                continue;
            Button.SelectionState state;
            if (!b.interactable || !GroupsAllowInteraction(b.transform))
                state = Button.SelectionState.Disabled;
            else if (HoveredButton == b)
                state = _pressed == b ? Button.SelectionState.Pressed : Button.SelectionState.Highlighted;
            else if (FocusVisible && _focused == b && _top is not null)
                state = Button.SelectionState.Highlighted;
            else
                state = Button.SelectionState.Normal;
            b.ShowState(state);
        }
    }

    private static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.interactable)
                return false;
        }
        return true;
    }

    /// <summary>Live root canvases into the scratch array by sorting order, then creation.</summary>
    private int OrderCanvases()
    {
        _canvases.Compact();
        int n = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c is null || !c.IsLive || Canvas.HasCanvasAbove(c.transform))
                continue;
            if (n == _canvasOrder.Length)
                Array.Resize(ref _canvasOrder, n * 2);
            int j = n++;
            while (j > 0 && (c.sortingOrder < _canvasOrder[j - 1].sortingOrder
                             || (c.sortingOrder == _canvasOrder[j - 1].sortingOrder && c._instanceId < _canvasOrder[j - 1]._instanceId)))
            {
                _canvasOrder[j] = _canvasOrder[j - 1];
                j--;
            }
            _canvasOrder[j] = c;
        }
        return n;
    }
}

/// <summary>A UI node as it shows: its name, its box in view pixels from the top left, a label's text, and whether it is a button that takes presses.</summary>
public readonly record struct UINodeInfo(string Name, Rect Rect, string? Text, bool Button);
