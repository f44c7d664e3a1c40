using Fairway.Engine;

namespace Fairway.Game.Tests;

/// <summary>How the keys and a stick move the aim, frame by frame, without a game around it.</summary>
public sealed class KeyAimTests
{
    // A drive across the view pulls about seven world units in the real scene.
    private const float Drive = 7f;

    private enum Way { Anticlockwise, Clockwise, Stronger, Weaker }

    private static KeyAim.Controls Holding(Way way, bool pressed)
    {
        var c = new KeyAim.Controls();
        switch (way)
        {
            case Way.Anticlockwise: c.anticlockwiseDown = pressed; c.anticlockwiseHeld = true; break;
            case Way.Clockwise: c.clockwiseDown = pressed; c.clockwiseHeld = true; break;
            case Way.Stronger: c.strongerDown = pressed; c.strongerHeld = true; break;
            case Way.Weaker: c.weakerDown = pressed; c.weakerHeld = true; break;
        }
        return c;
    }

    /// <summary>Holds one way for a number of seconds at a frame rate, the press in the first frame, then lets go.</summary>
    private static KeyAim Hold(Way way, float seconds, int framesPerSecond, KeyAim? aim = null)
    {
        aim ??= new KeyAim(Drive);
        float dt = 1f / framesPerSecond;
        int frames = (int)MathF.Round(seconds * framesPerSecond);
        for (int i = 0; i < frames; i++)
            aim.Step(Holding(way, pressed: i == 0), dt);
        aim.Step(default, dt);
        return aim;
    }

    public static TheoryData<int, float> Holds => new()
    {
        { (int)Way.Anticlockwise, 0.1f },   // a tap: one step
        { (int)Way.Anticlockwise, 0.6f },   // past the wait, still slow
        { (int)Way.Clockwise, 1.8f },       // at full rate
        { (int)Way.Stronger, 1.2f },
        { (int)Way.Weaker, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_hold_moves_the_aim_as_far_at_30_frames_a_second_as_at_60(int wayNumber, float seconds)
    {
        var way = (Way)wayNumber;
        var at30 = Hold(way, seconds, 30);
        var at60 = Hold(way, seconds, 60);
        var start = new KeyAim(Drive);
        Assert.Equal(at30.PullAngle, at60.PullAngle, 3);
        Assert.Equal(at30.Pull, at60.Pull, 4);
        // And it moved the right way, by the press's step and what the hold's rate adds after its wait.
        float held = MathF.Round(seconds * 30) / 30f;
        if (way is Way.Anticlockwise or Way.Clockwise)
        {
            float turned = KeyAim.Turning.Step + KeyAim.Turning.Travel(held);
            Assert.Equal(way == Way.Anticlockwise ? turned : -turned, at30.FlightAngle - start.FlightAngle, 2);
            Assert.Equal(start.Pull, at30.Pull);
        }
        else
        {
            float grown = (KeyAim.Strengthening.Step + KeyAim.Strengthening.Travel(held)) * Drive;
            Assert.Equal(way == Way.Stronger ? grown : -grown, at30.Pull - start.Pull, 3);
            Assert.Equal(start.PullAngle, at30.PullAngle);
        }
    }

    [Fact]
    public void A_tap_moves_one_fine_step_and_a_hold_builds_up_to_a_sweep()
    {
        var aim = new KeyAim(Drive);
        float first = aim.FlightAngle;
        aim.Step(Holding(Way.Anticlockwise, pressed: true), 1f / 30f);
        Assert.Equal(first + KeyAim.Turning.Step, aim.FlightAngle, 4);
        // Held on, it waits a moment before it moves again…
        for (int i = 0; i < 6; i++)
            aim.Step(Holding(Way.Anticlockwise, pressed: false), 1f / 30f);
        Assert.Equal(first + KeyAim.Turning.Step, aim.FlightAngle, 4);
        // …then turns slowly at first and quickly once it has been held a while.
        float before = aim.FlightAngle;
        for (int i = 0; i < 6; i++)
            aim.Step(Holding(Way.Anticlockwise, pressed: false), 1f / 30f);
        float early = aim.FlightAngle - before;
        for (int i = 0; i < 30; i++)
            aim.Step(Holding(Way.Anticlockwise, pressed: false), 1f / 30f);
        before = aim.FlightAngle;
        for (int i = 0; i < 6; i++)
            aim.Step(Holding(Way.Anticlockwise, pressed: false), 1f / 30f);
        float late = aim.FlightAngle - before;
        Assert.InRange(early, 1.5f, 6f);
        Assert.Equal(KeyAim.Turning.MaxRate * 0.2f, late, 2);
    }

    [Fact]
    public void The_aim_turns_all_the_way_round_and_its_strength_stays_between_a_putt_and_a_strong_drive()
    {
        var aim = Hold(Way.Anticlockwise, 6f, 30);                   // more than a whole turn
        Assert.InRange(aim.PullAngle, -180f, 180f);
        Hold(Way.Stronger, 8f, 30, aim);
        Assert.Equal(KeyAim.StrongestShare * Drive, aim.Pull);
        Hold(Way.Weaker, 8f, 30, aim);
        Assert.Equal(KeyAim.WeakestShare * Drive, aim.Pull);

        aim.Set(-190f, 100f);                                        // a drag's aim, past the keys' reach
        Assert.Equal(170f, aim.PullAngle, 4);
        Assert.Equal(KeyAim.StrongestShare * Drive, aim.Pull);
        aim.Set(float.NaN, float.PositiveInfinity);                  // nothing sensible: the aim stays
        Assert.Equal(170f, aim.PullAngle, 4);
        Assert.Equal(KeyAim.StrongestShare * Drive, aim.Pull);
    }

    private static KeyAim.Controls Stick(float x, float y) => new() { stick = new Vector2(x, y) };

    [Fact]
    public void The_stick_pulls_like_a_drag_and_a_stick_let_go_keeps_the_aim_it_was_held_at()
    {
        var aim = new KeyAim(Drive);
        var first = (aim.PullAngle, aim.Pull);
        aim.Step(Stick(0.12f, -0.1f), 1f / 30f);                     // inside the dead zone: nothing
        Assert.Equal(first, (aim.PullAngle, aim.Pull));
        Assert.False(aim.StickHeld);

        // Pushed down and to the left, all the way: a pull that way, as strong as the keys go; the ball will fly up and to the right.
        for (int i = 0; i < 5; i++)
            aim.Step(Stick(-0.7071068f, -0.7071068f), 1f / 30f);
        Assert.Equal(-135f, aim.PullAngle, 3);
        Assert.Equal(45f, aim.FlightAngle, 3);
        Assert.Equal(aim.StrongestPull, aim.Pull, 4);

        // Eased to 60 % of its throw and held there: the strength follows, past the dead zone.
        for (int i = 0; i < 5; i++)
            aim.Step(Stick(-0.6f * 0.7071068f, -0.6f * 0.7071068f), 1f / 30f);
        float share = (0.6f - KeyAim.DeadZone) / (1f - KeyAim.DeadZone);
        float held = aim.WeakestPull + share * (aim.StrongestPull - aim.WeakestPull);
        Assert.Equal(held, aim.Pull, 4);

        // Let go at 60 frames a second: it springs back through weaker pulls, then rests. The aim is the one it was held at.
        aim.Step(Stick(-0.25f, -0.25f), 1f / 60f);
        aim.Step(Stick(0.01f, 0f), 1f / 60f);
        Assert.Equal(held, aim.Pull, 4);
        Assert.Equal(-135f, aim.PullAngle, 3);
        Assert.False(aim.StickHeld);

        // A flick that never settles goes back to the aim from before it.
        aim.Step(Stick(1f, 0f), 1f / 30f);
        aim.Step(Stick(0f, 0f), 1f / 30f);
        Assert.Equal(held, aim.Pull, 4);
        Assert.Equal(-135f, aim.PullAngle, 3);
    }
}
