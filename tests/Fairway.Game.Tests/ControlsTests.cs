using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// The Controls card: an entry waits for a key or a pad button and binds it, a binding in use is
/// swapped, Escape cancels, "Reset to defaults" puts them back; the bindings are kept in the
/// preferences, play follows them, and the start screen's and the pause card's lines name them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ControlsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-controls-");

    public void Dispose() => _dir.Delete(recursive: true);

    private GameFixture Launch(bool skipStart = false) => new(skipStart: skipStart, dataDir: _dir, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);

    private static string Hint(string node) => GameObject.Find(node)!.GetComponent<Text>()!.text;

    private static GameObject Card => EngineObject.FindObjectOfType<ControlsCardController>(includeInactive: true)!.gameObject;

    private static void OpenCard(GameFixture f)
    {
        f.Click("settingsBtn");
        f.Host.Step(6);
        f.Click("controlsBtn");
        f.Host.Step(6);
        Assert.True(Fader.IsShown(Card));
    }

    private static string Caption(string entry) => GameObject.Find(entry)!.transform.Find("Caption")!.GetComponent<Text>()!.text;

    [Fact]
    public void An_entry_binds_the_next_key_swaps_one_in_use_and_Escape_a_click_or_the_wait_cancel_without_closing_anything()
    {
        using var f = Launch();
        f.Host.Step(3);
        OpenCard(f);
        var controls = f.Run.Controls;
        Assert.Equal("Space", Caption("controlsShootKey1"));

        // Shoot's first key becomes P; Pause had it, and takes Space in exchange.
        f.Click("controlsShootKey1");
        Assert.Equal("…", Caption("controlsShootKey1"));
        f.Tap(KeyCode.P);
        Assert.Equal(KeyCode.P, controls.Key(ControlAction.Shoot, 0));
        Assert.Equal(KeyCode.Space, controls.Key(ControlAction.Pause, 0));
        Assert.Equal(("P", "Space"), (Caption("controlsShootKey1"), Caption("controlsPauseKey1")));

        // Within one action too: Turn left's second key (A) given to its first, the arrow moves to the second.
        f.Click("controlsAimLeftKey1");
        f.Tap(KeyCode.A);
        Assert.Equal((KeyCode.A, KeyCode.LeftArrow), (controls.Key(ControlAction.AimLeft, 0), controls.Key(ControlAction.AimLeft, 1)));

        // The pad's column takes a button, not a key; B (the back button) is a button like any other here.
        f.Click("controlsShootPad");
        f.Tap(KeyCode.J);
        Assert.Equal(GamepadButton.South, controls.Pad(ControlAction.Shoot));
        f.Host.Input.TapPadButton(GamepadButton.East);
        f.Host.Step(3);
        Assert.Equal(GamepadButton.East, controls.Pad(ControlAction.Shoot));
        Assert.True(Fader.IsShown(Card));

        // Escape cancels the wait, and only that: the card stays, and nobody asks to quit.
        f.Click("controlsAimUpKey2");
        f.Host.Input.KeyDown(KeyCode.Escape);
        f.Host.Step(4);
        f.Host.Input.KeyUp(KeyCode.Escape);
        f.Host.Step(3);
        Assert.Equal(KeyCode.W, controls.Key(ControlAction.AimUp, 1));
        Assert.Equal("W", Caption("controlsAimUpKey2"));
        Assert.True(Fader.IsShown(Card));
        Assert.Empty(f.Platform.Dialogs.Open);

        // A click elsewhere cancels too, and the wait runs out by itself.
        f.Click("controlsAimUpKey2");
        f.Click("controlsAimDownKey2");
        Assert.Equal("W", Caption("controlsAimUpKey2"));
        Assert.Equal("…", Caption("controlsAimDownKey2"));
        f.Host.StepSeconds(ControlsCardController.CaptureSeconds + 0.5f);
        Assert.Equal("S", Caption("controlsAimDownKey2"));

        // Escape now closes the card, back to the settings.
        f.Tap(KeyCode.Escape);
        f.Host.Step(8);
        Assert.False(Fader.IsShown(Card));
        Assert.True(Fader.IsShown(EngineObject.FindObjectOfType<UIManager>()!.settingsUI));
        Assert.Empty(f.Platform.Dialogs.Open);
    }

    [Fact]
    public void The_bindings_are_kept_across_runs_play_follows_them_the_lines_name_them_and_reset_puts_them_back()
    {
        using (var f = Launch())
        {
            f.Host.Step(3);
            Assert.Equal("Arrows aim · Space shoots · Gamepad: stick aims, A shoots", Hint("controlsHint"));
            OpenCard(f);
            f.Click("controlsShootKey1");
            f.Tap(KeyCode.K);
            f.Click("controlsAimLeftKey1");
            f.Tap(KeyCode.J);
            f.Click("controlsPausePad");
            f.Host.Input.TapPadButton(GamepadButton.North);
            f.Host.Step(3);
            // The start screen's line follows at once.
            Assert.Equal("J → ↑ ↓ aim · K shoots · Gamepad: stick aims, A shoots", Hint("controlsHint"));
            Assert.Equal("K", PlayerPrefs.GetString(ControlBindings.PreferenceKey(ControlAction.Shoot, 0)));
        }

        using (var g = Launch(skipStart: true))
        {
            g.Host.Step(2);
            var controls = g.Run.Controls;
            Assert.Equal((KeyCode.K, KeyCode.J, GamepadButton.North),
                (controls.Key(ControlAction.Shoot, 0), controls.Key(ControlAction.AimLeft, 0), controls.Pad(ControlAction.Pause)));
            Assert.True(g.StepUntilShotAllowed());
            g.Host.Step(40);
            Assert.True(g.StepUntilShotAllowed());
            // Space shoots no more; K shows the aim, J turns it, K shoots it.
            g.Tap(KeyCode.Space);
            Assert.False(g.Ball.keyAiming);
            g.Tap(KeyCode.K);
            Assert.True(g.Ball.keyAiming);
            float before = g.Ball.keyAim.FlightAngle;
            g.Tap(KeyCode.J);
            Assert.True(g.Ball.keyAim.FlightAngle > before);
            g.Tap(KeyCode.K);
            g.Host.Step(2);
            Assert.Equal(1, g.Run.Stats.Shots);
            // The pad's Y pauses now, Start does not; the pause card names the keys.
            g.Host.Input.TapPadButton(GamepadButton.Start);
            g.Host.Step(3);
            Assert.Equal(GameState.Playing, g.Game.GameState);
            g.Host.Input.TapPadButton(GamepadButton.North);
            g.Host.Step(3);
            Assert.Equal(GameState.Paused, g.Game.GameState);
            Assert.Equal("P or Y resumes  ·  Esc quits", Hint("pauseHint"));

            // Reset to defaults: everything as the game comes, and nothing left in the preferences.
            g.Click("pauseSettingsBtn");
            g.Host.Step(6);
            g.Click("controlsBtn");
            g.Host.Step(6);
            g.Click("controlsResetBtn");
            Assert.True(controls.IsDefault);
            Assert.False(PlayerPrefs.HasKey(ControlBindings.PreferenceKey(ControlAction.Shoot, 0)));
            Assert.Equal("P or Start resumes  ·  Esc quits", Hint("pauseHint"));
        }

        using var h = Launch();
        h.Host.Step(3);
        Assert.True(h.Run.Controls.IsDefault);
        Assert.Equal("Arrows aim · Space shoots · Gamepad: stick aims, A shoots", Hint("controlsHint"));
    }

    [Fact]
    public void A_stored_control_that_names_no_key_or_gives_a_key_twice_is_read_as_the_default_with_a_warning()
    {
        using (var f = Launch())
        {
            f.Host.Step();
            PlayerPrefs.SetString(ControlBindings.PreferenceKey(ControlAction.Shoot, 0), "Banana");
            PlayerPrefs.SetString(ControlBindings.PreferenceKey(ControlAction.Pause, 0), "Escape");
            PlayerPrefs.SetString(ControlBindings.PreferenceKey(ControlAction.AimUp, 1), "3");
            PlayerPrefs.SetString(ControlBindings.PreferenceKey(ControlAction.Fullscreen, 0), "LeftArrow");
            PlayerPrefs.SetString(ControlBindings.PreferenceKey(ControlAction.Shoot, -1), "Start");
            PlayerPrefs.Save();
        }
        using var g = Launch();
        g.Host.Step();
        var c = g.Run.Controls;
        Assert.Equal(KeyCode.Space, c.Key(ControlAction.Shoot, 0));
        Assert.Equal(KeyCode.P, c.Key(ControlAction.Pause, 0));
        Assert.Equal(KeyCode.W, c.Key(ControlAction.AimUp, 1));
        // The left arrow twice: Turn left, first in the list, keeps it; fullscreen is left with none.
        Assert.Equal(KeyCode.LeftArrow, c.Key(ControlAction.AimLeft, 0));
        Assert.Equal(KeyCode.None, c.Key(ControlAction.Fullscreen, 0));
        Assert.Equal(GamepadButton.Start, c.Pad(ControlAction.Shoot));
        Assert.Equal(GamepadButton.None, c.Pad(ControlAction.Pause));
        var warnings = g.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("stored control")).ToList();
        Assert.True(warnings.Count >= 5, string.Join("\n", warnings.Select(w => w.Message)));
        Assert.Equal(0, g.Runtime.ErrorCount);
    }

    [Fact]
    public void The_fullscreen_keys_follow_the_binding_and_a_key_being_bound_toggles_nothing()
    {
        using var f = Launch();
        f.Host.Step(3);
        f.Tap(KeyCode.F11);
        var input = f.Runtime.Input;
        f.Host.Input.KeyDown(KeyCode.F11);
        f.Host.Step();
        Assert.True(input.FullscreenPressed);
        // The window takes every press of the steps between two of its pictures: the tap and this one.
        Assert.Equal(2, input.TakeFullscreenPresses());
        f.Host.Input.KeyUp(KeyCode.F11);
        f.Host.Step();
        OpenCard(f);
        f.Click("controlsFullscreenKey1");
        f.Host.Input.KeyDown(KeyCode.F);
        f.Host.Step();
        Assert.False(input.FullscreenPressed);            // the card took it
        f.Host.Input.KeyUp(KeyCode.F);
        f.Host.Step(2);
        Assert.Equal(KeyCode.F, f.Run.Controls.Key(ControlAction.Fullscreen, 0));
        f.Tap(KeyCode.Escape);
        f.Host.Step(6);
        f.Host.Input.KeyDown(KeyCode.F);
        f.Host.Step();
        Assert.True(input.FullscreenPressed);
        f.Host.Input.KeyUp(KeyCode.F);
        f.Host.Input.KeyDown(KeyCode.F11);
        f.Host.Step();
        Assert.False(input.FullscreenPressed);
        f.Host.Input.KeyUp(KeyCode.F11);
        f.Host.Step();
        Assert.Equal(1, input.TakeFullscreenPresses());   // F, bound; never the key being bound, nor F11 once unbound
    }
}
