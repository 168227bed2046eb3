/*
 * Turns a tween's progress into values on its target, in one of two ways. Tweens with a set course
 * get their start value from Init, after which Apply eases the ratio, blends between start and
 * end, writes the result and calls the on-update callbacks; ApplyOther takes over for the kinds
 * Apply does not handle itself. Follow tweens go through StepFollow instead, which has no ratio or
 * easing: it reads both objects afresh, moves one step with Smoothing and writes the result back.
 * Init has to run before Apply wherever the start comes from the target, and the end value must be
 * set before Init for rotations.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tweening;

// Nothing here reads a local before writing it; zeroing the frames on every call is pure cost.
[SkipLocalsInit]
public sealed partial class TweenDescr
{
    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>Reads the start value from the target, unless one was set.</summary>
    internal void Init()
    {
        // Set before the early return, so a tween with an explicit start value also counts as
        // initialised.
        run.initialised = true;
        // An explicit start is kept exactly as given; rotation angles are then not shifted to the
        // nearest turn either.
        if (run.fromSet) return;
        var t = setup.transform;
        switch (setup.type)
        {
            case TweenType.Move: setup.from = new Vector4(t!.Position, 0); break;
            case TweenType.MoveLocal: setup.from = new Vector4(t!.LocalPosition, 0); break;
            case TweenType.MoveX: setup.from.X = t!.Position.X; break;
            // Single-axis kinds keep their one number in from.X whichever axis they drive, because
            // Lerp reads only X.
            case TweenType.MoveY: setup.from.X = t!.Position.Y; break;
            case TweenType.MoveZ: setup.from.X = t!.Position.Z; break;
            case TweenType.MoveLocalX: setup.from.X = t!.LocalPosition.X; break;
            case TweenType.MoveLocalY: setup.from.X = t!.LocalPosition.Y; break;
            case TweenType.MoveLocalZ: setup.from.X = t!.LocalPosition.Z; break;
            // The end angles stay as asked and the start is shifted by whole turns to lie near
            // them, so setup.to must already hold its final value here.
            case TweenType.Rotate: setup.from = new Vector4(NearestAngles(t!.EulerAngles, Xyz(setup.to)), 0); break;
            case TweenType.RotateLocal: setup.from = new Vector4(NearestAngles(t!.LocalEulerAngles, Xyz(setup.to)), 0); break;
            case TweenType.RotateX: setup.from.X = NearestAngle(t!.EulerAngles.X, setup.to.X); break;
            case TweenType.RotateY: setup.from.X = NearestAngle(t!.EulerAngles.Y, setup.to.X); break;
            case TweenType.RotateZ: setup.from.X = NearestAngle(t!.EulerAngles.Z, setup.to.X); break;
            // The tweened number is the angle turned so far, in degrees, so it starts at 0; the
            // orientation it is applied to is kept apart in startRotation.
            case TweenType.RotateAround: setup.startRotation = t!.Rotation; setup.from.X = 0f; break;
            case TweenType.RotateAroundLocal: setup.startRotation = t!.LocalRotation; setup.from.X = 0f; break;
            case TweenType.Scale: setup.from = new Vector4(t!.LocalScale, 0); break;
            case TweenType.ScaleX: setup.from.X = t!.LocalScale.X; break;
            case TweenType.ScaleY: setup.from.X = t!.LocalScale.Y; break;
            case TweenType.ScaleZ: setup.from.X = t!.LocalScale.Z; break;
            case TweenType.Color: setup.from = setup.colorTarget!.TweenColor.ToVector4(); break;
            case TweenType.Alpha: setup.from.X = setup.colorTarget!.TweenColor.A; break;
            // The start mixes two sources: x and y from the anchored position, z from the
            // transform's local position. Apply writes them back to the same two places.
            case TweenType.UiMove: { var rt = (RectTransform)setup.target!; rt.EnsurePlaced(); setup.from = new Vector4(rt.anchoredPosition, rt.Transform.LocalPosition.Z, 0); break; }
            case TweenType.UiSize: setup.from = new Vector4(((RectTransform)setup.target!).sizeDelta, 0, 0); break;
            case TweenType.GraphicColor: setup.from = ((Graphic)setup.target!).color.ToVector4(); break;
            case TweenType.GraphicAlpha: setup.from.X = ((Graphic)setup.target!).color.A; break;
            case TweenType.GroupAlpha: setup.from.X = ((CanvasGroup)setup.target!).alpha; break;
            // The remaining kinds have nothing to read: value tweens have no target property, and
            // path tweens take their start from the path itself.
            default: break;
        }
    }

    // "Rotate to these angles" takes the short way round from where the object is.
    static float NearestAngle(float current, float target)
    {
        // The remainder keeps the sign of the difference, so d lies between -360 and 360 and one
        // correction brings it into -180 to 180. From 350 to 10, d is -340 and becomes 20.
        var d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        // Gives the current angle restated near the target: for 350 and 10 it is -10, so the blend
        // runs 20 degrees forward instead of 340 back. A difference of exactly 180 keeps its
        // direction.
        return target - d;
    }

    /// <summary>
    /// Each axis picks its short way on its own, so this shortens the three angle changes, not
    /// necessarily the rotation as a whole.
    /// </summary>
    static Vector3 NearestAngles(Vector3 current, Vector3 target) =>
        new(NearestAngle(current.X, target.X), NearestAngle(current.Y, target.Y), NearestAngle(current.Z, target.Z));

    /// <summary>Applies the state at <paramref name="ratio"/> (0 start, 1 end) and calls the on-update callbacks.</summary>
    // The common kinds are handled here in a small frame; the full switch needs a large stack frame that
    // costs more to set up than most tweens cost to apply, so it lives in its own method.
    internal void Apply(float ratio)
    {
        // A delayed call drives nothing: while it waits only an on-update callback wants its eased ratio.
        if (!run.updateCalls && setup.type is TweenType.DelayedCall or TweenType.None) return;
        // The back and elastic curves leave the 0 to 1 range, so the blends below must not clamp:
        // from 0 to 10 with e = 1.1 gives 11. Shake and punch return to about 0 at ratio 1, which
        // leaves the target at its start value.
        var e = Easing.Evaluate(setup.ease, ratio, setup.overshoot);
        switch (setup.type)
        {
            case TweenType.Value:
                {
                    // A value tween writes to no object; its float callbacks receive the blended
                    // value, where those of the other kinds receive the eased ratio.
                    var v = setup.from.X + (setup.to.X - setup.from.X) * e;
                    if (!run.updateCalls) return;
                    calls.onUpdateFloat?.Invoke(v);
                    calls.onUpdateFloatParam?.Invoke(v, calls.onUpdateParam);
                    return;
                }
            // The callbacks come after the write, so they see the object already in its new place.
            case TweenType.Move: { var v = Lerp3(e); setup.transform!.Position = v; Updated(v, e); return; }
            case TweenType.MoveLocal: { var v = Lerp3(e); setup.transform!.LocalPosition = v; Updated(v, e); return; }
            case TweenType.Scale: { var v = Lerp3(e); setup.transform!.LocalScale = v; Updated(v, e); return; }
            case TweenType.RotateAroundLocal:
                // Built from the stored start rotation each time, so rounding errors do not add up
                // over frames. With the turn on the right of the product, the axis is read in the
                // object's own starting frame. An end of 90 at e = 0.5 turns it 45 degrees.
                setup.transform!.LocalRotation = setup.startRotation * Quaternion.CreateFromAxisAngle(setup.axis, Lerp(e) * MathUtil.Deg2Rad);
                if (run.updateCalls) UpdatedRatio(e);
                return;
            // Passes on the eased value, not the ratio, so the easing is applied once.
            default: ApplyOther(e); return;
        }
    }

    Vector3 Lerp3(float e)
    {
        var v = setup.from + (setup.to - setup.from) * e;
        return new Vector3(v.X, v.Y, v.Z);
    }

    // A transform tween's on-update callbacks, after it wrote the vector.
    void Updated(Vector3 v3, float e)
    {
        // One flag stands in for testing each delegate. Code that sets an on-update callback must
        // set it too, or the kinds handled in Apply will not call it.
        if (!run.updateCalls) return;
        calls.onUpdateVector3?.Invoke(v3);
        calls.onUpdateVector3Param?.Invoke(v3, calls.onUpdateParam);
        UpdatedRatio(e);
    }

    void UpdatedRatio(float e)
    {
        calls.onUpdateFloat?.Invoke(e);
        calls.onUpdateFloatParam?.Invoke(e, calls.onUpdateParam);
    }

    /// <summary>
    /// Without this the compiler could inline the method into Apply and bring the large stack frame
    /// back with it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void ApplyOther(float e)
    {
        var t = setup.transform;
        Vector3 v3 = default;
        // Tells whether a case produced a vector to report; v3 alone can't, since zero is also a
        // valid position.
        var hasV3 = false;
        switch (setup.type)
        {
            case TweenType.Value:
                {
                    var v = setup.from.X + (setup.to.X - setup.from.X) * e;
                    calls.onUpdateFloat?.Invoke(v);
                    calls.onUpdateFloatParam?.Invoke(v, calls.onUpdateParam);
                    return;
                }
            case TweenType.Value2:
                {
                    var v = new Vector2(setup.from.X + (setup.to.X - setup.from.X) * e, setup.from.Y + (setup.to.Y - setup.from.Y) * e);
                    calls.onUpdateVector2?.Invoke(v);
                    calls.onUpdateVector2Param?.Invoke(v, calls.onUpdateParam);
                    return;
                }
            case TweenType.Value3:
                v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e;
                calls.onUpdateVector3?.Invoke(v3);
                calls.onUpdateVector3Param?.Invoke(v3, calls.onUpdateParam);
                calls.onUpdateFloat?.Invoke(e);
                // Returns rather than breaks, as the shared calls at the end would invoke the
                // callbacks a second time.
                return;
            case TweenType.ValueColor:
                {
                    var c = Rendering.Color.FromVector4(setup.from + (setup.to - setup.from) * e);
                    calls.onUpdateColor?.Invoke(c);
                    calls.onUpdateColorParam?.Invoke(c, calls.onUpdateParam);
                    calls.onUpdateFloat?.Invoke(e);
                    return;
                }
            case TweenType.Move: v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e; t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveLocal: v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e; t!.LocalPosition = v3; hasV3 = true; break;
            // The axis kinds read the whole vector again each frame and replace one component, so
            // movement on the other two axes by something else is kept. The callback still gets
            // the full vector.
            case TweenType.MoveX: { var p = t!.Position; p.X = Lerp(e); t.Position = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveY: { var p = t!.Position; p.Y = Lerp(e); t.Position = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveZ: { var p = t!.Position; p.Z = Lerp(e); t.Position = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveLocalX: { var p = t!.LocalPosition; p.X = Lerp(e); t.LocalPosition = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveLocalY: { var p = t!.LocalPosition; p.Y = Lerp(e); t.LocalPosition = p; v3 = p; hasV3 = true; break; }
            case TweenType.MoveLocalZ: { var p = t!.LocalPosition; p.Z = Lerp(e); t.LocalPosition = p; v3 = p; hasV3 = true; break; }
            // Path kinds ignore from and to. BezierPath, PointSpline and PolylinePath hold the
            // ratio within 0 to 1, so an overshooting ease waits at the end of the path instead of
            // passing it.
            case TweenType.MoveBezier: v3 = setup.bezier!.Point(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveBezierLocal: v3 = setup.bezier!.Point(e); t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.MovePoints: v3 = setup.polyline!.Point(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveSpline: v3 = setup.spline!.Point(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MoveSplineLocal: v3 = setup.spline!.Point(e); t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.MovePath: v3 = setup.path!.EvaluatePosition(e); t!.Position = v3; hasV3 = true; break;
            case TweenType.MovePathLocal: v3 = setup.path!.EvaluateLocalPosition(e); t!.LocalPosition = v3; hasV3 = true; break;
            case TweenType.Rotate: v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e; t!.EulerAngles = v3; hasV3 = true; break;
            case TweenType.RotateLocal: v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e; t!.LocalEulerAngles = v3; hasV3 = true; break;
            case TweenType.RotateX: { var a = t!.EulerAngles; a.X = Lerp(e); t.EulerAngles = a; v3 = a; hasV3 = true; break; }
            case TweenType.RotateY: { var a = t!.EulerAngles; a.Y = Lerp(e); t.EulerAngles = a; v3 = a; hasV3 = true; break; }
            case TweenType.RotateZ: { var a = t!.EulerAngles; a.Z = Lerp(e); t.EulerAngles = a; v3 = a; hasV3 = true; break; }
            case TweenType.RotateAround:
                // The turn stands on the left of the product here, so the axis is read in world
                // space, unlike the local kind below.
                t!.Rotation = Quaternion.CreateFromAxisAngle(setup.axis, Lerp(e) * MathUtil.Deg2Rad) * setup.startRotation;
                break;
            case TweenType.RotateAroundLocal:
                t!.LocalRotation = setup.startRotation * Quaternion.CreateFromAxisAngle(setup.axis, Lerp(e) * MathUtil.Deg2Rad);
                break;
            case TweenType.Scale: v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e; t!.LocalScale = v3; hasV3 = true; break;
            case TweenType.ScaleX: { var s = t!.LocalScale; s.X = Lerp(e); t.LocalScale = s; v3 = s; hasV3 = true; break; }
            case TweenType.ScaleY: { var s = t!.LocalScale; s.Y = Lerp(e); t.LocalScale = s; v3 = s; hasV3 = true; break; }
            case TweenType.ScaleZ: { var s = t!.LocalScale; s.Z = Lerp(e); t.LocalScale = s; v3 = s; hasV3 = true; break; }
            case TweenType.Color:
                {
                    var c = Rendering.Color.FromVector4(setup.from + (setup.to - setup.from) * e);
                    setup.colorTarget!.TweenColor = c;
                    calls.onUpdateColor?.Invoke(c);
                    calls.onUpdateColorParam?.Invoke(c, calls.onUpdateParam);
                    break;
                }
            case TweenType.Alpha:
                {
                    // Reads the colour afresh and changes only its alpha, so another tween can
                    // drive red, green and blue at the same time.
                    var c = setup.colorTarget!.TweenColor;
                    c.A = Lerp(e);
                    setup.colorTarget.TweenColor = c;
                    break;
                }
            case TweenType.UiMove:
                {
                    var rt = (RectTransform)setup.target!;
                    v3 = Xyz(setup.from) + (Xyz(setup.to) - Xyz(setup.from)) * e;
                    rt.anchoredPosition = new Vector2(v3.X, v3.Y);
                    // Read after the anchored position is written, so the x and y put back below
                    // are the ones the transform holds by then.
                    var lp = rt.Transform.LocalPosition;
                    // Skips the transform write when the depth is unchanged, as in a flat move.
                    if (lp.Z != v3.Z) rt.Transform.LocalPosition = new Vector3(lp.X, lp.Y, v3.Z);
                    rt.EnsurePlaced();
                    hasV3 = true;
                    break;
                }
            case TweenType.UiSize:
                {
                    var rt = (RectTransform)setup.target!;
                    rt.sizeDelta = new Vector2(setup.from.X + (setup.to.X - setup.from.X) * e, setup.from.Y + (setup.to.Y - setup.from.Y) * e);
                    break;
                }
            case TweenType.GraphicColor:
                {
                    var c = Rendering.Color.FromVector4(setup.from + (setup.to - setup.from) * e);
                    ((Graphic)setup.target!).color = c;
                    calls.onUpdateColor?.Invoke(c);
                    calls.onUpdateColorParam?.Invoke(c, calls.onUpdateParam);
                    break;
                }
            // Assigning to A in place works only while color is a field or a ref; as an ordinary
            // property it would need the copy and write back used for Alpha above.
            case TweenType.GraphicAlpha: ((Graphic)setup.target!).color.A = Lerp(e); break;
            case TweenType.GroupAlpha: ((CanvasGroup)setup.target!).alpha = Lerp(e); break;
            // A delayed call with on-update callbacks lands here: nothing to write, but the calls
            // below still get its eased ratio.
            default: break;
        }
        if (hasV3)
        {
            calls.onUpdateVector3?.Invoke(v3);
            calls.onUpdateVector3Param?.Invoke(v3, calls.onUpdateParam);
        }
        // This is the eased ratio, not the driven value: an alpha going from 1 to 0 is 0.75 at e =
        // 0.25, and the callback gets 0.25.
        calls.onUpdateFloat?.Invoke(e);
        calls.onUpdateFloatParam?.Invoke(e, calls.onUpdateParam);
    }

    float Lerp(float e) => setup.from.X + (setup.to.X - setup.from.X) * e;

    /// <summary>One frame of a follow tween.</summary>
    internal void StepFollow(float dt)
    {
        // The follower's live value is the starting point, so anything else that moved it since
        // the last frame is taken into account. Only the velocity is carried from frame to frame.
        var current = ReadFollow(follow.prop, setup.transform, setup.colorTarget);
        var goal = ReadFollow(follow.prop, follow.target, follow.color);
        Vector4 next;
        switch (follow.mode)
        {
            // Constant speed needs no history: the stored velocity and the max speed are neither
            // read nor changed.
            case FollowMode.Linear: next = Smoothing.Linear(current, goal, follow.moveSpeed, dt); break;
            case FollowMode.Spring: next = Smoothing.Spring(current, goal, ref follow.velocity, follow.smoothTime, follow.maxSpeed, dt, follow.friction, follow.accelRate); break;
            case FollowMode.BounceOut: next = BounceStep(current, goal, dt); break;
            default: next = Smoothing.Damp(current, goal, ref follow.velocity, follow.smoothTime, follow.maxSpeed, dt); break;
        }
        WriteFollow(next);
        // Single-axis follows report their number in X with zeros in Y and Z, and a colour arrives
        // without its alpha.
        if (calls.onUpdateVector3 != null) calls.onUpdateVector3(Xyz(next));
    }

    // A lightly damped spring (so it reaches the target) that is thrown back off the target with
    // part of its speed each time it gets there.
    Vector4 BounceStep(Vector4 current, Vector4 goal, float dt)
    {
        // A quarter of the friction makes the spring swing. With friction 2, accel rate 0.5 and
        // smooth time 0.5 the stiffness is 16 and full damping 8, just enough to prevent passing
        // the target; a quarter leaves 2.
        var next = Smoothing.Spring(current, goal, ref follow.velocity, follow.smoothTime, follow.maxSpeed, dt, follow.friction * 0.25f, follow.accelRate);
        // The product is negative once the step has crossed the goal: from 8 past 10 to 11 it is 2
        // × -1. Landing exactly on the goal gives 0 and does not bounce.
        if (Vector4.Dot(goal - current, goal - next) < 0f)
        {
            // Reverses the whole velocity and scales it: speed 6 with hitDamping 0.5 leaves at 3
            // the other way. Returning the goal itself keeps the follower from showing beyond it,
            // and the next step starts from there.
            follow.velocity = -follow.velocity * follow.hitDamping;
            return goal;
        }
        return next;
    }

    /// <summary>
    /// Packs each property into a Vector4 so one set of smoothing steps serves them all. Unused
    /// components are zero on both sides and add nothing to the lengths that speed limits are
    /// measured on.
    /// </summary>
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

    /// <summary>
    /// Mirrors ReadFollow and must change with it: a single-axis number is taken from v.X, even
    /// when it goes to Y or Z, and the other axes keep their present values.
    /// </summary>
    void WriteFollow(Vector4 v)
    {
        var t = setup.transform;
        switch (follow.prop)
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
            case FollowProp.Color: setup.colorTarget!.TweenColor = Rendering.Color.FromVector4(v); break;
            default: break;
        }
    }
}
