using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The keys and a gamepad aim with the drag's arrow and shoot by the drag's rule, and only when a drag could.</summary>
[Collection(GameCollection.Name)]
public sealed class KeyShotTests
{
    /// <summary>A game on a calm course, its ball resting on the first tee, at frame 40 in every fixture so two of them stay in step.</summary>
    private static GameFixture Ready(bool skipStart = true)
    {
        var f = new GameFixture(skipStart: skipStart, tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(2);
        if (skipStart)
            Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(40 - f.Host.Frame);
        return f;
    }

    /// <summary>Where the ball is at the end of each of the next frames.</summary>
    private static List<Vector3> Flight(GameFixture f, int frames)
    {
        var path = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            f.Host.Step();
            path.Add(f.BallPosition + f.Shifted);
        }
        return path;
    }

    private static Transform ArrowBody(GameFixture f) => f.Game.dragArrow.transform.Find("Body")!;

    [Fact]
    public void A_key_shot_with_the_angle_and_pull_of_a_drag_flies_the_drags_flight_to_the_bit()
    {
        List<Vector3> dragged;
        float angle, pull;
        using (var f = Ready())
        {
            int release = f.Host.Frame + 6;                    // press, four moves, release
            f.Host.Input.Drag(GameFixture.ToScreen(f.BallPosition), GameFixture.ToScreen(f.BallPosition + new Vector3(-8f, -5.5f, 0f)), 4);
            f.Host.Step(release - f.Host.Frame);
            Assert.Equal(4, f.Ball.hitcount);
            dragged = Flight(f, 90);
            // The keys take the drag's aim for the next shot.
            (angle, pull) = (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull);
            Assert.Equal(MathF.Atan2(-5.5f, -8f) * Mathf.Rad2Deg, angle, 1);
            Assert.Equal(new Vector2(-8f, -5.5f).magnitude, pull, 2);
        }

        using (var f = Ready())
        {
            f.Ball.keyAim.Set(angle, pull);
            int shot = f.Host.Frame + 6;                       // the release frame of the drag above
            f.Host.Input.TapKey(KeyCode.Space, f.Host.Frame + 1); // shows the aim, shoots nothing
            f.Host.Input.TapKey(KeyCode.Space, shot);
            f.Host.Step(shot - 1 - f.Host.Frame);
            Assert.True(f.Ball.keyAiming);
            Assert.Equal(5, f.Ball.hitcount);
            f.Host.Step();
            Assert.Equal(4, f.Ball.hitcount);
            Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
            var keyed = Flight(f, 90);
            Assert.True((keyed[^1] - keyed[0]).magnitude > 5f, $"the ball hardly flew: {keyed[0]} to {keyed[^1]}");
            Assert.Equal(dragged, keyed);
        }
    }

    [Fact]
    public void The_keys_arrow_stands_on_the_ball_turned_long_and_warm_as_the_aim_and_the_shot_goes_by_the_drags_rule()
    {
        using var f = Ready();
        f.Tap(KeyCode.Return);                                 // Enter shows the aim as Space does
        Assert.True(f.Ball.keyAiming);
        Assert.True(f.Game.dragArrow.activeSelf);
        Assert.Equal(KeyAim.FirstFlightAngle, f.Ball.keyAim.FlightAngle, 3);

        // Left turns the aim up and over; Up makes it stronger; a tap of Right takes a degree back.
        // Each is seen down in 15 and 12 frames: held half a second and 0.4 s.
        f.Host.Input.KeyDown(KeyCode.LeftArrow);
        f.Host.Input.KeyUp(KeyCode.LeftArrow, f.Host.Frame + 16);
        f.Host.Step(16);
        f.Host.Input.KeyDown(KeyCode.W);
        f.Host.Input.KeyUp(KeyCode.W, f.Host.Frame + 13);
        f.Host.Step(13);
        f.Tap(KeyCode.D);
        var aim = f.Ball.keyAim;
        float turned = KeyAim.Turning.Step + KeyAim.Turning.Travel(15f / 30f) - KeyAim.Turning.Step;
        Assert.Equal(KeyAim.FirstFlightAngle + turned, aim.FlightAngle, 2);
        float strength = KeyAim.FirstShare + KeyAim.Strengthening.Step + KeyAim.Strengthening.Travel(12f / 30f);
        Assert.Equal(strength * f.Ball.DrivePull, aim.Pull, 3);

        // The arrow: from the ball, pointing where the ball will fly, as long as the pull, warmed by its strength.
        var arrow = f.Game.dragArrow.transform;
        Assert.Equal(f.BallPosition.x, arrow.position.x, 3);
        Assert.Equal(f.BallPosition.y, arrow.position.y, 3);
        float turnedTo = arrow.eulerAngles.z > 180f ? arrow.eulerAngles.z - 360f : arrow.eulerAngles.z;
        Assert.Equal(aim.PullAngle, turnedTo, 2);
        Assert.Equal(aim.Pull, ArrowBody(f).localScale.x, 3);
        var tint = ArrowBody(f).GetComponent<SpriteRenderer>()!.color;
        Assert.Equal(PlayerController.ShotColor(f.Game.isMoving, aim.Pull / f.Ball.DrivePull), tint);
        var head = f.Game.dragArrow.transform.Find("Head")!.position;
        float rad = aim.FlightAngle * Mathf.Deg2Rad;
        Assert.Equal(f.BallPosition.x + MathF.Cos(rad) * aim.Pull, head.x, 2);
        Assert.Equal(f.BallPosition.y + MathF.Sin(rad) * aim.Pull, head.y, 2);

        f.Host.Input.TapKey(KeyCode.Space);
        f.Host.Step(2);                                        // the shot, then its physics step
        Assert.False(f.Game.dragArrow.activeSelf);
        Vector2 v = f.BallBody.velocity;
        float expected = f.Game.force * aim.Pull * Time.fixedDeltaTime / f.BallBody.mass;
        Assert.InRange(v.magnitude, expected * 0.85f, expected * 1.05f);
        Assert.True(Vector2.Dot(v.normalized, new Vector2(MathF.Cos(rad), MathF.Sin(rad))) > 0.99f, $"the ball flew {v}, aimed at {aim.FlightAngle} degrees");
    }

    [Fact]
    public void Aimed_down_into_the_ground_at_full_strength_the_arrow_stops_at_the_views_edge_but_the_pull_does_not()
    {
        using var f = Ready();
        f.Tap(KeyCode.Space);
        f.Ball.keyAim.Set(0f, 100f);                           // pulled right, as strong as the keys go: the ball will fly left, off the view
        f.Host.Step();
        Assert.Equal(f.Ball.keyAim.StrongestPull, f.Ball.keyAim.Pull);
        float shown = ArrowBody(f).localScale.x;
        Assert.InRange(shown, 0f, f.Ball.keyAim.Pull * 0.9f);
        var head = f.Game.dragArrow.transform.Find("Head")!.position;
        var cam = Camera.main!;
        Assert.True(head.x > cam.transform.position.x - cam.orthographicSize * cam.aspect, $"the head at {head} is off the view");
    }

    [Fact]
    public void The_gamepad_stick_aims_and_its_A_button_shoots_the_flight_of_a_drag_with_that_pull()
    {
        var stick = new Vector2(-0.62f, -0.41f);
        List<Vector3> padded;
        Vector2 pullVector;
        using (var f = Ready())
        {
            int shot = f.Host.Frame + 6;
            f.Host.Input.LeftStick(stick, f.Host.Frame + 1);   // shows the aim
            f.Host.Input.TapPadButton(GamepadButton.South, shot);
            f.Host.Input.LeftStick(Vector2.zero, shot + 1);    // let go after the shot
            f.Host.Step(shot - 1 - f.Host.Frame);
            var aim = f.Ball.keyAim;
            Assert.True(f.Ball.keyAiming);
            Assert.Equal(MathF.Atan2(stick.y, stick.x) * Mathf.Rad2Deg, aim.PullAngle, 3);
            float share = (stick.magnitude - KeyAim.DeadZone) / (1f - KeyAim.DeadZone);
            Assert.Equal(aim.WeakestPull + share * (aim.StrongestPull - aim.WeakestPull), aim.Pull, 3);
            float rad = aim.PullAngle * Mathf.Deg2Rad;
            pullVector = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * aim.Pull;
            f.Host.Step();
            Assert.Equal(4, f.Ball.hitcount);
            padded = Flight(f, 60);
        }

        using (var f = Ready())
        {
            int release = f.Host.Frame + 6;
            f.Host.Input.Drag(GameFixture.ToScreen(f.BallPosition), GameFixture.ToScreen(f.BallPosition + (Vector3)pullVector), 4);
            f.Host.Step(release - f.Host.Frame);
            Assert.Equal(4, f.Ball.hitcount);
            var dragged = Flight(f, 60);
            // The drag's pull passes through the view's pixels, so it matches the stick's to float rounding, not to the bit.
            for (int i = 0; i < dragged.Count; i++)
                Assert.True((dragged[i] - padded[i]).magnitude < 0.01f, $"frame {i}: dragged to {dragged[i]}, the pad to {padded[i]}");
            Assert.True((padded[^1] - padded[0]).magnitude > 3f, "the ball hardly flew");
        }
    }

    /// <summary>Every key and pad control of the aim, pressed and held over a few frames, then Space and A again.</summary>
    /// <summary>The aiming keys and the stick only: over a card they move its focus and press nothing.</summary>
    private static void MashAimKeys(GameFixture f)
    {
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.A, KeyCode.W })
            f.Host.Input.KeyDown(key);
        f.Host.Input.LeftStick(new Vector2(-0.8f, -0.5f));
        f.Host.Step(12);
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.A, KeyCode.W })
            f.Host.Input.KeyUp(key);
        f.Host.Input.LeftStick(Vector2.zero);
        f.Host.Step(2);
    }

    private static void MashEverything(GameFixture f)
    {
        foreach (var key in new[] { KeyCode.Space, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.A, KeyCode.W, KeyCode.Return })
            f.Host.Input.KeyDown(key);
        f.Host.Input.TapPadButton(GamepadButton.South);
        f.Host.Input.LeftStick(new Vector2(-0.8f, -0.5f));
        f.Host.Step(12);
        foreach (var key in new[] { KeyCode.Space, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.A, KeyCode.W, KeyCode.Return })
            f.Host.Input.KeyUp(key);
        f.Host.Input.LeftStick(Vector2.zero);
        f.Host.Step(2);
        f.Tap(KeyCode.Space);
        f.Tap(KeyCode.Space);
        f.Host.Input.TapPadButton(GamepadButton.South);
        f.Host.Step(2);
    }

    public static TheoryData<string> Blocked => new() { "exit dialog", "ball in flight", "panel over the ball", "no strokes left", "course moving on", "game time standing still" };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void The_keys_and_the_pad_do_nothing_while_a_drag_could_not_shoot(string when)
    {
        using var f = Ready();
        int strokes = f.Ball.hitcount;
        int hits = 0;
        switch (when)
        {
            case "exit dialog":
                f.Tap(KeyCode.Escape);
                Assert.Single(f.Platform.Dialogs.Open);
                // The dialog takes the pad as it takes the keys: the game reads it untouched. (Its A
                // would press the focused answer; Y is no button of the dialog's.)
                f.Host.Input.LeftStick(new Vector2(0.9f, 0f));
                f.Host.Input.PadButtonDown(GamepadButton.North);
                f.Host.Step();
                Assert.False(f.Runtime.Input.Raw.pad.IsNeutral);
                Assert.True(f.Runtime.Input.Current.pad.IsNeutral);
                f.Host.Input.PadButtonUp(GamepadButton.North);
                f.Host.Input.LeftStick(Vector2.zero);
                f.Host.Step();
                break;
            case "ball in flight":
                f.Shoot(new Vector2(-8f, -8f));
                strokes--;
                hits = 1;
                break;
            case "panel over the ball":
                EngineObject.FindObjectOfType<UIManager>()!.ShowSettingsUI();
                f.Host.Step();
                break;
            case "no strokes left":
                f.Ball.hitcount = strokes = 0;
                f.Ball.checkTwo = true;                        // keep the game going for this check
                break;
            case "game time standing still":
                Time.timeScale = 0f;
                break;
            case "course moving on":
                f.SinkBall();                                  // the camera slides to the next tee
                f.Host.Step(2);
                strokes = f.Ball.hitcount;
                hits = f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot);
                break;
        }
        var aim = (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull);
        if (when == "exit dialog")
        {
            // Over the dialog the keys work its buttons: the aiming keys and the stick move its
            // focus (the stick pushed right above went to "Yes"), Left comes back to "No" and
            // Enter gives that answer; none of them reaches the ball.
            var dialog = f.Platform.Dialogs.Open[0];
            Assert.Equal("AlertButton0", f.Runtime.UI.FocusedButton?.name);
            MashAimKeys(f);
            Assert.Single(f.Platform.Dialogs.Open);
            f.Tap(KeyCode.LeftArrow);
            Assert.Equal("AlertButton1", f.Runtime.UI.FocusedButton?.name);
            f.Host.Input.KeyDown(KeyCode.Return);
            f.Host.Step(8);
            f.Host.Input.KeyUp(KeyCode.Return);
            f.Host.Step(2);
            Assert.Equal(1, dialog.Answer);
        }
        else
        {
            MashEverything(f);
        }
        Assert.Equal(strokes, f.Ball.hitcount);
        Assert.Equal(hits, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.False(f.Ball.keyAiming);
        Assert.Equal(aim, (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull));
        switch (when)
        {
            case "exit dialog":
                Assert.Empty(f.Platform.Dialogs.Open);
                break;
            case "panel over the ball":
                Assert.True(EngineObject.FindObjectOfType<UIManager>()!.settingsUI.activeSelf);
                break;
            case "course moving on":
                Assert.True(f.CameraMover.isMoving);
                break;
        }
    }

    [Fact]
    public void On_the_start_screen_the_keys_work_the_menu_never_the_ball_and_the_key_that_pressed_Play_does_not_shoot()
    {
        using var f = Ready(skipStart: false);
        MashAimKeys(f);                                        // the focus moves about the menu
        Assert.Equal(GameState.Prepare, f.Game.GameState);
        Assert.Equal(0, f.Run.Stats.Shots);
        Assert.False(f.Game.dragArrow.activeSelf);

        // Space held down on Play: it presses Play, the game starts, and held on into the game it shoots nothing.
        var play = EngineObject.FindObjectOfType<UIManager>()!.playBtn.GetComponent<Button>()!;
        Assert.True(f.Runtime.UI.SetFocus(play));
        f.Host.Input.KeyDown(KeyCode.Space);
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(10);
        f.Host.Input.KeyUp(KeyCode.Space);
        f.Host.Step(2);
        Assert.Equal(0, f.Run.Stats.Shots);
        Assert.False(f.Ball.keyAiming);
    }

    [Fact]
    public void Space_pressed_twice_quickly_shoots_once_and_the_aim_comes_back_by_itself_at_the_next_rest()
    {
        using var f = Ready();
        f.Tap(KeyCode.Space);                                  // shows the aim
        f.Ball.keyAim.Set(-150f, 2f);                          // a gentle shot up and to the right
        f.Tap(KeyCode.Space);                                  // shoots
        f.Tap(KeyCode.Space);                                  // the ball has not been seen to rest since: nothing
        f.Tap(KeyCode.Space);
        Assert.Equal(4, f.Ball.hitcount);
        Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));
        Assert.False(f.Game.dragArrow.activeSelf);

        // Once it rests, the keys' arrow is back where they left it, and Space shoots again at once.
        Assert.True(f.Host.StepUntil(() => f.Ball.keyAiming, 600));
        Assert.True(f.Game.dragArrow.activeSelf);
        Assert.True(f.BallBody.velocity.magnitude < 0.05f);
        Assert.Equal(-150f, f.Ball.keyAim.PullAngle, 3);
        f.Tap(KeyCode.Space);
        Assert.Equal(3, f.Ball.hitcount);
    }

    [Fact]
    public void The_mouse_and_the_keys_take_turns_and_never_shoot_twice_for_one_shot()
    {
        using var f = Ready();
        f.Tap(KeyCode.Space);
        Assert.True(f.Ball.keyAiming);

        // The mouse only hovering: the keys keep the aim.
        f.Host.Input.Move(GameFixture.ToScreen(f.BallPosition + new Vector3(6f, 4f, 0f)));
        f.Tap(KeyCode.LeftArrow);
        Assert.True(f.Ball.keyAiming);

        // A press takes it over: the drag's arrow at the press, the keys' put away, and keys do nothing while it is held.
        var ball = f.BallPosition;
        var from = GameFixture.ToScreen(ball);
        var to = GameFixture.ToScreen(ball + new Vector3(-2f, -1.5f, 0f));
        f.Host.Input.Press(from);
        f.Host.Step();
        Assert.False(f.Ball.keyAiming);
        Assert.True(f.Ball.trackMouse);
        f.Host.Input.Move(to);
        f.Tap(KeyCode.Space);
        f.Tap(KeyCode.UpArrow);
        Assert.Equal(5, f.Ball.hitcount);
        Assert.True(f.Ball.trackMouse);
        // Space in the very frame of the release: one shot, the drag's.
        f.Host.Input.Release(to);
        f.Host.Input.TapKey(KeyCode.Space, f.Host.Frame + 1);
        f.Host.Step(2);
        Assert.Equal(4, f.Ball.hitcount);
        Assert.Equal(1, f.Runtime.Audio.CountOf("hit", AudioEventKind.OneShot));

        // At the next rest the keys start from the drag's aim, and no arrow shows until they are touched.
        f.Host.Step(30);                                       // past the rest check that still saw it lie
        Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(10);
        Assert.False(f.Game.dragArrow.activeSelf);
        f.Tap(KeyCode.Space);
        Assert.True(f.Ball.keyAiming);
        Assert.Equal(MathF.Atan2(-1.5f, -2f) * Mathf.Rad2Deg, f.Ball.keyAim.PullAngle, 0);
        Assert.Equal(2.5f, f.Ball.keyAim.Pull, 1);
    }

    [Fact]
    public void A_tap_of_the_mouse_spends_its_stroke_but_leaves_the_keys_aim_as_it_was()
    {
        using var f = Ready();
        var first = (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull);
        Vector2 at = GameFixture.ToScreen(f.BallPosition + new Vector3(3f, 2f, 0f));
        f.Host.Input.Press(at);
        f.Host.Input.Release(at, f.Host.Frame + 1);
        f.Host.Step(3);
        Assert.Equal(4, f.Ball.hitcount);
        Assert.Equal(first, (f.Ball.keyAim.PullAngle, f.Ball.keyAim.Pull));
    }
}
