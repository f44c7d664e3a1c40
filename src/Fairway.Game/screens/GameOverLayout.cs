using Fairway.Engine;

/// <summary>
/// Where the game-over card stands: left of the share panel while the panel is open, in the
/// middle of the view once it is closed (or never opened), with Play again under it either way.
/// A closed panel leaves a Share button beside Play again that opens it again. The card slides
/// between the two places in unscaled time.
/// </summary>
public sealed class GameOverLayout : MonoBehaviour
{
    /// <summary>The card's x beside the open panel and alone, in view pixels from the centre.</summary>
    public const float BesidePanelX = -200f, AloneX = 0f;

    /// <summary>How far right of the card's middle the Share button stands.</summary>
    public const float ShareButtonX = 250f;

    /// <summary>Pixels a second the card slides.</summary>
    private const float Speed = 1600f;

    /// <summary>The card, Play again, the Share button and the share panel. Set in the scene.</summary>
    public RectTransform card = null!, restart = null!, shareButton = null!;
    public GameObject shareUI = null!;

    /// <summary>The screens, which say whether this game may be shared. Set in the scene.</summary>
    public UIManager ui = null!;

    private bool _placed;

    protected override void Update()
    {
        if (!card.gameObject.activeInHierarchy)
        {
            _placed = false;
            Show(false);
            return;
        }
        bool panelOpen = Fader.IsShown(shareUI);
        float target = panelOpen ? BesidePanelX : AloneX;
        float x = card.anchoredPosition.x;
        // A card that has just come stands where it belongs at once; later it slides.
        x = _placed ? Mathf.MoveTowards(x, target, Speed * Time.unscaledDeltaTime) : target;
        _placed = true;
        Place(card, x);
        Place(restart, x);
        Place(shareButton, x + ShareButtonX);
        Show(!panelOpen && Fader.IsShown(card.gameObject) && ui.CanShare);
    }

    private static void Place(RectTransform node, float x) => node.anchoredPosition = new Vector2(x, node.anchoredPosition.y);

    private void Show(bool shown)
    {
        if (Fader.IsShown(shareButton.gameObject) != shown)
            Fader.Set(shareButton.gameObject, shown);
    }
}
