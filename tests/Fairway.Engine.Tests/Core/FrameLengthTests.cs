/*
 * Checks two settings of the runtime's loop: FrameLength, a callback that can replace the length
 * the host gives a frame, and PhysicsAccumulator, the time already saved towards the next fixed
 * step. The tests call RunFrame with lengths of their own, so the sums can be followed exactly.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Core;

/// <summary>What a recorded game played back in the window needs of the loop: its frames' own lengths and its step rhythm.</summary>
[Collection(EngineCollection.Name)]
public sealed class FrameLengthTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_frame_length_given_by_the_game_replaces_the_hosts_until_it_is_taken_away()
    {
        _f.Host.Load("s", () => { });
        var asked = new List<float>();
        _f.Runtime.FrameLength = host =>
        {
            asked.Add(host);
            return 0.05f;
        };
        // The callback is asked once and is handed the host's 0.016. The 0.05 s it returns holds
        // two steps of 0.02 s and leaves 0.01 s in the accumulator.
        _f.Runtime.RunFrame(0.016f);
        Assert.Equal((0.05f, 0.05f), (Time.deltaTime, Time.unscaledDeltaTime));
        Assert.Equal(new[] { 0.016f }, asked);
        // Two and a half steps of 0.02 s.
        Assert.Equal(0.01, _f.Runtime.PhysicsAccumulator, 6);

        _f.Runtime.FrameLength = null;
        _f.Runtime.RunFrame(0.016f);
        Assert.Equal(0.016f, Time.deltaTime);
    }

    [Fact]
    public void The_step_rhythm_set_between_frames_decides_in_which_frame_the_next_step_falls()
    {
        int steps = 0;
        _f.Host.Load("s", () => new GameObject("stepper").AddComponent<Stepper>().onStep = () => steps++);
        // 0.019 + 0.005 passes the 0.02 s step, so one step falls in this frame. From 0, the same
        // 0.005 s is too short for one.
        _f.Runtime.PhysicsAccumulator = 0.019;
        _f.Runtime.RunFrame(0.005f);
        Assert.Equal(1, steps);
        _f.Runtime.PhysicsAccumulator = 0;
        _f.Runtime.RunFrame(0.005f);
        Assert.Equal(1, steps);

        // The setter refuses negative, overlong and NaN values. NaN needs its own case because
        // every ordered comparison with it is false.
        foreach (double bad in new[] { -0.001, 0.5, double.NaN })
            Assert.Throws<ArgumentOutOfRangeException>(() => _f.Runtime.PhysicsAccumulator = bad);
    }

    private sealed class Stepper : MonoBehaviour
    {
        public Action onStep = () => { };

        protected override void FixedUpdate() => onStep();
    }
}
