using Fairway.Engine;

namespace Fairway.Platform.Ui;

/// <summary>A card shown over the game in the overlay layer: it decides what the back key does while it is on top.</summary>
public interface IOverlay
{
    /// <summary>The back key (Escape) was released while this card was the top one.</summary>
    void Back();
}

/// <summary>
/// The layer the platform draws its cards in (dialogs, the leaderboard and achievements panels,
/// short notices), above everything the game draws. It lives for the whole run, across scene loads.
/// <para>
/// While a card is open the game beneath gets no input: its backdrop takes every press, and the
/// card is a modal focus layer, so the keys and the gamepad work its buttons and never reach the
/// game, and Escape (the pad's B) goes to the top card only. A press
/// the player was already holding when the first card opened is taken too, so a drag on the
/// course that a dialog interrupts never ends in a shot.
/// </para>
/// </summary>
public sealed class OverlayLayer : IInputFilter
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    private readonly EngineRuntime _runtime;
    private readonly List<(IOverlay Owner, GameObject Node)> _open = new();
    private GameObject? _root;
    private bool _takingHeldPress;

    public OverlayLayer(EngineRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        runtime.Input.AddFilter(this);
    }

    /// <summary>The layer's canvas, made when first needed; it survives scene loads.</summary>
    public Transform Root
    {
        get
        {
            if (_root is null || _root.IsDestroyed)
            {
                _root = new GameObject("PlatformOverlays");
                _root.AddComponent<Canvas>().sortingOrder = SortingOrder;
                // The player's UI scale grows the cards, as it grows the game's.
                _root.AddComponent<UiScaler>();
                EngineObject.DontDestroyOnLoad(_root);
            }
            return _root.transform;
        }
    }

    /// <summary>A modal card is open.</summary>
    public bool IsOpen => _open.Count > 0;

    /// <summary>Pixels from the view's top to the first notice's top edge: the game puts its notices under its own boxes.</summary>
    public float NoticeTop { get; set; } = 32f;

    /// <summary>Modal cards open now, bottom first.</summary>
    public int OpenCount => _open.Count;

    /// <summary>The node of the top card, or null.</summary>
    public GameObject? Top => _open.Count == 0 ? null : _open[^1].Node;

    /// <summary>
    /// Opens a modal card: a node over the whole view, above the cards already open, that fades
    /// in. The caller builds the card's content under it; a child named "Card" grows in as it fades.
    /// The node's <see cref="FocusLayer"/> takes the keys; the caller names its first focus (the
    /// safe answer) with <see cref="FocusFirst"/>.
    /// </summary>
    public GameObject Open(IOverlay owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_open.Count == 0)
        {
            var input = _runtime.Input;
            _takingHeldPress = input.Raw.primaryHeld && !input.PressOwnedByUI;
        }
        var node = Widgets.Stretched(Root, name);
        node.AddComponent<CanvasGroup>().alpha = 0f;
        node.AddComponent<OverlayFade>();
        var focus = node.AddComponent<FocusLayer>();
        focus.modal = true;
        // Escape is the card's whatever it does with it (an ad's close may still be counting down).
        focus.back = () =>
        {
            owner.Back();
            return true;
        };
        _open.Add((owner, node));
        return node;
    }

    /// <summary>Where the keys' focus starts on the card opened as <paramref name="card"/>: the first of these buttons that can take it.</summary>
    public static void FocusFirst(GameObject card, params Button[] buttons)
    {
        ArgumentNullException.ThrowIfNull(card);
        var layer = card.GetComponent<FocusLayer>() ?? throw new ArgumentException($"\"{card.name}\" is not a card of the overlay layer", nameof(card));
        layer.firstFocus = buttons;
    }

    /// <summary>Closes the card: it stops taking presses at once and its node goes at the end of the frame.</summary>
    public void Close(IOverlay owner)
    {
        int i = _open.FindLastIndex(o => o.Owner == owner);
        if (i < 0)
            return;
        var node = _open[i].Node;
        _open.RemoveAt(i);
        if (!node.IsDestroyed)
        {
            node.SetActive(false);
            EngineObject.Destroy(node);
        }
    }

    /// <summary>Whether the card is open.</summary>
    public bool Contains(IOverlay owner) => _open.Exists(o => o.Owner == owner);

    /// <summary>A short notice near the top of the view (<see cref="NoticeTop"/> down) that fades after a few seconds; it takes no input.</summary>
    public void Notice(string text, float seconds = 3f)
    {
        // Notices shown together stack downwards instead of covering one another.
        int shown = 0;
        var root = Root;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).gameObject;
            if (child.name == "Notice" && child.activeSelf && !child.IsDestroyed)
                shown++;
        }
        var node = Widgets.Node(root, "Notice", new Vector2(0.5f, 1f), new Vector2(0f, -NoticeTop - 32f - 72f * shown), new Vector2(760f, 64f));
        var group = node.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var back = node.AddComponent<Image>();
        back.sprite = UiArt.Shared.Pill;
        back.type = Image.Type.Sliced;
        back.color = new Color(0.1f, 0.11f, 0.14f, 0.86f);
        back.raycastTarget = false;
        var label = Widgets.Label(node.transform, "NoticeText", text, Vector2.zero, new Vector2(730f, 56f), UiStyle.SmallSize, Color.white);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        node.AddComponent<NoticeTimer>().seconds = seconds;
    }

    void IInputFilter.Filter(ref InputFrame frame)
    {
        if (_takingHeldPress)
        {
            // The press began on the course before the card opened: it ends without reaching anyone.
            bool ended = frame.primaryUp || !frame.primaryHeld;
            frame.primaryHeld = false;
            frame.primaryUp = false;
            if (ended)
                _takingHeldPress = false;
        }
        // The cards are modal focus layers: the interface gives them the keys and keeps them from the game.
        if (_open.Count == 0 || _runtime.UI.KeysNavigate)
            return;
        // With the keys kept from the interface (a replay of a run from before they worked it),
        // the layer holds them itself, and Escape answers the top card.
        bool back = frame.keysUp.Contains(KeyCode.Escape);
        frame.keysDown.Clear();
        frame.keysUp.Clear();
        frame.keysHeld.Clear();
        frame.pad = default;
        if (back)
            _open[^1].Owner.Back();
    }

    /// <summary>Fades a card in over a moment and lets its "Card" grow from a little smaller, in unscaled time so it moves while the game stands.</summary>
    private sealed class OverlayFade : MonoBehaviour
    {
        private const float Seconds = 0.16f;
        private float _t;
        private CanvasGroup _group = null!;

        protected override void Awake() => _group = GetComponent<CanvasGroup>()!;

        protected override void Update()
        {
            if (_t >= Seconds)
                return;
            _t = MathF.Min(Seconds, _t + Time.unscaledDeltaTime);
            float k = _t / Seconds;
            float eased = 1f - (1f - k) * (1f - k);
            _group.alpha = eased;
            if (transform.Find("Card") is { } card)
            {
                float s = 0.94f + 0.06f * eased;
                card.localScale = new Vector3(s, s, 1f);
            }
        }
    }

    /// <summary>Shows a notice for its seconds, then fades it and removes it.</summary>
    private sealed class NoticeTimer : MonoBehaviour
    {
        private const float Fade = 0.4f;
        public float seconds = 3f;
        private float _age;
        private CanvasGroup _group = null!;

        protected override void Awake() => _group = GetComponent<CanvasGroup>()!;

        protected override void Update()
        {
            _age += Time.unscaledDeltaTime;
            _group.alpha = Mathf.Clamp01(MathF.Min(_age / 0.15f, (seconds - _age) / Fade));
            if (_age >= seconds)
                Destroy(gameObject);
        }
    }
}
