using System.Numerics;
using Engine.Constraints;
using Engine.Core;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.Tweening;
using Game.Core;

namespace Game.Gameplay;

/// <summary>
/// Flies its object to <see cref="target"/> (which may move) along an arc bulging away from the start, in
/// <see cref="totalTime"/> seconds after <see cref="initDelay"/>, then snaps it onto the target, runs
/// <see cref="callback"/> and gives the object back to <see cref="objectPool"/> or destroys it.
///
/// The arc is no curve: a <see cref="PositionConstraint"/> holds the object at the weighted average of three
/// anchors (source 0 the start <see cref="origin"/>, 1 the bulge point <see cref="mid"/>, 2 the target), and three
/// tweens drive the weights: the start's from 1 to 0 over the whole flight, the bulge's up to 1 at half time and
/// back to 0, the target's from 0 to 1 after the first <see cref="turnRatio"/> of the flight.
/// </summary>
public sealed class CurvyTracing : Behaviour
{
    public PositionConstraint? positionConstraint;
    public Transform? origin;
    public Transform? mid;
    public Transform? target;
    public float totalTime = 0.5f;
    public float spreadRadius = 2f;
    /// <summary>How far the bulge direction turns from a random one toward world up (0 random, 1 straight up).</summary>
    public float slerpDir = 0.65f;
    /// <summary>Share of the flight before the pull toward the target begins.</summary>
    public float turnRatio = 0.1f;
    public Ease easeType = Ease.Sine;
    public bool destroyOnComplete;
    public Action? callback;
    public float initDelay;
    public ObjectPool? objectPool;
    public TweenID tween0, tween1, tween2;

    Action<float>? update0, update1, update2;
    Action? moveEnd, play;

    public TweenEase weight0Ease => EaseType.In(easeType);
    public TweenEase weight1Ease => EaseType.Out(easeType);
    public TweenEase weight2Ease => EaseType.In(easeType);
    public float weight1Time => totalTime * 0.5f;
    public float weight2Time => totalTime - totalTime * turnRatio;
    public float weight2delay => totalTime * turnRatio;

    /// <summary>The follower's flight component (found or added), its constraint and anchors prepared, aimed at <paramref name="target"/>.</summary>
    public static CurvyTracing Init(Transform follower, Transform? target)
    {
        var tracing = GameUtil.GetOrAddComponent<CurvyTracing>(follower.Owner);
        tracing.InitConstraint();
        tracing.target = target;
        return tracing;
    }

    public static CurvyTracing Init(SceneObject follower, Transform? target) => Init(follower.Transform, target);

    /// <summary>
    /// Makes the follower's flight ahead of time (component, constraint, anchors, tween callbacks), standing idle with
    /// the constraint off, so starting it later with <see cref="Init(Transform, Transform?)"/> and <see cref="Play"/>
    /// allocates nothing in play.
    /// </summary>
    public static CurvyTracing Prepare(Transform follower)
    {
        var tracing = Init(follower, null);
        tracing.positionConstraint!.Enabled = false;
        tracing.MakeCallbacks();
        return tracing;
    }

    void MakeCallbacks()
    {
        update0 ??= UpdateWeight0;
        update1 ??= UpdateWeight1;
        update2 ??= UpdateWeight2;
        moveEnd ??= OnMoveEnd;
    }

    public CurvyTracing SetTime(float time)
    {
        totalTime = time;
        return this;
    }

    public CurvyTracing SetDestroyOnComplete(bool state)
    {
        destroyOnComplete = state;
        return this;
    }

    public void InitConstraint()
    {
        if (positionConstraint == null || !positionConstraint.IsAlive) positionConstraint = GameUtil.GetOrAddComponent<PositionConstraint>(Owner);
        var pc = positionConstraint;
        pc.Enabled = true;
        pc.translationAtRest = Transform.Position;
        pc.translationOffset = Vector3.Zero;
        while (pc.sourceCount < 3) pc.AddSource(new ConstraintSource(null, 0f));
        origin = Anchor(origin, "origin");
        mid = Anchor(mid, "mid");
        pc.weight = 1f;
        pc.locked = true;
        pc.constraintActive = true;
    }

    Transform Anchor(Transform? anchor, string name)
    {
        if (anchor != null && anchor.IsAlive) return anchor;
        return new SceneObject($"{Name} {name}", Transform.Parent).Transform;
    }

    /// <summary>Stops the flight and puts the object at the start of a new one from where it is now.</summary>
    public void Reset()
    {
        tween0.Cancel();
        tween1.Cancel();
        tween2.Cancel();
        // After a finished flight the anchors are gone: a flight started again without Init gets new ones.
        if (positionConstraint == null || !positionConstraint.IsAlive || origin == null || !origin.IsAlive || mid == null || !mid.IsAlive)
            InitConstraint();
        var pc = positionConstraint!;
        pc.Enabled = true;
        pc.weight = 1f;
        UpdateWeight0(1f);
        UpdateWeight1(0f);
        UpdateWeight2(0f);
        origin!.Position = Transform.Position;
        mid!.Position = origin.Position + TowardUp(Rng.OnUnitSphere, Math.Clamp(slerpDir, 0f, 1f)) * spreadRadius;
    }

    public void Play()
    {
        Reset();
        MakeCallbacks();
        this.Tween(1f, 0f, totalTime).SetDelay(initDelay).SetEase(weight0Ease)
            .SetOnUpdate(update0).SetOnComplete(moveEnd).setTweenId(ref tween0);
        this.Tween(0f, 1f, weight1Time).SetDelay(initDelay).SetEase(weight1Ease)
            .SetLoopPingPong(1).SetOnUpdate(update1).setTweenId(ref tween1);
        this.Tween(0f, 1f, weight2Time).SetDelay(initDelay + weight2delay).SetEase(weight2Ease)
            .SetOnUpdate(update2).setTweenId(ref tween2);
    }

    /// <summary>Plays one frame from now.</summary>
    public void PlayNextFrame()
    {
        play ??= Play;
        this.After(1, play).SetUseFrames();
    }

    public void UpdateWeight0(float weight) => SetWeight(0, origin, weight);

    public void UpdateWeight1(float weight) => SetWeight(1, mid, weight);

    public void UpdateWeight2(float weight) => SetWeight(2, target, weight);

    void SetWeight(int index, Transform? source, float weight)
    {
        var pc = positionConstraint;
        if (pc == null || !pc.IsAlive) return;
        while (pc.sourceCount <= index) pc.AddSource(new ConstraintSource(null, 0f));
        pc.SetSource(index, new ConstraintSource(source, weight));
    }

    void OnMoveEnd()
    {
        // Still at its last blended place here: the snap comes after.
        callback?.Invoke();
        if (!IsAlive) return;
        if (target != null && target.IsAlive) Transform.Position = target.Position;
        if (positionConstraint != null && positionConstraint.IsAlive) positionConstraint.Enabled = false;
        if (origin != null) SceneObject.Destroy(origin.Owner);
        if (mid != null) SceneObject.Destroy(mid.Owner);
        if (objectPool != null && objectPool.IsAlive) objectPool.Release(Owner);
        else if (destroyOnComplete) SceneObject.Destroy(Owner);
    }

    // Turns a direction toward world up by a share of the angle between them.
    internal static Vector3 TowardUp(Vector3 dir, float share)
    {
        var up = Vector3.UnitY;
        var d = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : up;
        var cos = Math.Clamp(Vector3.Dot(d, up), -1f, 1f);
        var angle = MathF.Acos(cos);
        if (angle < 1e-6f) return up;
        var axis = Vector3.Cross(d, up);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;   // straight down: any side
        return Vector3.Normalize(Vector3.Transform(d, Quaternion.CreateFromAxisAngle(axis, angle * share)));
    }
}
