namespace Fairway.Engine;

/// <summary>
/// A sprite (or, without one, a plain rectangle of <see cref="Graphic.color"/>) filling its
/// node's rect: stretched, nine-sliced by the sprite's border, or partly filled to show
/// progress or a countdown.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>How the sprite fills the rect.</summary>
    public enum Type
    {
        /// <summary>Stretched over the whole rect.</summary>
        Simple,
        /// <summary>Nine-sliced: the sprite's border edges keep their pixel size, the middle stretches.</summary>
        Sliced,
        /// <summary>Only <see cref="fillAmount"/> of the rect is shown, cut by <see cref="fillMethod"/>.</summary>
        Filled,
    }

    /// <summary>Which way a filled image is cut.</summary>
    public enum FillMethod
    {
        Horizontal,
        Vertical,
        /// <summary>A sweep around the centre, like a clock hand.</summary>
        Radial360,
    }

    /// <summary>Where a horizontal fill starts: values of <see cref="fillOrigin"/>.</summary>
    public enum OriginHorizontal { Left, Right }

    /// <summary>Where a vertical fill starts: values of <see cref="fillOrigin"/>.</summary>
    public enum OriginVertical { Bottom, Top }

    /// <summary>Where a radial fill starts: values of <see cref="fillOrigin"/>.</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    private float _fillAmount = 1f;
    private Kept<float> _keptFill;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> by the fill method.</summary>
    public int fillOrigin { get; set; }

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _keptFill.Changing(_fillAmount, StepNow);
            _fillAmount = Mathf.Clamp01(value);
        }
    }

    /// <summary>A radial fill sweeps clockwise from its origin.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Shrink the drawn sprite to keep its width-to-height ratio, centred in the rect.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Sizes the node to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
            rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    internal override void Draw(IGraphicsDevice device, in UIPlacement placement, float groupAlpha)
    {
        var c = DrawColor(groupAlpha);
        float fill = DrawsBlended(_keptFill.Step) ? Mathf.Lerp(_keptFill.Before, _fillAmount, DrawBlend) : _fillAmount;
        if (c.a <= 0f || (type == Type.Filled && fill <= 0f))
            return;
        var at = placement;
        if (preserveAspect && sprite is not null && sprite.rect.height > 0f)
            at = placement.WithRect(Fit(placement.rect, sprite.rect.width / sprite.rect.height));
        device.DrawImage(new ImageDraw(this, at, sprite, c, type, fillMethod, fillOrigin, fill, fillClockwise, ShadowFor(at, c)));
    }

    /// <summary>The largest rect of the given aspect centred in the rect.</summary>
    internal static Rect Fit(in Rect r, float aspect)
    {
        if (r.height <= 0f || r.width <= 0f)
            return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
