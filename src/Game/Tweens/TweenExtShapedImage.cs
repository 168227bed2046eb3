/*
 * Animates the look of a ShapedImage: colours, outline, shape measures, fill and gradient. Each
 * extension method hands the image to a static property entry, which reads the start value and
 * writes the tweened one. Entries for corners and tips also carry a check that gives a reason when
 * the drawn variant lacks them. Most range-forms go through ToThenFrom, which builds the to-form
 * first and then replaces its start. TweenGradient alone returns a sequence, since it runs two
 * colour tweens side by side.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Tweens of the procedural <see cref="ShapedImage"/>, bound to the image's object, 0.5 s. Range-forms other than
/// alpha and fill are the to-form toward range.y with the start set to range.x; the fill's range-form runs from
/// range.x to range.y. Corner and tip operations act on the variant the image draws when the tween starts.
/// </summary>
public static class TweenExtShapedImage
{
    const string F = nameof(TweenExtShapedImage) + ".";

    /// <summary>
    /// Variant check for the corner entry: null lets the operation go ahead, and a text is the
    /// reason it can't.
    /// </summary>
    static string? HasCorners(ShapedImage i) => i.shape == ShapedImageShape.Circle ? "a circle has no corners to round" : null;
    /// <summary>
    /// Same contract as HasCorners, but it relies on the image's own HasTips and puts the drawn
    /// shape into the reason.
    /// </summary>
    static string? HasTips(ShapedImage i) => i.HasTips ? null : $"only a pentagon or a hexagon has a tip, and it draws a {i.shape}";

    static readonly TweenProperty<ShapedImage, Color> color = new(F + nameof(TweenColor), static i => i.color, static (i, v) => i.color = v);
    /// <summary>
    /// Shares color's reader and writer, as the alpha forms tween a whole colour; only the
    /// operation name differs.
    /// </summary>
    static readonly TweenProperty<ShapedImage, Color> alpha = new(F + nameof(TweenAlpha), static i => i.color, static (i, v) => i.color = v);
    static readonly TweenProperty<ShapedImage, Color> outlineColor = new(F + nameof(TweenOutline), static i => i.outlineColor, static (i, v) => i.outlineColor = v);
    /// <summary>
    /// Has the same operation name as outlineColor, so a warning tells the two apart only by the
    /// value it prints.
    /// </summary>
    static readonly TweenProperty<ShapedImage, float> outline = new(F + nameof(TweenOutline), static i => i.outlineWidth, static (i, v) => i.outlineWidth = v);
    static readonly TweenProperty<ShapedImage, float> stroke = new(F + nameof(TweenStroke), static i => i.strokeWidth, static (i, v) => i.strokeWidth = v);
    static readonly TweenProperty<ShapedImage, float> falloff = new(F + nameof(TweenFallOff), static i => i.falloff, static (i, v) => i.falloff = v);
    static readonly TweenProperty<ShapedImage, float> rotation = new(F + nameof(TweenRotation), static i => i.rotation, static (i, v) => i.rotation = v);
    /// <summary>
    /// Carries no variant check, unlike corners and tips: circleRadius is written whichever shape
    /// is drawn.
    /// </summary>
    static readonly TweenProperty<ShapedImage, float> radius = new(F + nameof(TweenRadius), static i => i.circleRadius, static (i, v) => i.circleRadius = v);
    static readonly TweenProperty<ShapedImage, float> inset = new(F + nameof(TweenInset), static i => i.starInset, static (i, v) => i.starInset = v);
    /// <summary>
    /// The count is tweened as a float and rounded on writing. MathF.Round takes halves to the even
    /// number, so on the way from 3 to 6 both 3.5 and 4.5 give 4, and 5.5 gives 6.
    /// </summary>
    static readonly TweenProperty<ShapedImage, float> sides = new(F + nameof(TweenSideCount), static i => i.starSides, static (i, v) => i.starSides = (int)MathF.Round(v));
    static readonly TweenProperty<ShapedImage, Vector2> offset = new(F + nameof(TweenOffset), static i => i.starOffset, static (i, v) => i.starOffset = v);
    /// <summary>
    /// CornerRadius can be null; it then reads as 0, and a to-form starts from 0. The writer sets
    /// one radius for all corners.
    /// </summary>
    static readonly TweenProperty<ShapedImage, float> corner = new(F + nameof(TweenCornerRadius), static i => i.CornerRadius ?? 0f, static (i, v) => i.SetCornerRadius(v), check: HasCorners);
    static readonly TweenProperty<ShapedImage, float> tipSize = new(F + nameof(TweenTipSize), static i => i.TipSize, static (i, v) => i.TipSize = v, check: HasTips);
    static readonly TweenProperty<ShapedImage, float> tipRadius = new(F + nameof(TweenTipRadius), static i => i.TipRadius, static (i, v) => i.TipRadius = v, check: HasTips);
    static readonly TweenProperty<ShapedImage, float> fill = new(F + nameof(TweenFill), static i => i.fillAmount, static (i, v) => i.fillAmount = v);
    /// <summary>
    /// Reads i.gradient afresh at each read and write and changes it through GameUtil, without
    /// assigning anything back to the image's gradient member.
    /// </summary>
    static readonly TweenProperty<ShapedImage, Color> gradientStart = new(F + nameof(TweenGradient), static i => GameUtil.GetStart(i.gradient), static (i, v) => GameUtil.SetStart(i.gradient, v));
    static readonly TweenProperty<ShapedImage, Color> gradientEnd = new(F + nameof(TweenGradient), static i => GameUtil.GetEnd(i.gradient), static (i, v) => GameUtil.SetEnd(i.gradient, v));

    public static TweenDescr TweenColor(this ShapedImage image, Color to) => color.To(image, to);
    /// <summary>
    /// Keeps the red, green and blue found at the call and writes them at each update, so a colour
    /// set while it runs is overwritten.
    /// </summary>
    public static TweenDescr TweenAlpha(this ShapedImage image, float to) => alpha.AlphaTo(image, to);
    /// <summary>
    /// Also a whole-colour tween, with only the start's alpha replaced by range.x; it therefore
    /// holds red, green and blue as the to-form does.
    /// </summary>
    public static TweenDescr TweenAlpha(this ShapedImage image, Vector2 range) => alpha.AlphaRange(image, range);
    /// <summary>The outline colour.</summary>
    public static TweenDescr TweenOutline(this ShapedImage image, Color to) => outlineColor.To(image, to);
    /// <summary>The outline width.</summary>
    public static TweenDescr TweenOutline(this ShapedImage image, float to) => outline.To(image, to);
    /// <summary>
    /// For (0, 4) this makes the tween toward 4, then sets its start to 0. A range.x that isn't
    /// finite is refused before the tween is made.
    /// </summary>
    public static TweenDescr TweenOutline(this ShapedImage image, Vector2 range) => outline.ToThenFrom(image, range);
    public static TweenDescr TweenStroke(this ShapedImage image, float to) => stroke.To(image, to);
    public static TweenDescr TweenStroke(this ShapedImage image, Vector2 range) => stroke.ToThenFrom(image, range);
    public static TweenDescr TweenFallOff(this ShapedImage image, float to) => falloff.To(image, to);
    public static TweenDescr TweenFallOff(this ShapedImage image, Vector2 range) => falloff.ToThenFrom(image, range);
    /// <summary>The shape's rotation in degrees.</summary>
    public static TweenDescr TweenRotation(this ShapedImage image, float to) => rotation.To(image, to);
    public static TweenDescr TweenRotation(this ShapedImage image, Vector2 range) => rotation.ToThenFrom(image, range);
    /// <summary>The circle variant's radius.</summary>
    public static TweenDescr TweenRadius(this ShapedImage image, float to) => radius.To(image, to);
    public static TweenDescr TweenRadius(this ShapedImage image, Vector2 range) => radius.ToThenFrom(image, range);
    public static TweenDescr TweenInset(this ShapedImage image, float to) => inset.To(image, to);
    public static TweenDescr TweenInset(this ShapedImage image, Vector2 range) => inset.ToThenFrom(image, range);
    /// <summary>The star's number of tips, rounded to a whole number at each update.</summary>
    public static TweenDescr TweenSideCount(this ShapedImage image, float to) => sides.To(image, to);
    public static TweenDescr TweenSideCount(this ShapedImage image, Vector2 range) => sides.ToThenFrom(image, range);
    /// <summary>
    /// The Vector2 here is the target offset, not a start and an end as in the range-forms.
    /// </summary>
    public static TweenDescr TweenOffset(this ShapedImage image, Vector2 to) => offset.To(image, to);
    /// <summary>Every corner of the variant the image draws (a circle has none: that is an error).</summary>
    public static TweenDescr TweenCornerRadius(this ShapedImage image, float to) => corner.To(image, to);
    public static TweenDescr TweenCornerRadius(this ShapedImage image, Vector2 range) => corner.ToThenFrom(image, range);
    /// <summary>The tip of the pentagon or hexagon the image draws (another variant is an error).</summary>
    public static TweenDescr TweenTipSize(this ShapedImage image, float to) => tipSize.To(image, to);
    public static TweenDescr TweenTipSize(this ShapedImage image, Vector2 range) => tipSize.ToThenFrom(image, range);
    public static TweenDescr TweenTipRadius(this ShapedImage image, float to) => tipRadius.To(image, to);
    public static TweenDescr TweenTipRadius(this ShapedImage image, Vector2 range) => tipRadius.ToThenFrom(image, range);
    public static TweenDescr TweenFill(this ShapedImage image, float toValue) => fill.To(image, toValue);
    /// <summary>
    /// Uses Range, so both ends are given when the tween is made and the current fill is never
    /// read.
    /// </summary>
    public static TweenDescr TweenFill(this ShapedImage image, Vector2 range) => fill.Range(image, range);

    /// <summary>Moves the gradient effect's start and end colours to those of <paramref name="to"/>, together: a sequence of the two colour tweens.</summary>
    public static TweenSequence TweenGradient(this ShapedImage image, Gradient to)
    {
        // Must come before the colours are read from the gradient, so that a null one fails with
        // an error naming this operation.
        TweenFamily.Check(to, gradientStart.Operation);
        // Both target colours are taken at the call; changing the passed gradient later doesn't
        // redirect the tweens.
        var start = gradientStart.To(image, GameUtil.GetStart(to));
        var end = gradientEnd.To(image, GameUtil.GetEnd(to));
        // join runs the end colour alongside the start colour instead of after it, so the sequence
        // lasts 0.5 s, not 1 s. Callers steer both through the returned sequence.
        return TweenEngine.Sequence().append(start).join(end);
    }
}
