using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Scripting;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// Every screen, card, panel and dialog worked with the keys alone and with the pad alone, by the
/// words of an input script: each is opened, its focus moved, a button pressed and the card backed
/// out of, and the back key over a card closes that card and never asks to quit.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class NavigationTests
{
    /// <summary>One device at the controls, playing input-script lines (as <c>--input</c> reads them) one frame at a time.</summary>
    private sealed class Driver(GameFixture f, bool pad)
    {
        public GameFixture F { get; } = f;

        /// <summary>Plays one script line in the next frame, then lets the game run a few frames.</summary>
        public void Play(string line, int frames = 3)
        {
            var steps = InputScript.Parse([$"{F.Host.Frame + 1} {line}"]);
            var input = F.Runtime.Input;
            input.Source = new ScriptedOverlay(F.Host.Input, steps);
            F.Host.Step(frames);
            input.Source = F.Host.Input;
        }

        public void Move(string way) => Play(pad ? $"pad {way}" : $"key {way}");

        /// <summary>The left stick pushed that way and let go (the pad), or the arrow key (the keys).</summary>
        public void Push(string way)
        {
            if (!pad)
            {
                Move(way);
                return;
            }
            Play(way switch
            {
                "Up" => "stick 0 0.9",
                "Down" => "stick 0 -0.9",
                "Left" => "stick -0.9 0",
                _ => "stick 0.9 0",
            }, 1);
            Play("stick 0 0");
        }

        public void Press() => Play(pad ? "pad A" : "key Return");

        public void Back() => Play(pad ? "pad B" : "key Escape");

        /// <summary>What pauses a game and resumes it: P, or the pad's Start.</summary>
        public void Pause() => Play(pad ? "pad Start" : "key P");

        public string? Focus => F.Runtime.UI.FocusedButton?.name;

        public void Wait(float seconds) => F.Host.StepSeconds(seconds);
    }

    private static UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;

    private static void FocusIs(Driver d, string name) => Assert.True(d.Focus == name, $"the focus is on {d.Focus ?? "nothing"}, not {name}");

    /// <summary>From Play down to the menu's middle (the daily gift), then along it to the item.</summary>
    private static void ToMenu(Driver d, int stepsFromGift)
    {
        d.Move("Down");
        FocusIs(d, "giftBtn");
        for (int i = 0; i < Math.Abs(stepsFromGift); i++)
            d.Move(stepsFromGift < 0 ? "Left" : "Right");
    }

    private static void NoExitQuestion(Driver d) => Assert.DoesNotContain(d.F.Platform.Dialogs.Open, a => a.Title == "Exit Game");

    /// <summary>Opens the settings card from the start screen: four steps left of the gift.</summary>
    private static void OpenSettings(Driver d)
    {
        ToMenu(d, -4);
        FocusIs(d, "settingsBtn");
        d.Press();
        Assert.True(Fader.IsShown(Ui.settingsUI));
        FocusIs(d, "soundOnBtn");
    }

    private static readonly Dictionary<string, Action<Driver>> Screens = new()
    {
        ["start screen"] = d =>
        {
            FocusIs(d, "playBtn");
            d.Move("Left");
            FocusIs(d, "dailyBtn");
            d.Push("Right");
            FocusIs(d, "playBtn");
            d.Move("Down");
            FocusIs(d, "giftBtn");
            d.Push("Up");
            FocusIs(d, "playBtn");
            d.Press();
            Assert.Equal(GameState.Playing, d.F.Game.GameState);
            Assert.Null(d.Focus);                          // in play the keys are the ball's
        },
        ["exit dialog"] = d =>
        {
            d.Back();                                      // nothing open on the start screen: the question
            var exit = Assert.Single(d.F.Platform.Dialogs.Open);
            Assert.Equal("Exit Game", exit.Title);
            FocusIs(d, "AlertButton1");                    // the safe answer, "No"
            d.Move("Right");
            FocusIs(d, "AlertButton0");
            d.Push("Left");
            FocusIs(d, "AlertButton1");
            d.Press();
            Assert.Equal(1, exit.Answer);
            FocusIs(d, "playBtn");
            d.Back();
            var again = Assert.Single(d.F.Platform.Dialogs.Open);
            d.Back();                                      // the back key answers "No"
            Assert.Equal(1, again.Answer);
            Assert.Empty(d.F.Platform.Dialogs.Open);
            Assert.False(d.F.Runtime.App.QuitRequested);
        },
        ["settings card"] = d =>
        {
            OpenSettings(d);
            d.Move("Down");
            FocusIs(d, "soundVolumeSliderTrack");
            d.Move("Left");                                // the slider takes Left and Right
            FocusIs(d, "soundVolumeSliderTrack");
            Assert.Equal(95, SoundManager.Instance!.GetSoundVolume());
            d.Push("Down");
            FocusIs(d, "musicOnBtn");
            d.Press();                                     // the switch turns; the focus stays on its other face
            Assert.True(SoundManager.Instance!.IsMusicOff());
            FocusIs(d, "musicOffBtn");
            d.Press();
            Assert.False(SoundManager.Instance!.IsMusicOff());
            d.Back();
            Assert.False(Fader.IsShown(Ui.settingsUI));
            NoExitQuestion(d);
            FocusIs(d, "settingsBtn");                     // back where the card was opened from
        },
        ["statistics card"] = d =>
        {
            ToMenu(d, -1);
            FocusIs(d, "statsBtn");
            d.Press();
            Assert.True(Fader.IsShown(Ui.statsUI));
            FocusIs(d, "statsCloseBtn");
            d.Back();
            Assert.False(Fader.IsShown(Ui.statsUI));
            NoExitQuestion(d);
            d.Press();                                     // again, and closed by its button
            Assert.True(Fader.IsShown(Ui.statsUI));
            d.Press();
            Assert.False(Fader.IsShown(Ui.statsUI));
        },
        ["controls card"] = d =>
        {
            OpenSettings(d);
            for (int i = 0; i < 5; i++)
                d.Move("Down");
            FocusIs(d, "controlsBtn");
            d.Press();
            FocusIs(d, "controlsAimUpKey1");
            var controls = d.F.Run.Controls;
            d.Move("Right");
            d.Move("Right");
            FocusIs(d, "controlsAimUpPad");
            d.Move("Left");
            d.Move("Left");
            FocusIs(d, "controlsAimUpKey1");
            d.Press();                                     // waits for the new key
            d.Play("key K");
            Assert.Equal(KeyCode.K, controls.Key(ControlAction.AimUp, 0));
            d.Move("Right");
            d.Move("Right");
            d.Press();                                     // the pad's column waits for a button
            d.Play("pad Y");
            Assert.Equal(GamepadButton.North, controls.Pad(ControlAction.AimUp));
            d.Back();
            Assert.False(Fader.IsShown(EngineObject.FindObjectOfType<ControlsCardController>(includeInactive: true)!.gameObject));
            FocusIs(d, "controlsBtn");
            d.Back();
            Assert.False(Fader.IsShown(Ui.settingsUI));
            NoExitQuestion(d);
        },
        ["access card"] = d =>
        {
            OpenSettings(d);
            for (int i = 0; i < 5; i++)
                d.Move("Down");
            d.Move("Right");
            FocusIs(d, "accessBtn");
            d.Press();
            FocusIs(d, "accessScale100");
            d.Move("Right");
            d.Press();
            Assert.Equal(125, d.F.Run.Access.UiScalePercent);
            Assert.Equal(1.25f, d.F.Runtime.UI.Scale);
            d.Move("Down");
            FocusIs(d, "accessMotionSwitch");
            d.Press();
            Assert.True(d.F.Run.Access.ReduceMotion);
            d.Back();
            Assert.False(Fader.IsShown(EngineObject.FindObjectOfType<AccessCardController>(includeInactive: true)!.gameObject));
            FocusIs(d, "accessBtn");
            d.Back();
            NoExitQuestion(d);
        },
        ["reward panel"] = d =>
        {
            d.F.Host.Step(5);
            Assert.True(DailyRewardController.Instance!.CanRewardNow());
            ToMenu(d, 0);
            d.Press();
            Assert.True(Ui.rewardUI.activeSelf);
            d.Back();                                      // taken while the gift opens: no question, nothing closes
            NoExitQuestion(d);
            Assert.True(Ui.rewardUI.activeSelf);
            d.Wait(9f);
            FocusIs(d, "collectBtn");
            d.Back();
            Assert.False(Ui.rewardUI.activeSelf);
            Assert.True(CoinManager.Instance!.Coins > 0);
            NoExitQuestion(d);
        },
        ["leaderboard panel"] = d =>
        {
            d.F.Host.Step(30);                             // signed in
            ToMenu(d, -3);
            FocusIs(d, "leaderboardBtn");
            d.Press();
            Assert.NotNull(GameObject.Find("LeaderboardPanel"));
            FocusIs(d, "LeaderboardCloseButton");
            d.Move("Up");
            FocusIs(d, "LeaderboardCornerCloseButton");
            d.Back();
            Assert.Null(GameObject.Find("LeaderboardPanel"));
            NoExitQuestion(d);
            FocusIs(d, "leaderboardBtn");
        },
        ["achievements panel"] = d =>
        {
            d.F.Host.Step(30);
            ToMenu(d, -2);
            FocusIs(d, "achievementBtn");
            d.Press();
            Assert.NotNull(GameObject.Find("AchievementsPanel"));
            FocusIs(d, "AchievementsCloseButton");
            d.Press();
            Assert.Null(GameObject.Find("AchievementsPanel"));
            d.Press();
            d.Back();
            Assert.Null(GameObject.Find("AchievementsPanel"));
            NoExitQuestion(d);
        },
        ["pause card"] = d =>
        {
            d.Press();                                     // Play
            Assert.True(d.F.StepUntilShotAllowed());
            d.Pause();
            Assert.Equal(GameState.Paused, d.F.Game.GameState);
            FocusIs(d, "resumeBtn");
            d.Move("Down");
            FocusIs(d, "pauseRestartBtn");
            d.Press();                                     // asks first, the focus on "Cancel"
            var ask = Assert.Single(d.F.Platform.Dialogs.Open);
            FocusIs(d, "AlertButton1");
            d.Back();
            Assert.Equal(1, ask.Answer);
            Assert.Equal(GameState.Paused, d.F.Game.GameState);
            FocusIs(d, "pauseRestartBtn");
            d.Push("Up");
            d.Press();
            Assert.Equal(GameState.Playing, d.F.Game.GameState);
            d.Pause();
            d.Pause();                                     // P, or Start, resumes too
            Assert.Equal(GameState.Playing, d.F.Game.GameState);
            Assert.Equal(0, d.F.Run.Stats.Shots);
        },
        ["game over and share panel"] = d =>
        {
            d.Press();
            d.F.Host.Step(10);
            d.F.Game.GameOver();
            d.F.Host.Step(40);
            FocusIs(d, "restartBtn");                      // Play again first
            d.Move("Right");
            Assert.StartsWith("gif", d.Focus);             // the share panel beside the card
            Assert.True(Fader.IsShown(Ui.shareUI));
            d.Back();                                      // the share panel closes first
            Assert.False(Fader.IsShown(Ui.shareUI));
            NoExitQuestion(d);
            FocusIs(d, "restartBtn");
            d.Back();                                      // with nothing open, the question
            Assert.Equal("Exit Game", Assert.Single(d.F.Platform.Dialogs.Open).Title);
            d.Back();
            d.Press();                                     // Play again
            d.F.Host.Step(10);
            Assert.Equal(GameState.Playing, d.F.Game.GameState);
            Assert.Equal(1, d.F.Run.Stats.GamesPlayed);
        },
        ["skins carousel"] = d =>
        {
            ToMenu(d, 1);
            FocusIs(d, "skinsBtn");
            d.Press();
            d.F.Host.Step(3);
            Assert.Equal(Scenes.SkinsScene.Name, d.F.Runtime.ActiveScene.name);
            FocusIs(d, "selectButon");
            var name = GameObject.Find("characterName")!.GetComponent<Text>()!;
            d.Push("Right");                               // the carousel turns; the focus stays on SELECT
            d.F.Host.Step(15);
            Assert.Equal("STRIPE", name.text);             // the second free skin
            FocusIs(d, "selectButon");
            d.Move("Right");
            d.F.Host.Step(15);
            Assert.False(GameObject.Find("selectButon") is { activeInHierarchy: true });
            Assert.NotEqual("selectButon", d.Focus);       // a locked skin without the coins: nothing to press there
            d.Move("Left");
            d.Push("Left");
            d.F.Host.Step(15);
            Assert.Equal("CLASSIC", name.text);
            d.Move("Down");
            FocusIs(d, "selectButon");
            d.Move("Up");
            FocusIs(d, "backBtn");
            d.Back();                                      // back to the start screen, without a question
            d.F.Host.Step(3);
            Assert.Equal(Scenes.MainScene.Name, d.F.Runtime.ActiveScene.name);
            NoExitQuestion(d);
            Assert.Equal(GameState.Prepare, d.F.Game.GameState);
        },
        ["rating card"] = d =>
        {
            d.F.Platform.StoreReview.RequestRating();
            d.F.Host.Step(2);
            FocusIs(d, "RatingNotNowButton");
            d.Move("Right");
            FocusIs(d, "RatingRateButton");
            d.Move("Left");
            d.Back();
            Assert.False(d.F.Platform.Overlays.IsOpen);
            NoExitQuestion(d);
        },
        ["interstitial ad"] = d =>
        {
            d.Wait(2f);                                    // loaded
            d.F.Platform.Advertising.ShowInterstitialAd();
            d.F.Host.Step(2);
            Assert.Null(d.Focus);                          // the close counts down first
            d.Press();
            d.Back();
            Assert.True(d.F.Platform.Overlays.IsOpen);
            Assert.Equal(GameState.Prepare, d.F.Game.GameState);
            d.Wait(HouseAdsCountdown + 0.2f);
            FocusIs(d, "AdCloseButton");
            d.Press();
            Assert.False(d.F.Platform.Overlays.IsOpen);
            NoExitQuestion(d);
            FocusIs(d, "playBtn");
        },
    };

    private const float HouseAdsCountdown = Fairway.Platform.HouseAds.InterstitialCountdown;

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string screen in Screens.Keys)
        {
            data.Add(screen, "keys");
            data.Add(screen, "pad");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_and_card_works_with_the_keys_alone_and_with_the_pad_alone(string screen, string device)
    {
        using var f = new GameFixture(skipStart: false);
        f.Run.Demo!.idleSeconds = float.PositiveInfinity;
        f.Host.Step(3);
        Screens[screen](new Driver(f, device == "pad"));
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    [Fact]
    public void Tab_steps_through_the_chain_in_reading_order_and_Shift_Tab_steps_back()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(3);
        var d = new Driver(f, pad: false);
        var seen = new List<string?>();
        for (int i = 0; i < 11; i++)
        {
            seen.Add(d.Focus);
            d.Play("key Tab");
        }
        // Daily and Play are a row, the menu the next; from the last it comes round to the first.
        Assert.Equal(new[] { "playBtn", "settingsBtn", "leaderboardBtn", "achievementBtn", "statsBtn", "giftBtn", "skinsBtn", "rateBtn", "facebookBtn", "twitterBtn", "dailyBtn" }, seen);
        FocusIs(d, "playBtn");
        d.Play("keydown LeftShift", 1);
        d.Play("key Tab", 1);
        d.Play("keyup LeftShift");
        FocusIs(d, "dailyBtn");
    }

    [Fact]
    public void The_ring_shows_from_the_first_key_and_goes_when_the_mouse_moves_and_the_mouse_still_works()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(3);
        var ui = f.Runtime.UI;
        Assert.False(ui.FocusVisible);
        Assert.Equal("playBtn", ui.FocusedButton?.name);  // there, though not drawn yet
        f.Tap(KeyCode.Tab);
        Assert.True(ui.FocusVisible);
        var ring = EngineObject.FindObjectOfType<Fairway.Platform.Ui.FocusRing>()!;
        Assert.Equal("settingsBtn", ring.Around?.name);
        f.Host.Input.Move(new Vector2(900f, 500f));
        f.Host.Step();
        Assert.False(ui.FocusVisible);
        Assert.Null(ring.Around);
        f.Click("statsBtn");                                // the mouse presses what it presses, as ever
        f.Host.Step(6);
        Assert.True(Fader.IsShown(Ui.statsUI));
        Assert.Equal("statsCloseBtn", ui.FocusedButton?.name);
        f.Click("statsCloseBtn");
        f.Host.Step(6);
        // The keys go on from the button the mouse pressed last.
        Assert.Equal("statsBtn", ui.FocusedButton?.name);
        f.Tap(KeyCode.RightArrow);
        Assert.Equal("giftBtn", ui.FocusedButton?.name);
    }

    [Fact]
    public void Keys_the_interface_took_never_reach_the_game_and_in_play_the_ball_keeps_its_keys()
    {
        using var f = new GameFixture(skipStart: false, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(3);
        // Enter pressed on Play and held into the game: the game starts, and the held key never shoots or aims.
        f.Host.Input.KeyDown(KeyCode.Return);
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.Game.GameState);
        f.Host.Step(40);                                      // the ball has settled on the tee
        Assert.True(f.StepUntilShotAllowed());
        Assert.False(f.Runtime.Input.Current.keysHeld.Contains(KeyCode.Return));
        f.Host.Input.KeyUp(KeyCode.Return);
        f.Host.Step(2);
        Assert.Equal(0, f.Run.Stats.Shots);
        Assert.False(f.Ball.keyAiming);
        // In play nothing has the focus: Space and the arrows are the ball's again.
        Assert.Null(f.Runtime.UI.FocusedButton);
        f.Tap(KeyCode.Space);
        Assert.True(f.Ball.keyAiming);
        f.Tap(KeyCode.Space);
        f.Host.Step(2);
        Assert.Equal(1, f.Run.Stats.Shots);
    }
}
