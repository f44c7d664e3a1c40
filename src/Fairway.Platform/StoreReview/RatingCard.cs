using System.Globalization;
using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>
/// The rating prompt on the desktop: a card in the window asking the player to rate the game,
/// whose "Rate" opens the game's page in the desktop store and whose "Not now" closes it. At most
/// <see cref="PromptsPerYear"/> prompts in any 365 days, counted in the preferences across runs;
/// requests beyond that are refused, as phone stores refuse them.
/// </summary>
public sealed class RatingCard : IStoreReview
{
    public const int PromptsPerYear = 3;

    /// <summary>When the prompts were shown: UTC ticks, separated by commas.</summary>
    public const string PromptTimesKey = "STOREREVIEW_PROMPT_TIMES";

    private readonly IPrefsStore _store;
    private readonly OverlayLayer _layer;
    private readonly TimeProvider _clock;
    private readonly IAppServices _app;
    private readonly Func<string?> _storeLink;
    private readonly string _gameName;
    private readonly Log _log;

    /// <param name="store">Where the prompts' times are kept.</param>
    /// <param name="layer">Where the card is drawn.</param>
    /// <param name="clock">The wall clock the year is counted by.</param>
    /// <param name="app">Opens the store page.</param>
    /// <param name="storeLink">The game's page in the desktop store, asked when the player chooses to rate.</param>
    /// <param name="gameName">The game's name, for the card's question.</param>
    /// <param name="log">Where refusals are noted.</param>
    public RatingCard(IPrefsStore store, OverlayLayer layer, TimeProvider clock, IAppServices app, Func<string?> storeLink, string gameName, Log log)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _layer = layer ?? throw new ArgumentNullException(nameof(layer));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _storeLink = storeLink ?? throw new ArgumentNullException(nameof(storeLink));
        _gameName = gameName ?? throw new ArgumentNullException(nameof(gameName));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public int PromptsShown { get; private set; }

    public bool CanRequestRating() => !_layer.IsOpen && RecentPrompts().Count < PromptsPerYear;

    public void RequestRating()
    {
        if (!CanRequestRating())
        {
            _log.Write(LogLevel.Info, "store review: the rating prompt is not shown now (a card is open, or the year's prompts are used)");
            return;
        }
        var recent = RecentPrompts();
        recent.Add(_clock.GetUtcNow().UtcTicks);
        _store.SetString(PromptTimesKey, string.Join(",", recent.Select(t => t.ToString(CultureInfo.InvariantCulture))));
        PromptsShown++;
        new Prompt(this).Open();
    }

    /// <summary>Prompts of the last 365 days; entries that cannot be read, or lie in the future of a clock set back, are left out.</summary>
    private List<long> RecentPrompts()
    {
        long now = _clock.GetUtcNow().UtcTicks;
        long yearAgo = now - TimeSpan.FromDays(365).Ticks;
        var recent = new List<long>();
        foreach (string part in _store.GetString(PromptTimesKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long t) && t > yearAgo && t <= now)
                recent.Add(t);
        }
        return recent;
    }

    private sealed class Prompt(RatingCard owner) : IOverlay
    {
        public void Back() => owner._layer.Close(this);

        public void Open()
        {
            var root = owner._layer.Open(this, "RatingPrompt").transform;
            Widgets.Backdrop(root, "Backdrop", UiStyle.Backdrop);
            var card = Widgets.Card(root, "Card", Vector2.zero, new Vector2(560f, 330f), UiStyle.Card).transform;
            Widgets.Label(card, "RatingTitle", $"Enjoying {owner._gameName}?", new Vector2(0f, 110f), new Vector2(500f, 48f),
                UiStyle.TitleSize, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            Widgets.Label(card, "RatingMessage", "A rating in the store helps other golfers find it.", new Vector2(0f, 62f), new Vector2(500f, 34f),
                UiStyle.SmallSize + 1, UiStyle.SoftInk);
            var star = Star();
            for (int i = 0; i < 5; i++)
                Widgets.Picture(card, $"Star{i + 1}", star, new Vector2((i - 2) * 62f, 0f), new Vector2(54f, 54f), UiStyle.Gold);
            var notNow = Widgets.TextButton(card, "RatingNotNowButton", "Not now", new Vector2(-128f, -100f), new Vector2(220f, 60f),
                UiStyle.Secondary, UiStyle.SecondaryText, Back);
            Widgets.TextButton(card, "RatingRateButton", "Rate", new Vector2(128f, -100f), new Vector2(220f, 60f),
                UiStyle.Primary, UiStyle.PrimaryText, Rate);
            // The keys start on the answer that opens nothing.
            OverlayLayer.FocusFirst(root.gameObject, notNow);
        }

        private void Rate()
        {
            owner._layer.Close(this);
            if (owner._storeLink() is { Length: > 0 } link)
                owner._app.OpenURL(link);
            else
                owner._log.Write(LogLevel.Warning, "store review: the game has no store page to open");
        }

        private static Sprite Star()
        {
            var corners = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float r = i % 2 == 0 ? 30f : 12.5f;
                float a = MathF.PI / 2f + i * MathF.PI / 5f;
                corners[i] = new Vector2(32f + r * MathF.Cos(a), 31f + r * MathF.Sin(a));
            }
            return new Painter(64, 64).Polygon(Color.white, corners).ToSprite("star");
        }
    }
}
