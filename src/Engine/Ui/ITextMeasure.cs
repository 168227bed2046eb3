namespace Engine.Ui;

/// <summary>Width of a run of text at a font size, in the same units as the size (supplied by the back end).</summary>
public interface ITextMeasure
{
    float Measure(ReadOnlySpan<char> text, float fontSize);
}
