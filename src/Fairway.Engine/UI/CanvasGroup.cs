namespace Fairway.Engine;

/// <summary>
/// Fades and switches a whole UI subtree: its <see cref="alpha"/> multiplies every graphic
/// below it, and it can make the controls below it inert or let presses fall through.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>0..1, multiplied into every graphic below.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>False makes every button below show disabled and ignore clicks.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets presses pass through every graphic below, to what lies under them or to the game.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
