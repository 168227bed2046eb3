using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Core;
using Axis = Game.Tweens.StretchTween.Axis;

namespace Game.Tweens;

/// <summary>
/// Volume-preserving stretches: one axis is driven to a value and the others compensate so the product of the
/// three scale components stays the same. Single-axis modes (<c>X</c>, <c>Y</c>, <c>Z</c>) share the change
/// equally between the other two axes; pair modes (<c>XY</c> … <c>ZY</c>) put it all on the second-named axis
/// and leave the third alone. A non-positive value, or a mode outside a function's family, returns the scale
/// unchanged. The transform forms write the result into the local scale at once; the tween forms start the
/// local-scale tween over 1 s and hand back its descriptor.
/// </summary>
public static class ScaleUtil
{
    /// <summary>True for the pair modes.</summary>
    public static bool Is2D(Axis axis) => (int)axis > 4;

    /// <summary>
    /// The value the compensating axes take when the driven axis is set to <paramref name="value"/>: with a lock,
    /// the one free compensating axis; without, each of the two. <paramref name="value"/> must be positive.
    /// </summary>
    public static float StretchTo(Vector3 scale, float value, Axis lockAxis)
    {
        var w = Volume(scale) / value;
        return lockAxis switch
        {
            Axis.Z => w / scale.Z,
            Axis.Y => w / scale.Y,
            Axis.X => w / scale.X,
            _ => MathF.Sqrt(w),
        };
    }

    // ---------------- single-axis to-rule ----------------

    public static Vector3 StretchToX(Vector3 scale, float input) => Single(scale, 0, input);
    public static Vector3 StretchToY(Vector3 scale, float input) => Single(scale, 1, input);
    public static Vector3 StretchToZ(Vector3 scale, float input) => Single(scale, 2, input);

    // ---------------- pair to-rule: driven axis, then the compensating one ----------------

    public static Vector3 StretchToXY(Vector3 scale, float value) => Pair(scale, 0, 1, value);
    public static Vector3 StretchToYX(Vector3 scale, float value) => Pair(scale, 1, 0, value);
    public static Vector3 StretchToXZ(Vector3 scale, float value) => Pair(scale, 0, 2, value);
    public static Vector3 StretchToZX(Vector3 scale, float value) => Pair(scale, 2, 0, value);
    public static Vector3 StretchToYZ(Vector3 scale, float value) => Pair(scale, 1, 2, value);
    public static Vector3 StretchToZY(Vector3 scale, float value) => Pair(scale, 2, 1, value);

    // ---------------- by a factor of the driven axis's current component ----------------

    public static Vector3 StretchByX(Vector3 scale, float multiFactor) => StretchToX(scale, scale.X * multiFactor);
    public static Vector3 StretchByY(Vector3 scale, float multiFactor) => StretchToY(scale, scale.Y * multiFactor);
    public static Vector3 StretchByZ(Vector3 scale, float multiFactor) => StretchToZ(scale, scale.Z * multiFactor);
    public static Vector3 StretchByXY(Vector3 scale, float multiFactor) => StretchToXY(scale, scale.X * multiFactor);
    public static Vector3 StretchByYX(Vector3 scale, float multiFactor) => StretchToYX(scale, scale.Y * multiFactor);
    public static Vector3 StretchByXZ(Vector3 scale, float multiFactor) => StretchToXZ(scale, scale.X * multiFactor);
    public static Vector3 StretchByZX(Vector3 scale, float multiFactor) => StretchToZX(scale, scale.Z * multiFactor);
    public static Vector3 StretchByYZ(Vector3 scale, float multiFactor) => StretchToYZ(scale, scale.Y * multiFactor);
    public static Vector3 StretchByZY(Vector3 scale, float multiFactor) => StretchToZY(scale, scale.Z * multiFactor);

    // ---------------- chosen by mode ----------------

    /// <summary>The single-axis rule for <c>X</c>, <c>Y</c> or <c>Z</c>; any other mode leaves the scale.</summary>
    public static Vector3 StretchTo3D(Vector3 scale, float axisInput, Axis byAxis) => byAxis switch
    {
        Axis.X => StretchToX(scale, axisInput),
        Axis.Y => StretchToY(scale, axisInput),
        Axis.Z => StretchToZ(scale, axisInput),
        _ => scale,
    };

    /// <summary>The pair rule for the six pair modes; any other mode leaves the scale.</summary>
    public static Vector3 StretchTo2D(Vector3 scale, float axisInput, Axis axis) => axis switch
    {
        Axis.XY => StretchToXY(scale, axisInput),
        Axis.YX => StretchToYX(scale, axisInput),
        Axis.XZ => StretchToXZ(scale, axisInput),
        Axis.ZX => StretchToZX(scale, axisInput),
        Axis.YZ => StretchToYZ(scale, axisInput),
        Axis.ZY => StretchToZY(scale, axisInput),
        _ => scale,
    };

    public static Vector3 StretchBy3D(Vector3 scale, float multiFactor, Axis byAxis) => byAxis switch
    {
        Axis.X => StretchByX(scale, multiFactor),
        Axis.Y => StretchByY(scale, multiFactor),
        Axis.Z => StretchByZ(scale, multiFactor),
        _ => scale,
    };

    public static Vector3 StretchBy2D(Vector3 scale, float multiFactor, Axis axis)
    {
        var driven = DrivenIndex(axis);
        return driven < 0 || !Is2D(axis) ? scale : StretchTo2D(scale, Component(scale, driven) * multiFactor, axis);
    }

    // ---------------- transform forms: applied to the local scale at once ----------------

    public static void StretchToX(Transform t, float value) => t.LocalScale = StretchToX(t.LocalScale, value);
    public static void StretchToY(Transform t, float value) => t.LocalScale = StretchToY(t.LocalScale, value);
    public static void StretchToZ(Transform t, float value) => t.LocalScale = StretchToZ(t.LocalScale, value);
    public static void StretchToXY(Transform t, float value) => t.LocalScale = StretchToXY(t.LocalScale, value);
    public static void StretchToYX(Transform t, float value) => t.LocalScale = StretchToYX(t.LocalScale, value);
    public static void StretchToXZ(Transform t, float value) => t.LocalScale = StretchToXZ(t.LocalScale, value);
    public static void StretchToZX(Transform t, float value) => t.LocalScale = StretchToZX(t.LocalScale, value);
    public static void StretchToYZ(Transform t, float value) => t.LocalScale = StretchToYZ(t.LocalScale, value);
    public static void StretchToZY(Transform t, float value) => t.LocalScale = StretchToZY(t.LocalScale, value);
    public static void StretchByX(Transform t, float factor) => t.LocalScale = StretchByX(t.LocalScale, factor);
    public static void StretchByY(Transform t, float factor) => t.LocalScale = StretchByY(t.LocalScale, factor);
    public static void StretchByZ(Transform t, float factor) => t.LocalScale = StretchByZ(t.LocalScale, factor);
    public static void StretchByXY(Transform t, float factor) => t.LocalScale = StretchByXY(t.LocalScale, factor);
    public static void StretchByYX(Transform t, float factor) => t.LocalScale = StretchByYX(t.LocalScale, factor);
    public static void StretchByXZ(Transform t, float factor) => t.LocalScale = StretchByXZ(t.LocalScale, factor);
    public static void StretchByZX(Transform t, float factor) => t.LocalScale = StretchByZX(t.LocalScale, factor);
    public static void StretchByYZ(Transform t, float factor) => t.LocalScale = StretchByYZ(t.LocalScale, factor);
    public static void StretchByZY(Transform t, float factor) => t.LocalScale = StretchByZY(t.LocalScale, factor);

    // ---------------- tweens ----------------

    /// <summary>Tweens the local scale to <paramref name="orgScale"/> stretched by <paramref name="factor"/> (not from the current scale).</summary>
    public static TweenDescr TweenStretchBy(Transform t, Vector3 orgScale, float factor, Axis axis)
    {
        var target = (int)axis < 5 ? StretchBy3D(orgScale, factor, axis) : StretchBy2D(orgScale, factor, axis);
        return t.TweenScale(target, 1f);
    }

    /// <summary>Tweens the local scale to the current one with the driven axis at <paramref name="axisValue"/>.</summary>
    public static TweenDescr TweenStretchTo(Transform t, float axisValue, Axis axis)
    {
        var scale = t.LocalScale;
        var target = (int)axis < 5 ? StretchTo3D(scale, axisValue, axis) : StretchTo2D(scale, axisValue, axis);
        return t.TweenScale(target, 1f);
    }

    // ---------------- rules ----------------

    static float Volume(Vector3 s) => s.X * s.Y * s.Z;

    static float Component(Vector3 s, int i) => i == 0 ? s.X : i == 1 ? s.Y : s.Z;

    static Vector3 With(Vector3 s, int i, float v)
    {
        if (i == 0) s.X = v; else if (i == 1) s.Y = v; else s.Z = v;
        return s;
    }

    /// <summary>Index of the axis a mode drives; -1 for <c>NONE</c>, <c>D2</c> and values outside the enumeration.</summary>
    static int DrivenIndex(Axis axis) => axis switch
    {
        Axis.X or Axis.XY or Axis.XZ => 0,
        Axis.Y or Axis.YX or Axis.YZ => 1,
        Axis.Z or Axis.ZX or Axis.ZY => 2,
        _ => -1,
    };

    static Vector3 Single(Vector3 scale, int driven, float v)
    {
        if (!(v > 0f)) return scale;
        var c = MathF.Sqrt(Volume(scale) / v);
        var r = new Vector3(c, c, c);
        return With(r, driven, v);
    }

    static Vector3 Pair(Vector3 scale, int driven, int compensating, float v)
    {
        if (!(v > 0f)) return scale;
        var stays = Component(scale, 3 - driven - compensating);
        var r = With(scale, driven, v);
        // A flat third axis leaves no volume to keep; the compensating axis is left as it is rather than 0 / 0.
        return stays == 0f ? r : With(r, compensating, Volume(scale) / v / stays);
    }
}
