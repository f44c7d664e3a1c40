namespace Fairway.Engine;

/// <summary>
/// Base of what the UI draws. A graphic fills its node's rect (see <see cref="RectTransform"/>;
/// without one it fills its parent's); <see cref="raycastTarget"/> graphics catch pointer
/// presses, so a press on them never reaches the game. The drawn colour is
/// <see cref="color"/> times <see cref="tint"/> (which buttons fade between their looks) times
/// the alpha of every <see cref="CanvasGroup"/> above.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _fadeFrom = Color.white;
    private Color _fadeTo = Color.white;
    private double _fadeStart;
    private float _fadeDuration;
    private bool _fadeUnscaled;

    private Color _color = Color.white;
    private Kept<Color> _keptColor;

    public Color color
    {
        get => _color;
        set
        {
            _keptColor.Changing(_color, StepNow);
            _color = value;
        }
    }

    /// <summary>The colour as drawn: blended between the last two steps during a drawing between them.</summary>
    internal Color drawnColor => DrawsBlended(_keptColor.Step) ? Color.Lerp(_keptColor.Before, _color, DrawBlend) : _color;

    /// <summary>Catches pointer presses over its rect.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => SetLayout(ref _raycastTarget, value);
    }

    private bool _raycastTarget = true;

    /// <summary>The node's rect transform, added when the object has none.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour the graphic is multiplied by now, as <see cref="CrossFadeColor"/> left it; white unless faded.</summary>
    public Color tint
    {
        get
        {
            if (_fadeDuration <= 0f)
                return _fadeTo;
            var clock = gameObject._runtime.Clock;
            double now = _fadeUnscaled ? clock.UnscaledTime : clock.Time;
            float t = (float)((now - _fadeStart) / _fadeDuration);
            return t >= 1f ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, t);
        }
    }

    /// <summary>Fades <see cref="tint"/> to the colour over the duration in seconds (0 is at once).</summary>
    /// <param name="targetColor">The tint to end on.</param>
    /// <param name="duration">Seconds; 0 changes the tint at once.</param>
    /// <param name="ignoreTimeScale">Fade in unscaled time, so it runs while the game is paused.</param>
    /// <param name="useAlpha">Fade the alpha too; otherwise the tint keeps its alpha.</param>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var from = tint;
        if (!useAlpha)
            targetColor.a = from.a;
        StartFade(from, targetColor, duration, ignoreTimeScale);
    }

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var from = tint;
        StartFade(from, from.WithAlpha(alpha), duration, ignoreTimeScale);
    }

    private void StartFade(Color from, Color to, float duration, bool unscaled)
    {
        _fadeFrom = from;
        _fadeTo = to;
        _fadeDuration = MathF.Max(0f, duration);
        _fadeUnscaled = unscaled;
        var clock = gameObject._runtime.Clock;
        _fadeStart = unscaled ? clock.UnscaledTime : clock.Time;
    }

    /// <summary>Hands the graphic to the device at its placement; <paramref name="groupAlpha"/> is the product of the groups above.</summary>
    internal abstract void Draw(IGraphicsDevice device, in UIPlacement placement, float groupAlpha);

    /// <summary>The colour to draw: colour, tint and group alpha together.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = drawnColor * tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>The shadow of the <see cref="Shadow"/> on this object, placed for a graphic of the given colour.</summary>
    internal UIShadow ShadowFor(in UIPlacement placement, Color drawn)
    {
        var shadow = GetComponent<Shadow>();
        if (shadow is null || !shadow.enabled)
            return default;
        var c = shadow.effectColor;
        if (shadow.useGraphicAlpha)
            c.a *= drawn.a;
        return new UIShadow(true, c, placement.TransformVector(shadow.effectDistance));
    }
}
