using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tweening;

public sealed partial class TweenDescr
{
    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Reads the start value from the target, unless one was set.</summary>
    internal void Init()
    {
        initialised = true;
        if (fromSet) return;
        var t = trans;
        switch (type)
        {
            case TweenType.Move: from = new Vector4(t!.Position, 0); break;
            case TweenType.MoveLocal: from = new Vector4(t!.LocalPosition, 0); break;
            case TweenType.MoveX: from.X = t!.Position.X; break;
            case TweenType.MoveY: from.X = t!.Position.Y; break;
            case TweenType.MoveZ: from.X = t!.Position.Z; break;
            case TweenType.MoveLocalX: from.X = t!.LocalPosition.X; break;
            case TweenType.MoveLocalY: from.X = t!.LocalPosition.Y; break;
            case TweenType.MoveLocalZ: from.X = t!.LocalPosition.Z; break;
            case TweenType.Rotate: from = new Vector4(NearestAngles(t!.EulerAngles, Xyz(to)), 0); break;
            case TweenType.RotateLocal: from = new Vector4(NearestAngles(t!.LocalEulerAngles, Xyz(to)), 0); break;
            case TweenType.RotateX: from.X = NearestAngle(t!.EulerAngles.X, to.X); break;
            case TweenType.RotateY: from.X = NearestAngle(t!.EulerAngles.Y, to.X); break;
            case TweenType.RotateZ: from.X = NearestAngle(t!.EulerAngles.Z, to.X); break;
            case TweenType.RotateAround: startRotation = t!.Rotation; from.X = 0f; break;
            case TweenType.RotateAroundLocal: startRotation = t!.LocalRotation; from.X = 0f; break;
            case TweenType.Scale: from = new Vector4(t!.LocalScale, 0); break;
            case TweenType.ScaleX: from.X = t!.LocalScale.X; break;
            case TweenType.ScaleY: from.X = t!.LocalScale.Y; break;
            case TweenType.ScaleZ: from.X = t!.LocalScale.Z; break;
            case TweenType.Color: from = colorTarget!.TweenColor.ToVector4(); break;
            case TweenType.Alpha: from.X = colorTarget!.TweenColor.A; break;
            case TweenType.UiMove: { var rt = (RectTransform)target!; rt.EnsurePlaced(); from = new Vector4(rt.anchoredPosition, rt.Transform.LocalPosition.Z, 0); break; }
            case TweenType.UiSize: from = new Vector4(((RectTransform)target!).sizeDelta, 0, 0); break;
            case TweenType.GraphicColor: from = ((Graphic)target!).color.ToVector4(); break;
            case TweenType.GraphicAlpha: from.X = ((Graphic)target!).color.A; break;
            case TweenType.GroupAlpha: from.X = ((CanvasGroup)target!).alpha; break;
            default: break;
        }
    }

    // "Rotate to these angles" takes the short way round from where the object is.
    static float NearestAngle(float current, float target)
    {
        var d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return target - d;
    }

    static Vector3 NearestAngles(Vector3 current, Vector3 target) =>
        new(NearestAngle(current.X, target.X), NearestAngle(current.Y, target.Y), NearestAngle(current.Z, target.Z));

    /// <summary>Applies the state at <paramref name="ratio"/> (0 start, 1 end) and calls the on-update callbacks.</summary>
    internal void Apply(float ratio)
    {
        var e = Easing.Evaluate(ease, ratio, overshoot);
        var t = trans;
        Vector3 v3 = default;
        var hasV3 = false;
        switch (type)
        {
            case TweenType.Value:
                {
                    var v = from.X + (to.X - from.X) * e;
                    onUpdateFloat?.Invoke(v);
                    onUpdateFloatParam?.Invoke(v, onUpdateParam);
                    return;
                }
            case TweenType.Value2:
                onUpdateVector2?.Invoke(new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e));
                return;
            case TweenType.Value3:
                v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e;
                onUpdateVector3?.Invoke(v3);
                onUpdateVector3Param?.Invoke(v3, onUpdateParam);
                onUpdateFloat?.Invoke(e);
                return;
            case TweenType.ValueColor:
                {
                    var c = Rendering.Color.FromVector4(from + (to - from) * e);
                    onUpdateColor?.Invoke(c);
                    onUpdateColorParam?.Invoke(c, onUpdateParam);
                    onUpdateFloat?.Invoke(e);
                    return;
                }
            case TweenType.Move: v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e; t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveLocal: v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e; t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.MoveX: { var p = t!.Position; p.X = Lerp(e); t.Position = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveY: { var p = t!.Position; p.Y = Lerp(e); t.Position = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveZ: { var p = t!.Position; p.Z = Lerp(e); t.Position = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveLocalX: { var p = t!.LocalPosition; p.X = Lerp(e); t.LocalPosition = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveLocalY: { var p = t!.LocalPosition; p.Y = Lerp(e); t.LocalPosition = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveLocalZ: { var p = t!.LocalPosition; p.Z = Lerp(e); t.LocalPosition = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveBezier: v3 = bezier!.Point(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveBezierLocal: v3 = bezier!.Point(e); t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.MovePoints: v3 = polyline!.Point(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveSpline: v3 = spline!.Point(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveSplineLocal: v3 = spline!.Point(e); t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.MovePath: v3 = path!.EvaluatePosition(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MovePathLocal: v3 = path!.EvaluateLocalPosition(e); t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.Rotate: v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e; t!.EulerAngles = v3; hasV3 = true; break;
            case TweenType.RotateLocal: v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e; t!.LocalEulerAngles = v3; hasV3 = true; break;
            case TweenType.RotateX: { var a = t!.EulerAngles; a.X = Lerp(e); t.EulerAngles = a; v3 = a; hasV3 = true; break; }
            case TweenType.RotateY: { var a = t!.EulerAngles; a.Y = Lerp(e); t.EulerAngles = a; v3 = a; hasV3 = true; break; }
            case TweenType.RotateZ: { var a = t!.EulerAngles; a.Z = Lerp(e); t.EulerAngles = a; v3 = a; hasV3 = true; break; }
            case TweenType.RotateAround:
                t!.Rotation = Quaternion.CreateFromAxisAngle(axis, Lerp(e) * MathUtil.Deg2Rad) * startRotation;
                break;
            case TweenType.RotateAroundLocal:
                t!.LocalRotation = startRotation * Quaternion.CreateFromAxisAngle(axis, Lerp(e) * MathUtil.Deg2Rad);
                break;
            case TweenType.Scale: v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e; t!.LocalScale = v3; hasV3 = true; break;
            case TweenType.ScaleX: { var s = t!.LocalScale; s.X = Lerp(e); t.LocalScale = s; v3 = s; hasV3 = true; break; }
            case TweenType.ScaleY: { var s = t!.LocalScale; s.Y = Lerp(e); t.LocalScale = s; v3 = s; hasV3 = true; break; }
            case TweenType.ScaleZ: { var s = t!.LocalScale; s.Z = Lerp(e); t.LocalScale = s; v3 = s; hasV3 = true; break; }
            case TweenType.Color:
                {
                    var c = Rendering.Color.FromVector4(from + (to - from) * e);
                    colorTarget!.TweenColor = c;
                    onUpdateColor?.Invoke(c);
                    onUpdateColorParam?.Invoke(c, onUpdateParam);
                    break;
                }
            case TweenType.Alpha:
                {
                    var c = colorTarget!.TweenColor;
                    c.A = Lerp(e);
                    colorTarget.TweenColor = c;
                    break;
                }
            case TweenType.UiMove:
                {
                    var rt = (RectTransform)target!;
                    v3 = Xyz(from) + (Xyz(to) - Xyz(from)) * e;
                    rt.anchoredPosition = new Vector2(v3.X, v3.Y);
                    var lp = rt.Transform.LocalPosition;
                    if (lp.Z != v3.Z) rt.Transform.LocalPosition = new Vector3(lp.X, lp.Y, v3.Z);
                    rt.EnsurePlaced();
                    hasV3 = true;
                    break;
                }
            case TweenType.UiSize:
                {
                    var rt = (RectTransform)target!;
                    rt.sizeDelta = new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e);
                    break;
                }
            case TweenType.GraphicColor:
                {
                    var c = Rendering.Color.FromVector4(from + (to - from) * e);
                    ((Graphic)target!).color = c;
                    onUpdateColor?.Invoke(c);
                    onUpdateColorParam?.Invoke(c, onUpdateParam);
                    break;
                }
            case TweenType.GraphicAlpha: ((Graphic)target!).color.A = Lerp(e); break;
            case TweenType.GroupAlpha: ((CanvasGroup)target!).alpha = Lerp(e); break;
            default: break;
        }
        if (hasV3)
        {
            onUpdateVector3?.Invoke(v3);
            onUpdateVector3Param?.Invoke(v3, onUpdateParam);
        }
        onUpdateFloat?.Invoke(e);
        onUpdateFloatParam?.Invoke(e, onUpdateParam);
    }

    float Lerp(float e) => from.X + (to.X - from.X) * e;

    /// <summary>One frame of a follow tween.</summary>
    internal void StepFollow(float dt)
    {
        var current = ReadFollow(followProp, trans, colorTarget);
        var goal = ReadFollow(followProp, followTarget, followColor);
        Vector4 next;
        switch (followMode)
        {
            case FollowMode.Linear: next = Smoothing.Linear(current, goal, moveSpeed, dt); break;
            case FollowMode.Spring: next = Smoothing.Spring(current, goal, ref velocity, smoothTime, maxSpeed, dt, friction, accelRate); break;
            case FollowMode.BounceOut: next = BounceStep(current, goal, dt); break;
            default: next = Smoothing.Damp(current, goal, ref velocity, smoothTime, maxSpeed, dt); break;
        }
        WriteFollow(next);
        if (onUpdateVector3 != null) onUpdateVector3(Xyz(next));
    }

    // A lightly damped spring (so it reaches the target) that is thrown back off the target with
    // part of its speed each time it gets there.
    Vector4 BounceStep(Vector4 current, Vector4 goal, float dt)
    {
        var next = Smoothing.Spring(current, goal, ref velocity, smoothTime, maxSpeed, dt, friction * 0.25f, accelRate);
        if (Vector4.Dot(goal - current, goal - next) < 0f)
        {
            velocity = -velocity * hitDamping;
            return goal;
        }
        return next;
    }

    static Vector4 ReadFollow(FollowProp prop, Transform? t, IColorTarget? color)
    {
        switch (prop)
        {
            case FollowProp.Position: return new Vector4(t!.Position, 0);
            case FollowProp.LocalPosition: return new Vector4(t!.LocalPosition, 0);
            case FollowProp.X: return new Vector4(t!.Position.X, 0, 0, 0);
            case FollowProp.Y: return new Vector4(t!.Position.Y, 0, 0, 0);
            case FollowProp.Z: return new Vector4(t!.Position.Z, 0, 0, 0);
            case FollowProp.LocalX: return new Vector4(t!.LocalPosition.X, 0, 0, 0);
            case FollowProp.LocalY: return new Vector4(t!.LocalPosition.Y, 0, 0, 0);
            case FollowProp.LocalZ: return new Vector4(t!.LocalPosition.Z, 0, 0, 0);
            case FollowProp.Scale: return new Vector4(t!.LocalScale, 0);
            case FollowProp.Color: return color!.TweenColor.ToVector4();
            default: return Vector4.Zero;
        }
    }

    void WriteFollow(Vector4 v)
    {
        var t = trans;
        switch (followProp)
        {
            case FollowProp.Position: t!.Position = Xyz(v); break;
            case FollowProp.LocalPosition: t!.LocalPosition = Xyz(v); break;
            case FollowProp.X: { var p = t!.Position; p.X = v.X; t.Position = p; break; }
            case FollowProp.Y: { var p = t!.Position; p.Y = v.X; t.Position = p; break; }
            case FollowProp.Z: { var p = t!.Position; p.Z = v.X; t.Position = p; break; }
            case FollowProp.LocalX: { var p = t!.LocalPosition; p.X = v.X; t.LocalPosition = p; break; }
            case FollowProp.LocalY: { var p = t!.LocalPosition; p.Y = v.X; t.LocalPosition = p; break; }
            case FollowProp.LocalZ: { var p = t!.LocalPosition; p.Z = v.X; t.LocalPosition = p; break; }
            case FollowProp.Scale: t!.LocalScale = Xyz(v); break;
            case FollowProp.Color: colorTarget!.TweenColor = Rendering.Color.FromVector4(v); break;
            default: break;
        }
    }
}
