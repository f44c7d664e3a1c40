namespace Fairway.Engine.Raylib;

/// <summary>One laid-out line: characters [Start, End) of the text and their width in layout pixels.</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>
/// Breaks a text into lines the way the UI shows it: at '\n' always, and between words when a
/// line would run past the rect's width (a single word wider than the rect runs over rather than
/// being cut). Widths come from the same advances the device measures with, so a label laid out
/// from <c>TryMeasureText</c> fits what is drawn.
/// </summary>
internal static class TextLayout
{
    /// <summary>Lays out the text into <paramref name="lines"/> (grown when too small); returns the number of lines.</summary>
    /// <param name="text">The text; '\r' is ignored.</param>
    /// <param name="font">Advances at the font's base size.</param>
    /// <param name="fontSize">The line height to lay out at, in layout pixels.</param>
    /// <param name="maxWidth">Wrap to this width; infinity for no wrapping.</param>
    /// <param name="lines">Scratch the caller keeps between calls.</param>
    public static int Lay(string text, IGlyphAdvances font, float fontSize, float maxWidth, ref TextLine[] lines)
    {
        float scale = fontSize / font.BaseSize;
        float space = font.Advance(' ') * scale;
        int count = 0;
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAfterSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Add(ref lines, ref count, lineStart, i, width);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }
            if (ch == '\r')
            {
                i++;
                continue;
            }
            int step = 1;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                step = 2;
            }
            float advance = ch == ' ' ? space : font.Advance(cp) * scale;
            if (ch != ' ' && width + advance > maxWidth && lastSpace >= lineStart)
            {
                // Break at the last space: it and any spaces before it stay off both lines.
                int end = lastSpace;
                float lineWidth = widthAfterSpace - space;
                while (end > lineStart && text[end - 1] == ' ')
                {
                    end--;
                    lineWidth -= space;
                }
                Add(ref lines, ref count, lineStart, end, lineWidth);
                lineStart = lastSpace + 1;
                width -= widthAfterSpace;
                lastSpace = -1;
            }
            width += advance;
            if (ch == ' ')
            {
                lastSpace = i;
                widthAfterSpace = width;
            }
            i += step;
        }
        Add(ref lines, ref count, lineStart, text.Length, width);
        return count;
    }

    /// <summary>The size of the text unwrapped: the widest line by the lines' total height.</summary>
    public static Vector2 Measure(string text, IGlyphAdvances font, float fontSize, float lineSpacing, ref TextLine[] lines)
    {
        int n = Lay(text, font, fontSize, float.PositiveInfinity, ref lines);
        float widest = 0f;
        for (int k = 0; k < n; k++)
            widest = MathF.Max(widest, lines[k].Width);
        return new Vector2(widest, n * fontSize * lineSpacing);
    }

    private static void Add(ref TextLine[] lines, ref int count, int start, int end, float width)
    {
        if (count == lines.Length)
            Array.Resize(ref lines, Math.Max(8, lines.Length * 2));
        lines[count++] = new TextLine { Start = start, End = end, Width = MathF.Max(0f, width) };
    }
}
