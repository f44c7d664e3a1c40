using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// Grows the nodes of its canvas by the interface's size (<see cref="UISystem.Scale"/>, the
/// player's UI scale). Every node that stands on its own (a card, a button, a label, a box of
/// the game screen, directly under the canvas or under a layer that covers the view) grows about
/// its anchor, so a box in a corner stays in its corner and a card in the middle grows from its
/// middle; what it holds grows with it and its text is drawn at the new size. Layers that cover
/// the view and their backdrops stay as they are.
/// <para>
/// Each node grows as far as it stays inside the view, and no further than keeps it clear of the
/// nodes shown beside it that it was clear of (a card's nodes are weighed against their card's
/// only: a card covers the rest). So a crowded screen grows less than a sparse one. The sizes are
/// worked out again when the scale changes, or a node is shown or hidden, or nodes are added.
/// A node marked <see cref="RectTransform.uiScaleInPlace"/> (a label over the world) grows about
/// its own middle, as far as asked.
/// </para>
/// </summary>
public sealed class UiScaler : MonoBehaviour
{
    /// <summary>Pixels every grown node keeps from the view's edges.</summary>
    public const float Margin = 6f;

    private sealed class Placed
    {
        public RectTransform Node = null!;
        public long Group;
        public Rect Full;
        public Rect Content;
        public Vector2 Anchor;
        public float Fit;
        public bool Shown;
    }

    private readonly List<Placed> _nodes = new();
    private float _scale = 1f;
    private long _structure = long.MinValue;
    private long _shownPattern = long.MinValue;
    // The UI's layout version when the nodes were last weighed: while it stands, neither the
    // nodes found nor which of them show can have changed, and the walks are skipped.
    private int _weighedAt = -1;

    // In Update for what the input showed, and again before the drawing for what Update and the
    // delayed calls showed: a card opened this frame is drawn at its size at once.
    protected override void Update() => Refit();

    protected override void LateUpdate() => Refit();

    private void Refit()
    {
        var ui = EngineRuntime.Current.UI;
        float scale = ui.Scale;
        if (ui.LayoutVersion == _weighedAt && scale == _scale)
            return;
        Weigh(scale);
        // What the weighing itself set (each node's uiScale) changes neither the nodes nor which show.
        _weighedAt = ui.LayoutVersion;
    }

    private void Weigh(float scale)
    {
        long structure = Structure(transform, 0);
        if (structure != _structure)
        {
            _structure = structure;
            Collect();
            _shownPattern = long.MinValue;
        }
        long shown = ShownPattern();
        if (scale == _scale && shown == _shownPattern)
            return;
        _scale = scale;
        _shownPattern = shown;
        Apply(scale);
    }

    /// <summary>A word that changes when the canvas's placed nodes change: the layers walked and the nodes found.</summary>
    private static long Structure(Transform t, int depth)
    {
        long h = 17;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GetComponent<RectTransform>() is not { } rt)
                continue;
            h = h * 31 + c.GetInstanceID();
            if (Covers(rt) && depth < 8)
                h = h * 31 + Structure(c, depth + 1);
        }
        return h;
    }

    private long ShownPattern()
    {
        long h = 23;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var p = _nodes[i];
            p.Shown = IsShown(p.Node.transform);
            h = h * 31 + (p.Shown ? 1 : 0);
        }
        return h;
    }

    /// <summary>On, and not on its way out: a node fading out takes no presses any more.</summary>
    private static bool IsShown(Transform t)
    {
        if (!t.gameObject.activeInHierarchy)
            return false;
        for (var p = t; p is not null; p = p.parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.interactable)
                return false;
        }
        return true;
    }

    /// <summary>Stretched over its parent: a layer or a backdrop, not a node that stands on its own.</summary>
    private static bool Covers(RectTransform rt)
        => rt.anchorMin == Vector2.zero && rt.anchorMax == Vector2.one && MathF.Abs(rt.sizeDelta.x) < 0.5f && MathF.Abs(rt.sizeDelta.y) < 0.5f;

    private void Collect()
    {
        _nodes.Clear();
        Collect(transform, 0, 0);
    }

    private void Collect(Transform t, long group, int depth)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GetComponent<RectTransform>() is not { } rt)
                continue;
            if (Covers(rt))
            {
                // A layer with a backdrop is a card of its own: its nodes are weighed against one another only.
                if (depth < 8)
                    Collect(c, HasBackdrop(c) ? c.GetInstanceID() : group, depth + 1);
                continue;
            }
            _nodes.Add(new Placed { Node = rt, Group = group });
        }
    }

    private static bool HasBackdrop(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GetComponent<RectTransform>() is { } rt && Covers(rt) && c.GetComponent<Graphic>() is { raycastTarget: true })
                return true;
        }
        return false;
    }

    private void Apply(float scale)
    {
        foreach (var p in _nodes)
        {
            var rt = p.Node;
            if (rt.uiScaleInPlace)
            {
                p.Fit = scale;
                continue;
            }
            var parent = ParentRect(rt);
            p.Anchor = new Vector2(parent.x + parent.width * (rt.anchorMin.x + rt.anchorMax.x) * 0.5f,
                parent.y + parent.height * (rt.anchorMin.y + rt.anchorMax.y) * 0.5f);
            p.Full = rt.GetScreenRect();
            p.Content = default;
            bool any = false;
            Bounds(rt.transform, ref p.Full, ref p.Content, ref any);
            if (!any)
                p.Content = p.Full;
            p.Fit = scale <= 1f ? scale : MathF.Min(scale, InsideView(p.Full, p.Anchor, scale));
        }
        if (scale > 1f)
        {
            // Clear of one another: each pair shown together that was apart stays apart. Sizes only
            // come down, so a few rounds settle them.
            for (int round = 0; round < 4; round++)
            {
                bool changed = false;
                for (int i = 0; i < _nodes.Count; i++)
                {
                    var a = _nodes[i];
                    if (!a.Shown || a.Node.uiScaleInPlace)
                        continue;
                    for (int j = i + 1; j < _nodes.Count; j++)
                    {
                        var b = _nodes[j];
                        if (!b.Shown || b.Node.uiScaleInPlace || b.Group != a.Group)
                            continue;
                        float limit = ClearUntil(a, b, MathF.Min(a.Fit, b.Fit));
                        if (limit < a.Fit || limit < b.Fit)
                        {
                            a.Fit = MathF.Min(a.Fit, limit);
                            b.Fit = MathF.Min(b.Fit, limit);
                            changed = true;
                        }
                    }
                }
                if (!changed)
                    break;
            }
        }
        foreach (var p in _nodes)
            p.Node.uiScale = p.Fit;
    }

    private static Rect ParentRect(RectTransform rt)
    {
        for (var p = rt.transform.parent; p is not null; p = p.parent)
        {
            if (p.GetComponent<Canvas>() is { } canvas && canvas.isRootCanvas)
                return UISystem.ScreenRect;
            if (p.GetComponent<RectTransform>() is { } parent)
                return parent.GetScreenRect();
        }
        return UISystem.ScreenRect;
    }

    /// <summary>
    /// Everything under the node as laid out: every box (what the run report lists) into
    /// <paramref name="full"/>, and what is drawn (pictures, and the words of labels, not their
    /// whole boxes) into <paramref name="content"/>.
    /// </summary>
    private static void Bounds(Transform t, ref Rect full, ref Rect content, ref bool any)
    {
        if (t.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.GetScreenRect();
            full = Union(full, r);
            switch (t.GetComponent<Graphic>())
            {
                case Text label when label.text.Length > 0:
                    Add(ref content, ref any, Words(label, r));
                    break;
                case Image:
                    Add(ref content, ref any, r);
                    break;
            }
        }
        for (int i = 0; i < t.childCount; i++)
            Bounds(t.GetChild(i), ref full, ref content, ref any);
    }

    private static void Add(ref Rect into, ref bool any, Rect r)
    {
        into = any ? Union(into, r) : r;
        any = true;
    }

    /// <summary>Where a label's words lie in its box, by its alignment.</summary>
    private static Rect Words(Text label, Rect box)
    {
        float w = label.preferredWidth, h = label.preferredHeight;
        if (label.horizontalOverflow == HorizontalWrapMode.Wrap)
            w = MathF.Min(w, box.width);
        if (label.verticalOverflow == VerticalWrapMode.Truncate)
            h = MathF.Min(h, box.height);
        int anchor = (int)label.alignment;
        int column = anchor % 3, row = anchor / 3;
        float x = column switch
        {
            0 => box.x,
            1 => box.center.x - w * 0.5f,
            _ => box.xMax - w,
        };
        float y = row switch
        {
            0 => box.yMax - h,
            1 => box.center.y - h * 0.5f,
            _ => box.y,
        };
        return new Rect(x, y, w, h);
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        float x1 = MathF.Max(a.xMax, b.xMax), y1 = MathF.Max(a.yMax, b.yMax);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The largest scale, up to <paramref name="most"/>, at which the box grown about the anchor stays inside the view (1 at least).</summary>
    private static float InsideView(Rect box, Vector2 anchor, float most)
    {
        var view = UISystem.ScreenRect;
        float k = most;
        k = Limit(k, anchor.x - box.xMin, anchor.x - (view.xMin + Margin));
        k = Limit(k, box.xMax - anchor.x, view.xMax - Margin - anchor.x);
        k = Limit(k, anchor.y - box.yMin, anchor.y - (view.yMin + Margin));
        k = Limit(k, box.yMax - anchor.y, view.yMax - Margin - anchor.y);
        return MathF.Max(1f, k);

        // A side reaching `reach` past the anchor at scale 1 may reach `room` at most.
        static float Limit(float k, float reach, float room) => reach > 0.01f ? MathF.Min(k, room / reach) : k;
    }

    /// <summary>
    /// The largest scale up to <paramref name="most"/> at which the two nodes, grown about their
    /// own anchors, stand no closer than they do at their own size: infinity when they never come
    /// closer before <paramref name="most"/>, or when one lies well over the other to begin with
    /// (a card on its backdrop, a badge on its button). Nodes that touch, or just meet, keep at least that.
    /// </summary>
    private static float ClearUntil(Placed a, Placed b, float most)
    {
        // Along each of the four sides, the gap between them is a straight line in the scale t:
        // g(t) = c + d t. They are as far apart as the widest of the four gaps.
        Span<float> c = stackalloc float[4];
        Span<float> d = stackalloc float[4];
        Side(b.Anchor.x, b.Content.xMin, a.Anchor.x, a.Content.xMax, out c[0], out d[0]);
        Side(a.Anchor.x, a.Content.xMin, b.Anchor.x, b.Content.xMax, out c[1], out d[1]);
        Side(b.Anchor.y, b.Content.yMin, a.Anchor.y, a.Content.yMax, out c[2], out d[2]);
        Side(a.Anchor.y, a.Content.yMin, b.Anchor.y, b.Content.yMax, out c[3], out d[3]);
        float atOne = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
            atOne = MathF.Max(atOne, c[i] + d[i]);
        if (atOne < -Overlapping)
            return float.PositiveInfinity;
        // Too close is every gap under what the widest was at scale 1 (0 for nodes apart): one stretch of t.
        float floor = MathF.Min(0f, atOne);
        float lo = 1f, hi = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            float ci = c[i] - floor;
            if (d[i] > 0f)
                hi = MathF.Min(hi, -ci / d[i]);
            else if (d[i] < 0f)
                lo = MathF.Max(lo, -ci / d[i]);
            else if (ci >= 0f)
                hi = float.NegativeInfinity;
        }
        if (lo > hi || lo > most)
            return float.PositiveInfinity;
        return MathF.Max(1f, lo - 0.01f);
    }

    /// <summary>Pixels two nodes may overlap at scale 1 and still count as neighbours that must not come closer.</summary>
    private const float Overlapping = 12f;

    /// <summary>One side's gap from the far node's near edge to the near node's far edge, as the two grow: c + d t.</summary>
    private static void Side(float farAnchor, float farEdge, float nearAnchor, float nearEdge, out float c, out float d)
    {
        c = farAnchor - nearAnchor;
        d = (farEdge - farAnchor) - (nearEdge - nearAnchor);
    }
}
