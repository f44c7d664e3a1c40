using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// Draws the keys' focus: a ring around the focused button of the top layer, over everything
/// (the platform's cards too), while the keys or a pad work the interface; the mouse moving
/// hides it. Round buttons get a round ring. It takes no presses, and it lives for the whole run.
/// </summary>
public sealed class FocusRing : MonoBehaviour
{
    /// <summary>Above the overlay layer's cards.</summary>
    public const int SortingOrder = OverlayLayer.SortingOrder + 1000;

    /// <summary>Pixels between a control's edge and the ring's bright band.</summary>
    public const float Gap = 3f;

    // The frame's bands reach this far in from its edge; the disc's inner edge lies at this share of its radius.
    private const float FrameDepth = 11f, DiscInner = 53f / 64f;

    private RectTransform _frame = null!;
    private RectTransform _disc = null!;

    /// <summary>The ring's node, on a canvas of its own that survives scene loads.</summary>
    public static FocusRing Create()
    {
        var go = new GameObject("FocusRing");
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        DontDestroyOnLoad(go);
        var ring = go.AddComponent<FocusRing>();
        ring._frame = Part(go.transform, "focusFrame", UiArt.Shared.FocusFrame, Image.Type.Sliced);
        ring._disc = Part(go.transform, "focusDisc", UiArt.Shared.FocusDisc, Image.Type.Simple);
        return ring;
    }

    private static RectTransform Part(Transform parent, string name, Sprite sprite, Image.Type type)
    {
        var node = Widgets.Node(parent, name, Vector2.zero, Vector2.zero, Vector2.zero);
        var image = node.AddComponent<Image>();
        image.sprite = sprite;
        image.type = type;
        image.raycastTarget = false;
        node.SetActive(false);
        return node.GetComponent<RectTransform>()!;
    }

    /// <summary>The focused button, or null when no ring shows.</summary>
    public Button? Around { get; private set; }

    // After every Update: a card opened this frame already has its focus drawn.
    protected override void LateUpdate()
    {
        var ui = EngineRuntime.Current.UI;
        var button = ui.FocusVisible ? ui.FocusedButton : null;
        Around = button;
        if (button is null || button.GetComponent<RectTransform>() is not { } rt)
        {
            Show(_frame, false);
            Show(_disc, false);
            return;
        }
        var r = rt.GetDrawnRect();
        bool round = button.GetComponent<Image>() is { } face && face.sprite == UiArt.Shared.Disc;
        float pad = 2f * (Gap + FrameDepth);
        var size = round
            ? Vector2.one * ((MathF.Max(r.width, r.height) * 0.5f + Gap) * 2f / DiscInner)
            : new Vector2(r.width + pad, r.height + pad);
        var ring = round ? _disc : _frame;
        ring.anchoredPosition = r.center;
        ring.sizeDelta = size;
        Show(ring, true);
        Show(round ? _frame : _disc, false);
    }

    private static void Show(RectTransform node, bool shown)
    {
        if (node.gameObject.activeSelf != shown)
            node.gameObject.SetActive(shown);
    }
}
