/*
 * Checks how an input filter stands between the keys a host reports and the keys scripts see. A
 * filter that empties the frame's key sets is added to the runtime, Escape is pressed and released
 * through the host, and two counters tell whether the filter or the game saw the release.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class InputFilterTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Takes every key while it is "open", the way a modal card does.</summary>
    private sealed class KeyTaker : IInputFilter
    {
        public bool open = true;
        public int escapes;

        public void Filter(ref InputFrame frame)
        {
            if (!open)
                return;
            // The release has to be looked for before the sets are cleared below, or it would
            // never be counted.
            if (frame.keysUp.Contains(KeyCode.Escape))
                escapes++;
            frame.keysDown.Clear();
            frame.keysUp.Clear();
            frame.keysHeld.Clear();
        }
    }

    private sealed class EscapeCounter : MonoBehaviour
    {
        public int seen;

        protected override void Update()
        {
            // Counts releases, not presses, so a key pressed under an open filter can still count
            // if it is let go after the filter closes.
            if (Fairway.Engine.Input.GetKeyUp(KeyCode.Escape))
                seen++;
        }
    }

    [Fact]
    public void A_filter_takes_keys_from_the_game_but_the_raw_frame_and_the_held_state_keep_them()
    {
        EscapeCounter game = null!;
        _f.Host.Load("s", () => game = new GameObject("game").AddComponent<EscapeCounter>());
        var taker = new KeyTaker();
        _f.Runtime.Input.AddFilter(taker);

        // The key stays down over the step: the raw frame must hold it while the filtered state
        // the game reads does not.
        _f.Host.Input.KeyDown(KeyCode.Escape);
        _f.Host.Step();
        Assert.True(_f.Runtime.Input.Raw.keysHeld.Contains(KeyCode.Escape));
        Assert.False(Fairway.Engine.Input.GetKey(KeyCode.Escape));

        // Closing the card while the key is held: the source still knows it is down, so its release reaches the game.
        taker.open = false;
        _f.Host.Input.KeyUp(KeyCode.Escape);
        _f.Host.Step();
        Assert.Equal(1, game.seen);
        Assert.Equal(0, taker.escapes);

        taker.open = true;
        // The tap includes the release, and two steps give both halves time to pass. With the
        // filter open, its count goes up and the game's stays at 1.
        _f.Host.Input.TapKey(KeyCode.Escape);
        _f.Host.Step(2);
        Assert.Equal(1, game.seen);
        Assert.Equal(1, taker.escapes);

        // The filter is still open when removed, so the game's next count shows that removal alone
        // gives the keys back.
        _f.Runtime.Input.RemoveFilter(taker);
        _f.Host.Input.TapKey(KeyCode.Escape);
        _f.Host.Step(2);
        Assert.Equal(2, game.seen);
    }
}
