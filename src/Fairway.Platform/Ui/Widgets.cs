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
