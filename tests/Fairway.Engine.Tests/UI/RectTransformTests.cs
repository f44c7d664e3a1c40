/*
 * Checks where UI nodes end up on a 1280 x 720 view, with y growing upwards from the bottom-left
 * corner. Each test builds a small scene in the fixture's host and reads the rectangles straight
 * after loading, without stepping a frame. GetScreenRect gives the laid-out box and GetDrawnRect
 * the box after uiScale, which raycasts follow too. The last test covers the size of text.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.UI;

[Collection(EngineCollection.Name)]
public sealed class RectTransformTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Size is the span between the anchors plus sizeDelta, and the pivot lies at its own fraction
    /// of that span, moved by anchoredPosition. In the last row the anchors span x 320 to 960, so
    /// the width is 640 + 0; the pivot is the left edge, at 320 + 10 = 330. In the top bar the
    /// pivot is the top edge, at 720 - 5 = 715, and a height of 90 puts the bottom at 625.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on the 1280 x 720 view
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.zero, new(200f, 80f), new Rect(540f, 320f, 200f, 80f) },      // centred
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -20f), new(100f, 50f), new Rect(20f, 650f, 100f, 50f) },                 // top-left corner, inset
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-10f, 10f), new(64f, 64f), new Rect(1206f, 10f, 64f, 64f) },                   // bottom-right corner
        { Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, Vector2.zero, new Rect(0f, 0f, 1280f, 720f) },                  // stretched
        { Vector2.zero, Vector2.one, new(0.5f, 0.5f), Vector2.zero, new(-40f, -40f), new Rect(20f, 20f, 1240f, 680f) },             // stretched with a 20 px margin
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -5f), new(0f, 90f), new Rect(0f, 625f, 1280f, 90f) },                    // a top bar
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0f, 0f), new(10f, 0f), new(0f, 40f), new Rect(330f, 360f, 640f, 40f) },          // half the width, pivot at its corner
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_node_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Rect expected)
    {
        RectTransform rt = null!, child = null!;
        _f.Host.Load("s", () =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var node = new GameObject("node");
            node.transform.SetParent(canvas.transform);
            rt = node.AddComponent<RectTransform>();
            rt.anchorMin = anchorMin;
            rt.anchorMax = anchorMax;
            rt.pivot = pivot;
            rt.anchoredPosition = anchoredPosition;
            rt.sizeDelta = sizeDelta;

            // A child stretched over the node with a 5 px margin follows it.
            var inner = new GameObject("inner");
            inner.transform.SetParent(node.transform);
            child = inner.AddComponent<RectTransform>();
            child.Stretch();
            // Offsets are measured from the anchored corners, so the upper one must be negative to
            // move inwards.
            child.offsetMin = new Vector2(5f, 5f);
            child.offsetMax = new Vector2(-5f, -5f);
        });

        Assert.Equal(expected, rt.GetScreenRect());
        // The local rect has its origin at the pivot: the centred 200 x 80 node gives (-100, -40,
        // 200, 80), and a top-left pivot on 100 x 50 gives (0, -50, 100, 50).
        Assert.Equal(new Rect(-pivot.x * expected.width, -pivot.y * expected.height, expected.width, expected.height), rt.rect);
        Assert.Equal(new Rect(expected.x + 5f, expected.y + 5f, expected.width - 10f, expected.height - 10f), child.GetScreenRect());
    }

    [Fact]
    public void A_root_canvas_covers_the_whole_view_whatever_its_own_rect_says()
    {
        RectTransform rt = null!;
        _f.Host.Load("s", () =>
        {
            var canvas = new GameObject("canvas");
            rt = canvas.AddComponent<RectTransform>();
            // A size far from the view's, so the test fails if the canvas takes its box from its
            // own rect.
            rt.sizeDelta = new Vector2(10f, 10f);
            canvas.AddComponent<Canvas>();
        });
        Assert.Equal(new Rect(0f, 0f, 1280f, 720f), rt.GetScreenRect());
    }

    [Fact]
    public void The_UI_scale_grows_a_node_about_its_anchor_or_in_place_and_drawing_and_presses_follow_while_the_layout_stays()
    {
        RectTransform corner = null!, middle = null!, inPlace = null!, child = null!;
        _f.Host.Load("s", () =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>().transform;
            // Both anchors share one point, so sizeDelta is the node's whole size and the position
            // is that of its centre. The image gives raycasts something to hit.
            RectTransform Node(string name, Vector2 anchor, Vector2 at, Vector2 size)
            {
                var go = new GameObject(name);
                go.transform.SetParent(canvas);
                var rt = go.AddComponent<RectTransform>();
                rt.anchorMin = rt.anchorMax = anchor;
                rt.anchoredPosition = at;
                rt.sizeDelta = size;
                go.AddComponent<Image>();
                return rt;
            }
            corner = Node("corner", new Vector2(1f, 1f), new Vector2(-110f, -50f), new Vector2(160f, 60f));
            middle = Node("middle", new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(200f, 80f));
            inPlace = Node("inPlace", Vector2.zero, new Vector2(300f, 200f), new Vector2(100f, 40f));
            // Keeps the node's centre at (300, 200) when it is scaled, where the other two also
            // have their offset from the anchor multiplied.
            inPlace.uiScaleInPlace = true;
            var inner = new GameObject("inner");
            inner.transform.SetParent(corner.transform);
            child = inner.AddComponent<RectTransform>();
            child.sizeDelta = new Vector2(20f, 20f);
        });
        foreach (var rt in new[] { corner, middle, inPlace })
            rt.uiScale = 1.5f;
        // The corner box grows from the view's top right corner: its offset and size half as large again.
        Assert.Equal(new Rect(1280f - 1.5f * 190f, 720f - 1.5f * 80f, 240f, 90f), corner.GetDrawnRect());
        // The laid-out box ignores the scale: its centre is (1280 - 110, 720 - 50) = (1170, 670),
        // with 80 and 30 to each side.
        Assert.Equal(new Rect(1090f, 640f, 160f, 60f), corner.GetScreenRect());
        // The middle one from the view's middle; the one in place about its own middle.
        Assert.Equal(new Rect(490f, 360f - 150f - 60f, 300f, 120f), middle.GetDrawnRect());
        // 100 x 40 becomes 150 x 60 around (300, 200), so the corner is (300 - 75, 200 - 30).
        Assert.Equal(new Rect(225f, 170f, 150f, 60f), inPlace.GetDrawnRect());
        // What is under a node grows with it; presses land where it is drawn.
        Assert.Equal(new Rect(1280f - 1.5f * 110f - 15f, 720f - 1.5f * 50f - 15f, 30f, 30f), child.GetDrawnRect());
        // The drawn box covers y 600 to 690 and the laid-out one 640 to 700. A press at 610 thus
        // hits only if the scale is followed, and 595 lies just below both.
        Assert.Same(corner.gameObject, _f.Runtime.UI.Raycast(new Vector2(1200f, 610f))?.gameObject);   // below its laid-out box
        Assert.Null(_f.Runtime.UI.Raycast(new Vector2(1200f, 595f)));
        corner.uiScale = float.NaN;                          // anything but a size is its own size
        Assert.Equal(1f, corner.uiScale);
        // At scale 1 the drawn box falls back to the laid-out one, so the bad value leaves no
        // trace of the earlier 1.5.
        Assert.Equal(corner.GetScreenRect(), corner.GetDrawnRect());
    }

    [Fact]
    public void Text_is_measured_by_a_fixed_rule_without_a_device()
    {
        Text t = null!;
        _f.Host.Load("s", () => t = new GameObject("label").AddComponent<Text>());
        t.fontSize = 20;
        t.text = "Best 12\nHole 100";
        // Width is the longest line's character count times 0.55 of the font size: "Hole 100" has
        // 8 characters against 7 in "Best 12", giving 88. Height is the font size for each line, 2
        // x 20 = 40.
        Assert.Equal(8 * 0.55f * 20f, t.preferredWidth, 3);
        Assert.Equal(40f, t.preferredHeight, 3);
    }
}
