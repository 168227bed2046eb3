using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweening;

public sealed partial class TweenDescr
{
    public TweenDescr SetTime(float seconds)
    {
        setup.time = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Waits this long before starting (only before the first run).</summary>
    public TweenDescr SetDelay(float seconds)
    {
        setup.delay = MathF.Max(0f, seconds);
        if (!run.started) run.delayLeft = setup.delay;
        return this;
    }

    public TweenDescr SetEase(TweenEase value)
    {
        setup.ease = value;
        return this;
    }

    /// <summary>Scales the swing of back, elastic, shake and punch (1 = the standard curve).</summary>
    public TweenDescr SetOvershoot(float value)
    {
        setup.overshoot = value;
        return this;
    }

    public TweenDescr SetFrom(float value) => SetFrom(new Vector4(value, 0, 0, 0));
    public TweenDescr SetFrom(Vector2 value) => SetFrom(new Vector4(value, 0, 0));
    public TweenDescr SetFrom(Vector3 value) => SetFrom(new Vector4(value, 0));
    public TweenDescr SetFrom(Color value) => SetFrom(value.ToVector4());

    public TweenDescr SetFrom(Vector4 value)
    {
        setup.from = value;
        run.fromSet = true;
        run.initialised = true;
        return this;
    }

    /// <summary>A colour tween starts from this alpha, keeping the colour it starts from.</summary>
    public TweenDescr SetFromAlpha(float alpha)
    {
        if (!run.initialised) Init();
        setup.from.W = alpha;
        run.fromSet = true;
        return this;
    }

    public TweenDescr SetTo(float value) => SetTo(new Vector4(value, 0, 0, 0));
    public TweenDescr SetTo(Vector2 value) => SetTo(new Vector4(value, 0, 0));
    public TweenDescr SetTo(Vector3 value) => SetTo(new Vector4(value, 0));
    public TweenDescr SetTo(Color value) => SetTo(value.ToVector4());

    public TweenDescr SetTo(Vector4 value)
    {
        setup.to = value;
        return this;
    }

    /// <summary>
    /// Restarts from the start at each end: <paramref name="count"/> runs in all, -1 forever.
    /// Once the tween repeats (or ping-pongs), a count of 0 also means forever; on a tween that does not
    /// repeat yet, 0 leaves it playing once. On a ping-pong tween the count is its number of trips.
    /// </summary>
    public TweenDescr SetRepeat(int count)
    {
        if (count == 0 && run.loop == LoopKind.None) return this;
        if (run.loop == LoopKind.None) run.loop = LoopKind.Restart;
        run.loopsLeft = count <= 0 ? -1 : count;
        if (run.loop == LoopKind.Restart && run.loopsLeft == 1) run.loop = LoopKind.None;
        return this;
    }

    /// <summary>There and back <paramref name="trips"/> times (each way takes the tween's time); 0 or -1 forever.</summary>
    public TweenDescr SetLoopPingPong(int trips = -1)
    {
        run.loop = LoopKind.PingPong;
        run.loopsLeft = trips <= 0 ? -1 : trips;
        return this;
    }

    /// <summary>Back to playing once (no repeat, no ping-pong).</summary>
    public TweenDescr SetLoopOnce()
    {
        run.loop = LoopKind.None;
        run.loopsLeft = 0;
        return this;
    }

    public TweenDescr SetClock(TweenClock value)
    {
        setup.clock = value;
        return this;
    }

    public TweenDescr SetIgnoreTimeScale(bool ignore = true) => SetClock(ignore ? TweenClock.Unscaled : TweenClock.Scaled);

    /// <summary>Counts time in frames: a time of 1 lasts one frame.</summary>
    public TweenDescr SetUseFrames(bool frames = true) => SetClock(frames ? TweenClock.Frames : TweenClock.Scaled);

    public TweenDescr SetUseManualTime(bool manual = true) => SetClock(manual ? TweenClock.Manual : TweenClock.Scaled);

    public TweenDescr SetOnStart(Action? action)
    {
        calls.onStart = action;
        return this;
    }

    /// <summary>Gets the eased value of a float tween, or the eased ratio of any other tween.</summary>
    public TweenDescr SetOnUpdate(Action<float>? action)
    {
        calls.onUpdateFloat = action;
        run.updateCalls |= action != null;
        return this;
    }

    /// <summary>As <see cref="SetOnUpdate(Action{float})"/>, with the on-update parameter.</summary>
    public TweenDescr SetOnUpdate(Action<float, object?>? action, object? param = null)
    {
        calls.onUpdateFloatParam = action;
        run.updateCalls |= action != null;
        if (param != null) calls.onUpdateParam = param;
        return this;
    }

    public TweenDescr SetOnUpdateVector2(Action<Vector2>? action)
    {
        calls.onUpdateVector2 = action;
        run.updateCalls |= action != null;
        return this;
    }

    public TweenDescr SetOnUpdateVector2(Action<Vector2, object?>? action, object? param = null)
    {
        calls.onUpdateVector2Param = action;
        run.updateCalls |= action != null;
        if (param != null) calls.onUpdateParam = param;
        return this;
    }

    /// <summary>Gets the eased vector of a 3-vector tween, or the position, Euler angles or scale a transform tween applied.</summary>
    public TweenDescr SetOnUpdateVector3(Action<Vector3>? action)
    {
        calls.onUpdateVector3 = action;
        run.updateCalls |= action != null;
        return this;
    }

    public TweenDescr SetOnUpdateVector3(Action<Vector3, object?>? action, object? param = null)
    {
        calls.onUpdateVector3Param = action;
        run.updateCalls |= action != null;
        if (param != null) calls.onUpdateParam = param;
        return this;
    }

    public TweenDescr SetOnUpdateColor(Action<Color>? action)
    {
        calls.onUpdateColor = action;
        run.updateCalls |= action != null;
        return this;
    }

    public TweenDescr SetOnUpdateColor(Action<Color, object?>? action, object? param = null)
    {
        calls.onUpdateColorParam = action;
        run.updateCalls |= action != null;
        if (param != null) calls.onUpdateParam = param;
        return this;
    }

    public TweenDescr SetOnUpdateParam(object? param)
    {
        calls.onUpdateParam = param;
        return this;
    }

    /// <summary>Runs once when the tween ends by itself (never when cancelled or when its object is destroyed).</summary>
    public TweenDescr SetOnComplete(Action? action)
    {
        calls.onComplete = action;
        return this;
    }

    public TweenDescr SetOnComplete(Action<object?>? action, object? param = null)
    {
        calls.onCompleteObject = action;
        calls.onCompleteParam = param;
        return this;
    }

    public TweenDescr SetOnCompleteParam(object? param)
    {
        calls.onCompleteParam = param;
        return this;
    }

    /// <summary>Sets the time passed in the current run (clamped to the tween's time); applied at the next update or <see cref="UpdateNow"/>.</summary>
    public TweenDescr SetPassed(float value)
    {
        run.passed = Math.Clamp(value, 0f, setup.time);
        return this;
    }

    /// <summary>
    /// The tween now belongs to <paramref name="so"/>: it ends silently when that object is destroyed,
    /// and a transform tween drives that object's transform.
    /// </summary>
    public TweenDescr Bind(SceneObject so)
    {
        ArgumentNullException.ThrowIfNull(so);
        SetOwner(so);
        setup.transform = so.Transform;
        if (run.initialised && !run.fromSet) run.initialised = false;
        return this;
    }

    /// <summary>
    /// The tween also ends silently when <paramref name="component"/> is destroyed, even if its object lives on.
    /// Only for value tweens and delayed calls, whose target the engine does not drive itself.
    /// </summary>
    public TweenDescr BindTarget(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (setup.type is not (TweenType.Value or TweenType.Value2 or TweenType.Value3 or TweenType.ValueColor or TweenType.DelayedCall or TweenType.None))
            throw new InvalidOperationException($"A {setup.type} tween drives its own target; only value tweens take one to bind.");
        setup.target = component;
        setup.otherTargets = true;
        return this;
    }

    /// <summary>Swaps the start and end values.</summary>
    public TweenDescr Flip()
    {
        if (!run.initialised) Init();
        (setup.from, setup.to) = (setup.to, setup.from);
        run.fromSet = true;
        return this;
    }

    /// <summary>Applies the state at the current passed time at once (reading the start value first if needed).</summary>
    public TweenDescr UpdateNow()
    {
        if (!run.active || setup.type == TweenType.Follow || setup.type == TweenType.DelayedCall) return this;
        if (!run.initialised) Init();
        Apply(CurrentRatio());
        return this;
    }

    /// <summary>Stops the tween without its completion callback.</summary>
    public void Cancel()
    {
        if (run.active) TweenEngine.Cancel(Id);
    }

    internal float CurrentRatio()
    {
        var r = setup.time > 0f ? Math.Clamp(run.passed / setup.time, 0f, 1f) : 1f;
        return run.backward ? 1f - r : r;
    }
}
