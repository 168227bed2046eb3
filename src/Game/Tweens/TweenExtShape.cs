/*
 * Starts tweens of the colour, size, dash and angle values of lines, discs, rectangles and solids.
 * A static table pairs an operation name, used in messages, with a reader and a writer for one
 * value of one shape type; the extension methods only choose an entry and a form. The To form
 * takes its start from the shape, while FromTo and Range are given theirs. Entries are shared by
 * all shapes of their type, so readers and writers receive the shape as an argument and capture
 * nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Shapes;
using Engine.Tweening;

namespace Game.Tweens;

/// <summary>
/// Tweens of the vector shapes' properties, each bound to the shape's object (0.5 s until the caller sets
/// another time). The to-form starts from the value the shape holds at the call; the range-form from range.x.
/// Disc angles are tweened in degrees over the radians the disc stores.
/// </summary>
public static class TweenExtShape
{
    /// <summary>
    /// Prefix of operation names such as TweenExtShape.TweenRadius, which errors and warnings show.
    /// Several shape types share that name, so the target's own name has to tell them apart.
    /// </summary>
    const string F = nameof(TweenExtShape) + ".";
    /// <summary>
    /// 180/π and π/180. The angle readers multiply by the first and the writers by the second; they
    /// must stay inverses, or a to-form would start away from the angle the disc holds.
    /// </summary>
    const float Rad2Deg = 57.29578f, Deg2Rad = 0.017453292f;

    static readonly TweenProperty<Shape, Color> color = new(F + nameof(TweenColor), static s => s.color, static (s, v) => s.color = v);
    /// <summary>
    /// Same reader and writer as color, because alpha is tweened by writing a whole colour; the
    /// separate entry makes messages name TweenAlpha.
    /// </summary>
    static readonly TweenProperty<Shape, Color> alpha = new(F + nameof(TweenAlpha), static s => s.color, static (s, v) => s.color = v);

    static readonly TweenProperty<Line, float> lineDash = new(F + nameof(TweenDashOffset), static s => s.dashOffset, static (s, v) => s.dashOffset = v);
    static readonly TweenProperty<Line, float> lineThick = new(F + nameof(TweenThick), static s => s.thickness, static (s, v) => s.thickness = v);

    static readonly TweenProperty<Disc, float> discDash = new(F + nameof(TweenDashOffset), static s => s.dashOffset, static (s, v) => s.dashOffset = v);
    // Blips tween these two on every ring, every frame: their writers take the tween's form directly.
    static readonly TweenProperty<Disc, float> discRadius = TweenProperty<Disc, float>.Direct(F + nameof(TweenRadius), static s => s.radius, static (v, o) => ((Disc)o!).radius = v);
    /// <summary>
    /// A Direct writer gets the value first and the target as a plain object, the reverse of the
    /// other entries, so its cast must name the class the reader takes; a mismatch would compile
    /// and throw only at an update.
    /// </summary>
    static readonly TweenProperty<Disc, float> discThick = TweenProperty<Disc, float>.Direct(F + nameof(TweenThick), static s => s.thickness, static (v, o) => ((Disc)o!).thickness = v);
    /// <summary>
    /// A stored 1.5708 reads as 90, and a tweened 180 is stored as about 3.1416.
    /// </summary>
    static readonly TweenProperty<Disc, float> angleStart = new(F + nameof(TweenAngleStart), static s => s.angleStart * Rad2Deg, static (s, v) => s.angleStart = v * Deg2Rad);
    static readonly TweenProperty<Disc, float> angleEnd = new(F + nameof(TweenAngleEnd), static s => s.angleEnd * Rad2Deg, static (s, v) => s.angleEnd = v * Deg2Rad);

    /// <summary>
    /// Works on color itself, so another tween writing this rectangle's color at the same time
    /// competes with it and the later write in a frame stays.
    /// </summary>
    static readonly TweenProperty<Rectangle, Color> fillStart = new(F + nameof(TweenFillStart), static s => s.color, static (s, v) => s.color = v);
    static readonly TweenProperty<Rectangle, Color> fillEnd = new(F + nameof(TweenFillEnd), static s => s.colorEnd, static (s, v) => s.colorEnd = v);
    static readonly TweenProperty<Rectangle, float> rectThick = new(F + nameof(TweenThick), static s => s.thickness, static (s, v) => s.thickness = v);
    static readonly TweenProperty<Rectangle, float> rectRadius = new(F + nameof(TweenRadius), static s => s.cornerRadius, static (s, v) => s.cornerRadius = v);
    static readonly TweenProperty<Rectangle, float> rectWidth = new(F + nameof(TweenWidth), static s => s.width, static (s, v) => s.width = v);
    static readonly TweenProperty<Rectangle, float> rectHeight = new(F + nameof(TweenHeight), static s => s.height, static (s, v) => s.height = v);

    static readonly TweenProperty<ShapeSphere, float> sphereRadius = new(F + nameof(TweenRadius), static s => s.radius, static (s, v) => s.radius = v);
    static readonly TweenProperty<ShapeTorus, float> torusThick = new(F + nameof(TweenThick), static s => s.thickness, static (s, v) => s.thickness = v);
    static readonly TweenProperty<ShapeTorus, float> torusRadius = new(F + nameof(TweenRadius), static s => s.radius, static (s, v) => s.radius = v);
    static readonly TweenProperty<ShapeCone, float> coneRadius = new(F + nameof(TweenRadius), static s => s.radius, static (s, v) => s.radius = v);
    static readonly TweenProperty<ShapeCone, float> coneLength = new(F + nameof(TweenLength), static s => s.length, static (s, v) => s.length = v);

    // ---- any shape ----
    public static TweenDescr TweenColor(this Shape shape, Color to) => color.To(shape, to);
    public static TweenDescr TweenColor(this Shape shape, Color from, Color to) => color.FromTo(shape, from, to);
    /// <summary>
    /// Red, green and blue are read once, at the call, and written back at each update: from (1,
    /// 0.5, 0, 1) to alpha 0 the target is (1, 0.5, 0, 0). A colour set meanwhile is overwritten.
    /// </summary>
    public static TweenDescr TweenAlpha(this Shape shape, float to) => alpha.AlphaTo(shape, to);
    /// <summary>
    /// Unlike the to-form, this tweens a plain float and takes red, green and blue from the shape
    /// at each update, so a colour change made while it runs is kept. Both ends must be finite, or
    /// no tween is made.
    /// </summary>
    public static TweenDescr TweenAlpha(this Shape shape, Vector2 range) => alpha.AlphaValueRange(shape, range);

    // ---- line ----
    public static TweenDescr TweenDashOffset(this Line line, float to) => lineDash.To(line, to);
    /// <summary>
    /// A range is start then end, not low then high: (1, 0) runs the offset down from 1 to 0.
    /// </summary>
    public static TweenDescr TweenDashOffset(this Line line, Vector2 range) => lineDash.Range(line, range);
    public static TweenDescr TweenThick(this Line line, float to) => lineThick.To(line, to);
    public static TweenDescr TweenThick(this Line line, Vector2 range) => lineThick.Range(line, range);

    // ---- disc ----
    public static TweenDescr TweenDashOffset(this Disc disc, float to) => discDash.To(disc, to);
    public static TweenDescr TweenRadius(this Disc disc, float to) => discRadius.To(disc, to);
    public static TweenDescr TweenRadius(this Disc disc, Vector2 range) => discRadius.Range(disc, range);
    public static TweenDescr TweenThick(this Disc disc, float to) => discThick.To(disc, to);
    public static TweenDescr TweenThick(this Disc disc, Vector2 range) => discThick.Range(disc, range);
    /// <summary>The arc's start angle, in degrees.</summary>
    public static TweenDescr TweenAngleStart(this Disc disc, float to) => angleStart.To(disc, to);
    public static TweenDescr TweenAngleStart(this Disc disc, Vector2 range) => angleStart.Range(disc, range);
    /// <summary>
    /// Angles are not wrapped: 350 to 10 runs down through 180, while 350 to 370 takes the short
    /// way.
    /// </summary>
    public static TweenDescr TweenAngleStart(this Disc disc, float from, float to) => angleStart.FromTo(disc, from, to);
    /// <summary>The arc's end angle, in degrees.</summary>
    public static TweenDescr TweenAngleEnd(this Disc disc, float to) => angleEnd.To(disc, to);
    public static TweenDescr TweenAngleEnd(this Disc disc, Vector2 range) => angleEnd.Range(disc, range);
    /// <summary>
    /// Turning an arc without changing its sweep takes both angles, with equal time and easing:
    /// start 0 to 90 and end 45 to 135 keep 45 degrees throughout.
    /// </summary>
    public static TweenDescr TweenAngleEnd(this Disc disc, float from, float to) => angleEnd.FromTo(disc, from, to);

    // ---- rectangle ----
    /// <summary>The fill gradient's start colour (the rectangle's colour).</summary>
    public static TweenDescr TweenFillStart(this Rectangle rect, Color to) => fillStart.To(rect, to);
    /// <summary>
    /// Writes only colorEnd, so the start colour stays; changing the whole gradient takes
    /// TweenFillStart as well.
    /// </summary>
    public static TweenDescr TweenFillEnd(this Rectangle rect, Color to) => fillEnd.To(rect, to);
    public static TweenDescr TweenThick(this Rectangle rect, float to) => rectThick.To(rect, to);
    public static TweenDescr TweenThick(this Rectangle rect, Vector2 range) => rectThick.Range(rect, range);
    /// <summary>The corner radius.</summary>
    public static TweenDescr TweenRadius(this Rectangle rect, float to) => rectRadius.To(rect, to);
    public static TweenDescr TweenRadius(this Rectangle rect, Vector2 range) => rectRadius.Range(rect, range);
    public static TweenDescr TweenWidth(this Rectangle rect, float to) => rectWidth.To(rect, to);
    public static TweenDescr TweenWidth(this Rectangle rect, Vector2 range) => rectWidth.Range(rect, range);
    public static TweenDescr TweenHeight(this Rectangle rect, float to) => rectHeight.To(rect, to);
    public static TweenDescr TweenHeight(this Rectangle rect, Vector2 range) => rectHeight.Range(rect, range);

    // ---- solids ----
    public static TweenDescr TweenRadius(this ShapeSphere sphere, float to) => sphereRadius.To(sphere, to);
    public static TweenDescr TweenRadius(this ShapeSphere sphere, Vector2 range) => sphereRadius.Range(sphere, range);
    public static TweenDescr TweenThick(this ShapeTorus torus, float to) => torusThick.To(torus, to);
    public static TweenDescr TweenThick(this ShapeTorus torus, Vector2 range) => torusThick.Range(torus, range);
    public static TweenDescr TweenRadius(this ShapeTorus torus, float to) => torusRadius.To(torus, to);
    public static TweenDescr TweenRadius(this ShapeTorus torus, Vector2 range) => torusRadius.Range(torus, range);
    public static TweenDescr TweenRadius(this ShapeCone cone, float to) => coneRadius.To(cone, to);
    public static TweenDescr TweenRadius(this ShapeCone cone, Vector2 range) => coneRadius.Range(cone, range);
    public static TweenDescr TweenLength(this ShapeCone cone, float to) => coneLength.To(cone, to);
    /// <summary>
    /// Leaves the radius alone. Growing a cone in proportion takes both tweens over the same time
    /// and easing: length (0, 2) with radius (0, 1) keeps the length twice the radius.
    /// </summary>
    public static TweenDescr TweenLength(this ShapeCone cone, Vector2 range) => coneLength.Range(cone, range);
}
