using Fairway.Engine;
using Fairway.Platform.Ui;

namespace Fairway.Platform;

/// <summary>
/// Ads of the game's own, drawn in the window: a banner strip that shows the game's features one
/// after another, an interstitial card that can be closed after a short countdown, and a rewarded
/// card that, watched to its end, raises <see cref="RewardedAdCompleted"/>. Each is ready a moment
/// after the service starts and after each showing, as a network's would be. Nothing leaves the
/// machine and no third party is ever promoted.
/// </summary>
public sealed class HouseAds : IAdvertising
{
    /// <summary>Seconds an ad takes to "load", in unscaled time.</summary>
    public const float LoadSeconds = 1.5f;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const float InterstitialCountdown = 3f;

    /// <summary>Seconds of a rewarded ad.</summary>
    public const float RewardedSeconds = 5f;

    /// <summary>Seconds each message of the banner stays.</summary>
    public const float BannerMessageSeconds = 8f;

    public const string Network = "house";

    /// <summary>The banner's height in pixels of the view; it spans the view's whole width.</summary>
    public const float BannerHeight = 56f;

    private readonly OverlayLayer _layer;
    private readonly PlatformAgent _agent;
    private readonly Func<IReadOnlyList<HouseAd>> _content;
    private readonly Log _log;
    private GameObject? _banner;
    private bool _interstitialReady;
    private bool _rewardedReady;
    private int _banners, _interstitials, _rewarded;
    private int _next;

    /// <param name="layer">Where the cards and the banner are drawn.</param>
    /// <param name="agent">What times the loads.</param>
    /// <param name="content">What the ads say now: the game's features, its best score; asked each time an ad shows.</param>
    /// <param name="enabled">False turns every ad off for the run.</param>
    /// <param name="log">Where the ads are noted.</param>
    public HouseAds(OverlayLayer layer, PlatformAgent agent, Func<IReadOnlyList<HouseAd>> content, bool enabled, Log log)
    {
        _layer = layer ?? throw new ArgumentNullException(nameof(layer));
        _agent = agent ?? throw new ArgumentNullException(nameof(agent));
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Enabled = enabled;
        if (enabled)
        {
            LoadInterstitial();
            LoadRewarded();
        }
    }

    public bool Enabled { get; }

    public event Action<string, string>? RewardedAdCompleted;
    public event Action<string, string>? RewardedAdSkipped;

    public AdCounts Shown => new(_banners, _interstitials, _rewarded);

    public bool IsBannerShown => _banner is { IsDestroyed: false };

    public void ShowBannerAd(BannerAdPosition position)
    {
        if (!Enabled)
            return;
        HideBannerAd();
        _banners++;
        var anchor = position == BannerAdPosition.Top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var node = Widgets.Node(_layer.Root, "bannerAd", anchor, new Vector2(0f, position == BannerAdPosition.Top ? -BannerHeight / 2f : BannerHeight / 2f),
            new Vector2(Screen.width, BannerHeight));
        // The banner is behind every card of the layer and lets presses through to the game.
        node.transform.SetAsFirstSibling();
        node.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var strip = node.AddComponent<Image>();
        strip.color = new Color(0.09f, 0.1f, 0.13f, 0.9f);
        Widgets.Label(node.transform, "bannerTag", "AD", new Vector2(-600f, 0f), new Vector2(48f, 26f), 15, UiStyle.Gold, TextAnchor.MiddleCenter, FontStyle.Bold);
        var text = Widgets.Label(node.transform, "bannerText", "", new Vector2(20f, 0f), new Vector2(1100f, 50f), UiStyle.SmallSize, Color.white);
        node.AddComponent<BannerRotation>().Begin(text, _content);
        _banner = node;
    }

    public void HideBannerAd()
    {
        if (_banner is { IsDestroyed: false } banner)
            EngineObject.Destroy(banner);
        _banner = null;
    }

    public bool IsInterstitialAdReady() => Enabled && _interstitialReady && !_layer.IsOpen;

    public void ShowInterstitialAd()
    {
        if (!IsInterstitialAdReady())
        {
            _log.Write(LogLevel.Warning, "ads: no interstitial is ready; none shown");
            return;
        }
        _interstitialReady = false;
        _interstitials++;
        new Card(this, rewarded: false, Pick()).Open();
    }

    public bool IsRewardedAdReady() => Enabled && _rewardedReady && !_layer.IsOpen;

    public void ShowRewardedAd()
    {
        if (!IsRewardedAdReady())
        {
            _log.Write(LogLevel.Warning, "ads: no rewarded ad is ready; none shown");
            return;
        }
        _rewardedReady = false;
        _rewarded++;
        new Card(this, rewarded: true, Pick()).Open();
    }

    private HouseAd Pick()
    {
        var ads = _content();
        if (ads.Count == 0)
            return new HouseAd("ENDLESS FAIRWAY", "One more hole is always waiting.");
        return ads[_next++ % ads.Count];
    }

    private void LoadInterstitial() => _agent.After(LoadSeconds, () => _interstitialReady = true);

    private void LoadRewarded() => _agent.After(LoadSeconds, () => _rewardedReady = true);

    /// <summary>An interstitial or rewarded card: a house ad over the dimmed game, closed by its button once it may be.</summary>
    private sealed class Card(HouseAds owner, bool rewarded, HouseAd ad) : IOverlay
    {
        private CardTimer _timer = null!;

        public void Open()
        {
            var root = owner._layer.Open(this, rewarded ? "RewardedAd" : "InterstitialAd").transform;
            Widgets.Backdrop(root, "Backdrop", new Color(0.02f, 0.03f, 0.05f, 0.8f));
            var card = Widgets.Card(root, "Card", new Vector2(0f, 10f), new Vector2(780f, 440f), UiStyle.Card).transform;
            Widgets.Label(card, "AdTag", rewarded ? "REWARDED AD" : "AD", new Vector2(-310f, 185f), new Vector2(140f, 30f), 16, UiStyle.SoftInk, TextAnchor.MiddleLeft, FontStyle.Bold);
            if (ad.Picture is not null)
                Widgets.Picture(card, "AdPicture", ad.Picture, new Vector2(0f, 80f), new Vector2(130f, 130f), Color.white);
            Widgets.Label(card, "AdHeadline", ad.Headline, new Vector2(0f, -25f), new Vector2(700f, 60f), 40, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            Widgets.Label(card, "AdBody", ad.Body, new Vector2(0f, -80f), new Vector2(700f, 40f), UiStyle.BodySize, UiStyle.SoftInk);
            var status = Widgets.Label(card, "AdStatus", "", new Vector2(-140f, -170f), new Vector2(400f, 40f), UiStyle.SmallSize, UiStyle.SoftInk, TextAnchor.MiddleLeft);
            var close = Widgets.TextButton(card, "AdCloseButton", rewarded ? "Skip" : "Close", new Vector2(260f, -170f), new Vector2(200f, 58f),
                UiStyle.Secondary, UiStyle.SecondaryText, () => Finish(watched: false));
            Button? collect = null;
            if (rewarded)
            {
                collect = Widgets.TextButton(card, "AdCollectButton", "Collect reward", new Vector2(260f, -170f), new Vector2(200f, 58f),
                    UiStyle.Primary, UiStyle.PrimaryText, () => Finish(watched: true));
                collect.gameObject.SetActive(false);
                close.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(40f, -170f);
            }
            // The keys wait on the close (or the reward's collect) until it may be pressed.
            OverlayLayer.FocusFirst(root.gameObject, collect is null ? [close] : [collect, close]);
            _timer = root.gameObject.AddComponent<CardTimer>();
            _timer.Begin(rewarded ? RewardedSeconds : InterstitialCountdown, status, close, collect, rewarded);
        }

        // Escape is the close button: once it may be used for an interstitial; as a skip for a rewarded ad.
        public void Back()
        {
            if (rewarded || _timer.Done)
                Finish(watched: false);
        }

        private void Finish(bool watched)
        {
            owner._layer.Close(this);
            if (rewarded)
            {
                owner.LoadRewarded();
                if (watched)
                    owner.RewardedAdCompleted?.Invoke(Network, "earn");
                else
                    owner.RewardedAdSkipped?.Invoke(Network, "earn");
            }
            else
            {
                owner.LoadInterstitial();
            }
        }
    }

    /// <summary>Counts a card down in unscaled time: the interstitial's close waits for it, the rewarded ad's reward too.</summary>
    private sealed class CardTimer : MonoBehaviour
    {
        private float _left;
        private Text _status = null!;
        private Button _close = null!;
        private Button? _collect;
        private bool _rewarded;
        private int _shown = -1;

        public bool Done => _left <= 0f;

        public void Begin(float seconds, Text status, Button close, Button? collect, bool rewarded)
        {
            _left = seconds;
            _status = status;
            _close = close;
            _collect = collect;
            _rewarded = rewarded;
            _close.interactable = rewarded;
            Show();
        }

        protected override void Update()
        {
            if (Done)
                return;
            _left -= Time.unscaledDeltaTime;
            Show();
        }

        private void Show()
        {
            int whole = (int)MathF.Ceiling(MathF.Max(0f, _left));
            if (whole == _shown)
                return;
            _shown = whole;
            if (!Done)
            {
                _status.text = _rewarded ? $"Your reward in {whole} s" : $"You can close this in {whole} s";
                return;
            }
            _status.text = _rewarded ? "Your reward is ready" : "";
            _close.interactable = true;
            if (_collect is not null)
            {
                _collect.gameObject.SetActive(true);
                _close.gameObject.SetActive(false);
            }
        }
    }

    /// <summary>Shows the banner's messages one after another.</summary>
    private sealed class BannerRotation : MonoBehaviour
    {
        private Text _text = null!;
        private Func<IReadOnlyList<HouseAd>> _content = null!;
        private float _age;
        private int _index;

        public void Begin(Text text, Func<IReadOnlyList<HouseAd>> content)
        {
            _text = text;
            _content = content;
            Show();
        }

        protected override void Update()
        {
            _age += Time.unscaledDeltaTime;
            if (_age < BannerMessageSeconds)
                return;
            _age = 0f;
            _index++;
            Show();
        }

        private void Show()
        {
            var ads = _content();
            if (ads.Count == 0)
                return;
            var ad = ads[_index % ads.Count];
            _text.text = ad.Line;
        }
    }
}
