using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Splines;
using Engine.Timing;
using Engine.Tweening;
using Game.Core;
using Game.Input;
using Game.Level;

namespace Game.Train;

/// <summary>
/// Moves the train's head: <see cref="follower"/> carries the head's root along the road, and
/// <see cref="inputTarget"/>, a child, slides sideways after the drag with a critically damped smoothing.
/// <see cref="moveDelta"/> (this frame's sideways step) is what the trail rolls the head by. The level's events
/// switch it: the start turns steering and the follower on, a failure turns both off and shows the smoke, the
/// ending turns steering off and glides the input target back to the centre line.
/// </summary>
public sealed class TrainTarget : Behaviour
{
    [RequiredReference] public PathFollower? follower;
    public PathProjector? lookTarget;
    [RequiredReference] public Transform? inputTarget;
    /// <summary>The ending's passenger emitter, started at the road's end.</summary>
    public Gameplay.PassengerEmitter? emitter;
    public SceneObject? smokeVFX;
    /// <summary>Range of the input target's local x: min in x, max in y.</summary>
    public Vector2 xRange;
    /// <summary>Smoothing time of the sideways motion, seconds.</summary>
    public float dampX = 0.15f;
    /// <summary>Change of the input target's local x in the last frame (signed, world units).</summary>
    public float moveDelta;
    public float xVel;

    TweenID centreTween;
    bool warned;
    float lastGoal;
    bool hasGoal;
    /// <summary>Longest step of the sideways smoothing, seconds.</summary>
    const float SteerStep = 1f / 240f;

    protected override void Awake()
    {
        this.Add(GameEvent.LevelLoaded, OnLevelLoaded);
        this.Add(GameEvent.LevelFail, OnLevelFail);
        this.Add(GameEvent.LevelStart, OnLevelStart);
        this.Add(GameEvent.EnterEnding, OnEnterEnding);
    }

    protected override void Start() => PlaceSpeedRegion();

    /// <summary>The first speed key starts one world unit (by percent) before the road's end.</summary>
    void PlaceSpeedRegion()
    {
        if (follower == null || !follower.IsAlive || !follower.HasPath) return;
        var length = follower.MeasureLength(0, 1);
        if (!(length > 0f)) return;
        follower.FirstSpeedKeyStart = 1f - 1f / length;
    }

    protected override void Update()
    {
        if (inputTarget == null || !inputTarget.IsAlive)
        {
            Warn("inputTarget is not set; the head does not steer.");
            return;
        }
        var goal = GameInput.Drag.GetX(xRange);
        var local = inputTarget.LocalPosition;
        var x0 = local.X;
        // The finger is seen once a frame: its goal is taken to move evenly from the last frame's, in short
        // steps, so the head follows the same path at any frame rate.
        var from = hasGoal ? lastGoal : goal;
        lastGoal = goal;
        hasGoal = true;
        var dt = Time.DeltaTime;
        var n = dt > 0f ? Math.Min((int)MathF.Ceiling(dt / SteerStep - 1e-4f), 64) : 1;
        var x1 = x0;
        for (var i = 1; i <= n; i++) x1 = SmoothX(x1, from + (goal - from) * ((float)i / n), ref xVel, dampX, dt / n);
        moveDelta = x1 - x0;
        inputTarget.LocalPosition = GameUtil.SetX(local, x1);
    }

    /// <summary>The critically damped step of the sideways motion, snapping to the goal where it would pass it.</summary>
    public static float SmoothX(float x0, float goal, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / MathF.Max(smoothTime, 0.0001f);
        var u = omega * dt;
        var k = 1f / (1f + u + 0.48f * u * u + 0.235f * u * u * u);
        var c = x0 - goal;
        var temp = (velocity + omega * c) * dt;
        velocity = (velocity - omega * temp) * k;
        var x1 = goal + (c + temp) * k;
        if ((goal - x0 > 0f && x1 > goal) || (goal - x0 <= 0f && x1 <= goal))
        {
            x1 = goal;
            velocity = 0f;
        }
        return x1;
    }

    /// <summary>Bound in the scene to the follower's arrival at the road's end: starts the passenger emitter.</summary>
    public void OnReachEnd()
    {
        if (emitter != null && emitter.IsAlive) emitter.Play();
    }

    void OnLevelLoaded(EventRecord e)
    {
        if (e.data is not LevelHeader header || header.roadSpline == null || !header.roadSpline.IsAlive) return;
        if (follower != null && follower.IsAlive) follower.SetPath(header.roadSpline);
        if (lookTarget != null && lookTarget.IsAlive) lookTarget.SetPath(header.roadSpline);
        // The road may arrive after this component's first frame: place the speed region on it then.
        PlaceSpeedRegion();
    }

    void OnLevelFail()
    {
        if (smokeVFX != null && smokeVFX.IsAlive) smokeVFX.SetActive(true);
        Enabled = false;
        if (follower != null && follower.IsAlive) follower.following = false;
    }

    void OnLevelStart()
    {
        Enabled = true;
        hasGoal = false;
        if (follower != null && follower.IsAlive) follower.following = true;
    }

    void OnEnterEnding()
    {
        Enabled = false;
        moveDelta = 0f;
        if (inputTarget == null || !inputTarget.IsAlive) return;
        inputTarget.TweenLocalPosX(0f, 0.4f).SetEase(TweenEase.InSine).setTweenId(ref centreTween);
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"TrainTarget on '{Name}': {message}");
    }
}
