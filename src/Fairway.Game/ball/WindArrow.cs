using Fairway.Engine;

/// <summary>
/// The wind indicator: its body grows with the wind's strength, its head shows only when there
/// is wind, and its animator plays "WindLeft" or "WindRight". A calm hole shows its calm mark (a
/// flag hanging limp) instead of nothing, so a player learns early that the indicator is there.
/// It stands in the game screen's wind box and shows only with it, fading as the box fades: on
/// the start and game-over screens a lone arrow at the top would read like a back button.
/// </summary>
public class WindArrow : MonoBehaviour
{
    public GameObject body = null!;
    public GameObject head = null!;
    public Animator anim = null!;

    /// <summary>Shown while there is no wind.</summary>
    public GameObject? calm;

    /// <summary>The box the indicator stands in: it shows only while the box does. Set in the scene.</summary>
    public GameObject? box;

    private readonly List<(SpriteRenderer Sprite, float Alpha)> _sprites = new();
    private CanvasGroup? _boxGroup;
    private float _shownAlpha = -1f;

    protected override void Awake() => anim = GetComponent<Animator>()!;

    protected override void Start()
    {
        foreach (var part in new[] { body, head, calm })
        {
            if (part?.GetComponent<SpriteRenderer>() is { } sprite)
                _sprites.Add((sprite, sprite.color.a));
        }
        _boxGroup = box?.GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        FadeWithBox();
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        float wind = gm.windForce;
        body.transform.localScale = new Vector3(gm.bodyXscale * Mathf.Abs(wind), 1f, 1f);
        bool still = wind == 0f;
        if (calm is not null && calm.activeSelf != still)
            calm.SetActive(still);
        if (still)
        {
            head.transform.localScale = Vector3.zero;
            return;
        }
        head.transform.localScale = Vector3.one;
        anim.Play(wind > 0f ? "WindLeft" : "WindRight");
    }

    /// <summary>The indicator's sprites take the box's own fade: hidden with it, fading in and out as it does.</summary>
    private void FadeWithBox()
    {
        if (box is null)
            return;
        float alpha = !box.activeInHierarchy ? 0f : _boxGroup is { } group ? group.alpha : 1f;
        if (alpha == _shownAlpha)
            return;
        _shownAlpha = alpha;
        foreach (var (sprite, full) in _sprites)
            sprite.color = sprite.color.WithAlpha(full * alpha);
    }
}
