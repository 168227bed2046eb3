using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;

namespace Engine.Tweening;

/// <summary>
/// One tween of the engine's pool, with its chainable settings. A descriptor is reused once its tween
/// ends: hold its <see cref="Id"/> (or a handle built on it), not the descriptor, beyond the frame it was made in.
/// </summary>
public sealed partial class TweenDescr
{
    internal enum LoopKind : byte { None, Restart, PingPong }

    // ---- bookkeeping (the engine's) ----
    internal int slot = -1;
    internal ushort counter;
    internal bool active;
    internal bool started;
    internal bool initialised;
    internal bool fromSet;
    internal bool backward;
    internal int bornPass = -1;
    internal float delayLeft;
    internal float passed;
    internal int loopsLeft;
    internal LoopKind loop;

    // ---- settings ----
    internal TweenType type;
    internal Transform? trans;
    internal SceneObject? owner;
    internal IColorTarget? colorTarget;
    internal Component? target;
    internal bool otherTargets;      // target, colour or follow target set: checked for life each frame
    internal float time;
    internal float delay;
    internal TweenEase ease;
    internal float overshoot = 1f;
    internal TweenClock clock;
    internal Vector4 from, to;
    internal Vector3 axis;
    internal Quaternion startRotation;
    internal BezierPath? bezier;
    internal PolylinePath? polyline;
    internal PointSpline? spline;
    internal SplinePath? path;

    // ---- follow ----
    internal Transform? followTarget;
    internal IColorTarget? followColor;
    internal FollowProp followProp;
    internal FollowMode followMode;
    internal float smoothTime, maxSpeed = -1f, friction = 2f, accelRate = 0.5f, hitDamping = 0.9f, moveSpeed;
    internal Vector4 velocity;

    // ---- callbacks ----
    internal Action? onStart;
    internal Action<float>? onUpdateFloat;
    internal Action<float, object?>? onUpdateFloatParam;
    internal Action<Vector2>? onUpdateVector2;
    internal Action<Vector3>? onUpdateVector3;
    internal Action<Vector3, object?>? onUpdateVector3Param;
    internal Action<Color>? onUpdateColor;
    internal Action<Color, object?>? onUpdateColorParam;
    internal object? onUpdateParam;
    internal Action? onComplete;
    internal Action<object?>? onCompleteObject;
    internal object? onCompleteParam;
    internal Action? callback;
    internal Action<object?>? callbackObject;
    internal object? callbackParam;

    internal TweenDescr() { }

    /// <summary>Slot in the low 16 bits, creation counter in the high 16; -1 for a descriptor that never runs.</summary>
    public int Id => slot < 0 ? -1 : slot | counter << 16;

    /// <summary>True while this descriptor's tween runs (false once it ended, was cancelled or for the overflow stand-in).</summary>
    public bool IsRunning => active;

    public TweenType Type => type;
    public float Time => time;
    public float Delay => delay;
    /// <summary>Seconds (or frames) of the current run that have passed.</summary>
    public float Passed => passed;
    public TweenEase Ease => ease;
    public float Overshoot => overshoot;
    public TweenClock Clock => clock;
    public Vector4 From => from;
    public Vector4 To => to;
    /// <summary>The transform the tween moves, rotates or scales (or that bounds its life).</summary>
    public Transform? Trans => trans;
    /// <summary>The object whose destruction ends the tween silently.</summary>
    public SceneObject? Owner => owner;
    public bool IsPingPong => loop == LoopKind.PingPong;
    public bool IsRepeating => loop != LoopKind.None;
    /// <summary>Runs (or ping-pong trips) left, counting the current one; -1 forever.</summary>
    public int LoopsLeft => loopsLeft;
    /// <summary>True on the way back of a ping-pong trip.</summary>
    public bool IsGoingBack => backward;
    /// <summary>The parameter handed to the two-argument on-update callbacks.</summary>
    public object? OnUpdateParam => onUpdateParam;

    internal void Clear()
    {
        active = started = initialised = fromSet = backward = false;
        bornPass = -1;
        delayLeft = passed = 0f;
        loopsLeft = 0;
        loop = LoopKind.None;
        type = TweenType.None;
        trans = null;
        owner = null;
        colorTarget = null;
        target = null;
        otherTargets = false;
        time = delay = 0f;
        ease = TweenEase.Linear;
        overshoot = 1f;
        clock = TweenClock.Scaled;
        from = to = Vector4.Zero;
        axis = Vector3.Zero;
        startRotation = Quaternion.Identity;
        bezier = null;
        polyline = null;
        spline = null;
        path = null;
        followTarget = null;
        followColor = null;
        followProp = FollowProp.Position;
        followMode = FollowMode.Damp;
        smoothTime = moveSpeed = 0f;
        maxSpeed = -1f;
        friction = 2f;
        accelRate = 0.5f;
        hitDamping = 0.9f;
        velocity = Vector4.Zero;
        onStart = null;
        onUpdateFloat = null;
        onUpdateFloatParam = null;
        onUpdateVector2 = null;
        onUpdateVector3 = null;
        onUpdateVector3Param = null;
        onUpdateColor = null;
        onUpdateColorParam = null;
        onUpdateParam = null;
        onComplete = null;
        onCompleteObject = null;
        onCompleteParam = null;
        callback = null;
        callbackObject = null;
        callbackParam = null;
    }

    public override string ToString() => slot < 0 ? "tween (none)" : $"tween {Id} {type} time={time} delay={delay} passed={passed}";
}
