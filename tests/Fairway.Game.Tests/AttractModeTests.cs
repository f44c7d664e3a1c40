using System.Text;
using Fairway.Engine;
using Fairway.Game.Autoplay;
using Microsoft.Data.Sqlite;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The demo behind the start screen: it waits for twenty quiet seconds, plays without a trace, and any input ends it.</summary>
[Collection(GameCollection.Name)]
public sealed class AttractModeTests
{
    private static UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;

    // Two strokes and none added: a demo game is over in a few shots, and the next one begins.
    private static void Short(GameManager gm)
    {
        gm.numberOfStroke = 2;
        gm.strokeAdd = 0;
    }

    private static string Course(GameFixture f)
        => string.Join(" ", f.CurrentGround.pCollider.points.Select(p => $"{p.x:R},{p.y:R}")) + $" wind {f.Game.windForce:R} {f.Run.ChosenTheme}";

    private static string Held(GameFixture f)
        => $"coins {CoinManager.Instance!.Coins} best {f.Score.HighScore} shown best {Ui.bestScore.text} games {f.Run.Stats.GamesPlayed} holes {f.Run.Stats.HolesSunk} " +
           $"shots {f.Run.Stats.Shots} ads {f.Platform.Advertising.Shown} prompts {f.Platform.StoreReview.PromptsShown} adGames {AdDisplayer.gameCount}";

    private static bool StartScreenShown()
        => Fader.IsShown(Ui.title) && Fader.IsShown(Ui.playBtn) && Fader.IsShown(Ui.menuButtons) && Fader.IsShown(Ui.dailyBtn) && !Fader.IsShown(Ui.strokeBox);

    /// <summary>The start screen stands whole at that opacity: shown, and not fading.</summary>
    private static bool StartScreenStands(float alpha = 1f)
        => StartScreenShown() && Ui.title.GetComponent<CanvasGroup>()!.alpha == alpha && Ui.playBtn.GetComponent<CanvasGroup>()!.alpha == alpha;

    [Fact]
    public void After_twenty_quiet_seconds_the_demo_plays_game_after_game_behind_the_start_screen_silently_and_leaves_nothing_behind()
    {
        using var f = new GameFixture(seed: 8, skipStart: false, tune: Short);
        // An ad, a rating card and an award would all be due at the next game over.
        PlayerPrefs.SetInt(RatingRequester.GAMES_PLAYED_PPK, 11);
        PlayerPrefs.SetString(AchievementUnlocker.LevelKey, "24");
        PlayerPrefs.SetString(ScoreManager.BestScoreKey, "0");
        AdDisplayer.gameCount = 2;
        f.Host.Step(3);
        string course = Course(f), stored = PrefsOnDisk.Dump(f), held = Held(f);

        f.Host.StepSeconds(19.8f);
        Assert.False(f.DemoRunning);
        f.Host.StepSeconds(0.4f);
        Assert.True(f.DemoRunning);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.True(f.Runtime.Audio.Silenced);
        Assert.False(f.Runtime.Input.PointerReachesUI);
        // The start screen dims so the demo shows through it, under a label that says what it is.
        f.Host.Step(10);
        Assert.True(StartScreenStands(UIManager.DemoDim));
        Assert.Contains(ViewBoxes.Shown(f.Runtime), n => n.Text == "DEMO");

        // Two demo games and the start of a third, the dimmed start screen up all along.
        int scenes = 0;
        var current = f.Game;
        for (int i = 0; i < 3000 && scenes < 2; i++)
        {
            f.Host.Step();
            if (f.Game != current)
            {
                // Built at the end of the frame: its screens are up from its first frame on.
                scenes++;
                current = f.Game;
                continue;
            }
            Assert.True(StartScreenStands(UIManager.DemoDim), $"frame {f.Host.Frame}: the start screen went or faded");
            Assert.True(Fader.IsShown(Ui.demoLabel));
        }
        Assert.Equal(2, scenes);
        Assert.True(f.Run.Stats.Shots >= 4);
        Assert.Equal(ScenePlan.Kind.Attract, f.Run.Scene.Current);
        Assert.True((f.Run.Demo?.RunningSeconds ?? 0) > 5);
        Assert.Equal(0, f.Run.Stats.GamesPlayed);
        Assert.Equal("0", Ui.bestScore.text);                   // the header's best stays the player's

        f.Host.Input.Move(new Vector2(300f, 300f));
        f.Host.Step(3);
        Assert.False(f.DemoRunning);
        Assert.Equal((GameState.Prepare, ScenePlan.Kind.Normal), (f.Game.GameState, f.Run.Scene.Current));
        Assert.True(StartScreenShown());
        f.Host.Step(10);
        Assert.True(StartScreenStands());
        Assert.DoesNotContain(ViewBoxes.Shown(f.Runtime), n => n.Text == "DEMO");
        Assert.Equal(course, Course(f));
        Assert.Equal(stored, PrefsOnDisk.Dump(f));
        Assert.Equal(held, Held(f));
        Assert.False(f.Runtime.Audio.Silenced);
        Assert.True(f.Runtime.Input.PointerReachesUI);
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    public static TheoryData<string> Inputs => new() { "a click on Play", "a click on Daily", "a key", "Escape", "the pointer moved", "the stick pushed", "the pad's A" };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Any_input_ends_the_demo_and_is_taken_whole_so_it_presses_nothing(string input)
    {
        using var f = new GameFixture(seed: 9, skipStart: false);
        f.Host.Step(3);
        string course = Course(f);
        f.Host.StepSeconds(AttractMode.IdleSeconds + 3f);
        Assert.True(f.DemoRunning);
        switch (input)
        {
            case "a click on Play":
                f.Click("playBtn");
                break;
            case "a click on Daily":
                f.Click("dailyBtn");
                break;
            case "a key":
                f.Host.Input.KeyDown(KeyCode.Space);
                f.Host.Step(4);
                f.Host.Input.KeyUp(KeyCode.Space);
                break;
            case "Escape":
                f.Tap(KeyCode.Escape);
                break;
            case "the pointer moved":
                f.Host.Input.Move(new Vector2(700f, 500f));
                break;
            case "the stick pushed":
                f.Host.Input.LeftStick(new Vector2(0.5f, 0.3f));
                f.Host.Step(4);
                f.Host.Input.LeftStick(Vector2.zero);
                break;
            case "the pad's A":
                f.Host.Input.TapPadButton(GamepadButton.South);
                break;
        }
        f.Host.Step(10);
        Assert.False(f.DemoRunning);
        Assert.Equal((GameState.Prepare, ScenePlan.Kind.Normal, course), (f.Game.GameState, f.Run.Scene.Current, Course(f)));
        Assert.Empty(f.Platform.Dialogs.Open);
        Assert.True(StartScreenShown());

        // The start screen is the player's again, and the demo waits its twenty seconds afresh.
        f.Host.StepSeconds(AttractMode.IdleSeconds - 1f);
        Assert.False(f.DemoRunning);
        f.Click("playBtn");
        f.Host.Step(2);
        Assert.Equal((GameState.Playing, ScenePlan.Kind.Normal), (f.Game.GameState, f.Run.Scene.Current));
    }

    [Fact]
    public void Input_starts_the_twenty_seconds_again_and_nothing_starts_while_a_card_covers_the_start_screen()
    {
        using var f = new GameFixture(seed: 10, skipStart: false);
        // A worn pad's stick resting a little off its centre is nobody's input.
        f.Host.Input.LeftStick(new Vector2(0.06f, -0.04f));
        f.Host.StepSeconds(15f);
        f.Host.Input.Move(new Vector2(100f, 100f));
        f.Host.StepSeconds(15f);
        Assert.False(f.DemoRunning);
        f.Host.StepSeconds(6f);
        Assert.True(f.DemoRunning);
        f.Click("playBtn");                                     // ends the demo, presses nothing
        f.Host.Step(5);

        f.Click("settingsBtn");
        Assert.True(Fader.IsShown(Ui.settingsUI));
        f.Host.StepSeconds(AttractMode.IdleSeconds * 2);
        Assert.False(f.DemoRunning);
        Assert.Equal(GameState.Prepare, f.Game.GameState);

        // Not on the game screen either.
        f.Click("settingsCloseBtn");
        f.Click("playBtn");
        f.Host.StepSeconds(AttractMode.IdleSeconds * 2);
        Assert.False(f.DemoRunning);
    }

    [Fact]
    public void The_demo_does_not_begin_while_the_window_is_minimised_and_begins_once_it_shows_again()
    {
        using var f = new GameFixture(seed: 10, skipStart: false);
        f.Host.Input.SetMinimized(true);
        f.Host.StepSeconds(AttractMode.IdleSeconds * 2);
        Assert.False(f.DemoRunning);
        f.Host.Input.SetMinimized(false);
        f.Host.StepSeconds(AttractMode.IdleSeconds + 0.5f);
        Assert.True(f.DemoRunning);
    }
}
