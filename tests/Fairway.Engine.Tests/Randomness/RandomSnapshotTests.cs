/*
 * Checks that RandomStreamSet.Capture and Restore bring named streams back to where they stood,
 * directly or by way of the capture's text. The usual pattern is to capture, record the numbers
 * drawn next, move the set on or take another one, restore, and expect the same numbers. Drawing
 * advances a stream, so the order of these steps matters.
 */
namespace Fairway.Engine.Tests.Randomness;

/// <summary>Capturing the random streams and putting them back: a game started again from a capture draws what it drew the first time.</summary>
public sealed class RandomSnapshotTests
{
    /// <summary>
    /// Each read of value moves the stream on, so calls that ignore the result serve only to
    /// advance it by n.
    /// </summary>
    private static float[] Draw(RandomStreamSet set, string name, int n)
    {
        var stream = set.Get(name);
        var values = new float[n];
        for (int i = 0; i < n; i++)
            values[i] = stream.value;
        return values;
    }

    [Fact]
    public void A_restored_capture_gives_every_stream_the_numbers_drawn_after_it_and_a_later_stream_starts_from_the_seed()
    {
        var set = new RandomStreamSet(5);
        // Different counts, 13 and 2, leave the streams at different positions, so each needs its
        // own state restored.
        Draw(set, "terrain", 13);
        Draw(set, "wind", 2);
        var capture = set.Capture();
        var terrain = Draw(set, "terrain", 40);
        var wind = Draw(set, "wind", 40);
        var themes = Draw(set, "themes", 10); // first drawn after the capture

        // Changes both the seed and the position, so Restore has to put back 5 as well as the
        // stream states.
        set.Reseed(99);
        Draw(set, "terrain", 7);
        set.Restore(capture);

        Assert.Equal(5, set.Seed);
        Assert.Equal(terrain, Draw(set, "terrain", 40));
        Assert.Equal(wind, Draw(set, "wind", 40));
        // "themes" was not in the capture, so it must start afresh from the restored seed 5, not
        // from 99.
        Assert.Equal(themes, Draw(set, "themes", 10));
    }

    [Fact]
    public void A_preview_shows_what_a_stream_gives_next_without_moving_it_or_adding_it_to_a_capture()
    {
        var set = new RandomStreamSet(8);
        Draw(set, "terrain", 5);
        var drawn = set.Preview("terrain");
        var fresh = set.Preview("themes"); // not drawn from yet
        Assert.DoesNotContain("themes", set.Capture().ToText(), StringComparison.Ordinal);

        // The previews are read first; the real streams must then give the same numbers, which
        // shows that previewing did not advance them.
        var seenDrawn = new[] { drawn.value, drawn.value, drawn.value };
        var seenFresh = new[] { fresh.value, fresh.value };
        Assert.Equal(seenDrawn, Draw(set, "terrain", 3));
        Assert.Equal(seenFresh, Draw(set, "themes", 2));
    }

    [Fact]
    public void A_capture_read_back_from_its_text_restores_the_same_streams_in_another_set()
    {
        // A null seed leaves the set unseeded. Its number isn't known here, so the test compares
        // with capture.Seed and expects IsSeeded to be false, although the receiving set began
        // with seed 1.
        var set = new RandomStreamSet(null);
        Draw(set, "terrain", 3);
        Draw(set, "misc", 1);
        var capture = set.Capture();
        var expected = Draw(set, "terrain", 20);

        var back = RandomSnapshot.Parse(capture.ToText());
        Assert.NotNull(back);
        var other = new RandomStreamSet(1);
        other.Restore(back!);
        Assert.Equal((capture.Seed, false), (other.Seed, other.IsSeeded));
        Assert.Equal(expected, Draw(other, "terrain", 20));
        Assert.Equal(capture.ToText(), back!.ToText());
    }

    /// <summary>
    /// The cases break the form "seed word name:state" in turn: a seed or word that does not parse,
    /// a missing or malformed state, a non-hex digit, a zero state, a repeated name and an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("seven seeded")]
    [InlineData("7 sometimes")]
    [InlineData("7 seeded terrain")]
    [InlineData("7 seeded terrain:1.2.3.4")]
    [InlineData("7 seeded terrain:0000000g.00000000.00000000.00000001")]
    [InlineData("7 seeded terrain:00000000.00000000.00000000.00000000")]
    [InlineData("7 seeded terrain:00000001.00000000.00000000.00000001 terrain:00000001.00000000.00000000.00000001")]
    [InlineData("7 seeded :00000001.00000000.00000000.00000001")]
    public void Text_that_is_not_a_capture_reads_as_none(string text)
        => Assert.Null(RandomSnapshot.Parse(text));

    [Fact]
    public void A_state_of_all_zeros_is_refused_since_the_stream_would_give_nothing_else()
    {
        var stream = new RandomStream(3);
        Assert.Throws<ArgumentException>(() => stream.State = default);
        // Taken before the draw, so putting it back must make the stream repeat that same number.
        var state = stream.State;
        float next = stream.value;
        stream.State = state;
        Assert.Equal(next, stream.value);
    }
}
