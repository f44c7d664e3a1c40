/*
 * Checks TextLayout against a fake font of fixed advance, so each expected width can be worked out
 * by counting characters. Lines turns the laid-out ranges into "text|width" strings for
 * comparison.
 */
namespace Fairway.Engine.Raylib.Tests;

/// <summary>Line breaking and measuring with a font whose every character is 10 px wide at 20 px.</summary>
public sealed class TextLayoutTests
{
    private sealed class Monospace : IGlyphAdvances
    {
        public int BaseSize => 20;
        public float Advance(int codepoint) => 10f;
    }

    private static readonly Monospace Font = new();

    private static string[] Lines(string text, float width, float fontSize = 20f)
    {
        // Room for one line only, so longer results make Lay replace the array through the ref;
        // only the first n entries are read.
        var scratch = new TextLine[1];
        int n = TextLayout.Lay(text, Font, fontSize, width, ref scratch);
        return scratch.Take(n).Select(l => $"{text[l.Start..l.End]}|{l.Width}").ToArray();
    }

    /// <summary>
    /// "one two" is 7 characters, 70 px, so it fits at 70 and breaks at 69. A \r stays in its
    /// line's range but adds no width.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three|130" })]
    [InlineData("one two three", 75f, new[] { "one two|70", "three|50" })]
    [InlineData("one two three", 70f, new[] { "one two|70", "three|50" })]   // exactly the width still fits
    [InlineData("one two three", 69f, new[] { "one|30", "two|30", "three|50" })]
    [InlineData("one   two", 45f, new[] { "one|30", "two|30" })]                // the spaces at a break are dropped
    [InlineData("unbreakable word", 40f, new[] { "unbreakable|110", "word|40" })] // a long word runs over
    [InlineData("a\nbb\n\nccc", 1000f, new[] { "a|10", "bb|20", "|0", "ccc|30" })]
    [InlineData("a\r\nb", 1000f, new[] { "a\r|10", "b|10" })]
    public void Lines_break_at_newlines_and_between_words_that_do_not_fit(string text, float width, string[] expected)
        => Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// 5 characters x 10 px x 50/20 = 125.
    /// </summary>
    [Fact]
    public void Advances_scale_with_the_font_size()
        => Assert.Equal(new[] { "ab cd|125" }, Lines("ab cd", 1000f, fontSize: 50f));

    [Fact]
    public void Measuring_gives_the_widest_line_unwrapped_and_every_line_of_height()
    {
        var scratch = new TextLine[1];
        var size = TextLayout.Measure("wide line\nno", Font, 40f, 1.5f, ref scratch);
        // "wide line" has 9 characters: 9 x 10 x 40/20 = 180.
        Assert.Equal(180f, size.x);
        Assert.Equal(2 * 40f * 1.5f, size.y);
    }

    /// <summary>
    /// The pair takes two chars in the string but one advance, giving 30 and not 40.
    /// </summary>
    [Fact]
    public void A_surrogate_pair_is_one_character()
        => Assert.Equal(new[] { "a\U0001F3CCb|30" }, Lines("a\U0001F3CCb", 1000f));
}
