/*
 * Drives GameManager through its states on a headless host and checks what each change raises,
 * plays, enables or resets. Record collects the state changes, and where it is called decides
 * which ones a test sees: only those raised afterwards reach the list. The last test leaves the
 * states aside and follows the wind into the falling particles.
 */
using Fairway.Engine;

namespace Fairway.Game.Tests;

[Collection(GameCollection.Name)]
public sealed class GameStateTests
{
    /// <summary>
    /// Pairs are (new, old), in the order raised. The event is static, so the list goes on
    /// receiving after a reload has replaced the GameManager instance.
    /// </summary>
    private static List<(GameState New, GameState Old)> Record()
    {
        var events = new List<(GameState, GameState)>();
        GameManager.GameStateChanged += (n, o) => events.Add((n, o));
        return events;
    }

    [Fact]
    public void The_first_launch_waits_in_Prepare_until_the_game_is_started()
    {
        using var f = new GameFixture(skipStart: false);
        var events = Record();
        f.Host.Step(60);
        Assert.Empty(events);                               // PrepareGame raises nothing: the state already is Prepare
        Assert.Equal(GameState.Prepare, f.Game.GameState);
        Assert.False(f.Ball.enabled);
        Assert.False(f.Game.dragArrow.activeSelf);
        Assert.Equal(30, Application.targetFrameRate);

        f.Game.StartGame();
        Assert.True(f.Ball.enabled);
        Assert.Equal(1, f.Runtime.Audio.CountOf("background", AudioEventKind.Play));
        f.Game.StartGame();                                 // the same state again raises nothing
        Assert.Equal(new[] { (GameState.Playing, GameState.Prepare) }, events);
    }

    [Fact]
    public void Game_over_stops_the_music_plays_its_sound_and_switches_the_ball_off()
    {
        using var f = new GameFixture();
        f.Host.Step(5);
        // Recording starts after the fixture's automatic start, which keeps the change to Playing
        // out of the list.
        var events = Record();
        f.Game.GameOver();
        f.Game.GameOver();
        f.Host.Step();
        Assert.Equal(new[] { (GameState.GameOver, GameState.Playing) }, events);
        Assert.Equal(2, f.Runtime.Audio.CountOf("gameOver", AudioEventKind.OneShot)); // again, though nothing is raised
        Assert.Equal(1, f.Runtime.Audio.CountOf("background", AudioEventKind.Stop));
        Assert.Contains(f.Runtime.Audio.Events, e => e.Clip == "gameOver" && e.Source == "SpecialEffects");
        Assert.False(f.Ball.enabled);
        Assert.False(f.Game.dragArrow.activeSelf);
    }

    [Fact]
    public void A_restart_reloads_the_scene_after_its_delay_in_game_time_and_plays_on_at_once()
    {
        using var f = new GameFixture();
        f.Host.Step(5);
        var score = f.Score;
        var oldGame = f.Game;
        f.Game.GameOver();
        var events = Record();

        f.Game.RestartGame(0.2f);
        // With the scale at zero, 30 frames pass without any game time, so a delay counted in
        // frames or real time would show up here as an early reload.
        Time.timeScale = 0f;
        f.Host.Step(30);
        Assert.Same(oldGame, GameManager.Instance);         // the wait stands still with time

        Time.timeScale = 1f;
        f.Host.Step(6);                                     // 0.2 s at 30 frames a second, plus the load at the frame's end
        Assert.NotSame(oldGame, GameManager.Instance);
        // An engine object converts to false once destroyed, although this reference itself is not
        // null.
        Assert.False(oldGame);
        Assert.Same(score, f.Score);                        // the services survive the load
        Assert.Empty(events);
        // The load leaves the new game in Prepare without raising anything; its start, and the
        // single event, come one frame later.
        f.Host.Step();
        Assert.Equal(new[] { (GameState.Playing, GameState.Prepare) }, events);
        // The flag is static and outlives the load, so it has to be down again once the restart
        // has used it.
        Assert.False(GameManager.isRestart);
        Assert.Equal(f.Game.numberOfStroke, f.Ball.hitcount);
    }

    [Fact]
    public void The_falling_particles_drift_with_the_wind()
    {
        using var f = new GameFixture(tune: gm => { gm.minWindForce = 0f; gm.maxWindForce = 0f; });
        f.Host.Step(2);
        // Read once and checked after each later step, so the test relies on v showing the
        // effect's current values.
        var v = f.Game.fallingEffect.velocityOverLifetime;
        // A first hole without wind keeps the start-up range.
        Assert.Equal((-20f, 5f), (v.y.constantMin, v.y.constantMax));

        // Set directly, without a new hole: one frame is enough for the particles to pick it up.
        // They drift against the sign of the force, 2 giving -2.
        f.Game.windForce = 2f;
        f.Host.Step();
        Assert.Equal((-2f, -2f), (v.x.constantMin, v.x.constantMax));
        Assert.Equal((-20f, 5f), (v.y.constantMin, v.y.constantMax));

        // Calm after wind differs from calm at the start: the sideways drift returns to 0, but the
        // upper fall speed becomes -10 instead of 5.
        f.Game.windForce = 0f;
        f.Host.Step();
        Assert.Equal((0f, 0f), (v.x.constantMin, v.x.constantMax));
        Assert.Equal((-20f, -10f), (v.y.constantMin, v.y.constantMax));
    }
}
