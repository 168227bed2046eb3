using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Squash and stretch of one bound object at constant volume. Binding captures the object's local scale in
/// <see cref="orgScale"/> once; By tweens scale from it, To tweens from the scale at the moment they start.
/// <see cref="lockAxis"/> (only <c>X</c>, <c>Y</c> or <c>Z</c> count) names the axis the one-axis tweens leave
/// alone. Unbound (or bound to a destroyed object), the tween operations start nothing and return null.
/// </summary>
public sealed class StretchTween
{
    /// <summary>Stretch modes: 1–3 drive one axis with both others compensating, above 4 a pair (driven, compensating).</summary>
    public enum Axis
    {
        NONE = 0,
        X = 1,
        Y = 2,
        Z = 3,
        /// <summary>Boundary between the one-axis and the pair modes; stretches nothing.</summary>
        D2 = 4,
        XY = 5,
        YX = 6,
        XZ = 7,
        ZX = 8,
        YZ = 9,
        ZY = 10,
    }

    public SceneObject? gameobject;
    public Vector3 orgScale = Vector3.One;
    public Axis lockAxis;

    public StretchTween() { }

    public StretchTween(Axis axis) { lockAxis = axis; }

    public static StretchTween LockX() => new(Axis.X);
    public static StretchTween LockY() => new(Axis.Y);
    public static StretchTween LockZ() => new(Axis.Z);

    public void Lock(Axis axis) => lockAxis = axis;

    public void BindTo(SceneObject go)
    {
        gameobject = go;
        orgScale = go.Transform.LocalScale;
    }

    /// <summary>Forgets the object; the object itself is untouched.</summary>
    public void Destroy() => gameobject = null;

    public bool IsBound => gameobject != null && gameobject.IsAlive;

    /// <summary>The bound object's current local scale; <see cref="orgScale"/> when unbound.</summary>
    public Vector3 localScale => IsBound ? gameobject!.Transform.LocalScale : orgScale;

    /// <summary>Tweens back to <see cref="orgScale"/> over 0.1 s.</summary>
    public TweenDescr? Recover() => IsBound ? gameobject!.Transform.TweenScale(orgScale, 0.1f) : null;

    public void Reset()
    {
        if (IsBound) gameobject!.Transform.LocalScale = orgScale;
    }

    public TweenDescr? TweenTo(float axisValue, Axis axis) =>
        IsBound ? ScaleUtil.TweenStretchTo(gameobject!.Transform, axisValue, axis) : null;

    public TweenDescr? TweenBy(float factor, Axis axis) =>
        IsBound ? ScaleUtil.TweenStretchBy(gameobject!.Transform, orgScale, factor, axis) : null;

    public TweenDescr? TweenToX(float axisValue) => TweenTo(axisValue, Mode(Axis.X, lockAxis));
    public TweenDescr? TweenToY(float axisValue) => TweenTo(axisValue, Mode(Axis.Y, lockAxis));
    public TweenDescr? TweenToZ(float axisValue) => TweenTo(axisValue, Mode(Axis.Z, lockAxis));
    public TweenDescr? TweenByX(float factor) => TweenBy(factor, Mode(Axis.X, lockAxis));
    public TweenDescr? TweenByY(float factor) => TweenBy(factor, Mode(Axis.Y, lockAxis));
    public TweenDescr? TweenByZ(float factor) => TweenBy(factor, Mode(Axis.Z, lockAxis));

    public TweenDescr? TweenToXY(float axisValue) => TweenTo(axisValue, Axis.XY);
    public TweenDescr? TweenToYX(float axisValue) => TweenTo(axisValue, Axis.YX);
    public TweenDescr? TweenToXZ(float axisValue) => TweenTo(axisValue, Axis.XZ);
    public TweenDescr? TweenToZX(float axisValue) => TweenTo(axisValue, Axis.ZX);
    public TweenDescr? TweenToYZ(float axisValue) => TweenTo(axisValue, Axis.YZ);
    public TweenDescr? TweenToZY(float axisValue) => TweenTo(axisValue, Axis.ZY);
    public TweenDescr? TweenByXY(float factor) => TweenBy(factor, Axis.XY);
    public TweenDescr? TweenByYX(float factor) => TweenBy(factor, Axis.YX);
    public TweenDescr? TweenByXZ(float factor) => TweenBy(factor, Axis.XZ);
    public TweenDescr? TweenByZX(float factor) => TweenBy(factor, Axis.ZX);
    public TweenDescr? TweenByYZ(float factor) => TweenBy(factor, Axis.YZ);
    public TweenDescr? TweenByZY(float factor) => TweenBy(factor, Axis.ZY);

    /// <summary>
    /// The mode for a driven axis (<c>X</c>, <c>Y</c> or <c>Z</c>) under a lock: the locked axis stays, the third
    /// compensates. No lock, or a lock on the driven axis itself, gives the one-axis mode.
    /// </summary>
    public static Axis Mode(Axis driven, Axis lockAxis) => (driven, lockAxis) switch
    {
        (Axis.X, Axis.Y) => Axis.XZ,
        (Axis.X, Axis.Z) => Axis.XY,
        (Axis.Y, Axis.X) => Axis.YZ,
        (Axis.Y, Axis.Z) => Axis.YX,
        (Axis.Z, Axis.X) => Axis.ZY,
        (Axis.Z, Axis.Y) => Axis.ZX,
        _ => driven,
    };
}
