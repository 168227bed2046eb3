/*
 * Tweens an Image's colour, alpha and fill by passing it to static entries that hold the reader,
 * the writer and the 1 s time.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Tweens;

/// <summary>Colour, alpha and fill tweens of plain screen images, 1 s, bound to the image's object.</summary>
public static class TweenExtUI
{
    const string F = nameof(TweenExtUI) + ".";

    static readonly TweenProperty<Image, Color> color = new(F + nameof(TweenColor), static i => i.color, static (i, v) => i.color = v, TweenFamily.LongTime);
    static readonly TweenProperty<Image, Color> alpha = new(F + nameof(TweenAlpha), static i => i.color, static (i, v) => i.color = v, TweenFamily.LongTime);
    /// <summary>
    /// LongTime is passed because an entry without a time gets the shorter family default.
    /// </summary>
    static readonly TweenProperty<Image, float> fill = new(F + nameof(TweenFill), static i => i.fillAmount, static (i, v) => i.fillAmount = v, TweenFamily.LongTime);

    public static TweenDescr TweenColor(this Image image, Color to) => color.To(image, to);
    /// <summary>
    /// Writes the whole colour with the red, green and blue read at the call, so it competes with a
    /// TweenColor running on the same image.
    /// </summary>
    public static TweenDescr TweenAlpha(this Image image, float to) => alpha.AlphaTo(image, to);
    public static TweenDescr TweenAlpha(this Image image, Vector2 range) => alpha.AlphaRange(image, range);
    /// <summary>The fill amount from range.x to range.y.</summary>
    public static TweenDescr TweenFill(this Image image, Vector2 range) => fill.Range(image, range);
}
