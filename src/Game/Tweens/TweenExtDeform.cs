/*
 * Starts tweens of single float settings on mesh deformers, either through a named extension
 * method or through a setting picked at run time. Each setting has one static property object,
 * built by Of, which reads, writes and checks the value by its DeformerProperty key and is shared
 * by every call. The named methods use their field directly, while TweenSetting looks up the same
 * object in a table indexed by the enum value, so both routes behave alike. The fields must be
 * initialised before that table. ForceUpdate stands apart: it acts on a deformable mesh and starts
 * no tween.
 */
using System.Numerics;
using Engine.Deformation;
using Engine.Tweening;

namespace Game.Tweens;

/// <summary>
/// Tweens of the mesh deformers' settings, each bound to the deformer's object (0.5 s until the caller sets another
/// time): the to-form from the value the deformer holds at the call, the range-form from range.x (except
/// <see cref="TweenFactor(Deformer, Vector2)"/>, the to-form toward range.y started at range.x). An operation on
/// a deformer kind that lacks its setting (<c>TweenFactor</c> on a kind without a strength factor, <c>TweenAngle</c>
/// on a twist) throws at the call, naming the operation, the kind and the object. <see cref="ForceUpdate"/> shows a
/// change in the frame it is made.
/// </summary>
public static class TweenExtDeform
{
    /// <summary>
    /// Prefix of the operation name used in error reports. Of appends the enum member's name, so
    /// Factor gives "TweenExtDeform.TweenFactor", the same text as the public method. Renaming a
    /// method or an enum member without the other breaks that match.
    /// </summary>
    const string F = nameof(TweenExtDeform) + ".Tween";

    /// <summary>
    /// Static field initialisers run in textual order, so these fields are filled from here down to
    /// outerRadius before byProperty copies their references. Calling Of this early works because
    /// it needs only its argument and the constant F. The lambdas inside capture the key alone and
    /// receive the deformer as an argument, which lets one object serve deformers of different
    /// kinds.
    /// </summary>
    static readonly TweenProperty<Deformer, float> factor = Of(DeformerProperty.Factor);
    static readonly TweenProperty<Deformer, float> falloff = Of(DeformerProperty.Falloff);
    static readonly TweenProperty<Deformer, float> bias = Of(DeformerProperty.Bias);
    static readonly TweenProperty<Deformer, float> offset = Of(DeformerProperty.Offset);
    static readonly TweenProperty<Deformer, float> radius = Of(DeformerProperty.Radius);
    static readonly TweenProperty<Deformer, float> width = Of(DeformerProperty.Width);
    static readonly TweenProperty<Deformer, float> height = Of(DeformerProperty.Height);
    static readonly TweenProperty<Deformer, float> length = Of(DeformerProperty.Length);
    static readonly TweenProperty<Deformer, float> top = Of(DeformerProperty.Top);
    static readonly TweenProperty<Deformer, float> bottom = Of(DeformerProperty.Bottom);
    /// <summary>
    /// Angle, StartAngle and EndAngle are three separate keys, each with its own Has check, so a
    /// deformer that accepts one of them may still reject another.
    /// </summary>
    static readonly TweenProperty<Deformer, float> angle = Of(DeformerProperty.Angle);
    static readonly TweenProperty<Deformer, float> verticalFrequency = Of(DeformerProperty.VerticalFrequency);
    static readonly TweenProperty<Deformer, float> verticalMagnitude = Of(DeformerProperty.VerticalMagnitude);
    static readonly TweenProperty<Deformer, float> radialFrequency = Of(DeformerProperty.RadialFrequency);
    static readonly TweenProperty<Deformer, float> radialMagnitude = Of(DeformerProperty.RadialMagnitude);
    static readonly TweenProperty<Deformer, float> waveLength = Of(DeformerProperty.WaveLength);
    static readonly TweenProperty<Deformer, float> steepness = Of(DeformerProperty.Steepness);
    static readonly TweenProperty<Deformer, float> speed = Of(DeformerProperty.Speed);
    static readonly TweenProperty<Deformer, float> startAngle = Of(DeformerProperty.StartAngle);
    static readonly TweenProperty<Deformer, float> endAngle = Of(DeformerProperty.EndAngle);
    /// <summary>
    /// Inner and Outer are different keys from InnerRadius and OuterRadius further down. Swapping
    /// them still compiles, and shows up only as a failed check or as the wrong setting moving.
    /// </summary>
    static readonly TweenProperty<Deformer, float> inner = Of(DeformerProperty.Inner);
    static readonly TweenProperty<Deformer, float> outer = Of(DeformerProperty.Outer);
    static readonly TweenProperty<Deformer, float> curvature = Of(DeformerProperty.Curvature);
    static readonly TweenProperty<Deformer, float> frequency = Of(DeformerProperty.Frequency);
    static readonly TweenProperty<Deformer, float> magnitude = Of(DeformerProperty.Magnitude);
    static readonly TweenProperty<Deformer, float> amplitude = Of(DeformerProperty.Amplitude);
    static readonly TweenProperty<Deformer, float> innerRadius = Of(DeformerProperty.InnerRadius);
    static readonly TweenProperty<Deformer, float> outerRadius = Of(DeformerProperty.OuterRadius);

    // One property per setting: the deformer answers for its own kind, and the check names the kind that lacks it.
    static TweenProperty<Deformer, float> Of(DeformerProperty p) =>
        new(F + p, d => d.Get(p), (d, v) => d.Set(p, v), check: d => d.Has(p) ? null : $"{d.GetType().Name} has no {p} setting");

    /// <summary>
    /// Indexed by the numeric value of DeformerProperty, so the entries must stand in the enum's
    /// order: factor at 0, angle at 10, outerRadius at 27. A misplaced entry would silently tween
    /// another setting, and a value outside 0 to 27 throws IndexOutOfRangeException. The array has
    /// to stay below the fields it lists, since above them it would copy nulls. A new setting needs
    /// a field, an entry here at its enum value, and its own pair of methods.
    /// </summary>
    static readonly TweenProperty<Deformer, float>[] byProperty =
    {
        factor, falloff, bias, offset, radius, width, height, length, top, bottom, angle, verticalFrequency, verticalMagnitude,
        radialFrequency, radialMagnitude, waveLength, steepness, speed, startAngle, endAngle, inner, outer, curvature, frequency,
        magnitude, amplitude, innerRadius, outerRadius,
    };

    /// <summary>The to-form of the operation for a setting named at run time (a scene's tween component).</summary>
    public static TweenDescr TweenSetting(this Deformer deformer, DeformerProperty property, float to) => byProperty[(int)property].To(deformer, to);

    /// <summary>The range-form of the operation for a setting named at run time (the factor's own form included).</summary>
    public static TweenDescr TweenSetting(this Deformer deformer, DeformerProperty property, Vector2 range) =>
        property == DeformerProperty.Factor ? factor.ToThenFrom(deformer, range) : byProperty[(int)property].Range(deformer, range);

    /// <summary>The deformable mesh finishes its pending deformation now, so changes made this frame show in it.</summary>
    public static void ForceUpdate(DeformableMesh deformable)
    {
        // Runs before the mesh is used, and passes "TweenExtDeform.ForceUpdate" so that a failed
        // check names this operation.
        TweenFamily.Check(deformable, nameof(TweenExtDeform) + "." + nameof(ForceUpdate));
        // Calls the mesh's own method, not this one again: the static wrapper is not an extension
        // method and takes the mesh as its argument.
        deformable.ForceUpdate();
    }

    /// <summary>The to-form toward range.y with its start then set to range.x.</summary>
    public static TweenDescr TweenFactor(this Deformer deformer, float to) => factor.To(deformer, to);
    /// <summary>
    /// Uses ToThenFrom where the other range overloads use Range. TweenSetting repeats this
    /// exception for DeformerProperty.Factor, so a change here must be made there too, or the two
    /// routes will differ. A range of (0, 1) runs from 0 to 1.
    /// </summary>
    public static TweenDescr TweenFactor(this Deformer deformer, Vector2 range) => factor.ToThenFrom(deformer, range);
    /// <summary>
    /// The start is not passed in but comes from the deformer: if the falloff is 2 at the call, a
    /// target of 5 runs from 2 to 5.
    /// </summary>
    public static TweenDescr TweenFalloff(this Deformer deformer, float to) => falloff.To(deformer, to);
    /// <summary>
    /// The start comes from the argument, so a range of (1, 3) runs from 1 to 3 even if the falloff
    /// is 2 at the call.
    /// </summary>
    public static TweenDescr TweenFalloff(this Deformer deformer, Vector2 range) => falloff.Range(deformer, range);
    public static TweenDescr TweenBias(this Deformer deformer, float to) => bias.To(deformer, to);
    public static TweenDescr TweenBias(this Deformer deformer, Vector2 range) => bias.Range(deformer, range);
    /// <summary>
    /// The argument type alone picks the form: a float, or an int converted to one, gives the
    /// to-form, and only a Vector2 gives the range-form.
    /// </summary>
    public static TweenDescr TweenOffset(this Deformer deformer, float to) => offset.To(deformer, to);
    public static TweenDescr TweenOffset(this Deformer deformer, Vector2 range) => offset.Range(deformer, range);
    public static TweenDescr TweenRadius(this Deformer deformer, float to) => radius.To(deformer, to);
    public static TweenDescr TweenRadius(this Deformer deformer, Vector2 range) => radius.Range(deformer, range);
    public static TweenDescr TweenWidth(this Deformer deformer, float to) => width.To(deformer, to);
    public static TweenDescr TweenWidth(this Deformer deformer, Vector2 range) => width.Range(deformer, range);
    public static TweenDescr TweenHeight(this Deformer deformer, float to) => height.To(deformer, to);
    public static TweenDescr TweenHeight(this Deformer deformer, Vector2 range) => height.Range(deformer, range);
    public static TweenDescr TweenLength(this Deformer deformer, float to) => length.To(deformer, to);
    public static TweenDescr TweenLength(this Deformer deformer, Vector2 range) => length.Range(deformer, range);
    public static TweenDescr TweenTop(this Deformer deformer, float to) => top.To(deformer, to);
    public static TweenDescr TweenTop(this Deformer deformer, Vector2 range) => top.Range(deformer, range);
    public static TweenDescr TweenBottom(this Deformer deformer, float to) => bottom.To(deformer, to);
    public static TweenDescr TweenBottom(this Deformer deformer, Vector2 range) => bottom.Range(deformer, range);
    /// <summary>
    /// The check made by Of applies here: when Has(Angle) is false, the message is built from the
    /// deformer's runtime type name, as in "... has no Angle setting".
    /// </summary>
    public static TweenDescr TweenAngle(this Deformer deformer, float to) => angle.To(deformer, to);
    public static TweenDescr TweenAngle(this Deformer deformer, Vector2 range) => angle.Range(deformer, range);
    public static TweenDescr TweenVerticalFrequency(this Deformer deformer, float to) => verticalFrequency.To(deformer, to);
    public static TweenDescr TweenVerticalFrequency(this Deformer deformer, Vector2 range) => verticalFrequency.Range(deformer, range);
    public static TweenDescr TweenVerticalMagnitude(this Deformer deformer, float to) => verticalMagnitude.To(deformer, to);
    public static TweenDescr TweenVerticalMagnitude(this Deformer deformer, Vector2 range) => verticalMagnitude.Range(deformer, range);
    public static TweenDescr TweenRadialFrequency(this Deformer deformer, float to) => radialFrequency.To(deformer, to);
    public static TweenDescr TweenRadialFrequency(this Deformer deformer, Vector2 range) => radialFrequency.Range(deformer, range);
    public static TweenDescr TweenRadialMagnitude(this Deformer deformer, float to) => radialMagnitude.To(deformer, to);
    public static TweenDescr TweenRadialMagnitude(this Deformer deformer, Vector2 range) => radialMagnitude.Range(deformer, range);
    public static TweenDescr TweenWaveLength(this Deformer deformer, float to) => waveLength.To(deformer, to);
    public static TweenDescr TweenWaveLength(this Deformer deformer, Vector2 range) => waveLength.Range(deformer, range);
    public static TweenDescr TweenSteepness(this Deformer deformer, float to) => steepness.To(deformer, to);
    public static TweenDescr TweenSteepness(this Deformer deformer, Vector2 range) => steepness.Range(deformer, range);
    public static TweenDescr TweenSpeed(this Deformer deformer, float to) => speed.To(deformer, to);
    public static TweenDescr TweenSpeed(this Deformer deformer, Vector2 range) => speed.Range(deformer, range);
    /// <summary>
    /// Moves the start angle only. Turning a whole arc takes a second call to TweenEndAngle, and
    /// nothing here keeps the two angles in order or ties the two tweens together.
    /// </summary>
    public static TweenDescr TweenStartAngle(this Deformer deformer, float to) => startAngle.To(deformer, to);
    public static TweenDescr TweenStartAngle(this Deformer deformer, Vector2 range) => startAngle.Range(deformer, range);
    public static TweenDescr TweenEndAngle(this Deformer deformer, float to) => endAngle.To(deformer, to);
    public static TweenDescr TweenEndAngle(this Deformer deformer, Vector2 range) => endAngle.Range(deformer, range);
    /// <summary>
    /// Drives the Inner key; a deformer that has InnerRadius instead needs TweenInnerRadius.
    /// </summary>
    public static TweenDescr TweenInner(this Deformer deformer, float to) => inner.To(deformer, to);
    public static TweenDescr TweenInner(this Deformer deformer, Vector2 range) => inner.Range(deformer, range);
    public static TweenDescr TweenOuter(this Deformer deformer, float to) => outer.To(deformer, to);
    public static TweenDescr TweenOuter(this Deformer deformer, Vector2 range) => outer.Range(deformer, range);
    public static TweenDescr TweenCurvature(this Deformer deformer, float to) => curvature.To(deformer, to);
    public static TweenDescr TweenCurvature(this Deformer deformer, Vector2 range) => curvature.Range(deformer, range);
    public static TweenDescr TweenFrequency(this Deformer deformer, float to) => frequency.To(deformer, to);
    public static TweenDescr TweenFrequency(this Deformer deformer, Vector2 range) => frequency.Range(deformer, range);
    public static TweenDescr TweenMagnitude(this Deformer deformer, float to) => magnitude.To(deformer, to);
    public static TweenDescr TweenMagnitude(this Deformer deformer, Vector2 range) => magnitude.Range(deformer, range);
    public static TweenDescr TweenAmplitude(this Deformer deformer, float to) => amplitude.To(deformer, to);
    public static TweenDescr TweenAmplitude(this Deformer deformer, Vector2 range) => amplitude.Range(deformer, range);
    public static TweenDescr TweenInnerRadius(this Deformer deformer, float to) => innerRadius.To(deformer, to);
    public static TweenDescr TweenInnerRadius(this Deformer deformer, Vector2 range) => innerRadius.Range(deformer, range);
    public static TweenDescr TweenOuterRadius(this Deformer deformer, float to) => outerRadius.To(deformer, to);
    /// <summary>
    /// Equivalent to TweenSetting with DeformerProperty.OuterRadius and the same range, since the
    /// last table entry holds this same property object.
    /// </summary>
    public static TweenDescr TweenOuterRadius(this Deformer deformer, Vector2 range) => outerRadius.Range(deformer, range);
}
