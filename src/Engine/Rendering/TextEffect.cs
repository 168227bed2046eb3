namespace Engine.Rendering;

/// <summary>What keeps a text readable over a busy scene: a dark edge all round, or a drop shadow.</summary>
public enum TextEffect
{
    None,
    /// <summary>Copies in the effect colour all round the glyphs, the effect size away.</summary>
    Outline,
    /// <summary>One copy in the effect colour, the effect size down and to the right.</summary>
    Shadow,
}
