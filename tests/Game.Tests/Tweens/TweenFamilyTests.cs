/*
 * Runs the tween extension methods of shapes, materials, sprites, constraints, text, images and
 * rigid bodies through shared checks. The main table holds factories: each builds a fresh target,
 * puts a known value on it, starts one tween and returns a Run with the expected start, end, time
 * and owner, which a single theory then steps and compares. The remaining tests cover angle units,
 * the motion of bodies, gradients, the end of a tween with its owner, refused input and
 * allocation. They share the engine's tween list, so a check for zero tweens relies on nothing
 * else running. Sixteen frames are one second.
 */
using System.Numerics;
using System.Runtime;
using Engine.Constraints;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Shapes;
using Engine.Tweening;
using Engine.Ui;
using Game.Tweens;

namespace Game.Tests.Tweens;

/// <summary>
/// Every form of every family over one table: what the property holds at the start (the to-form reads it, the
/// range-form does not), the default time, the binding, and the value at the end. Then the named edge cases, the
/// bad input and the allocation of a warm start.
/// </summary>
public class TweenFamilyTests : GameTest
{
    /// <summary>A started tween and how to read its property back (floats in x; colours as rgba).</summary>
    sealed record Run(TweenDescr Tween, Func<Vector4> Read, Vector4 From, Vector4 To, float Time, SceneObject? Owner);

    /// <summary>
    /// The overloads bring floats, vectors and colours into one Vector4, so a single comparison
    /// serves every form. Unused components are 0 on both sides and add nothing to the distance.
    /// </summary>
    static Vector4 V(float x) => new(x, 0, 0, 0);
    static Vector4 V(Vector2 v) => new(v, 0, 0);
    static Vector4 V(Color c) => c.ToVector4();

    /// <summary>
    /// A new object for each call, so forms cannot disturb each other through a shared component.
    /// It carries the type's name, and tests that look for a name in a message set their own.
    /// </summary>
    static T On<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// The two colours differ in alpha as well, 1 against 0.6, so a colour tween that left alpha
    /// behind would miss its end value.
    /// </summary>
    static readonly Color Teal = new(0.2f, 0.8f, 0.7f, 1f), Rose = new(1f, 0.4f, 0.5f, 0.6f);
    /// <summary>
    /// Both ends lie away from the 2 the property holds. A range-form that wrongly read the
    /// property would start at 2 and be caught at the first comparison.
    /// </summary>
    static readonly Vector2 Range = new(4f, 6f);

    // to-form: the property holds 2 and the tween goes to 5; range-form: it holds 2 and the range is (4, 6).
    static Run FloatTo<T>(Action<T, float> set, Func<T, float> get, Func<T, float, TweenDescr> start, float time = 0.5f) where T : Component, new()
    {
        // The value is written before the tween starts, since the to-form takes its starting point
        // from the property. Read fetches the property anew at each call, so the same Run serves
        // both the quarter mark and the end.
        var c = On<T>();
        set(c, 2f);
        return new Run(start(c, 5f), () => V(get(c)), V(2f), V(5f), time, c.Owner);
    }

    static Run FloatRange<T>(Action<T, float> set, Func<T, float> get, Func<T, Vector2, TweenDescr> start, float time = 0.5f) where T : Component, new()
    {
        // The property still gets its 2, only to prove that it is ignored: a quarter in, the value
        // must be 4.5 and not something counted from 2.
        var c = On<T>();
        set(c, 2f);
        return new Run(start(c, Range), () => V(get(c)), V(Range.X), V(Range.Y), time, c.Owner);
    }

    static Run ColorTo<T>(Action<T, Color> set, Func<T, Color> get, Func<T, Color, TweenDescr> start, float time) where T : Component, new()
    {
        // The time has no default here because the families differ: shapes and shaped images take
        // half a second, while text, images and sprites take one.
        var c = On<T>();
        set(c, Teal);
        return new Run(start(c, Rose), () => V(get(c)), V(Teal), V(Rose), time, c.Owner);
    }

    static Run AlphaTo<T>(Action<T, Color> set, Func<T, Color> get, Func<T, float, TweenDescr> start, float time) where T : Component, new()
    {
        var c = On<T>();
        set(c, Teal);
        // Only alpha differs between start and end, so red, green and blue must come through
        // untouched. Color is copied on assignment, which leaves Teal itself as it was.
        var to = Teal; to.A = 0.25f;
        return new Run(start(c, 0.25f), () => V(get(c)), V(Teal), V(to), time, c.Owner);
    }

    // Alpha range-forms are the alpha to-form toward range.y starting from alpha range.x.
    static Run AlphaRange<T>(Action<T, Color> set, Func<T, Color> get, Func<T, Vector2, TweenDescr> start, float time) where T : Component, new()
    {
        // The component holds alpha 1, while the expected start has 0.1. The range has to replace
        // the alpha it finds and keep the other three channels.
        var c = On<T>();
        set(c, Teal);
        Color from = Teal, to = Teal;
        from.A = 0.1f; to.A = 0.9f;
        return new Run(start(c, new Vector2(0.1f, 0.9f)), () => V(get(c)), V(from), V(to), time, c.Owner);
    }

    /// <summary>
    /// The shape is chosen before any tween starts, because several properties exist for some
    /// shapes only and their tweens throw on the others.
    /// </summary>
    static ShapedImage Shaped(ShapedImageShape shape)
    {
        var i = On<ShapedImage>();
        i.shape = shape;
        return i;
    }

    static Run ShapedTo(ShapedImageShape shape, Action<ShapedImage, float> set, Func<ShapedImage, float> get, Func<ShapedImage, float, TweenDescr> start)
    {
        // As with the general float to-form, from 2 to 5, but on a component already switched to
        // the wanted shape. The start delegate would throw if the shape came later.
        var i = Shaped(shape);
        set(i, 2f);
        return new Run(start(i, 5f), () => V(get(i)), V(2f), V(5f), 0.5f, i.Owner);
    }

    static Run ShapedRange(ShapedImageShape shape, Action<ShapedImage, float> set, Func<ShapedImage, float> get, Func<ShapedImage, Vector2, TweenDescr> start)
    {
        // The 2 written here must not show up in the tween, which runs from 4 to 6 whatever the
        // property holds.
        var i = Shaped(shape);
        set(i, 2f);
        return new Run(start(i, Range), () => V(get(i)), V(Range.X), V(Range.Y), 0.5f, i.Owner);
    }

    static Run MaterialFloat(bool range)
    {
        // A material belongs to no scene object, so the Run expects a null owner. Its default time
        // is one second, against half a second for the shapes.
        var m = new Material(ShaderLibrary.Lit);
        m.SetFloat("_Glow", 2f);
        var t = range ? m.TweenFloat("_Glow", Range) : m.TweenFloat("_Glow", 5f);
        return new Run(t, () => V(m.GetFloat("_Glow")), V(range ? Range.X : 2f), V(range ? Range.Y : 5f), 1f, null);
    }

    static Run MaterialColor(string? property, bool alpha)
    {
        var m = new Material(ShaderLibrary.Lit);
        // A null property selects the overload without a name, and the value is then read back
        // through BaseColor. That proves which property the short form writes.
        var name = property ?? ShaderLibrary.BaseColor;
        m.SetColor(name, Teal);
        var to = Teal; to.A = 0.25f;
        // The pair picks one of four overloads. The two null cases come first, so the later arms
        // see only a real property name.
        var t = (property, alpha) switch
        {
            (null, false) => m.TweenColor(Rose),
            (null, true) => m.TweenAlpha(0.25f),
            (_, false) => m.TweenColor(property, Rose),
            _ => m.TweenAlpha(property, 0.25f),
        };
        return new Run(t, () => V(m.GetColor(name)), V(Teal), alpha ? V(to) : V(Rose), 1f, null);
    }

    static Run MaterialVector(bool three)
    {
        var m = new Material(ShaderLibrary.Lit);
        m.SetVector("_Wind", new Vector4(1f, 2f, 3f, 4f));
        // Components beyond those given must keep their values: the two-component form ends at (5,
        // 6, 3, 4) and the three-component one at (5, 6, 7, 4). The start values are all
        // different, so a swapped or cleared component shows.
        var t = three ? m.TweenVector("_Wind", new Vector3(5f, 6f, 7f)) : m.TweenVector("_Wind", new Vector2(5f, 6f));
        return new Run(t, () => m.GetVector("_Wind"), new Vector4(1f, 2f, 3f, 4f), three ? new Vector4(5f, 6f, 7f, 4f) : new Vector4(5f, 6f, 3f, 4f), 1f, null);
    }

    static Run Texture(bool offset, string? property)
    {
        var m = new Material(ShaderLibrary.Lit);
        var name = property ?? ShaderLibrary.BaseMap;
        // The start values are not set here but are a new material's own: offset (0, 0) and scale
        // (1, 1). The target (1, 0) therefore moves only X of the offset and only Y of the scale.
        var to = new Vector2(1f, 0f);
        TweenDescr t;
        if (offset) t = property == null ? m.TweenTextureOffset(to) : m.TweenTextureOffset(property, to);
        else t = property == null ? m.TweenTextureScale(to) : m.TweenTextureScale(property, to);
        return new Run(t, () => V(offset ? m.GetTextureOffset(name) : m.GetTextureScale(name)), V(offset ? Vector2.Zero : Vector2.One), V(to), 1f, null);
    }

    /// <summary>
    /// Each entry is a function, so reading the names starts no tween and a form begins only when
    /// its test asks for it. Disc angles are stored in radians but tweened in degrees, hence the
    /// conversion by π / 180 in those entries; the range entries write the raw 2, which does not
    /// matter because it is not read. Star sides go from 4 to 8, so the quarter mark is 5, a whole
    /// number an integer property can hold exactly. Corner entries read back the last component,
    /// which would stay behind if only the first were written.
    /// </summary>
    static readonly Dictionary<string, Func<Run>> Forms = new()
    {
        ["shape colour"] = () => ColorTo<Disc>((s, c) => s.color = c, s => s.color, (s, c) => s.TweenColor(c), 0.5f),
        ["shape colour from-to"] = () => { var s = On<Disc>(); s.color = Teal; return new Run(s.TweenColor(Color.Black, Rose), () => V(s.color), V(Color.Black), V(Rose), 0.5f, s.Owner); },
        ["shape alpha"] = () => AlphaTo<Rectangle>((s, c) => s.color = c, s => s.color, (s, a) => s.TweenAlpha(a), 0.5f),
        ["shape alpha range (a float tween of the alpha)"] = () => { var s = On<Line>(); s.color = Teal; var to = Teal; to.A = 0.9f; var from = Teal; from.A = 0.1f; return new Run(s.TweenAlpha(new Vector2(0.1f, 0.9f)), () => V(s.color), V(from), V(to), 0.5f, s.Owner); },
        ["line dash offset"] = () => FloatTo<Line>((s, v) => s.dashOffset = v, s => s.dashOffset, (s, v) => s.TweenDashOffset(v)),
        ["line dash offset range"] = () => FloatRange<Line>((s, v) => s.dashOffset = v, s => s.dashOffset, (s, r) => s.TweenDashOffset(r)),
        ["line thickness"] = () => FloatTo<Line>((s, v) => s.thickness = v, s => s.thickness, (s, v) => s.TweenThick(v)),
        ["line thickness range"] = () => FloatRange<Line>((s, v) => s.thickness = v, s => s.thickness, (s, r) => s.TweenThick(r)),
        ["disc dash offset"] = () => FloatTo<Disc>((s, v) => s.dashOffset = v, s => s.dashOffset, (s, v) => s.TweenDashOffset(v)),
        ["disc radius"] = () => FloatTo<Disc>((s, v) => s.radius = v, s => s.radius, (s, v) => s.TweenRadius(v)),
        ["disc radius range"] = () => FloatRange<Disc>((s, v) => s.radius = v, s => s.radius, (s, r) => s.TweenRadius(r)),
        ["disc thickness"] = () => FloatTo<Disc>((s, v) => s.thickness = v, s => s.thickness, (s, v) => s.TweenThick(v)),
        ["disc thickness range"] = () => FloatRange<Disc>((s, v) => s.thickness = v, s => s.thickness, (s, r) => s.TweenThick(r)),
        ["disc start angle (degrees)"] = () => FloatTo<Disc>((s, v) => s.angleStart = v * MathF.PI / 180f, s => s.angleStart * 180f / MathF.PI, (s, v) => s.TweenAngleStart(v)),
        ["disc start angle range"] = () => FloatRange<Disc>((s, v) => s.angleStart = v, s => s.angleStart * 180f / MathF.PI, (s, r) => s.TweenAngleStart(r)),
        ["disc end angle from-to"] = () => { var s = On<Disc>(); return new Run(s.TweenAngleEnd(30f, 120f), () => V(s.angleEnd * 180f / MathF.PI), V(30f), V(120f), 0.5f, s.Owner); },
        ["disc end angle range"] = () => FloatRange<Disc>((s, v) => s.angleEnd = v, s => s.angleEnd * 180f / MathF.PI, (s, r) => s.TweenAngleEnd(r)),
        ["rectangle fill start"] = () => ColorTo<Rectangle>((s, c) => s.color = c, s => s.color, (s, c) => s.TweenFillStart(c), 0.5f),
        ["rectangle fill end"] = () => ColorTo<Rectangle>((s, c) => s.colorEnd = c, s => s.colorEnd, (s, c) => s.TweenFillEnd(c), 0.5f),
        ["rectangle thickness"] = () => FloatTo<Rectangle>((s, v) => s.thickness = v, s => s.thickness, (s, v) => s.TweenThick(v)),
        ["rectangle corner radius range"] = () => FloatRange<Rectangle>((s, v) => s.cornerRadius = v, s => s.cornerRadius, (s, r) => s.TweenRadius(r)),
        ["rectangle width"] = () => FloatTo<Rectangle>((s, v) => s.width = v, s => s.width, (s, v) => s.TweenWidth(v)),
        ["rectangle height range"] = () => FloatRange<Rectangle>((s, v) => s.height = v, s => s.height, (s, r) => s.TweenHeight(r)),
        ["sphere radius"] = () => FloatTo<ShapeSphere>((s, v) => s.radius = v, s => s.radius, (s, v) => s.TweenRadius(v)),
        ["torus thickness range"] = () => FloatRange<ShapeTorus>((s, v) => s.thickness = v, s => s.thickness, (s, r) => s.TweenThick(r)),
        ["torus radius"] = () => FloatTo<ShapeTorus>((s, v) => s.radius = v, s => s.radius, (s, v) => s.TweenRadius(v)),
        ["cone length range"] = () => FloatRange<ShapeCone>((s, v) => s.length = v, s => s.length, (s, r) => s.TweenLength(r)),
        ["cone radius"] = () => FloatTo<ShapeCone>((s, v) => s.radius = v, s => s.radius, (s, v) => s.TweenRadius(v)),

        ["material float"] = () => MaterialFloat(false),
        ["material float range"] = () => MaterialFloat(true),
        ["material main colour"] = () => MaterialColor(null, false),
        ["material named colour"] = () => MaterialColor(ShaderLibrary.EmissionColor, false),
        ["material main alpha"] = () => MaterialColor(null, true),
        ["material named alpha"] = () => MaterialColor(ShaderLibrary.EmissionColor, true),
        ["material alpha range"] = () => { var m = new Material(ShaderLibrary.Lit); m.Color = Teal; Color f = Teal, t = Teal; f.A = 0.1f; t.A = 0.9f; return new Run(m.TweenAlpha(new Vector2(0.1f, 0.9f)), () => V(m.Color), V(f), V(t), 1f, null); },
        ["material vector, two components"] = () => MaterialVector(false),
        ["material vector, three components"] = () => MaterialVector(true),
        ["material texture offset of _BaseMap"] = () => Texture(true, null),
        ["material texture scale of _BaseMap"] = () => Texture(false, null),
        ["material texture offset, named"] = () => Texture(true, "_DetailMap"),
        ["sprite colour"] = () => ColorTo<SpriteRenderer>((s, c) => s.color = c, s => s.color, (s, c) => s.TweenColor(c), 1f),
        ["sprite alpha"] = () => AlphaTo<SpriteRenderer>((s, c) => s.color = c, s => s.color, (s, a) => s.TweenAlpha(a), 1f),
        ["position constraint weight"] = () => FloatTo<PositionConstraint>((c, v) => c.weight = v, c => c.weight, (c, v) => c.TweenWeight(v)),
        ["parent constraint weight"] = () => FloatTo<ParentConstraint>((c, v) => c.weight = v, c => c.weight, (c, v) => c.TweenWeight(v)),

        ["text colour"] = () => ColorTo<Text>((t, c) => t.color = c, t => t.color, (t, c) => t.TweenColor(c), 1f),
        ["text alpha"] = () => AlphaTo<Text>((t, c) => t.color = c, t => t.color, (t, a) => t.TweenAlpha(a), 1f),
        ["text alpha range"] = () => AlphaRange<Text>((t, c) => t.color = c, t => t.color, (t, r) => t.TweenAlpha(r), 1f),
        ["label colour"] = () => ColorTo<TextLabel>((t, c) => t.color = c, t => t.color, (t, c) => t.TweenColor(c), 1f),
        ["label alpha range"] = () => AlphaRange<TextLabel>((t, c) => t.color = c, t => t.color, (t, r) => t.TweenAlpha(r), 1f),

        ["image colour"] = () => ColorTo<Image>((i, c) => i.color = c, i => i.color, (i, c) => i.TweenColor(c), 1f),
        ["image alpha"] = () => AlphaTo<Image>((i, c) => i.color = c, i => i.color, (i, a) => i.TweenAlpha(a), 1f),
        ["image alpha range"] = () => AlphaRange<Image>((i, c) => i.color = c, i => i.color, (i, r) => i.TweenAlpha(r), 1f),
        ["image fill range"] = () => FloatRange<Image>((i, v) => i.fillAmount = v, i => i.fillAmount, (i, r) => i.TweenFill(r), 1f),

        ["shaped colour"] = () => ColorTo<ShapedImage>((i, c) => i.color = c, i => i.color, (i, c) => i.TweenColor(c), 0.5f),
        ["shaped alpha range"] = () => AlphaRange<ShapedImage>((i, c) => i.color = c, i => i.color, (i, r) => i.TweenAlpha(r), 0.5f),
        ["shaped outline colour"] = () => ColorTo<ShapedImage>((i, c) => i.outlineColor = c, i => i.outlineColor, (i, c) => i.TweenOutline(c), 0.5f),
        ["shaped outline width"] = () => ShapedTo(ShapedImageShape.Rectangle, (i, v) => i.outlineWidth = v, i => i.outlineWidth, (i, v) => i.TweenOutline(v)),
        ["shaped outline width range"] = () => ShapedRange(ShapedImageShape.Rectangle, (i, v) => i.outlineWidth = v, i => i.outlineWidth, (i, r) => i.TweenOutline(r)),
        ["shaped stroke range"] = () => ShapedRange(ShapedImageShape.Circle, (i, v) => i.strokeWidth = v, i => i.strokeWidth, (i, r) => i.TweenStroke(r)),
        ["shaped fall-off"] = () => ShapedTo(ShapedImageShape.Circle, (i, v) => i.falloff = v, i => i.falloff, (i, v) => i.TweenFallOff(v)),
        ["shaped rotation range"] = () => ShapedRange(ShapedImageShape.Triangle, (i, v) => i.rotation = v, i => i.rotation, (i, r) => i.TweenRotation(r)),
        ["shaped circle radius"] = () => ShapedTo(ShapedImageShape.Circle, (i, v) => i.circleRadius = v, i => i.circleRadius, (i, v) => i.TweenRadius(v)),
        ["shaped star inset range"] = () => ShapedRange(ShapedImageShape.StarPolygon, (i, v) => i.starInset = v, i => i.starInset, (i, r) => i.TweenInset(r)),
        ["shaped star sides (whole numbers)"] = () => { var i = Shaped(ShapedImageShape.StarPolygon); i.starSides = 4; return new Run(i.TweenSideCount(8f), () => V(i.starSides), V(4f), V(8f), 0.5f, i.Owner); },
        ["shaped star offset"] = () => { var i = Shaped(ShapedImageShape.StarPolygon); return new Run(i.TweenOffset(new Vector2(3f, -2f)), () => V(i.starOffset), V(Vector2.Zero), V(new Vector2(3f, -2f)), 0.5f, i.Owner); },
        ["shaped rectangle corners (all four)"] = () => ShapedTo(ShapedImageShape.Rectangle, (i, v) => i.rectangleCornerRadius = new Vector4(v), i => i.rectangleCornerRadius.W, (i, v) => i.TweenCornerRadius(v)),
        ["shaped triangle corners range"] = () => ShapedRange(ShapedImageShape.Triangle, (i, v) => i.triangleCornerRadius = new Vector3(v), i => i.triangleCornerRadius.Z, (i, r) => i.TweenCornerRadius(r)),
        ["shaped star corners"] = () => ShapedTo(ShapedImageShape.StarPolygon, (i, v) => i.starCornerRadius = v, i => i.starCornerRadius, (i, v) => i.TweenCornerRadius(v)),
        ["shaped pentagon tip size"] = () => ShapedTo(ShapedImageShape.Pentagon, (i, v) => i.pentagonTipSize = v, i => i.pentagonTipSize, (i, v) => i.TweenTipSize(v)),
        ["shaped hexagon tip radius range"] = () => ShapedRange(ShapedImageShape.Hexagon, (i, v) => i.hexagonTipRadius = v, i => i.hexagonTipRadius, (i, r) => i.TweenTipRadius(r)),
        ["shaped fill"] = () => ShapedTo(ShapedImageShape.StarPolygon, (i, v) => i.fillAmount = v, i => i.fillAmount, (i, v) => i.TweenFill(v)),
        ["shaped fill range"] = () => ShapedRange(ShapedImageShape.StarPolygon, (i, v) => i.fillAmount = v, i => i.fillAmount, (i, r) => i.TweenFill(r)),
    };

    /// <summary>
    /// Only names are handed to the theory, as the factories are delegates and make poor test data.
    /// Each form thus shows up as its own case, and a new entry in the table is tested with no
    /// further change.
    /// </summary>
    public static TheoryData<string> FormNames => new(Forms.Keys);

    /// <summary>
    /// The text names the form and the moment, without which a failure in the shared theory would
    /// show only two vectors.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual, string what) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    [Theory, MemberData(nameof(FormNames))]
    public void EachFormStartsWhereItShouldAndEndsOnItsValue(string form)
    {
        var run = Forms[form]();
        var t = run.Tween;
        Assert.True(t.IsRunning, $"{form}: no tween");
        // The default time is compared before SetTime replaces it. With one second for each form,
        // the same frame counts then fit them all.
        Assert.Equal(run.Time, t.Time);
        Assert.Same(run.Owner, t.Owner);
        t.SetTime(1f);   // 16 frames; a quarter in after 4
        Frames(4);
        // The check assumes a linear course: from 2 to 5 the value is 2.75 after four frames. It
        // also catches a wrong starting point, which the end value alone would hide.
        Near(run.From + (run.To - run.From) * 0.25f, run.Read(), form + " a quarter in");
        Frames(12);
        Near(run.To, run.Read(), form + " at the end");
        // The tween has to finish on the sixteenth frame itself, with no spare frame allowed.
        Assert.False(t.IsRunning);
    }

    /// <summary>
    /// The to-form must turn the stored π / 2 into degrees before it uses it as a start. Without
    /// that, From would be about 1.57, and the disc would swing although it already stands at the
    /// target angle.
    /// </summary>
    [Fact]
    public void StartAngleOfNinetyOnADiscAtHalfPiTweensFromNinetyToNinety()
    {
        var disc = On<Disc>();
        disc.angleStart = MathF.PI / 2f;
        var t = TweenExtShape.TweenAngleStart(disc, 90f);
        Assert.Equal(90f, t.From.X, 3);
        Assert.Equal(90f, t.To.X, 3);
        Frames(4);
        Assert.Equal(MathF.PI / 2f, disc.angleStart, 5);
    }

    /// <summary>
    /// The tween covers 4 units in 16 frames, so each step must be 0.25 whichever ease was set. The
    /// absolute move takes X from 1 to 5, and the relative one adds 4 along the body's own z. A
    /// curve such as OutBack would give uneven steps and overshoot.
    /// </summary>
    [Theory]
    [InlineData(TweenEase.InOutCubic, false)]
    [InlineData(TweenEase.OutBack, false)]
    [InlineData(TweenEase.InOutQuad, true)]
    public void BodyMovesAtConstantSpeedWhateverTheEasing(TweenEase ease, bool local)
    {
        var body = On<Rigidbody>();
        body.isKinematic = true;
        body.Transform.Position = new Vector3(1f, 0f, 0f);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var t = local ? body.TweenLocalPosByZ(4f) : body.TweenMoveX(5f);
        Assert.Equal(1f, t.Time);
        t.SetEase(ease);
        // Each step is measured from the position after the frame before, so the list holds
        // distances and not places. A body that made up for a slow start with a fast end would
        // pass the final check but fail here.
        var last = body.position;
        var steps = new List<Vector3>();
        for (var i = 0; i < 16; i++)
        {
            Frames(1);
            steps.Add(body.position - last);
            last = body.position;
        }
        // Local +z turned a quarter about y is world +x: both end 4 along x.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), body.position) < 1e-3f, $"ended at {body.position}");
        foreach (var s in steps) Assert.True(Vector3.Distance(new Vector3(0.25f, 0f, 0f), s) < 1e-4f, $"step {s}");
    }

    /// <summary>
    /// The first second goes up by 2 and the second returns to 0. The way back has to undo the
    /// relative distance, not add it a second time.
    /// </summary>
    [Fact]
    public void BodyMovingBackAndForthRetracesItsWay()
    {
        var body = On<Rigidbody>();
        body.isKinematic = true;
        body.TweenPosByY(2f).SetLoopPingPong(1);
        Frames(16);
        Assert.Equal(2f, body.position.Y, 3);
        Frames(16);
        Assert.Equal(0f, body.position.Y, 3);
    }

    /// <summary>
    /// Eight frames are half of the one second, so X stands at 0.5. The property is read back by
    /// its literal name, which ties the short form to that map.
    /// </summary>
    [Fact]
    public void TextureOffsetWithoutAPropertyTweensTheBaseMap()
    {
        var mat = new Material(ShaderLibrary.Unlit);
        TweenExtSystem.TweenTextureOffset(mat, new Vector2(1f, 0f));
        Frames(8);
        Assert.Equal(new Vector2(0.5f, 0f), mat.GetTextureOffset("_BaseMap"));
    }

    [Fact]
    public void GradientTweenMovesBothEndsTogetherInASequence()
    {
        var img = On<ShapedImage>();
        // Both gradients have keys at 0 and 1 only, so comparing the first and last colours covers
        // them entirely.
        img.gradient = new Gradient(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Black, 1f) });
        var to = new Gradient(new[] { new GradientColorKey(Teal, 0f), new GradientColorKey(Rose, 1f) });
        var seq = img.TweenGradient(to);
        Assert.True(TweenEngine.IsTweening((int)seq.id));
        // Eight frames are half a second. Both ends must have arrived by then, which leaves no
        // time for moving one after the other at that length.
        Frames(8);
        Near(V(Teal), V(Game.Core.GameUtil.GetStart(img.gradient)), "start");
        Near(V(Rose), V(Game.Core.GameUtil.GetEnd(img.gradient)), "end");
    }

    // ---- life ----

    [Fact]
    public void BoundTweenEndsSilentlyWithItsTargetAndMaterialTweenRunsOn()
    {
        // Completion handlers tell the outcomes apart: the bound tweens would add 1 each and the
        // material's adds 10, so exactly 10 means that it alone completed.
        var disc = On<Disc>();
        var done = 0;
        disc.TweenRadius(3f).SetOnComplete(() => done++);
        var text = On<Text>();
        text.TweenAlpha(0f).SetOnComplete(() => done++);
        var mat = new Material(ShaderLibrary.Lit);
        // The renderer only uses the material and does not own the tween. Destroying its object
        // must therefore leave the material's tween running to its value of 1.
        var owner = On<MeshRenderer>();
        owner.SharedMaterial = mat;
        mat.TweenFloat("_Glow", 1f).SetOnComplete(() => done += 10);
        Frames(2);
        SceneObject.Destroy(disc.Owner);       // the object goes
        SceneObject.Destroy(text);             // only the component goes
        SceneObject.Destroy(owner.Owner);
        // With the two frames before, this makes 18, enough for the one-second material tween and
        // for the shorter ones had they survived.
        Frames(16);
        Assert.Equal(10, done);
        Assert.Equal(1f, mat.GetFloat("_Glow"));
    }

    // ---- bad input ----

    public static TheoryData<string> NullCalls => new(new[] { "TweenExtShape.TweenRadius", "TweenExtSystem.TweenFloat", "TweenExtSystem.TweenMove", "TweenExtText.TweenAlpha", "TweenExtUI.TweenFill", "TweenExtShapedImage.TweenCornerRadius", "TweenExtSystem.TweenColor" });

    /// <summary>
    /// The casts on null choose the overload, since several targets share one method name. The
    /// default arm stands for the sprite colour, so a mistyped name would end up there too and fail
    /// the message check.
    /// </summary>
    static void CallWithNothing(string op)
    {
        switch (op)
        {
            case "TweenExtShape.TweenRadius": TweenExtShape.TweenRadius((Disc)null!, 1f); break;
            case "TweenExtSystem.TweenFloat": TweenExtSystem.TweenFloat(null!, "_Glow", 1f); break;
            case "TweenExtSystem.TweenMove": TweenExtSystem.TweenMoveX(null!, 1f); break;
            case "TweenExtText.TweenAlpha": TweenExtText.TweenAlpha((Text)null!, 0f); break;
            case "TweenExtUI.TweenFill": TweenExtUI.TweenFill(null!, Vector2.UnitY); break;
            case "TweenExtShapedImage.TweenCornerRadius": TweenExtShapedImage.TweenCornerRadius(null!, 1f); break;
            default: TweenExtSystem.TweenColor((SpriteRenderer)null!, Color.White); break;
        }
    }

    /// <summary>
    /// The exception has to come from the call itself, before anything is queued, so that the stack
    /// points at the caller. One listed name is shorter than the method it calls:
    /// TweenExtSystem.TweenMove is looked up in the message as TweenExtSystem.TweenMoveX.
    /// </summary>
    [Theory, MemberData(nameof(NullCalls))]
    public void NoTargetFailsAtTheCallNamingTheOperation(string op)
    {
        var e = Assert.Throws<ArgumentNullException>(() => CallWithNothing(op));
        Assert.Contains(op.Replace("TweenMove", "TweenMoveX"), e.Message);
        Assert.Equal(0, TweenEngine.Count);
    }

    /// <summary>
    /// The last argument is a piece of the message and is compared with its case, so the lower-case
    /// circle and the capitalised shape names are meant as written. The object is renamed to show
    /// that the message takes the owner's name and not the type's.
    /// </summary>
    [Theory]
    [InlineData(ShapedImageShape.Circle, "TweenCornerRadius", "circle")]
    [InlineData(ShapedImageShape.Rectangle, "TweenTipSize", "Rectangle")]
    [InlineData(ShapedImageShape.StarPolygon, "TweenTipRadius", "StarPolygon")]
    public void AVariantWithoutThePropertyFailsNamingOperationAndObject(ShapedImageShape shape, string op, string why)
    {
        var img = Shaped(shape);
        img.Owner.Name = "Badge";
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            if (op == "TweenCornerRadius") img.TweenCornerRadius(3f);
            else if (op == "TweenTipSize") img.TweenTipSize(new Vector2(1f, 2f));
            else img.TweenTipRadius(3f);
        });
        Assert.Contains("TweenExtShapedImage." + op, e.Message);
        Assert.Contains("'Badge'", e.Message);
        Assert.Contains(why, e.Message);
        Assert.Equal(0, TweenEngine.Count);
    }

    /// <summary>
    /// Non-finite input does not throw, unlike a missing target. The call returns a descriptor with
    /// NoId, so a chained caller still has an object to work with.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteValuesAreRefusedWithOneWarningAndNoTween(float bad)
    {
        var disc = On<Disc>();
        disc.Owner.Name = "Ring";
        var img = On<ShapedImage>();
        var body = On<Rigidbody>();
        var mat = new Material(ShaderLibrary.Lit);
        using var log = new LogCapture();
        // The bad number is put in different places: a plain value, either end of a range, a
        // colour channel and one component of a vector. Checking just the first component would
        // let some of these through.
        var made = new[]
        {
            disc.TweenRadius(bad), disc.TweenThick(new Vector2(0f, bad)), disc.TweenColor(new Color(bad, 0f, 0f)),
            img.TweenStroke(new Vector2(bad, 1f)), img.TweenOffset(new Vector2(bad, 0f)), mat.TweenAlpha(bad),
            body.TweenMove(new Vector3(0f, bad, 0f)), On<Text>().TweenAlpha(new Vector2(bad, 1f)),
        };
        foreach (var d in made) Assert.Equal(TweenEngine.NoId, d.Id);
        Assert.Equal(0, TweenEngine.Count);
        // One warning for each refused call, so a range or a vector must not warn once per
        // component.
        Assert.Equal(made.Length, log.Warnings.Count());
        Assert.Contains(log.Warnings, w => w.Contains("TweenExtShape.TweenRadius") && w.Contains("'Ring'"));
        Frames(2);
        // Two frames later the radius is still the disc's initial 1: nothing was written at the
        // call and nothing later.
        Assert.Equal(1f, disc.radius);
    }

    // ---- allocation ----

    static void StartMany(Disc disc, Rectangle rect, Material mat, ShapedImage img, Text text, Image image, SpriteRenderer sprite, Rigidbody body, PositionConstraint pc)
    {
        // A mixture of to-forms, range-forms, an ease and an endless-style loop call over the
        // families. The targets come in as arguments, so that building them stays out of the
        // measured stretch.
        disc.TweenRadius(2f).SetEase(TweenEase.OutBack).SetLoopPingPong();
        disc.TweenAngleEnd(new Vector2(0f, 180f));
        rect.TweenFillEnd(Rose);
        mat.TweenColor(Teal);
        mat.TweenFloat("_Glow", new Vector2(0f, 1f));
        mat.TweenTextureOffset(new Vector2(1f, 0f));
        img.TweenCornerRadius(new Vector2(0f, 20f));
        img.TweenAlpha(new Vector2(0f, 1f));
        img.TweenOffset(Vector2.One);
        text.TweenAlpha(0.5f);
        image.TweenFill(new Vector2(0f, 1f));
        sprite.TweenAlpha(0.5f);
        body.TweenPosByX(1f);
        pc.TweenWeight(0f);
    }

    /// <summary>
    /// The first start and its frames are a warm-up: they let one-time work, such as compiling
    /// methods and filling caches, happen before anything is counted. CancelAll then clears the
    /// tweens, so each measured round begins with none running.
    /// </summary>
    [Fact]
    public void AWarmStartAndTheFramesOfRunningTweensAllocateNothing()
    {
        var disc = On<Disc>();
        var rect = On<Rectangle>();
        var mat = new Material(ShaderLibrary.Lit);
        var img = On<ShapedImage>();
        var text = On<Text>();
        var image = On<Image>();
        var sprite = On<SpriteRenderer>();
        var body = On<Rigidbody>();
        body.isKinematic = true;
        var pc = On<PositionConstraint>();
        StartMany(disc, rect, mat, img, text, image, sprite, body, pc);
        Frames(3);
        TweenEngine.CancelAll();

        // The lowest of up to three rounds counts. A stray one-time allocation may spoil one
        // round, while code that allocates at each start would show in all of them. The loop ends
        // at the first round with 0.
        long least = long.MaxValue;
        for (var round = 0; round < 3 && least > 0; round++)
        {
            // Asks the runtime to hold off collections while 16 MB are available. The result is
            // kept because the region may not be granted, and only one that was entered may be
            // ended.
            var noGc = GC.TryStartNoGCRegion(16L * 1024 * 1024);
            try
            {
                // Counts bytes for this thread alone, so work on other threads does not enter the
                // difference. CancelAll stays outside the measured part.
                var before = GC.GetAllocatedBytesForCurrentThread();
                StartMany(disc, rect, mat, img, text, image, sprite, body, pc);
                Frames(5);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            finally
            {
                // EndNoGCRegion throws if the region has already ended, for instance after
                // allocating past its budget. The latency mode tells whether it is still in force.
                if (noGc && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            }
            TweenEngine.CancelAll();
        }
        Assert.Equal(0, least);
    }
}
