using System.Numerics;

namespace Engine.Ui;

/// <summary>Breaks a text into lines and places them by alignment; the font comes in through <see cref="ITextMeasure"/>.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits at line breaks and, when <paramref name="maxWidth"/> is positive, before words that would pass it.
    /// A single word longer than the width breaks between characters. Spaces at a wrap point are dropped.
    /// </summary>
    public static void BreakLines(string text, float fontSize, float maxWidth, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        var s = text.AsSpan();
        var start = 0;
        while (start <= s.Length)
        {
            var nl = s[start..].IndexOf('\n');
            var end = nl < 0 ? s.Length : start + nl;
            var para = end;
            if (end > start && s[end - 1] == '\r') para = end - 1;
            Wrap(s, start, para, fontSize, maxWidth, measure, lines);
            if (nl < 0) break;
            start = end + 1;
        }
    }

    static void Wrap(ReadOnlySpan<char> s, int start, int end, float size, float maxWidth, ITextMeasure m, List<TextLine> lines)
    {
        if (maxWidth <= 0 || m.Measure(s[start..end], size) <= maxWidth)
        {
            lines.Add(new TextLine(start, end - start, m.Measure(s[start..end], size)));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            // Longest prefix ending at a word boundary that fits.
            var lastFit = -1;
            var i = lineStart;
            while (i <= end)
            {
                if (i == end || s[i] == ' ')
                {
                    if (m.Measure(s[lineStart..i], size) <= maxWidth) lastFit = i;
                    else break;
                }
                i++;
            }
            int cut;
            if (lastFit > lineStart) cut = lastFit;
            else
            {
                // No word boundary fits: cut the word where it passes the width, at least one character.
                cut = lineStart + 1;
                while (cut < end && s[cut] != ' ' && m.Measure(s[lineStart..(cut + 1)], size) <= maxWidth) cut++;
            }
            var lineEnd = cut;
            while (lineEnd > lineStart && s[lineEnd - 1] == ' ') lineEnd--;
            lines.Add(new TextLine(lineStart, lineEnd - lineStart, m.Measure(s[lineStart..lineEnd], size)));
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>
    /// Top-left corner of line <paramref name="index"/> in the rect's local space (y up), for a block of
    /// <paramref name="count"/> lines of height <paramref name="lineHeight"/>.
    /// </summary>
    public static Vector2 LineOrigin(Rect rect, TextAnchor alignment, int index, int count, float lineWidth, float lineHeight)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => rect.X,
            1 => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        var block = count * lineHeight;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + block) * 0.5f,
            _ => rect.Y + block,
        };
        return new Vector2(x, top - index * lineHeight);
    }
}
