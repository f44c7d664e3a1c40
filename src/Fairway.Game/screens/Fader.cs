using Fairway.Engine;

/// <summary>
/// Shows and hides a UI node smoothly: shown, it switches on at once and fades in; hidden, it
/// stops taking presses at once, fades out and then switches off. Unscaled time, so it moves
/// while the game stands.
/// </summary>
public sealed class Fader : MonoBehaviour
{
    public float seconds = 0.18f;

    private CanvasGroup _group = null!;
    private bool _shown = true;
    // How opaque the node stands when shown: 1, or less while it is dimmed.
    private float _shownAlpha = 1f;

    /// <summary>The node is meant to be seen (it may still be fading in).</summary>
    public bool Shown => _shown && gameObject.activeSelf;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public void Show()
    {
        if (_shown && gameObject.activeSelf)
            return;
        _shown = true;
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
            _group.alpha = 0f;
        }
        _group.interactable = true;
        _group.blocksRaycasts = true;
    }

    public void Hide()
    {
        _shown = false;
        if (!gameObject.activeSelf)
            return;
        _group.interactable = false;
        _group.blocksRaycasts = false;
    }

    protected override void Update()
    {
        float target = _shown ? _shownAlpha : 0f;
        if (_group.alpha == target)
        {
            if (!_shown)
                gameObject.SetActive(false);
            return;
        }
        float step = seconds <= 0f ? 1f : Time.unscaledDeltaTime / seconds;
        _group.alpha = _group.alpha < target ? MathF.Min(target, _group.alpha + step) : MathF.Max(target, _group.alpha - step);
    }

    /// <summary>Shows or hides the node: smoothly when it has a fader, at once when it has none.</summary>
    public static void Set(GameObject node, bool shown)
    {
        var fader = node.GetComponent<Fader>();
        if (fader is null)
        {
            if (node.activeSelf != shown)
                node.SetActive(shown);
        }
        else if (shown)
        {
            fader.Show();
        }
        else
        {
            fader.Hide();
        }
    }

    /// <summary>Ends the node's fade at once: it stands fully shown, or is switched off.</summary>
    public static void Settle(GameObject node)
    {
        if (node.GetComponent<Fader>() is not { } fader)
            return;
        if (fader._shown && node.activeSelf)
            fader._group.alpha = fader._shownAlpha;
        else
            node.SetActive(false);
    }

    /// <summary>How opaque the node stands while shown: 1 as a rule, less to let what lies behind show through; it fades there.</summary>
    public static void Dim(GameObject node, float alpha)
    {
        if (node.GetComponent<Fader>() is { } fader)
            fader._shownAlpha = Mathf.Clamp01(alpha);
    }

    /// <summary>Whether the node is meant to be seen: switched on and not fading out.</summary>
    public static bool IsShown(GameObject node)
        => node.GetComponent<Fader>() is { } fader ? fader.Shown : node.activeSelf;
}
