/*
 * Checks how TextLayout breaks text into lines and where it places them, with a made-up
 * fixed-width measure so that the expected results need no real font.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>Every character half the font size wide.</summary>
    sealed class Mono : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;
    }

    /// <summary>
    /// At font size 20 a character is 10 wide, so a width of 100 holds ten. "tap to start" would
    /// take 120 and breaks before "start". A width of 0 means no limit, and empty text still gives
    /// one empty line.
    /// </summary>
    static string[] Lines(string text, float maxWidth)
    {
        var lines = new List<TextLine>();
        TextLayout.BreakLines(text, 20f, maxWidth, new Mono(), lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("SCORE 370", 0f, new[] { "SCORE 370" })]
    [InlineData("tap to start the level", 100f, new[] { "tap to", "start the", "level" })]
    [InlineData("one\ntwo three", 1000f, new[] { "one", "two three" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("ab   cd", 20f, new[] { "ab", "cd" })]
    [InlineData("", 100f, new[] { "" })]
    public void WrapsAtWordsWithinTheWidth(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// Two lines of height 20 make a block of 40. Centred in 100 its top is at 70, and a 40-wide
    /// line starts at x = 30. Y grows upward, so the second line is 20 lower.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 30f, 70f)]
    [InlineData(TextAnchor.LowerRight, 60f, 40f)]
    public void LinesArePlacedByAlignment(TextAnchor alignment, float x, float firstTop)
    {
        var rect = new Rect(0, 0, 100, 100);
        var o = TextLayout.LineOrigin(rect, alignment, 0, 2, 40f, 20f);
        Assert.Equal(new Vector2(x, firstTop), o);
        Assert.Equal(firstTop - 20f, TextLayout.LineOrigin(rect, alignment, 1, 2, 40f, 20f).Y);
    }
}
