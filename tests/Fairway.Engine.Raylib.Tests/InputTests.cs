/*
 * Checks how input reported many times between two frames is folded into one frame's state, and
 * how raylib's keys, pad buttons and stick values become the engine's. The accumulator tests feed
 * events or polled states and then call Take, which hands out a frame: edges appear in one frame
 * only, while held state carries over to the next. Where the Take calls stand among the feeds is
 * therefore part of each scenario, even when a result is discarded. The mapping tests call KeyMap
 * and GamepadMap directly, checking them for completeness and against a few fixed pairs or values.
 */
namespace Fairway.Engine.Raylib.Tests;

/// <summary>Input gathered over the many event polls between two frames.</summary>
public sealed class InputTests
{
    /// <summary>
    /// The position given to Take as the pointer's current place. It differs from the click
    /// position in the double-click test, so the two can be told apart.
    /// </summary>
    private static readonly Vector2 Pointer = new(100f, 200f);

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_reports_both_edges()
    {
        var input = new InputAccumulator();
        // Only the first poll carries the press and only the last the release. Edges must add up
        // over polls: if the last poll simply won, primaryDown would be lost.
        input.Primary(pressed: true, released: false, isDown: true);
        input.Primary(pressed: false, released: false, isDown: true);
        input.Primary(pressed: false, released: true, isDown: false);
        var frame = input.Take(Pointer);
        Assert.True(frame.primaryDown);
        Assert.True(frame.primaryUp);
        // Held is the state at the last poll, so it is false even though the same frame reports a
        // press.
        Assert.False(frame.primaryHeld);
        Assert.Equal(Pointer, frame.pointer);
    }

    [Fact]
    public void A_held_button_reports_its_edge_once_and_stays_held_until_released()
    {
        var input = new InputAccumulator();
        input.Primary(true, false, true);
        var first = input.Take(Pointer);
        input.Primary(false, false, true);
        var second = input.Take(Pointer);
        input.Primary(false, true, false);
        var third = input.Take(Pointer);
        // The tuples read down, up, held. The second frame has no edge because the first Take used
        // up the press.
        Assert.Equal((true, false, true), (first.primaryDown, first.primaryUp, first.primaryHeld));
        Assert.Equal((false, false, true), (second.primaryDown, second.primaryUp, second.primaryHeld));
        Assert.Equal((false, true, false), (third.primaryDown, third.primaryUp, third.primaryHeld));
    }

    [Fact]
    public void A_key_pressed_and_released_inside_one_poll_counts_as_both()
    {
        var input = new InputAccumulator();
        input.KeyPressed(KeyCode.Escape);
        input.KeyReleased(KeyCode.Escape);
        var frame = input.Take(Pointer);
        Assert.True(frame.keysDown.Contains(KeyCode.Escape));
        Assert.True(frame.keysUp.Contains(KeyCode.Escape));
        Assert.False(frame.keysHeld.Contains(KeyCode.Escape));
        // A second Take with nothing fed in between shows that the first one cleared the press
        // edge.
        Assert.True(input.Take(Pointer).keysDown.IsEmpty);
    }

    [Fact]
    public void Held_keys_carry_over_frames_while_their_edges_do_not()
    {
        var input = new InputAccumulator();
        input.KeyPressed(KeyCode.LeftShift);
        input.KeyPressed(KeyCode.A);
        // The frame is thrown away, but the call matters: it uses up both press edges, so
        // LeftShift can show in the next frame only as held.
        input.Take(Pointer);
        input.KeyReleased(KeyCode.A);
        var frame = input.Take(Pointer);
        Assert.True(frame.keysHeld.Contains(KeyCode.LeftShift));
        Assert.False(frame.keysHeld.Contains(KeyCode.A));
        Assert.True(frame.keysUp.Contains(KeyCode.A));
        Assert.False(frame.keysDown.Contains(KeyCode.LeftShift));
    }

    [Fact]
    public void A_double_click_between_two_frames_is_two_clicks_in_two_frames_each_a_press_then_a_release()
    {
        var input = new InputAccumulator();
        var first = new Vector2(10f, 20f);
        // Four edges arrive before any Take. One frame has a single down flag and a single up
        // flag, so merging them all would turn two clicks into one; the second pair has to wait
        // for the next frame.
        for (int i = 0; i < 2; i++)
        {
            input.PrimaryEdge(down: true, first);
            input.PrimaryEdge(down: false, first);
        }
        // Array elements are evaluated left to right, so these are three consecutive frames.
        var frames = new[] { input.Take(Pointer), input.Take(Pointer), input.Take(Pointer) };
        Assert.Equal((true, true, false), (frames[0].primaryDown, frames[0].primaryUp, frames[0].primaryHeld));
        Assert.Equal(first, frames[0].pointer);                 // where it was clicked, though the pointer moved on
        Assert.Equal((true, true, false), (frames[1].primaryDown, frames[1].primaryUp, frames[1].primaryHeld));
        // The third frame shows that nothing is left waiting, and its pointer is again the one
        // passed to Take.
        Assert.Equal((false, false, false), (frames[2].primaryDown, frames[2].primaryUp, frames[2].primaryHeld));
        Assert.Equal(Pointer, frames[2].pointer);
    }

    [Fact]
    public void A_release_and_a_new_press_between_two_frames_end_the_held_press_first_and_the_new_one_waits()
    {
        var input = new InputAccumulator();
        input.PrimaryEdge(down: true, null);
        input.KeyPressed(KeyCode.Space);
        // This Take is a step as well as a check: it uses up the first press, so the release below
        // ends a press the game has already seen.
        Assert.True(input.Take(Pointer).primaryHeld);
        input.PrimaryEdge(down: false, null);
        input.KeyReleased(KeyCode.Space);
        input.PrimaryEdge(down: true, null);
        input.KeyPressed(KeyCode.Space);
        // Down and up in the same frame mean a press followed by a release, as in a double click.
        // A release followed by a press would read the same, so the new press is put off to the
        // second Take, for the button and the key alike.
        var up = input.Take(Pointer);
        var down = input.Take(Pointer);
        Assert.Equal((false, true, false), (up.primaryDown, up.primaryUp, up.primaryHeld));
        Assert.Equal((true, false, true), (down.primaryDown, down.primaryUp, down.primaryHeld));
        Assert.True(up.keysUp.Contains(KeyCode.Space) && !up.keysDown.Contains(KeyCode.Space));
        Assert.True(down.keysDown.Contains(KeyCode.Space) && down.keysHeld.Contains(KeyCode.Space));
    }

    [Theory]
    [InlineData(GlfwCallbacks.KeyEnter, GlfwCallbacks.ModAlt, 1, false)]        // Alt+Enter: the window's alone
    [InlineData(GlfwCallbacks.KeyKeypadEnter, GlfwCallbacks.ModAlt, 1, false)]
    [InlineData((int)Raylib_cs.KeyboardKey.F11, 0, 0, true)]                    // F11: a key of the game's, which the bound fullscreen keys count
    [InlineData(GlfwCallbacks.KeyEnter, 0, 0, true)]                             // Enter alone shoots the aim
    public void Alt_Enter_asks_the_window_for_fullscreen_and_never_reaches_the_game_while_F11_is_the_games_key(int key, int mods, int toggles, bool reachesGame)
    {
        var input = new RaylibInput();
        IGlfwListener events = input;
        events.Key(key, GlfwCallbacks.Press, mods);
        // Taken between press and release, so that each edge is looked for in a frame of its own.
        var pressed = input.Take(Pointer);
        events.Key(key, GlfwCallbacks.Release, 0);              // Alt let go first: the release is still the window's
        var released = input.Take(Pointer);
        // Read after both events, so a count of 1 also shows that the release asked for no second
        // toggle.
        Assert.Equal(toggles, input.TakeFullscreenToggles());
        var code = KeyMap.FromRaylib(key);
        // A raylib key with no engine key cannot be looked up in the frame's key sets, so for it
        // the toggle count is the whole check.
        if (code == KeyCode.None)
            return;
        Assert.Equal(reachesGame, pressed.keysDown.Contains(code));
        Assert.Equal(reachesGame, released.keysUp.Contains(code));
    }

    [Fact]
    public void Keys_the_game_does_not_listen_to_are_ignored()
    {
        var input = new InputAccumulator();
        input.KeyPressed(KeyMap.FromRaylib((int)Raylib_cs.KeyboardKey.PageUp));
        Assert.True(input.Take(Pointer).keysDown.IsEmpty);
    }

    [Fact]
    public void Every_game_key_has_one_raylib_key_and_maps_back_to_itself()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
        // The comparison is ordered: Pairs must hold each key but None once, in the order
        // Enum.GetValues gives, which is by value. A new KeyCode without a pair, or with one in
        // the wrong place, fails here.
        Assert.Equal(keys, KeyMap.Pairs.Select(p => p.Key).ToArray());
        // If two engine keys shared a raylib key, FromRaylib could return only one of them.
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        foreach (var (key, raylib) in KeyMap.Pairs)
            Assert.Equal(key, KeyMap.FromRaylib((int)raylib));
    }

    /// <summary>
    /// Fixed examples, because the round trip alone would still pass if two keys had swapped their
    /// raylib keys.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(KeyCode.Return, Raylib_cs.KeyboardKey.Enter)]
    [InlineData(KeyCode.F11, Raylib_cs.KeyboardKey.F11)]
    [InlineData(KeyCode.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(KeyCode.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(KeyCode.LeftArrow, Raylib_cs.KeyboardKey.Left)]
    [InlineData(KeyCode.RightControl, Raylib_cs.KeyboardKey.RightControl)]
    public void Keys_map_to_the_raylib_key_of_the_same_name(KeyCode key, Raylib_cs.KeyboardKey raylib)
        => Assert.Equal(key, KeyMap.FromRaylib((int)raylib));

    private static GamepadButtonSet Buttons(params GamepadButton[] buttons)
    {
        var set = new GamepadButtonSet();
        foreach (var b in buttons)
            set.Add(b);
        return set;
    }

    [Fact]
    public void A_pad_button_held_over_many_polls_goes_down_once_and_up_once_and_a_pad_unplugged_lets_its_buttons_go()
    {
        var input = new InputAccumulator();
        var stick = new Vector2(-0.5f, 0.25f);
        // Pad takes the whole set of buttons down at a poll, not edges; those come from the change
        // between polls. South twice gives one press, adding DpadLeft gives a press of DpadLeft
        // alone, and the empty set releases both.
        input.Pad(Buttons(GamepadButton.South), stick, Vector2.zero);
        input.Pad(Buttons(GamepadButton.South), stick, Vector2.zero);
        var first = input.Take(Pointer).pad;
        input.Pad(Buttons(GamepadButton.South, GamepadButton.DpadLeft), Vector2.zero, Vector2.zero);
        var second = input.Take(Pointer).pad;
        input.Pad(default, Vector2.zero, Vector2.zero);            // unplugged: no pad is every button up
        var third = input.Take(Pointer).pad;

        Assert.True(first.buttonsDown.Contains(GamepadButton.South) && first.buttonsHeld.Contains(GamepadButton.South));
        Assert.Equal(stick, first.leftStick);
        Assert.Equal(Buttons(GamepadButton.DpadLeft), second.buttonsDown);   // South is only held now
        Assert.Equal(Buttons(GamepadButton.South, GamepadButton.DpadLeft), second.buttonsHeld);
        Assert.Equal(Buttons(GamepadButton.South, GamepadButton.DpadLeft), third.buttonsUp);
        Assert.True(third.buttonsHeld.IsEmpty);
        Assert.False(third.IsNeutral);                             // its releases are news
        // The releases were used up by the third Take, so a pad at rest is neutral again.
        Assert.True(input.Take(Pointer).pad.IsNeutral);
    }

    /// <summary>
    /// For example, (1.2, -3) has its y negated to 3 and both axes limited to 1. NaN becomes 0 on
    /// its own axis only, and the other axis is still converted.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 0.5f, -0.25f)]      // raylib's y grows downwards, the engine's upwards
    [InlineData(0.003f, -0.004f, 0f, 0f)]        // sensor noise at rest is the centre
    [InlineData(0f, 0f, 0f, 0f)]                 // and the centre is +0, never -0
    [InlineData(1.2f, -3f, 1f, 1f)]              // kept within the throw
    [InlineData(float.NaN, 0.5f, 0f, -0.5f)]
    public void Raylibs_stick_values_become_the_engines(float x, float downY, float ex, float ey)
    {
        var stick = GamepadMap.Stick(x, downY);
        Assert.Equal(new Vector2(ex, ey), stick);
        // Floats compare 0 and -0 as equal, so the check above cannot tell them apart. Negating a
        // y of 0 gives -0, whose bits are 0x80000000, hence the look at the bits.
        Assert.True(BitConverter.SingleToUInt32Bits(stick.y) != 0x80000000u, "the stick's y is -0");
    }

    [Fact]
    public void Every_engine_pad_button_has_one_raylib_button()
    {
        var buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();
        // Both sides are sorted, so the table's order is free here, but a missing or repeated
        // button still fails.
        Assert.Equal(buttons.OrderBy(b => b), GamepadMap.Buttons.Select(p => p.Button).OrderBy(b => b));
        Assert.Equal(GamepadMap.Buttons.Length, GamepadMap.Buttons.Select(p => p.Raylib).Distinct().Count());
        // Pins one actual pair, since the two checks above would also pass with buttons swapped.
        Assert.Contains((GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), GamepadMap.Buttons);
    }
}
