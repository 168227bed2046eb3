/*
 * Recolours and fades screen and world texts through one set of forms. Text and TextLabel each
 * need their own entries, because a reader and writer are typed to one class; the extension
 * methods pick the entry, and TweenFamily's alpha forms turn an alpha into a colour tween.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Tweens;

/// <summary>Colour and alpha tweens of texts, on the screen (<see cref="Text"/>) or in the world (<see cref="TextLabel"/>), 1 s, bound to the text's object.</summary>
public static class TweenExtText
{
    const string F = nameof(TweenExtText) + ".";

    static readonly TweenProperty<Text, Color> color = new(F + nameof(TweenColor), static t => t.color, static (t, v) => t.color = v, TweenFamily.LongTime);
    /// <summary>
    /// Same accessors as color; the separate entry makes messages name TweenAlpha.
    /// </summary>
    static readonly TweenProperty<Text, Color> alpha = new(F + nameof(TweenAlpha), static t => t.color, static (t, v) => t.color = v, TweenFamily.LongTime);
    static readonly TweenProperty<TextLabel, Color> labelColor = new(F + nameof(TweenColor), static t => t.color, static (t, v) => t.color = v, TweenFamily.LongTime);
    static readonly TweenProperty<TextLabel, Color> labelAlpha = new(F + nameof(TweenAlpha), static t => t.color, static (t, v) => t.color = v, TweenFamily.LongTime);

    public static TweenDescr TweenColor(this Text text, Color to) => color.To(text, to);
    /// <summary>
    /// Red, green and blue are fixed at the call, so a colour set during the fade is overwritten.
    /// </summary>
    public static TweenDescr TweenAlpha(this Text text, float to) => alpha.AlphaTo(text, to);
    public static TweenDescr TweenAlpha(this Text text, Vector2 range) => alpha.AlphaRange(text, range);

    public static TweenDescr TweenColor(this TextLabel label, Color to) => labelColor.To(label, to);
    public static TweenDescr TweenAlpha(this TextLabel label, float to) => labelAlpha.AlphaTo(label, to);
    public static TweenDescr TweenAlpha(this TextLabel label, Vector2 range) => labelAlpha.AlphaRange(label, range);
}
