using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A text in its rect: string, size in canvas units (the line height), colour, alignment, and whether long
/// lines wrap at the rect's width (otherwise they run past it). Texts take no pointer hits unless
/// <see cref="Graphic.raycastTarget"/> is set, so labels over the play area never swallow the first touch.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 48f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    /// <summary>Line advance as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;
    /// <summary>An outline or drop shadow under the glyphs, for text over the scene.</summary>
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0.1f, 0.11f, 0.16f, 0.85f);
    /// <summary>How far the outline or shadow reaches, as a fraction of the font size.</summary>
    public float effectSize = 0.06f;

    public Text() { raycastTarget = false; }
}
