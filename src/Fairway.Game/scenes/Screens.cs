using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Platform.Ui;
using Tarvo;

namespace Fairway.Game.Scenes;

/// <summary>
/// The interface of the scene "Main": the header with the score, the best and the coins; the
/// start screen's title, play button and menu (the ball skins among it); the game screen's strokes and wind boxes; the
/// game-over card with the new-best badge, the game's figures and chart, play-again and the ad
/// for coins; the pause button and card; the settings card with its volume sliders and the
/// Controls and Access cards it opens; the statistics card; the share panel and the reward panel. Every node the screen controller shows or hides carries
/// the controller's name for it, and every button plays the click before it acts.
/// </summary>
public static class Screens
{
    /// <summary>How far down from the view's top the game screen's boxes reach, in pixels: the strokes box, the lowest of them, ends there.</summary>
    public const float HudDepth = 150f;

    private static readonly Color Paper = UiStyle.Card;
    private static readonly Color White = Color.white;

    /// <summary>Builds the interface and hands its nodes to the screen controller; <paramref name="plusOne"/> is the label a sunk hole shows.</summary>
    public static void Build(UIManager ui, GameArt art, GameRun run, out Text plusOne)
    {
        var canvas = new GameObject("UI").AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var root = canvas.transform;
        var icons = Icons.Shared;
        // The player's UI scale grows every card, label and button; the start and game-over screens take the keys' focus.
        canvas.gameObject.AddComponent<UiScaler>();
        var screenFocus = canvas.gameObject.AddComponent<FocusLayer>();
        screenFocus.back = ui.BackOnScreen;
        screenFocus.start = ui.StartOnScreen;
        screenFocus.enabled = false;

        // Header: the score and the best on the left, the coins on the right. Every box has a
        // backing and a rim of its own, so it reads over a white cloud and a night sky alike.
        var header = Widgets.Stretched(root, "header");
        var scoreBack = Widgets.Node(header.transform, "scoreBack", new Vector2(0f, 1f), new Vector2(115f, -56f), new Vector2(190f, 96f));
        HudBox(scoreBack);
        // The caption stands beside the number, not on it: the number's bump when a point is scored leaves it where it is.
        var scoreCaption = Widgets.Node(scoreBack.transform, "scoreCaption", new Vector2(-45f, 34f), new Vector2(80f, 20f)).AddComponent<Text>();
        Style(scoreCaption, "HOLES", 15, TextAnchor.MiddleLeft, FontStyle.Bold);
        scoreCaption.color = White.WithAlpha(0.85f);
        var scoreNode = Widgets.Node(scoreBack.transform, "score", new Vector2(-85f, -10f), new Vector2(170f, 60f));
        // It grows from its left end, so the bump never pushes it off the view's edge.
        scoreNode.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 0.5f);
        var score = scoreNode.AddComponent<Text>();
        Style(score, "0", 64, TextAnchor.MiddleLeft, FontStyle.Bold);
        AddBump(scoreNode);
        var best = Widgets.Node(header.transform, "bestBox", new Vector2(0f, 1f), new Vector2(115f, -127f), new Vector2(190f, 38f));
        HudBox(best);
        Shade(Widgets.Label(best.transform, "bestCaption", "BEST", new Vector2(-54f, 0f), new Vector2(64f, 30f), 18, White.WithAlpha(0.85f), TextAnchor.MiddleLeft, FontStyle.Bold));
        var bestScore = Widgets.Label(best.transform, "bestScore", "0", new Vector2(30f, 0f), new Vector2(100f, 34f), 28, UiStyle.Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        Shade(bestScore);
        var coins = Widgets.Node(header.transform, "coinBox", new Vector2(1f, 1f), new Vector2(-110f, -48f), new Vector2(170f, 56f));
        HudBox(coins);
        var coinIcon = Widgets.Picture(coins.transform, "coinIcon", art.CoinPicture, new Vector2(-52f, 0f), new Vector2(40f, 40f), White);
        var coinsText = Widgets.Label(coins.transform, "coinsText", "0", new Vector2(22f, 0f), new Vector2(100f, 44f), 28, White, TextAnchor.MiddleLeft, FontStyle.Bold);

        // The game screen's boxes: strokes left on the right, below the coins; the wind under its arrow.
        var strokeBox = Widgets.Node(root, "strokeBox", new Vector2(1f, 1f), new Vector2(-110f, -118f), new Vector2(170f, 64f));
        HudBox(strokeBox);
        Widgets.Picture(strokeBox.transform, "strokeIcon", icons.Ball, new Vector2(-52f, 4f), new Vector2(38f, 38f), White);
        var strokes = Widgets.Label(strokeBox.transform, "strokeRemainingText", "5", new Vector2(22f, 6f), new Vector2(100f, 44f), 34, White, TextAnchor.MiddleLeft, FontStyle.Bold);
        Widgets.Label(strokeBox.transform, "strokeCaption", "STROKES", new Vector2(0f, -22f), new Vector2(150f, 18f), 13, White.WithAlpha(0.8f), TextAnchor.MiddleCenter, FontStyle.Bold);
        Fade(strokeBox);
        var windBox = Widgets.Node(root, "windBox", new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(300f, 74f));
        // Lighter glass: the wind's arrow is drawn with the course, under the box.
        HudBox(windBox, WindGlass);
        var windCaption = Widgets.Label(windBox.transform, "windCaption", "WIND", new Vector2(0f, -25f), new Vector2(200f, 22f), 17, White.WithAlpha(0.9f), TextAnchor.MiddleCenter, FontStyle.Bold);
        Shade(windCaption);
        windCaption.gameObject.AddComponent<WindLabel>().label = windCaption;
        Fade(windBox);

        // The "+1" over a sunk cup; the celebration places it, and the UI scale grows it where it stands.
        plusOne = Widgets.Node(root, "sinkPlusOne", Vector2.zero, Vector2.zero, new Vector2(160f, 70f)).AddComponent<Text>();
        plusOne.rectTransform.uiScaleInPlace = true;
        Style(plusOne, "+1", 56, TextAnchor.MiddleCenter, FontStyle.Bold);
        plusOne.color = UiStyle.Gold;
        plusOne.gameObject.SetActive(false);
        LessonCard.Build(root, run);
        var outOfStrokes = Widgets.Node(root, "outOfStrokes", new Vector2(0f, 90f), new Vector2(620f, 96f));
        Pill(outOfStrokes, new Color(0.06f, 0.08f, 0.12f, 0.55f));
        Shade(Widgets.Label(outOfStrokes.transform, "outOfStrokesText", "OUT OF STROKES", Vector2.zero, new Vector2(600f, 80f), 54, White,
            TextAnchor.MiddleCenter, FontStyle.Bold), 3f);
        Fade(outOfStrokes);

        // The start screen.
        var title = Widgets.Node(root, "title", new Vector2(0f, 170f), new Vector2(1000f, 200f));
        Shade(Widgets.Label(title.transform, "titleTop", "ENDLESS", new Vector2(0f, 52f), new Vector2(1000f, 90f), 84, White, TextAnchor.MiddleCenter, FontStyle.Bold), 4f);
        Shade(Widgets.Label(title.transform, "titleBottom", "FAIRWAY", new Vector2(0f, -30f), new Vector2(1000f, 90f), 84, UiStyle.Gold, TextAnchor.MiddleCenter, FontStyle.Bold), 4f);
        // A soft band behind the two small lines keeps them readable over a bright sky or clouds.
        Pill(Widgets.Node(title.transform, "taglineBand", new Vector2(0f, -109f), new Vector2(720f, 74f)), new Color(0.06f, 0.08f, 0.12f, 0.3f));
        Shade(Widgets.Label(title.transform, "tagline", "Press, drag and release to shoot. Every hole is new.", new Vector2(0f, -92f), new Vector2(1000f, 34f), 22, White));
        var hint = Widgets.Label(title.transform, "controlsHint", "", new Vector2(0f, -126f), new Vector2(1000f, 28f), 18, White);
        Shade(hint);
        Hint(hint, run, BindingsHint.StartScreen);
        Fade(title);
        var play = RoundButton(root, "playBtn", icons.Play, new Vector2(0f, -70f), 150f, UiStyle.Primary, White, Clicked(ui.StartGame));
        Pill(Widgets.Node(play.transform, "playCaptionBand", new Vector2(0f, -98f), new Vector2(120f, 32f)), CaptionBandColor);
        Widgets.Label(play.transform, "playCaption", "PLAY", new Vector2(0f, -98f), new Vector2(200f, 30f), 24, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Fade(play);

        // The game-over card, and play-again under it.
        var over = Widgets.Node(root, "gameOverPanel", new Vector2(-200f, 70f), new Vector2(520f, 300f));
        var overCard = over.AddComponent<Image>();
        overCard.sprite = UiArt.Shared.Card;
        overCard.type = Image.Type.Sliced;
        overCard.color = Paper;
        // Each line has a row of its own: the title; the holes sunk on the left (with the day's
        // best under them after a daily game) beside the figures; the chart; the ad for coins.
        Widgets.Label(over.transform, "gameOverTitle", "GAME OVER", new Vector2(0f, 118f), new Vector2(260f, 40f), 36, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The holes sunk on the left; the game's other figures on the right, its chart below.
        var finalScore = Widgets.Label(over.transform, "gameOverScore", "0", new Vector2(-130f, 52f), new Vector2(200f, 76f), 76, UiStyle.Primary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Widgets.Label(over.transform, "gameOverCaption", "HOLES SUNK", new Vector2(-130f, 2f), new Vector2(200f, 22f), 16, UiStyle.SoftInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        StatsCards.BuildGameOverBlock(over.transform, run, Clicked(ui.ShowStatsUI));
        var badge = Widgets.Node(over.transform, "newBestScore", new Vector2(205f, 126f), new Vector2(120f, 38f));
        badge.transform.localRotation = Quaternion.Euler(0f, 0f, -12f);
        Pill(badge, UiStyle.Gold);
        Widgets.Label(badge.transform, "newBestText", "NEW BEST!", Vector2.zero, new Vector2(116f, 34f), 19, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        var adCoins = Widgets.TextButton(over.transform, "adCoinsBtn", $"+{Tuning.AdCoins} coins: watch an ad", new Vector2(0f, -126f), new Vector2(340f, 40f),
            UiStyle.Secondary, UiStyle.SecondaryText, Clicked(ui.WatchAdForCoins), UiStyle.SmallSize + 1);
        Widgets.Picture(adCoins.transform, "adCoinsIcon", icons.Screen, new Vector2(-150f, 0f), new Vector2(32f, 32f), UiStyle.Ink);
        Fade(over);
        var restart = Widgets.TextButton(root, "restartBtn", "PLAY AGAIN", new Vector2(-200f, -140f), new Vector2(320f, 80f),
            UiStyle.Primary, White, Clicked(ui.RestartGame), 30);
        Widgets.Picture(restart.transform, "restartIcon", icons.Restart, new Vector2(-118f, 0f), new Vector2(44f, 44f), White);
        Fade(restart.gameObject);
        // Beside Play again once the share panel is closed: it opens the panel again.
        var shareAgain = Widgets.TextButton(root, "shareBtn", "SHARE", new Vector2(-200f + GameOverLayout.ShareButtonX, -140f), new Vector2(150f, 80f),
            UiStyle.Secondary, UiStyle.SecondaryText, Clicked(ui.ShowShareUI), 26);
        Fade(shareAgain.gameObject);
        ModeScreens.Build(root, over, ui, run);
        var outWatch = new GameObject("OutOfStrokes").AddComponent<OutOfStrokes>();
        outWatch.label = outOfStrokes;
        outWatch.endCards = [over, ui.replayEndCard];
        outWatch.run = run;

        // The menu along the foot of the view, above the banner.
        var menu = Widgets.Node(root, "menuButtons", new Vector2(0.5f, 0f), new Vector2(0f, 122f), new Vector2(1000f, 110f));
        var items = new (string Name, Sprite Icon, string Caption, Action Act)[]
        {
            ("settingsBtn", icons.Gear, "Settings", ui.ShowSettingsUI),
            ("leaderboardBtn", icons.Trophy, "Scores", ui.ShowLeaderboardUI),
            ("achievementBtn", icons.Medal, "Awards", ui.ShowAchievementsUI),
            ("statsBtn", icons.Chart, "Stats", ui.ShowStatsUI),
            ("giftBtn", icons.Gift, "Daily gift", ui.GrabDailyReward),
            ("skinsBtn", icons.Palette, "Skins", ui.ShowSkinsUI),
            ("rateBtn", icons.Star, "Rate", ui.RateApp),
            ("facebookBtn", icons.ThumbUp, "Facebook", ui.OpenFacebookPage),
            ("twitterBtn", icons.Bubble, "Twitter", ui.OpenTwitterPage),
        };
        var buttons = new Dictionary<string, GameObject>();
        for (int i = 0; i < items.Length; i++)
        {
            var (name, icon, caption, act) = items[i];
            float x = (i - (items.Length - 1) / 2f) * 118f;
            var b = RoundButton(menu.transform, name, icon, new Vector2(x, 12f), 76f, Paper, UiStyle.Ink, Clicked(act));
            // A soft band under each caption keeps it readable over snow, sand or a flag.
            Pill(Widgets.Node(b.transform, name + "CaptionBand", new Vector2(0f, -54f), new Vector2(100f, 24f)), CaptionBandColor);
            Shade(Widgets.Label(b.transform, name + "Caption", caption, new Vector2(0f, -54f), new Vector2(116f, 24f), 16, White, TextAnchor.MiddleCenter, FontStyle.Bold));
            buttons[name] = b;
        }
        var giftBadge = Widgets.Node(buttons["giftBtn"].transform, "giftBadge", new Vector2(28f, 28f), new Vector2(28f, 28f));
        var dot = giftBadge.AddComponent<Image>();
        dot.sprite = UiArt.Shared.Disc;
        dot.color = new Color(0.9f, 0.27f, 0.2f);
        dot.raycastTarget = false;
        Widgets.Label(giftBadge.transform, "giftBadgeText", "!", Vector2.zero, new Vector2(28f, 28f), 20, White, TextAnchor.MiddleCenter, FontStyle.Bold);
        Fade(menu);

        // Right of the game-over card, clear of the menu below and the coins above; under the
        // settings card, which opens over it from the game-over menu.
        var share = SharePanel.Build(root, run, new Vector2(1f, 0.5f), new Vector2(-270f, 45f), _ => Clicked(ui.HideShareUI)());
        Fade(share.gameObject);
        var layout = new GameObject("GameOverLayout").AddComponent<GameOverLayout>();
        layout.card = over.GetComponent<RectTransform>()!;
        layout.restart = restart.GetComponent<RectTransform>()!;
        layout.shareButton = shareAgain.GetComponent<RectTransform>()!;
        layout.shareUI = share.gameObject;
        layout.ui = ui;
        var pause = PauseCard.Build(root, ui, run);
        var settings = BuildSettings(root, ui, run, out var soundOn, out var soundOff, out var musicOn, out var musicOff);
        pause.settingsUI = settings;
        var reward = RewardPanel.Build(root, art, _ => Clicked(ui.HideRewardUI)());
        reward.access = run.Access;
        AddFocus(reward.gameObject, () => Clicked(ui.HideRewardUI)());
        // The coins of a reward fly into the header's coin once the panel closes.
        var flight = new GameObject("RewardCoins").AddComponent<RewardCoins>();
        flight.panel = reward;
        flight.balance = coinIcon.rectTransform;
        flight.coinSprite = art.CoinPicture;
        flight.access = run.Access;
        // Over the share panel, which stands beside the game-over card it opens from.
        var stats = StatsCards.BuildTotals(root, Clicked(ui.HideStatsUI));
        AddFocus(stats, Clicked(ui.HideStatsUI));
        // The aim's strength in words beside the arrow.
        var strength = Widgets.Node(root, "aimStrength", Vector2.zero, Vector2.zero, new Vector2(84f, 34f)).AddComponent<Text>();
        Style(strength, "", 24, TextAnchor.MiddleCenter, FontStyle.Bold);
        strength.rectTransform.uiScaleInPlace = true;
        strength.gameObject.SetActive(false);
        var strengthLabel = new GameObject("AimStrengthLabel").AddComponent<AimStrengthLabel>();
        strengthLabel.label = strength;
        strengthLabel.run = run;
        ui.screenFocus = screenFocus;
        screenFocus.firstFocus = [play.GetComponent<Button>(), restart];

        ui.header = header;
        ui.title = title;
        ui.score = score;
        ui.scoreBox = scoreBack;
        ui.bestScore = bestScore;
        ui.strokeRemainingText = strokes;
        ui.strokeBox = strokeBox;
        ui.windBox = windBox;
        ui.newBestScore = badge;
        ui.playBtn = play;
        ui.restartBtn = restart.gameObject;
        ui.menuButtons = menu;
        ui.rewardUI = reward.gameObject;
        ui.settingsUI = settings;
        ui.soundOnBtn = soundOn;
        ui.soundOffBtn = soundOff;
        ui.musicOnBtn = musicOn;
        ui.musicOffBtn = musicOff;
        ui.leaderboardBtn = buttons["leaderboardBtn"];
        ui.achievementBtn = buttons["achievementBtn"];
        ui.shareUI = share.gameObject;
        ui.shareUIController = share;
        ui.gameOverPanel = over;
        ui.gameOverScore = finalScore;
        ui.coinsText = coinsText;
        ui.giftBadge = giftBadge;
        ui.adCoinsBtn = adCoins;
        ui.pauseBtn = pause.pauseBtn;
        ui.statsUI = stats;
    }

    /// <summary>The settings card: the sound and music switches with their volume sliders, the window's smooth motion and fullscreen, the Controls and Access cards, support mail, and close.</summary>
    private static GameObject BuildSettings(Transform root, UIManager ui, GameRun run, out GameObject soundOn, out GameObject soundOff, out GameObject musicOn, out GameObject musicOff)
    {
        var icons = Icons.Shared;
        var settings = Widgets.Stretched(root, "settingsUI");
        Widgets.Backdrop(settings.transform, "settingsBackdrop", UiStyle.Backdrop);
        var card = Widgets.Card(settings.transform, "settingsCard", new Vector2(0f, 5f), new Vector2(520f, 540f), Paper).transform;
        Widgets.Label(card, "settingsTitle", "SETTINGS", new Vector2(0f, 223f), new Vector2(400f, 50f), UiStyle.TitleSize, UiStyle.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Widgets.Label(card, "soundLabel", "Sound effects", new Vector2(-80f, 157f), new Vector2(280f, 40f), UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft);
        soundOn = Switch(card, "soundOnBtn", icons.SoundOn, "ON", true, new Vector2(150f, 157f), ui, ui.ToggleSound);
        soundOff = Switch(card, "soundOffBtn", icons.SoundOff, "OFF", false, new Vector2(150f, 157f), ui, ui.ToggleSound);
        var volumes = card.gameObject.AddComponent<VolumeSliders>();
        volumes.soundSlider = Widgets.Slider(card, "soundVolumeSlider", new Vector2(0f, 105f), new Vector2(440f, 44f), 0f, SoundManager.FULL_VOLUME, SoundManager.FULL_VOLUME, wholeNumbers: true);
        Widgets.Label(card, "musicLabel", "Music", new Vector2(-80f, 41f), new Vector2(280f, 40f), UiStyle.BodySize, UiStyle.Ink, TextAnchor.MiddleLeft);
        musicOn = Switch(card, "musicOnBtn", icons.MusicOn, "ON", true, new Vector2(150f, 41f), ui, ui.ToggleMusic);
        musicOff = Switch(card, "musicOffBtn", icons.MusicOff, "OFF", false, new Vector2(150f, 41f), ui, ui.ToggleMusic);
        volumes.musicSlider = Widgets.Slider(card, "musicVolumeSlider", new Vector2(0f, -11f), new Vector2(440f, 44f), 0f, SoundManager.FULL_VOLUME, SoundManager.FULL_VOLUME, wholeNumbers: true);
        DisplaySwitches.Build(card, new Vector2(0f, -77f), EngineRuntime.Current.Display);
        SettingsCards(card, root, run, -143f);
        // Support and Close share the foot's row, so the card keeps its size with the window's and the cards' rows.
        Widgets.TextButton(card, "supportBtn", "Contact support", new Vector2(-105f, -213f), new Vector2(230f, 56f),
            UiStyle.Secondary, UiStyle.SecondaryText, Clicked(Utilities.ContactUs), UiStyle.SmallSize + 2);
        Widgets.TextButton(card, "settingsCloseBtn", "Close", new Vector2(120f, -213f), new Vector2(200f, 58f),
            UiStyle.Primary, UiStyle.PrimaryText, Clicked(ui.HideSettingsUI));
        soundOff.SetActive(false);
        musicOff.SetActive(false);
        AddFocus(settings, Clicked(ui.HideSettingsUI));
        Fade(settings);
        settings.SetActive(false);
        return settings;
    }

    /// <summary>The settings' row of the cards they open: Controls and Access, each a card of its own over the settings.</summary>
    private static void SettingsCards(Transform card, Transform root, GameRun run, float y)
    {
        var controls = ControlsCard.Build(root, run);
        var access = AccessCard.Build(root, run);
        Widgets.TextButton(card, "controlsBtn", "Controls", new Vector2(-116f, y), new Vector2(216f, 52f),
            UiStyle.Secondary, UiStyle.SecondaryText, Clicked(() => Fader.Set(controls, true)), UiStyle.SmallSize + 2);
        Widgets.TextButton(card, "accessBtn", "Access", new Vector2(116f, y), new Vector2(216f, 52f),
            UiStyle.Secondary, UiStyle.SecondaryText, Clicked(() => Fader.Set(access, true)), UiStyle.SmallSize + 2);
    }

    /// <summary>Makes the card a layer of the keys' focus whose Escape (the pad's B) does <paramref name="close"/>.</summary>
    internal static FocusLayer AddFocus(GameObject card, Action close)
    {
        var focus = card.AddComponent<FocusLayer>();
        focus.back = () =>
        {
            close();
            return true;
        };
        return focus;
    }

    /// <summary>Writes the label from the player's bindings, now and whenever they change.</summary>
    internal static void Hint(Text label, GameRun run, Func<ControlBindings, string> write)
    {
        var hint = label.gameObject.AddComponent<BindingsHint>();
        hint.label = label;
        hint.write = write;
        hint.run = run;
        label.text = write(run.Controls);
    }

    /// <summary>One face of a switch: its icon and word, green when on, grey when off.</summary>
    private static GameObject Switch(Transform parent, string name, Sprite icon, string word, bool on, Vector2 at, UIManager ui, Action toggle)
    {
        var b = Widgets.TextButton(parent, name, "", at, new Vector2(150f, 58f), on ? UiStyle.Primary : UiStyle.Secondary, White, Clicked(toggle));
        Widgets.Picture(b.transform, name + "Icon", icon, new Vector2(-38f, 0f), new Vector2(36f, 36f), on ? White : UiStyle.SoftInk);
        Widgets.Label(b.transform, name + "Word", word, new Vector2(22f, 0f), new Vector2(70f, 40f), 22, on ? White : UiStyle.SoftInk, TextAnchor.MiddleCenter, FontStyle.Bold);
        return b.gameObject;
    }

    /// <summary>A round button with an icon.</summary>
    internal static GameObject RoundButton(Transform parent, string name, Sprite icon, Vector2 at, float size, Color fill, Color ink, Action onClick)
    {
        var go = Widgets.Node(parent, name, at, new Vector2(size, size));
        var disc = go.AddComponent<Image>();
        disc.sprite = UiArt.Shared.Disc;
        disc.color = fill;
        var shadow = go.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.3f);
        shadow.effectDistance = new Vector2(0f, -4f);
        var button = go.AddComponent<Button>();
        button.colors = Widgets.Looks;
        button.onClick.AddListener(onClick);
        Widgets.Picture(go.transform, name + "Icon", icon, Vector2.zero, new Vector2(size * 0.56f, size * 0.56f), ink);
        return go;
    }

    /// <summary>The action after the click's sound, as every button of ours does it.</summary>
    internal static Action Clicked(Action act) => () =>
    {
        Utilities.ButtonClickSound();
        act();
    };

    /// <summary>
    /// The score's bump when a point is scored: it flashes gold and grows to 1.12 and back in a
    /// third of a second, within its box, so it never covers its caption or the best below.
    /// </summary>
    private static void AddBump(GameObject scoreNode)
    {
        var label = scoreNode.GetComponent<Text>()!;
        var animator = scoreNode.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState("Idle", new AnimationClip("Idle", 0f, loop: false, (go, _) =>
        {
            go.transform.localScale = Vector3.one;
            label.color = White;
        }));
        animator.AddState("NewScore", new AnimationClip("NewScore", 0.32f, loop: false, (go, t) =>
        {
            float k = MathF.Sin(t / 0.32f * MathF.PI);
            float s = 1f + 0.12f * k;
            go.transform.localScale = new Vector3(s, s, 1f);
            label.color = Color.Lerp(White, UiStyle.Gold, k);
        }));
        animator.AddExitTransition("NewScore", "Idle");
    }

    private static void Style(Text label, string text, int size, TextAnchor alignment, FontStyle style)
    {
        label.text = text;
        label.fontSize = size;
        label.color = White;
        label.alignment = alignment;
        label.fontStyle = style;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        Shade(label, 3f);
    }

    /// <summary>The soft dark band under the captions of the start screen's buttons.</summary>
    internal static readonly Color CaptionBandColor = new(0.06f, 0.08f, 0.12f, 0.32f);

    internal static void Shade(Text label, float depth = 2f)
    {
        var shadow = label.gameObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.45f);
        shadow.effectDistance = new Vector2(depth * 0.5f, -depth);
    }

    /// <summary>The backing of the game screen's boxes: dark glass that a white cloud cannot wash out.</summary>
    internal static readonly Color HudGlass = new(0.06f, 0.08f, 0.12f, 0.5f);

    /// <summary>A box of the game screen: its dark glass and a light rim that keeps it apart from a dark sky.</summary>
    internal static void HudBox(GameObject node) => HudBox(node, HudGlass);

    private static readonly Color WindGlass = new(0.06f, 0.08f, 0.12f, 0.3f);

    internal static void HudBox(GameObject node, Color glass)
    {
        Pill(node, glass);
        Rim(node, Icons.Shared.PillEdge, sliced: true);
    }

    /// <summary>A light rim over a node's own edge: a box's, or a round button's with <paramref name="sliced"/> off.</summary>
    internal static void Rim(GameObject node, Sprite edge, bool sliced)
    {
        var rim = Widgets.Stretched(node.transform, node.name + "Rim").AddComponent<Image>();
        rim.sprite = edge;
        rim.type = sliced ? Image.Type.Sliced : Image.Type.Simple;
        rim.color = new Color(1f, 1f, 1f, 0.3f);
        rim.raycastTarget = false;
    }

    internal static void Pill(GameObject node, Color color)
    {
        var image = node.AddComponent<Image>();
        image.sprite = UiArt.Shared.Pill;
        image.type = Image.Type.Sliced;
        image.color = color;
        image.raycastTarget = false;
    }

    /// <summary>
    /// Gives the node its smooth show and hide, and leaves it hidden: a scene is built with its
    /// screens off, so nothing shows before the screen controller picks the first screen.
    /// </summary>
    internal static void Fade(GameObject node)
    {
        node.AddComponent<Fader>();
        node.SetActive(false);
    }
}
