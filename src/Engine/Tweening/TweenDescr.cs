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

    // The pool slot and its creation counter name this descriptor; they survive a clear.
    internal int slot = -1;
    internal ushort counter;

    // Everything else lives in four groups, each reset by assigning a fresh value: a field added to a
    // group is cleared with it, so nothing of one tween can leak into the next that takes the slot.
    internal RunState run = new();
    internal Setup setup = new();
    internal FollowState follow = new();
    internal Callbacks calls = new();

    /// <summary>The engine's bookkeeping of the current run.</summary>
    internal struct RunState
    {
        public bool active;
        public bool started;
        public bool initialised;
        public bool fromSet;
        public bool backward;
        /// <summary>An on-update callback was set: the common kinds skip looking for them otherwise.</summary>
        public bool updateCalls;
        public int bornPass = -1;
        public float delayLeft;
        public float passed;
        public int loopsLeft;
        public LoopKind loop;

        public RunState() { }
    }

    /// <summary>What the tween drives and how.</summary>
    internal struct Setup
    {
        public TweenType type;
        public Transform? transform;
        public SceneObject? owner;
        public IColorTarget? colorTarget;
        public Component? target;
        /// <summary>Target, colour or follow target set: checked for life each frame.</summary>
        public bool otherTargets;
        public float time;
        public float delay;
        public TweenEase ease;
        public float overshoot = 1f;
        public TweenClock clock;
        public Vector4 from, to;
        public Vector3 axis;
        public Quaternion startRotation = Quaternion.Identity;
        public BezierPath? bezier;
        public PolylinePath? polyline;
        public PointSpline? spline;
        public SplinePath? path;

        public Setup() { }
    }

    /// <summary>A follow tween's target and smoothing.</summary>
    internal struct FollowState
    {
        public Transform? target;
        public IColorTarget? color;
        public FollowProp prop;
        public FollowMode mode;
        public float smoothTime, maxSpeed = -1f, friction = 2f, accelRate = 0.5f, hitDamping = 0.9f, moveSpeed;
        public Vector4 velocity;

        public FollowState() { }
    }

    internal struct Callbacks
    {
        public Action? onStart;
        public Action<float>? onUpdateFloat;
        public Action<float, object?>? onUpdateFloatParam;
        public Action<Vector2>? onUpdateVector2;
        public Action<Vector2, object?>? onUpdateVector2Param;
        public Action<Vector3>? onUpdateVector3;
        public Action<Vector3, object?>? onUpdateVector3Param;
        public Action<Color>? onUpdateColor;
        public Action<Color, object?>? onUpdateColorParam;
        public object? onUpdateParam;
        public Action? onComplete;
        public Action<object?>? onCompleteObject;
        public object? onCompleteParam;
        public Action? callback;
        public Action<object?>? callbackObject;
        public object? callbackParam;
    }

    internal TweenDescr() { }

    /// <summary>Slot in the low 16 bits, creation counter in the high 16; -1 for a descriptor that never runs.</summary>
    public int Id => slot < 0 ? -1 : slot | counter << 16;

    /// <summary>True while this descriptor's tween runs (false once it ended, was cancelled or for the overflow stand-in).</summary>
    public bool IsRunning => run.active;

    public TweenType Type => setup.type;
    public float Time => setup.time;
    public float Delay => setup.delay;
    /// <summary>Seconds (or frames) of the current run that have passed.</summary>
    public float Passed => run.passed;
    public TweenEase Ease => setup.ease;
    public float Overshoot => setup.overshoot;
    public TweenClock Clock => setup.clock;
    public Vector4 From => setup.from;
    public Vector4 To => setup.to;
    /// <summary>The transform the tween moves, rotates or scales (or that bounds its life).</summary>
    public Transform? Transform => setup.transform;
    /// <summary>The object whose destruction ends the tween silently.</summary>
    public SceneObject? Owner => setup.owner;
    public bool IsPingPong => run.loop == LoopKind.PingPong;
    public bool IsRepeating => run.loop != LoopKind.None;
    /// <summary>Runs (or ping-pong trips) left, counting the current one; -1 forever.</summary>
    public int LoopsLeft => run.loopsLeft;
    /// <summary>True on the way back of a ping-pong trip.</summary>
    public bool IsGoingBack => run.backward;
    /// <summary>The parameter handed to the two-argument on-update callbacks.</summary>
    public object? OnUpdateParam => calls.onUpdateParam;
    /// <summary>The component whose destruction also ends the tween (see <see cref="BindTarget"/>), if any.</summary>
    public Component? Target => setup.target;

    // Every change of owner goes through here, so the owner's list of running tweens stays exact.
    internal void SetOwner(SceneObject? so)
    {
        if (ReferenceEquals(setup.owner, so)) return;
        TweenEngine.Unlink(this);
        setup.owner = so;
        TweenEngine.Link(this);
    }

    /// <summary>Back to the state of a fresh descriptor, keeping only the slot and its counter.</summary>
    internal void Clear()
    {
        run = new RunState();
        setup = new Setup();
        follow = new FollowState();
        calls = new Callbacks();
    }

    public override string ToString() => slot < 0 ? "tween (none)" : $"tween {Id} {setup.type} time={setup.time} delay={setup.delay} passed={run.passed}";
}
