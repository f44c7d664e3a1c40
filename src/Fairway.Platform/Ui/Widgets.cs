using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>
/// Builds UI nodes in a few calls: a node placed in its parent, a card, a label, a button with
/// its looks, a backdrop that takes every press. Positions are logical pixels, y up.
/// </summary>
public static class Widgets
{
    /// <summary>A node of <paramref name="size"/> whose centre sits <paramref name="offset"/> from the point <paramref name="anchor"/> (0..1) of its parent.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A node centred in its parent.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 offset, Vector2 size)
        => Node(parent, name, new Vector2(0.5f, 0.5f), offset, size);

    /// <summary>A node over the whole of its parent.</summary>
    public static GameObject Stretched(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>A dim layer over everything below it that takes every press, so nothing beneath is touched.</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var image = Stretched(parent, name).AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A rounded card; it takes presses, so a press on it never reaches what lies behind.</summary>
    public static Image Card(Transform parent, string name, Vector2 offset, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = Node(parent, name, offset, size).AddComponent<Image>();
        image.sprite = sprite ?? UiArt.Shared.Card;
        image.type = Image.Type.Sliced;
        image.color = color;
        return image;
    }

    /// <summary>A picture in its node; it lets presses through unless <paramref name="catchesPresses"/>.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 offset, Vector2 size, Color color, bool catchesPresses = false)
    {
        var image = Node(parent, name, offset, size).AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = catchesPresses;
        return image;
    }

    /// <summary>A label filling its node.</summary>
    public static Text Label(Transform parent, string name, string text, Vector2 offset, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = Node(parent, name, offset, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        return label;
    }

    /// <summary>
    /// A rounded button with a caption: lighter while hovered, darker while pressed. The button
    /// itself is named <paramref name="name"/>, so a script or a check can find it.
    /// </summary>
    public static Button TextButton(Transform parent, string name, string caption, Vector2 offset, Vector2 size,
        Color fill, Color ink, Action onClick, int fontSize = UiStyle.ButtonSize)
    {
        var go = Node(parent, name, offset, size);
        var image = go.AddComponent<Image>();
        image.sprite = UiArt.Shared.Button;
        image.type = Image.Type.Sliced;
        image.color = fill;
        var button = go.AddComponent<Button>();
        button.colors = Looks;
        button.onClick.AddListener(onClick);
        var label = Stretched(go.transform, "Caption").AddComponent<Text>();
        label.text = caption;
        label.fontSize = fontSize;
        label.fontStyle = FontStyle.Bold;
        label.color = ink;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        return button;
    }

    /// <summary>
    /// A slider of <paramref name="size"/> centred at <paramref name="offset"/>: its track takes
    /// the node's width but for the value written at its right end; its knob starts at
    /// <paramref name="value"/>. The node itself is named <paramref name="name"/>, the part that
    /// takes presses "<paramref name="name"/>Track".
    /// </summary>
    public static Slider Slider(Transform parent, string name, Vector2 offset, Vector2 size, float minValue, float maxValue, float value,
        bool wholeNumbers = false)
    {
        const float valueWidth = 72f, knobSize = 30f, trackHeight = 12f;
        var root = Node(parent, name, offset, size);
        var slider = root.AddComponent<Slider>();

        var hit = new GameObject(name + "Track");
        hit.transform.SetParent(root.transform, false);
        var hitRect = hit.AddComponent<RectTransform>();
        hitRect.anchorMin = Vector2.zero;
        hitRect.anchorMax = new Vector2(0f, 1f);
        hitRect.pivot = new Vector2(0f, 0.5f);
        hitRect.sizeDelta = new Vector2(size.x - valueWidth, 0f);
        // Clear, yet it takes the press: a thumb need not land on the thin bar itself.
        hit.AddComponent<Image>().color = Color.clear;
        var button = hit.AddComponent<Button>();
        button.colors = Looks;

        // The bar stops half a knob short of each end, so the knob's middle reaches both ends.
        var bar = Stretched(hit.transform, name + "Bar");
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.anchorMin = new Vector2(0f, 0.5f);
        barRect.anchorMax = new Vector2(1f, 0.5f);
        barRect.sizeDelta = new Vector2(-knobSize, trackHeight);
        var barImage = bar.AddComponent<Image>();
        barImage.sprite = UiArt.Shared.Bar;
        barImage.type = Image.Type.Sliced;
        barImage.color = UiStyle.Secondary;
        barImage.raycastTarget = false;

        var fill = Stretched(bar.transform, name + "Fill").AddComponent<Image>();
        fill.sprite = UiArt.Shared.Bar;
        fill.type = Image.Type.Sliced;
        fill.color = UiStyle.Primary;
        fill.raycastTarget = false;
        var fillRect = fill.rectTransform;
        fillRect.pivot = new Vector2(0f, 0.5f);

        var knob = Node(bar.transform, name + "Knob", new Vector2(0f, 0.5f), Vector2.zero, new Vector2(knobSize, knobSize));
        var knobImage = knob.AddComponent<Image>();
        knobImage.sprite = UiArt.Shared.Disc;
        knobImage.color = Color.white;
        knobImage.raycastTarget = false;
        var shadow = knob.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.28f);
        shadow.effectDistance = new Vector2(0f, -2f);
        button.targetGraphic = knobImage;

        var text = Label(root.transform, name + "Value", "", new Vector2((size.x - valueWidth) * 0.5f + 2f, 0f), new Vector2(valueWidth - 4f, size.y),
            UiStyle.SmallSize + 1, UiStyle.Ink, TextAnchor.MiddleRight, FontStyle.Bold);

        slider.Attach(button, barRect, fill, knob.GetComponent<RectTransform>()!, text);
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.wholeNumbers = wholeNumbers;
        slider.value = value;
        return slider;
    }

    /// <summary>How every button of ours answers the pointer.</summary>
    public static ColorBlock Looks => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.08f, 1.08f, 1.08f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f),
        disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.55f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };
}
