using System.Globalization;
using Fairway.Engine;
using Fairway.Platform;
using Tarvo;

/// <summary>
/// Decides which parts of the interface show: the start screen (title, play, menu), the game
/// screen (score, strokes, wind) and the game-over screen (score, new best, play again, menu,
/// share panel). Follows the game's state, refreshes the labels, bumps the score when a point
/// is scored, and carries the handler of every button of those screens.
/// </summary>
public class UIManager : MonoBehaviour
{
    public GameObject header = null!;
    public GameObject title = null!;
    public Text score = null!;
    /// <summary>The box the score stands in, with its caption; shown and hidden as the score's node. The score's own node when null.</summary>
    public GameObject? scoreBox;
    public Text bestScore = null!;
    public Text strokeRemainingText = null!;
    public GameObject strokeBox = null!;
    public GameObject windBox = null!;
    public GameObject newBestScore = null!;
    public GameObject playBtn = null!;
    public GameObject restartBtn = null!;
    public GameObject menuButtons = null!;
    public GameObject rewardUI = null!;
    public GameObject settingsUI = null!;
    public GameObject soundOnBtn = null!;
    public GameObject soundOffBtn = null!;
    public GameObject musicOnBtn = null!;
    public GameObject musicOffBtn = null!;
    public GameObject leaderboardBtn = null!;
    public GameObject achievementBtn = null!;
    public GameObject shareUI = null!;
    public ShareUIController shareUIController = null!;
    public Animator scoreAnimator = null!;
    public PlayerController? playerController;

    // What the game-over screen and the header add to the screens above.
    public GameObject gameOverPanel = null!;
    public Text gameOverScore = null!;
    public Text coinsText = null!;
    public GameObject giftBadge = null!;
    public Button adCoinsBtn = null!;

    // The game screen's pause button (the card is the pause controller's) and the statistics card.
    public GameObject pauseBtn = null!;
    public GameObject statsUI = null!;
    // The start screen's daily course and the best game's replay ("Watch best" only when one is kept).
    public GameObject dailyBtn = null!;
    public GameObject watchBestBtn = null!;
    // Over the start screen while the demo plays behind it.
    public GameObject demoLabel = null!;
    // The card a replay ends on, and its holes.
    public GameObject replayEndCard = null!;
    public Text replayEndHoles = null!;

    /// <summary>The keys' focus on the start and game-over screens: on while one of them shows. Set in the scene.</summary>
    public FocusLayer screenFocus = null!;

    /// <summary>The run: the demo, the best game kept, the daily course and the sandbox. Set in the scene.</summary>
    public GameRun run = null!;

    /// <summary>The leaderboards' and awards' panels. Set in the scene.</summary>
    public IGameServices gameServices = null!;

    /// <summary>Where short notices show, such as the time to the next gift. Set in the scene.</summary>
    public Fairway.Platform.Ui.OverlayLayer notices = null!;

    private bool DemoRunning => run.Demo is { IsRunning: true };
    private GameObject ScoreNode => scoreBox ?? score.gameObject;
    private bool _onStartScreen;
    private bool _dimmed;

    /// <summary>How opaque the start screen's title, buttons and menu stand while the demo plays behind them.</summary>
    public const float DemoDim = 0.3f;
    private bool _watchBestShown;

    // The last values written into the labels: a label is written only when its number changes.
    private int _shownScore = int.MinValue, _shownBest = int.MinValue, _shownStrokes = int.MinValue, _shownCoins = int.MinValue;

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += GameManager_GameStateChanged;
        ScoreManager.ScoreUpdatedOld += OnScoreUpdated;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= GameManager_GameStateChanged;
        ScoreManager.ScoreUpdatedOld -= OnScoreUpdated;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
    }

    protected override void Start()
    {
        scoreAnimator = score.GetComponent<Animator>()!;
        playerController = GameManager.Instance?.playerController;
        if (AdDisplayer.Instance is { } ads && adCoinsBtn.transform.Find("Caption")?.GetComponent<Text>() is { } caption)
            caption.text = "+" + ads.rewardedCoins.ToString(CultureInfo.InvariantCulture) + " coins: watch an ad";
        Reset();
        ShowStartUI();
        // A restarted scene may already be playing when this starts: its screen wins.
        if (GameManager.Instance is { GameState: GameState.Playing } && !DemoRunning)
            ShowGameUI();
        // The next demo game plays behind the same start screen: it stands there at once, dimmed, not fading in again.
        if (DemoRunning)
        {
            DimForDemo(true);
            foreach (var node in new[] { header, title, playBtn, menuButtons, dailyBtn, demoLabel })
                Fader.Settle(node);
        }
    }

    protected override void Update()
    {
        if (DemoRunning != _dimmed)
            DimForDemo(DemoRunning);
        var sm = ScoreManager.Instance!;
        SetNumber(score, sm.Score, ref _shownScore);
        SetNumber(bestScore, sm.HighScore, ref _shownBest);
        if (playerController)
            SetNumber(strokeRemainingText, playerController!.hitcount, ref _shownStrokes);
        if (CoinManager.Instance is { } coins)
            SetNumber(coinsText, coins.Coins, ref _shownCoins);
        bool due = DailyRewardController.Instance is { } daily && daily.CanRewardNow();
        if (giftBadge.activeSelf != due)
            giftBadge.SetActive(due);
        if (adCoinsBtn.gameObject.activeInHierarchy)
            adCoinsBtn.interactable = AdDisplayer.Instance is { } ads && ads.CanShowRewardedAd();
        bool watchable = _onStartScreen && run.BestGame.Recording is not null;
        if (watchable != _watchBestShown)
        {
            _watchBestShown = watchable;
            Show(watchBestBtn, watchable);
        }
        if (settingsUI.activeSelf)
        {
            UpdateSoundButtons();
            UpdateMusicButtons();
        }
    }

    /// <summary>
    /// The demo's course shows through the start screen: its title, buttons and menu stand
    /// dimmed while it plays, under a "DEMO" label that says how to leave it.
    /// </summary>
    private void DimForDemo(bool demo)
    {
        _dimmed = demo;
        foreach (var node in new[] { title, playBtn, menuButtons, dailyBtn, watchBestBtn })
            Fader.Dim(node, demo ? DemoDim : 1f);
        Show(demoLabel, demo);
    }

    private static void SetNumber(Text label, int value, ref int shown)
    {
        if (value == shown)
            return;
        shown = value;
        label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    // The screens. Each sets exactly its own nodes and leaves the others as they are.

    private void Reset()
    {
        Show(header, false);
        Show(title, false);
        Show(ScoreNode, false);
        Show(newBestScore, false);
        Show(playBtn, false);
        Show(menuButtons, false);
        Show(strokeBox, false);
        Show(windBox, false);
        Show(leaderboardBtn, IsPremiumFeaturesEnabled());
        Show(settingsUI, false);
        Show(shareUI, false);
        Show(gameOverPanel, false);
        Show(pauseBtn, false);
        Show(statsUI, false);
        Show(replayEndCard, false);
        Show(demoLabel, false);
        ShowModeButtons(false);
        screenFocus.enabled = false;
    }

    public void ShowStartUI()
    {
        Show(header, true);
        Show(title, true);
        Show(playBtn, true);
        Show(restartBtn, false);
        Show(menuButtons, true);
        Show(settingsUI, false);
        Show(gameOverPanel, false);
        Show(pauseBtn, false);
        Show(statsUI, false);
        ShowModeButtons(true);
        screenFocus.enabled = true;
    }

    public void ShowGameUI()
    {
        Show(header, true);
        Show(title, false);
        Show(ScoreNode, true);
        Show(playBtn, false);
        Show(menuButtons, false);
        Show(strokeBox, true);
        Show(windBox, true);
        Show(gameOverPanel, false);
        Show(pauseBtn, !run.Sandbox.IsActive);
        ShowModeButtons(false);
        // In play the keys are the ball's: arrows aim, Space shoots.
        screenFocus.enabled = false;
    }

    public void ShowGameOverUI()
    {
        Show(header, true);
        Show(title, false);
        Show(ScoreNode, true);
        Show(newBestScore, ScoreManager.Instance!.HasNewHighScore);
        Show(strokeBox, false);
        Show(windBox, false);
        Show(playBtn, false);
        Show(restartBtn, true);
        Show(menuButtons, true);
        Show(settingsUI, false);
        Show(pauseBtn, false);
        Show(statsUI, false);
        gameOverScore.text = ScoreManager.Instance.Score.ToString(CultureInfo.InvariantCulture);
        Show(gameOverPanel, true);
        ShowModeButtons(false);
        // Switched on anew, the screen's focus starts on Play again.
        screenFocus.enabled = false;
        screenFocus.enabled = true;
        // A replay's end has nothing of the player's to share.
        if (IsPremiumFeaturesEnabled() && !run.Sandbox.IsActive)
            ShowShareUI();
    }

    /// <summary>The end of a replay: its card alone, over the course it played.</summary>
    public void ShowReplayEndUI()
    {
        Show(header, true);
        Show(title, false);
        Show(ScoreNode, true);
        Show(strokeBox, false);
        Show(windBox, false);
        Show(playBtn, false);
        Show(restartBtn, false);
        Show(menuButtons, false);
        Show(pauseBtn, false);
        Show(gameOverPanel, false);
        ShowModeButtons(false);
        int holes = ScoreManager.Instance!.Score;
        replayEndHoles.text = holes == 1 ? "1 HOLE SUNK" : holes.ToString(CultureInfo.InvariantCulture) + " HOLES SUNK";
        Show(replayEndCard, true);
    }

    /// <summary>Back from the end of a replay: the start screen it began on.</summary>
    public void EndReplay() => run.Watching?.Stop();

    /// <summary>This game may be shared: the premium switch allows it, sharing is on, and the game is the player's own.</summary>
    public bool CanShare => IsPremiumFeaturesEnabled() && !run.Sandbox.IsActive && ScreenshotSharer.Instance is { disableSharing: false };

    public void ShowShareUI()
    {
        var sharer = ScreenshotSharer.Instance!;
        if (sharer.disableSharing)
            return;
        shareUIController.ImgTex = sharer.CapturedScreenshot;
        shareUIController.AnimClip = sharer.RecordedClip;
        Show(shareUI, true);
    }

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        // The demo plays behind the start screen, which stays as it is.
        if (DemoRunning)
            return;
        if (newState == GameState.GameOver)
        {
            // Nothing is left to pause in the second before the card comes: the button goes at once.
            Show(pauseBtn, false);
            // A replay ends on a card of its own: the game-over screen's buttons are the player's, not the replay's.
            Invoke(run.Watching is not null ? ShowReplayEndUI : ShowGameOverUI, 1f);
        }
        else if (newState == GameState.Playing)
            ShowGameUI();
    }

    public void OnScoreUpdated(int newScore) => scoreAnimator.Play("NewScore", 0, 0f);

    // Handlers of the buttons.

    public void StartGame() => GameManager.Instance!.StartGame();

    public void RestartGame() => GameManager.Instance!.RestartGame(0.2f);

    public void EndGame() => GameManager.Instance!.GameOver();

    /// <summary>Today's course, at once.</summary>
    public void PlayDaily() => run.Daily.Play();

    /// <summary>The best game's replay, on a scene of its own.</summary>
    public void WatchBest() => Fairway.Game.Replay.BestGamePlayer.Watch(run);

    /// <summary>Escape or the pad's B on the start or game-over screen: the share panel closes first; with nothing to close they go on to the exit question.</summary>
    public bool BackOnScreen()
    {
        if (!Fader.IsShown(shareUI))
            return false;
        ButtonClickSound();
        HideShareUI();
        return true;
    }

    /// <summary>The pad's Start on the start screen plays, on the game-over screen plays again.</summary>
    public bool StartOnScreen()
    {
        if (_onStartScreen && Fader.IsShown(playBtn))
        {
            ButtonClickSound();
            StartGame();
            return true;
        }
        if (Fader.IsShown(restartBtn))
        {
            ButtonClickSound();
            RestartGame();
            return true;
        }
        return false;
    }

    public void ShowSettingsUI() => Show(settingsUI, true);

    public void HideSettingsUI() => Show(settingsUI, false);

    public void HideShareUI() => Show(shareUI, false);

    public void ShowStatsUI() => Show(statsUI, true);

    public void HideStatsUI() => Show(statsUI, false);

    public void ToggleSound() => SoundManager.Instance!.ToggleSound();

    public void ToggleMusic() => SoundManager.Instance!.ToggleMusic();

    public void ShowLeaderboardUI()
    {
        var services = gameServices;
        if (services.IsInitialized)
            services.ShowLeaderboardUI();
        else
            services.Init();
    }

    public void ShowAchievementsUI()
    {
        var services = gameServices;
        if (services.IsInitialized)
            services.ShowAchievementsUI();
        else
            services.Init();
    }

    public void GrabDailyReward()
    {
        var daily = DailyRewardController.Instance!;
        if (!daily.CanRewardNow())
        {
            // A gift that is not ready says when it will be.
            notices.Notice("Next gift in " + Countdown(daily.TimeUntilReward), 3f);
            return;
        }
        int reward = DailyRewardController.RoundReward(daily.GetRandomReward());
        ShowRewardUI(reward);
        daily.ResetNextRewardTime();
    }

    /// <summary>"3:12:04": hours, minutes and seconds, rounded up so a wait never reads 0:00:00.</summary>
    public static string Countdown(TimeSpan left)
    {
        long seconds = Math.Max(0L, (long)Math.Ceiling(left.TotalSeconds));
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    public void HideRewardUI() => rewardUI.GetComponent<RewardUIController>()!.Close();

    /// <summary>Shows a rewarded ad; watched to its end, it opens the reward panel with the ad's coins.</summary>
    public void WatchAdForCoins()
    {
        var ads = AdDisplayer.Instance!;
        if (!ads.CanShowRewardedAd())
            return;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.CompleteRewardedAdToEarnCoins += OnCompleteRewardedAdToEarnCoins;
        ads.ShowRewardedAdToEarnCoins();
    }

    /// <summary>Opens the ball-skin carousel, a scene of its own; it comes back to a fresh golf scene.</summary>
    public void ShowSkinsUI() => SceneManager.LoadScene(Fairway.Game.Scenes.SkinsScene.Name);

    public void RateApp() => Utilities.RateApp();

    public void OpenTwitterPage() => Utilities.OpenTwitterPage();

    public void OpenFacebookPage() => Utilities.OpenFacebookPage();

    public void ButtonClickSound() => Utilities.ButtonClickSound();

    public void ShowRewardUI(int reward)
    {
        rewardUI.SetActive(true);
        rewardUI.GetComponent<RewardUIController>()!.Reward(reward);
    }

    private void OnCompleteRewardedAdToEarnCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        ShowRewardUI(AdDisplayer.Instance!.rewardedCoins);
    }

    private static bool IsPremiumFeaturesEnabled() => PremiumFeaturesManager.Instance is { enablePremiumFeatures: true };

    private void UpdateSoundButtons()
    {
        bool off = SoundManager.Instance!.IsSoundOff();
        Show(soundOnBtn, !off);
        Show(soundOffBtn, off);
    }

    private void UpdateMusicButtons()
    {
        bool off = SoundManager.Instance!.IsMusicOff();
        Show(musicOffBtn, off);
        Show(musicOnBtn, !off);
    }

    private void ShowModeButtons(bool onStartScreen)
    {
        _onStartScreen = onStartScreen;
        Show(dailyBtn, onStartScreen);
        if (!onStartScreen && _watchBestShown)
        {
            _watchBestShown = false;
            Show(watchBestBtn, false);
        }
    }

    private static void Show(GameObject node, bool shown) => Fader.Set(node, shown);
}
