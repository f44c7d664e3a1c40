using System.Collections;
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>Pausing a game: the pause button and P, the window's focus, the pause card's buttons, and what stands still meanwhile.</summary>
[Collection(GameCollection.Name)]
public sealed class PauseTests
{
    /// <summary>
    /// A node that Find does not return counts as not shown, so a renamed node would still satisfy
    /// the negative checks; the positive checks on the same names are what catch a rename.
    /// </summary>
    private static bool Shown(string node) => GameObject.Find(node) is { } go && Fader.IsShown(go);

    /// <summary>Plays a shot on the windy second hole; after <paramref name="pauseAfter"/> frames of its flight the game is paused for three seconds.</summary>
    private static (Vector3 Stop, int Strokes, int Shots) PlayShot(int? pauseAfter)
    {
        using var f = new GameFixture(seed: 5, tune: gm => gm.minWindForce = gm.maxWindForce = 1.5f);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();                                         // the first hole is calm
        Assert.True(f.StepUntilShotAllowed());
        Assert.Equal(1.5f, MathF.Abs(f.Game.windForce));
        var tee = f.BallPosition;
        f.Shoot(new Vector2(-14f, -10f));
        if (pauseAfter is { } frames)
        {
            f.Host.Step(frames);
            Assert.True(f.BallBody.velocity.magnitude > 1f, "the ball should still be in the air");
            f.Click("pauseBtn");
            Assert.Equal(GameState.Paused, f.Game.GameState);
            var at = f.BallPosition;
            var velocity = f.BallBody.velocity;
            double time = Time.timeAsDouble;
            f.Host.Step(90);
            Assert.Equal(at, f.BallPosition);
            Assert.Equal(velocity, f.BallBody.velocity);
            Assert.Equal(time, Time.timeAsDouble);
            Assert.True(Shown("pauseUI"));
            Assert.False(f.Sound.bgmSource.isPlaying);
            Assert.Equal(SoundManager.PlayingState.Paused, f.Sound.musicState);
            Assert.InRange(f.Run.Stats.PausedSeconds, 2.9, 3.1);

            f.Click("resumeBtn");
            Assert.Equal(GameState.Playing, f.Game.GameState);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(f.Sound.bgmSource.isPlaying);
        }
        // Past the rest check that still saw the ball lie, then on until it rests.
        f.Host.StepUntil(() => !f.Ball.canDrag, 30);
        Assert.True(f.StepUntilShotAllowed());
        Assert.True(f.BallPosition.x - tee.x > 5f, $"the shot should stay in view and land down the course, not at the tee: {tee} to {f.BallPosition}");
        return (f.BallPosition, f.Ball.hitcount, f.Run.Stats.Shots);
    }

    [Fact]
    public void A_shot_paused_in_flight_stands_still_and_lands_where_it_would_have_without_the_pause()
    {
        var straight = PlayShot(null);
        var paused = PlayShot(8);
        // Not a stroke lost, no shot from the click on Resume, and the flight goes on to the very same rest.
        Assert.Equal(straight, paused);
        // Pins the shared outcome, since two runs could also agree on a wrong one. hitcount runs
        // down with strokes (a shot takes it from 5 to 4 in the drag test), and the single shot
        // shows that SinkBall on the first hole adds nothing to RunStats.Shots.
        Assert.Equal((7, 1), (paused.Strokes, paused.Shots));
    }

    /// <summary>
    /// Covers the two ways a script can wait on game time, a coroutine and Invoke, with one flag
    /// for each so that neither can hide the other's failure.
    /// </summary>
    private sealed class Waiter : MonoBehaviour
    {
        public bool waited;
        public bool invoked;

        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            waited = true;
        }

        public void Note() => invoked = true;
    }

    [Fact]
    public void While_paused_game_time_waits_and_the_slide_to_the_next_tee_stand_still_and_go_on_after()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        Assert.True(f.StepUntilShotAllowed());
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        f.SinkBall();
        waiter.StartCoroutine(waiter.Wait());
        waiter.Invoke(waiter.Note, 0.5f);
        // Three frames are about 0.1 of the 0.5 seconds, so the pause falls while both waits are
        // pending and the camera is under way.
        f.Host.Step(3);
        Assert.True(f.CameraMover.isMoving);

        f.Tap(KeyCode.P);
        // Read after the tap, so the position belongs to the paused game and not to the last
        // moving frame before it.
        var camera = Camera.main!.transform.position;
        f.Host.StepSeconds(4f);                               // longer than the waits and the whole slide
        Assert.Equal(GameState.Paused, f.Game.GameState);
        Assert.False(waiter.waited || waiter.invoked);
        Assert.Equal(camera, Camera.main!.transform.position);
        Assert.True(f.CameraMover.isMoving);

        f.Tap(KeyCode.P);
        // About 0.1 seconds of each wait had passed before the pause, so half a second more is
        // enough to finish both.
        f.Host.StepSeconds(0.5f);
        Assert.True(waiter.waited && waiter.invoked);
        Assert.True(f.StepUntilShotAllowed());                // the camera arrives and shots are allowed again
        // Shows that the slide went on from where it stood, rather than being dropped with the
        // camera left in place.
        Assert.NotEqual(camera, Camera.main!.transform.position);
    }

    public static TheoryData<string> WindowLosses => new() { "focus", "minimise" };

    [Theory]
    [MemberData(nameof(WindowLosses))]
    public void The_window_losing_the_focus_or_going_down_pauses_a_game_in_play_and_coming_back_leaves_it_paused(string loss)
    {
        using var f = new GameFixture(skipStart: false);
        // Takes true for leaving the window and false for coming back. SetFocus expects the
        // opposite sense, whether the window has the focus, hence the negation there. Two frames
        // follow so the game can react before the caller looks.
        void Lose(bool lost)
        {
            if (loss == "focus")
                f.Host.Input.SetFocus(!lost);
            else
                f.Host.Input.SetMinimized(lost);
            f.Host.Step(2);
        }

        f.Host.Step(5);
        Lose(true);                                           // on the start screen there is nothing to pause
        Assert.Equal(GameState.Prepare, f.Game.GameState);
        Lose(false);
        f.Click("playBtn");
        f.Host.Step(5);

        Lose(true);
        Assert.Equal(GameState.Paused, f.Game.GameState);
        Assert.True(Shown("pauseUI"));
        Lose(false);
        // A full second back at the window, so that a delayed resume would show up too and not
        // just an immediate one.
        f.Host.Step(30);
        Assert.Equal(GameState.Paused, f.Game.GameState);    // back at the window, the card waits for the player
        f.Click("resumeBtn");
        Assert.Equal(GameState.Playing, f.Game.GameState);

        f.Game.GameOver();
        // Forty frames run past the second between the game's end and its card, so the loss that
        // follows meets the finished game-over screen.
        f.Host.Step(40);
        Lose(true);
        Assert.Equal(GameState.GameOver, f.Game.GameState);
        Assert.False(Shown("pauseUI"));
    }

    [Fact]
    public void P_pauses_and_resumes_only_a_game_in_play_and_never_through_a_dialog_or_the_settings_card()
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(5);
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Prepare, f.Game.GameState);   // the start screen
        Assert.False(Shown("pauseBtn"));

        f.Click("playBtn");
        f.Host.Step(5);
        Assert.True(Shown("pauseBtn"));
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Paused, f.Game.GameState);
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.False(Shown("pauseUI"));

        // Escape still asks before quitting, paused or not; over the dialog P does nothing, and "No" leaves the game paused.
        f.Tap(KeyCode.P);
        f.Tap(KeyCode.Escape);
        // Single both proves that one Escape opened one dialog and hands it over for the title
        // check. AlertButton1 below is the refusing button, as it is in the restart test, where
        // AlertButton0 confirms.
        var exit = Assert.Single(f.Platform.Dialogs.Open);
        Assert.Equal("Exit Game", exit.Title);
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Paused, f.Game.GameState);
        f.Click("AlertButton1");
        Assert.Equal(GameState.Paused, f.Game.GameState);

        // The pause card's settings: P waits until they are closed, and Close goes back to the card.
        f.Click("pauseSettingsBtn");
        f.Host.Step(6);
        Assert.True(Shown("settingsUI"));
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Paused, f.Game.GameState);
        f.Click("settingsCloseBtn");
        f.Host.Step(6);
        Assert.True(Shown("pauseUI"));
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Playing, f.Game.GameState);

        f.Game.GameOver();
        f.Host.Step(2);
        Assert.False(Shown("pauseBtn"));                      // gone at once, in the second before the card comes
        f.Host.Step(38);
        f.Tap(KeyCode.P);                                     // the game-over screen
        Assert.Equal(GameState.GameOver, f.Game.GameState);
        Assert.False(Shown("pauseBtn"));
    }

    [Fact]
    public void A_drag_the_pause_cut_short_shoots_nothing_and_the_next_click_is_a_shot_again()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        Assert.True(f.StepUntilShotAllowed());
        Vector2 ball = GameFixture.ToScreen(f.BallPosition);

        // Pressed, paused, let go while paused.
        f.Host.Input.Press(ball);
        f.Host.Input.Move(ball + new Vector2(-80f, -40f));
        f.Host.Step(2);
        f.Tap(KeyCode.P);
        Assert.False(f.Game.dragArrow.activeSelf);
        f.Host.Input.Release(ball + new Vector2(-90f, -40f));
        f.Host.Step(2);
        f.Tap(KeyCode.P);
        f.Host.Step(10);
        Assert.Equal((5, 0), (f.Ball.hitcount, f.Run.Stats.Shots));

        // Pressed, paused and resumed with the button still down: its release is no shot either.
        f.Host.Input.Press(ball);
        f.Host.Step();
        f.Tap(KeyCode.P);
        f.Tap(KeyCode.P);
        f.Host.Input.Release(ball + new Vector2(-90f, -40f));
        f.Host.Step(10);
        Assert.Equal((5, 0), (f.Ball.hitcount, f.Run.Stats.Shots));

        f.Shoot(new Vector2(-2f, -1f));
        Assert.Equal((4, 1), (f.Ball.hitcount, f.Run.Stats.Shots));
    }

    [Fact]
    public void The_keys_and_the_pad_neither_aim_nor_shoot_through_a_pause_and_do_both_after_it()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(40 - f.Host.Frame);                       // the ball has settled on the tee
        f.Tap(KeyCode.P);
        Assert.Equal(GameState.Paused, f.Game.GameState);
        var aim = (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull);
        // The card has the keys: the aiming keys and the stick move its focus, nothing of the ball.
        f.Host.Input.KeyDown(KeyCode.LeftArrow);
        f.Host.Input.LeftStick(new Vector2(-0.8f, -0.4f));
        f.Host.Step(10);
        f.Host.Input.KeyUp(KeyCode.LeftArrow);
        f.Host.Input.LeftStick(Vector2.zero);
        f.Tap(KeyCode.W);
        f.Host.Input.TapPadButton(GamepadButton.DpadUp);
        f.Host.Step(3);
        Assert.Equal(GameState.Paused, f.Game.GameState);
        Assert.Equal((5, 0), (f.Ball.hitcount, f.Run.Stats.Shots));
        Assert.False(f.Ball.keyAiming);
        Assert.Equal(aim, (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull));

        // Space presses the card's Resume, where the focus is; that Space is the card's, not a shot.
        Assert.Equal("resumeBtn", f.Runtime.UI.FocusedButton?.name);
        f.Tap(KeyCode.Space);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        f.Host.Step(2);
        Assert.Equal((5, 0), (f.Ball.hitcount, f.Run.Stats.Shots));
        Assert.False(f.Ball.keyAiming);
        f.Tap(KeyCode.P);
        f.Host.Input.TapPadButton(GamepadButton.South);       // the pad's A presses Resume as well
        f.Host.Step(3);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.Equal((5, 0), (f.Ball.hitcount, f.Run.Stats.Shots));
        f.Host.Step(2);
        f.Tap(KeyCode.Space);                                 // shows the aim
        Assert.True(f.Ball.keyAiming);
        f.Tap(KeyCode.Space);                                 // shoots it
        f.Host.Step(2);
        Assert.Equal((4, 1), (f.Ball.hitcount, f.Run.Stats.Shots));
    }

    [Fact]
    public void The_demo_behind_the_start_screen_plays_on_when_the_window_loses_the_focus_and_counts_into_no_statistics()
    {
        using var f = new GameFixture(seed: 8, skipStart: false);
        f.Host.StepSeconds(20.5f);
        Assert.True(f.DemoRunning);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.False(Shown("pauseBtn"));
        f.Host.Input.SetFocus(false);
        f.Host.Input.SetMinimized(true);
        f.Host.Step(20);
        Assert.True(f.DemoRunning);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.False(Shown("pauseUI"));
        Assert.Equal(0.0, f.Run.Stats.PausedSeconds);
        f.Game.GameOver();                                    // a demo game's end
        f.Host.Step(5);
        Assert.Equal(0, GameStats.LoadTotals().Games);
        Assert.False(f.Run.CurrentGame!.Counted);
    }

    [Fact]
    public void Restart_on_the_pause_card_asks_first_and_then_a_new_game_runs_in_time_with_its_music()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        f.Shoot(new Vector2(-2f, -1f));
        Assert.Equal(1, f.Run.Stats.Shots);
        var first = f.Game;
        f.Click("pauseBtn");

        f.Click("pauseRestartBtn");
        var ask = Assert.Single(f.Platform.Dialogs.Open);
        Assert.Equal(("Restart", "Give up this game and start a new one?"), (ask.Title, ask.Message));
        f.Click("AlertButton1");                              // Cancel
        f.Host.Step(20);
        Assert.Same(first, f.Game);
        Assert.Equal(GameState.Paused, f.Game.GameState);

        f.Click("pauseRestartBtn");
        f.Click("AlertButton0");
        Assert.True(f.Host.StepUntil(() => GameManager.Instance != first && GameManager.Instance is { GameState: GameState.Playing }, 30));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(f.Sound.bgmSource.isPlaying);
        Assert.False(f.Sound.musicHeld);
        Assert.False(Shown("pauseUI"));
        Assert.True(f.StepUntilShotAllowed());                // game time runs: the new game can be played
        Assert.Equal(1, GameStats.LoadTotals().Games);        // the game given up, with its stroke, counts once
    }

    [Fact]
    public void Coming_back_from_a_pause_goes_on_with_the_same_game_for_everything_that_counts_games()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        Assert.True(f.StepUntilShotAllowed());
        int gamesPlayed = PlayerPrefs.GetInt(RatingRequester.GAMES_PLAYED_PPK, 0);
        f.SinkBall();
        f.Tap(KeyCode.P);
        f.Tap(KeyCode.P);
        Assert.True(f.StepUntilShotAllowed());
        f.SinkBall();
        f.Game.GameOver();
        f.Host.Step();

        Assert.Equal(gamesPlayed, PlayerPrefs.GetInt(RatingRequester.GAMES_PLAYED_PPK, 0));
        Assert.Equal("2", PlayerPrefs.GetString(AchievementUnlocker.LevelKey, "0")); // each hole once
        var game = Assert.Single(f.Run.Stats.Games);
        Assert.Equal(2, game.Holes);
        Assert.Equal(2, f.Run.CurrentGame!.Holes);
    }
}
