/*
 * Builds tweens for values, delayed calls, transforms, colours and follows. A factory obtains a
 * descriptor of one TweenType from Take, fills in its setup, follow or callback fields, and
 * returns it so that the chainable setters can adjust it further. Target values share one Vector4
 * whatever their real type, so the TweenType decides how its components are read. Tweens that
 * move, rotate, scale or recolour something leave their start value unset here, while value tweens
 * store theirs at once. Ownership goes through SetOwner, and targets that need their own check for
 * life also set otherTargets.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Splines;

namespace Engine.Tweening;

public static partial class TweenEngine
{
    /// <summary>
    /// Common base of the transform tweens. It leaves run.initialised and run.fromSet alone, so the
    /// start value is still open: SetFrom can supply it, otherwise Init has to run before the tween
    /// is applied, as UpdateNow does.
    /// </summary>
    static TweenDescr On(TweenType type, Transform t, float time)
    {
        // Checked before Take, so a null transform throws without using up a descriptor.
        ArgumentNullException.ThrowIfNull(t);
        var d = Take(type);
        d.setup.transform = t;
        // Goes through SetOwner instead of writing setup.owner, because the owner's linked list
        // and its tweenCount must change together with the field.
        d.SetOwner(t.Owner);
        // A negative time becomes 0, and CurrentRatio gives 1 for a time of 0, so such a tween
        // stands at its end at once instead of dividing by zero.
        d.setup.time = MathF.Max(0f, time);
        return d;
    }

    static TweenDescr On(TweenType type, Transform t, Vector3 to, float time)
    {
        var d = On(type, t, time);
        d.setup.to = new Vector4(to, 0);
        return d;
    }

    /// <summary>
    /// A single number always travels in X, whichever axis the type names: MoveY to 5 stores (5, 0,
    /// 0, 0), not (0, 5, 0, 0). SetTo(float) and SetFrom(float) pack the same way, so they can
    /// replace these values later.
    /// </summary>
    static TweenDescr On(TweenType type, Transform t, float to, float time)
    {
        var d = On(type, t, time);
        d.setup.to = new Vector4(to, 0, 0, 0);
        return d;
    }

    // ---- values ----

    static TweenDescr Value(TweenType type, SceneObject? owner, Vector4 from, Vector4 to, float time)
    {
        var d = Take(type);
        d.SetOwner(owner);
        d.setup.from = from;
        d.setup.to = to;
        // Both flags are needed. With initialised set, UpdateNow, Flip and SetFromAlpha do not
        // call Init, and with fromSet set, a later Bind does not reopen the start value, so the
        // given one is kept.
        d.run.fromSet = true;
        d.run.initialised = true;
        d.setup.time = MathF.Max(0f, time);
        return d;
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; the on-update callback gets the eased value. Ends with <paramref name="owner"/> if given.</summary>
    public static TweenDescr Value(SceneObject? owner, float from, float to, float time) =>
        Value(TweenType.Value, owner, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), time);

    /// <summary>
    /// The two components go to X and Y and the rest are zero, the same packing as SetFrom(Vector2)
    /// and SetTo(Vector2).
    /// </summary>
    public static TweenDescr Value(SceneObject? owner, Vector2 from, Vector2 to, float time) =>
        Value(TweenType.Value2, owner, new Vector4(from, 0, 0), new Vector4(to, 0, 0), time);

    public static TweenDescr Value(SceneObject? owner, Vector3 from, Vector3 to, float time) =>
        Value(TweenType.Value3, owner, new Vector4(from, 0), new Vector4(to, 0), time);

    /// <summary>
    /// A colour fills all four components, with alpha in W, which is the one SetFromAlpha
    /// overwrites.
    /// </summary>
    public static TweenDescr Value(SceneObject? owner, Color from, Color to, float time) =>
        Value(TweenType.ValueColor, owner, from.ToVector4(), to.ToVector4(), time);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> (each time, when repeating). Ends with <paramref name="owner"/> if given.</summary>
    public static TweenDescr DelayedCall(SceneObject? owner, float delay, Action callback)
    {
        var d = Take(TweenType.DelayedCall);
        d.SetOwner(owner);
        // The wait is kept as the tween's time, not in setup.delay, so Time and Passed report on
        // it and SetPassed clamps to it. SetDelay remains a separate setting on top of it.
        d.setup.time = MathF.Max(0f, delay);
        // There is no start value to read, so the descriptor counts as initialised from the
        // beginning.
        d.run.initialised = true;
        d.calls.callback = callback;
        return d;
    }

    /// <summary>
    /// The parameter is stored in callbackParam, apart from the on-update and on-complete
    /// parameters, so SetOnUpdateParam and SetOnCompleteParam do not change what this callback is
    /// given.
    /// </summary>
    public static TweenDescr DelayedCall(SceneObject? owner, float delay, Action<object?> callback, object? param = null)
    {
        var d = Take(TweenType.DelayedCall);
        d.SetOwner(owner);
        d.setup.time = MathF.Max(0f, delay);
        d.run.initialised = true;
        d.calls.callbackObject = callback;
        d.calls.callbackParam = param;
        return d;
    }

    // ---- moves ----

    public static TweenDescr Move(Transform t, Vector3 to, float time) => On(TweenType.Move, t, to, time);
    public static TweenDescr MoveLocal(Transform t, Vector3 to, float time) => On(TweenType.MoveLocal, t, to, time);
    public static TweenDescr MoveX(Transform t, float to, float time) => On(TweenType.MoveX, t, to, time);
    public static TweenDescr MoveY(Transform t, float to, float time) => On(TweenType.MoveY, t, to, time);
    public static TweenDescr MoveZ(Transform t, float to, float time) => On(TweenType.MoveZ, t, to, time);
    public static TweenDescr MoveLocalX(Transform t, float to, float time) => On(TweenType.MoveLocalX, t, to, time);
    public static TweenDescr MoveLocalY(Transform t, float to, float time) => On(TweenType.MoveLocalY, t, to, time);
    public static TweenDescr MoveLocalZ(Transform t, float to, float time) => On(TweenType.MoveLocalZ, t, to, time);

    /// <summary>World move along a bezier path.</summary>
    public static TweenDescr Move(Transform t, BezierPath path, float time)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The path's end is also stored as the target value, so To reports where the move
        // finishes, while the curve itself is kept in setup.bezier.
        var d = On(TweenType.MoveBezier, t, path.End, time);
        d.setup.bezier = path;
        return d;
    }

    /// <summary>
    /// World move along straight lines through every point, first to last, evenly by distance. Fewer than
    /// two points is not a path: the call is ignored with a warning and the descriptor returned never runs.
    /// </summary>
    public static TweenDescr Move(Transform t, Vector3[]? points, float time)
    {
        // Checked here although On checks it too, because the warning below reads the owner's name
        // before On is reached.
        ArgumentNullException.ThrowIfNull(t);
        // A null array counts as 0 points and takes the same ignored route as an empty or
        // one-point array.
        var n = points?.Length ?? 0;
        if (n < 2)
        {
            Log.Warning($"A move of '{t.Owner.Name}' along points needs at least two points; got {n}. It is ignored.");
            // Callers can still chain setters on the result without a null check.
            return StandIn(TweenType.MovePoints);
        }
        var line = new PolylinePath(points!);
        var d = On(TweenType.MovePoints, t, line.End, time);
        d.setup.polyline = line;
        return d;
    }

    public static TweenDescr MoveLocal(Transform t, BezierPath path, float time)
    {
        ArgumentNullException.ThrowIfNull(path);
        var d = On(TweenType.MoveBezierLocal, t, path.End, time);
        d.setup.bezier = path;
        return d;
    }

    /// <summary>World move through every point on a smooth curve.</summary>
    public static TweenDescr MoveSpline(Transform t, PointSpline spline, float time)
    {
        ArgumentNullException.ThrowIfNull(spline);
        var d = On(TweenType.MoveSpline, t, spline.End, time);
        d.setup.spline = spline;
        return d;
    }

    /// <summary>
    /// Builds a new PointSpline on each call. A caller that reuses the same points can build the
    /// spline once and pass it to the other overload.
    /// </summary>
    public static TweenDescr MoveSpline(Transform t, Vector3[] points, float time) => MoveSpline(t, new PointSpline(points), time);

    public static TweenDescr MoveSplineLocal(Transform t, PointSpline spline, float time)
    {
        ArgumentNullException.ThrowIfNull(spline);
        var d = On(TweenType.MoveSplineLocal, t, spline.End, time);
        d.setup.spline = spline;
        return d;
    }

    public static TweenDescr MoveSplineLocal(Transform t, Vector3[] points, float time) => MoveSplineLocal(t, new PointSpline(points), time);

    /// <summary>World move along an engine path, from its start (percent 0) to its end, evenly by distance.</summary>
    public static TweenDescr Move(Transform t, SplinePath path, float time)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The end position is read once, when the tween is created, whereas setup.path keeps the
        // path object itself.
        var d = On(TweenType.MovePath, t, path.EvaluatePosition(1), time);
        d.setup.path = path;
        d.setup.target = path;     // ends with the path
        // The path is a component that may sit on another object, so the owner's list does not
        // cover its destruction. This flag has the target checked for life each frame; setting
        // target alone would not be enough.
        d.setup.otherTargets = true;
        return d;
    }

    /// <summary>Local move along an engine path: its points, in the path object's space, are taken as local positions.</summary>
    public static TweenDescr MoveLocal(Transform t, SplinePath path, float time)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Uses the local evaluation so that To is in the same space as the positions this tween
        // applies.
        var d = On(TweenType.MovePathLocal, t, path.EvaluateLocalPosition(1), time);
        d.setup.path = path;
        d.setup.target = path;     // ends with the path
        d.setup.otherTargets = true;
        return d;
    }

    // ---- rotations and scale ----

    /// <summary>World rotation to these Euler angles (degrees), each angle taking the short way.</summary>
    public static TweenDescr Rotate(Transform t, Vector3 euler, float time) => On(TweenType.Rotate, t, euler, time);
    public static TweenDescr RotateLocal(Transform t, Vector3 euler, float time) => On(TweenType.RotateLocal, t, euler, time);
    public static TweenDescr RotateX(Transform t, float angle, float time) => On(TweenType.RotateX, t, angle, time);
    public static TweenDescr RotateY(Transform t, float angle, float time) => On(TweenType.RotateY, t, angle, time);
    public static TweenDescr RotateZ(Transform t, float angle, float time) => On(TweenType.RotateZ, t, angle, time);

    /// <summary>Turns by <paramref name="angle"/> degrees about a world axis through the object.</summary>
    public static TweenDescr RotateAround(Transform t, Vector3 axis, float angle, float time) => Around(TweenType.RotateAround, t, axis, angle, time);

    /// <summary>Turns by <paramref name="angle"/> degrees about an axis in the object's own space.</summary>
    public static TweenDescr RotateAroundLocal(Transform t, Vector3 axis, float angle, float time) => Around(TweenType.RotateAroundLocal, t, axis, angle, time);

    /// <summary>
    /// The angle goes to X of the target value as for other single-number tweens, and the axis is
    /// kept apart in setup.axis.
    /// </summary>
    static TweenDescr Around(TweenType type, Transform t, Vector3 axis, float angle, float time)
    {
        var d = On(type, t, angle, time);
        // Normalising makes the axis length irrelevant: (0, 0, 5) becomes (0, 0, 1). A zero axis
        // cannot be normalised without producing NaN, so it falls back to the Y axis.
        d.setup.axis = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitY;
        return d;
    }

    public static TweenDescr Scale(Transform t, Vector3 to, float time) => On(TweenType.Scale, t, to, time);
    public static TweenDescr ScaleX(Transform t, float to, float time) => On(TweenType.ScaleX, t, to, time);
    public static TweenDescr ScaleY(Transform t, float to, float time) => On(TweenType.ScaleY, t, to, time);
    public static TweenDescr ScaleZ(Transform t, float to, float time) => On(TweenType.ScaleZ, t, to, time);

    // ---- colours ----

    /// <summary>The colour of a component (an image, a text, a renderer) toward <paramref name="to"/>.</summary>
    public static TweenDescr Color(IColorTarget target, Color to, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var d = Take(TweenType.Color);
        d.setup.colorTarget = target;
        d.setup.otherTargets = true;
        // IColorTarget is an interface, so the target need not be a component. One that is not
        // leaves the tween without owner or transform unless Bind is called later.
        if (target is Component c) { d.SetOwner(c.Owner); d.setup.transform = c.Transform; }
        d.setup.to = to.ToVector4();
        d.setup.time = MathF.Max(0f, time);
        return d;
    }

    public static TweenDescr Alpha(IColorTarget target, float alpha, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var d = Take(TweenType.Alpha);
        d.setup.colorTarget = target;
        d.setup.otherTargets = true;
        if (target is Component c) { d.SetOwner(c.Owner); d.setup.transform = c.Transform; }
        // The alpha sits in X, not in W as in a full colour, because this type animates a single
        // number: an alpha of 0.5 is stored as (0.5, 0, 0, 0).
        d.setup.to = new Vector4(alpha, 0, 0, 0);
        d.setup.time = MathF.Max(0f, time);
        return d;
    }

    // ---- follows: never end by themselves; stop with either object ----

    static TweenDescr Follow(Transform trans, Transform target, FollowProp prop, FollowMode mode)
    {
        ArgumentNullException.ThrowIfNull(trans);
        ArgumentNullException.ThrowIfNull(target);
        var d = Take(TweenType.Follow);
        d.setup.transform = trans;
        // The follower's object owns the tween. The followed object is only watched, through
        // follow.target and the otherTargets flag.
        d.SetOwner(trans.Owner);
        d.follow.target = target;
        d.setup.otherTargets = true;
        d.follow.prop = prop;
        d.follow.mode = mode;
        // A follow has no fixed start or end value to read, and UpdateNow returns early for it.
        d.run.initialised = true;
        // Colour belongs to a component, not to the transform, so both objects must carry an
        // IColorTarget. The follower's goes to setup.colorTarget and the followed one's to
        // follow.color.
        if (prop == FollowProp.Color)
        {
            d.setup.colorTarget = trans.Owner.GetComponent<IColorTarget>()
                ?? throw new ArgumentException($"'{trans.Owner.Name}' has no colour to follow with.", nameof(trans));
            d.follow.color = target.Owner.GetComponent<IColorTarget>()
                ?? throw new ArgumentException($"'{target.Owner.Name}' has no colour to follow.", nameof(target));
        }
        return d;
    }

    /// <summary>Critically damped follow: <paramref name="smoothTime"/> is about the time to close the gap; -1 max speed = none.</summary>
    public static TweenDescr FollowDamp(Transform trans, Transform target, FollowProp prop, float smoothTime, float maxSpeed = -1f)
    {
        // Friction, acceleration rate and hit damping are not touched in this mode and keep the
        // initial values of FollowState.
        var d = Follow(trans, target, prop, FollowMode.Damp);
        d.follow.smoothTime = smoothTime;
        d.follow.maxSpeed = maxSpeed;
        return d;
    }

    /// <summary>
    /// The default arguments repeat the initial values in FollowState. They are written over those
    /// fields on each call, so a changed default there has no effect here unless it is changed in
    /// both places.
    /// </summary>
    public static TweenDescr FollowSpring(Transform trans, Transform target, FollowProp prop, float smoothTime, float maxSpeed = -1f,
        float friction = 2f, float accelRate = 0.5f)
    {
        var d = Follow(trans, target, prop, FollowMode.Spring);
        d.follow.smoothTime = smoothTime;
        d.follow.maxSpeed = maxSpeed;
        d.follow.friction = friction;
        d.follow.accelRate = accelRate;
        return d;
    }

    /// <summary>
    /// Takes the spring's settings plus hitDamping, which the other follow modes leave at its
    /// initial value.
    /// </summary>
    public static TweenDescr FollowBounceOut(Transform trans, Transform target, FollowProp prop, float smoothTime, float maxSpeed = -1f,
        float friction = 2f, float accelRate = 0.5f, float hitDamping = 0.9f)
    {
        var d = Follow(trans, target, prop, FollowMode.BounceOut);
        d.follow.smoothTime = smoothTime;
        d.follow.maxSpeed = maxSpeed;
        d.follow.friction = friction;
        d.follow.accelRate = accelRate;
        d.follow.hitDamping = hitDamping;
        return d;
    }

    /// <summary>Constant-speed follow (<paramref name="moveSpeed"/> units per second).</summary>
    public static TweenDescr FollowLinear(Transform trans, Transform target, FollowProp prop, float moveSpeed)
    {
        // This mode is set up by speed instead of smoothing time, so smoothTime stays 0 and
        // maxSpeed stays -1.
        var d = Follow(trans, target, prop, FollowMode.Linear);
        d.follow.moveSpeed = moveSpeed;
        return d;
    }
}
