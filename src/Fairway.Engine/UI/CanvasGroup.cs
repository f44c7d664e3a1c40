namespace Fairway.Engine;

/// <summary>
/// Fades and switches a whole UI subtree: its <see cref="alpha"/> multiplies every graphic
/// below it, and it can make the controls below it inert or let presses fall through.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private Kept<float> _keptAlpha;

    /// <summary>0..1, multiplied into every graphic below.</summary>
    public float alpha
    {
        get => _alpha;
        set
        {
            _keptAlpha.Changing(_alpha, StepNow);
            _alpha = Mathf.Clamp01(value);
        }
    }

    /// <summary>The alpha as drawn: blended between the last two steps during a drawing between them, so a fade is smooth at any drawn rate.</summary>
    internal float drawnAlpha => DrawsBlended(_keptAlpha.Step) ? Mathf.Lerp(_keptAlpha.Before, _alpha, DrawBlend) : _alpha;

    /// <summary>False makes every button below show disabled and ignore clicks.</summary>
    public bool interactable
    {
        get => _interactable;
        set => SetLayout(ref _interactable, value);
    }

    private bool _interactable = true;
    private bool _blocksRaycasts = true;

    /// <summary>False lets presses pass through every graphic below, to what lies under them or to the game.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetLayout(ref _blocksRaycasts, value);
    }
}
