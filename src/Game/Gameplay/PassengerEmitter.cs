using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Pooling;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;
using Game.Effects;

namespace Game.Gameplay;

/// <summary>
/// Unloads the train at the road's end: raises <see cref="GameEvent.PassengerEmitBegin"/>, then every
/// <see cref="cycle"/> seconds throws out <see cref="countPerCycle"/> passengers with a push of
/// <see cref="worldForce"/>, from a point that wanders a little each time, until one per seat has left (at most
/// <see cref="maxCount"/>, and at least one), then raises <see cref="GameEvent.PassengerEmitEnd"/>.
/// With a <see cref="pool"/> the passengers come from it (filled to the cap a few per frame from the start) instead of being cloned.
/// </summary>
public sealed class PassengerEmitter : Behaviour
{
    [RequiredReference] public SceneTemplate? passengerPrefab;
    /// <summary>Optional: passengers are taken from here, so the unloading clones nothing.</summary>
    public ObjectPool? pool;
    public float cycle = 0.02f;
    public int countPerCycle = 10;
    public int maxCount = 300;
    public float randomOffset = 0.2f;
    /// <summary>The push each passenger gets, in the emitter's own axes.</summary>
    public Vector3 force = new(1f, 0f, 0f);
    public int count;
    public TweenID emitTween;

    readonly Action emit;
    bool warned, filled;

    public PassengerEmitter() => emit = Emit;

    /// <summary><see cref="force"/> in world axes (rotation only).</summary>
    public Vector3 worldForce => Vector3.Transform(force, Transform.Rotation);

    /// <summary>Passengers the pool makes per frame before the unloading, so no single frame pays for all of them.</summary>
    public const int PrewarmPerFrame = 25;

    protected override void Start()
    {
        if (pool != null && pool.IsAlive && pool.template == null && pool.original == null) pool.template = passengerPrefab;
    }

    protected override void Update()
    {
        if (filled || pool == null || !pool.IsAlive || !pool.HasSource) return;
        var missing = maxCount - pool.CountAll;
        if (missing > 0) pool.Prewarm(pool.CountInactive + Math.Min(missing, PrewarmPerFrame));
        else filled = true;
    }

    /// <summary>Started by the steering target at the road's end.</summary>
    public void Play()
    {
        this.Dispatch(GameEvent.PassengerEmitBegin);
        count = 0;
        var seats = SeatManager.instance != null && SeatManager.instance.IsAlive ? SeatManager.instance.seatCount : 0;
        maxCount = Math.Min(seats, maxCount);
        this.Every(cycle, emit).setTweenId(ref emitTween);
    }

    void Emit()
    {
        GameSounds.Play(GameSounds.Patter);
        for (var i = 0; i < countPerCycle; i++)
        {
            var point = Transform.Position + GameUtil.RandomInCircleXZ(randomOffset);
            Transform.Position = point;
            var clone = Spawn(point);
            if (clone != null)
            {
                var body = clone.GetComponent<Rigidbody>();
                body?.AddForce(worldForce, ForceMode.VelocityChange);
            }
            count++;
            if (count >= maxCount)
            {
                emitTween.Cancel();
                this.Dispatch(GameEvent.PassengerEmitEnd);
                return;
            }
        }
    }

    SceneObject? Spawn(Vector3 point)
    {
        if (pool != null && pool.IsAlive && pool.HasSource) return pool.Spawn(point);
        if (passengerPrefab == null)
        {
            if (!warned) Log.Warning($"PassengerEmitter on '{Name}': passengerPrefab is not set; nobody is thrown out.");
            warned = true;
            return null;
        }
        var clone = SceneCloner.Instantiate(passengerPrefab, null, point);
        clone.SetActive(true);
        return clone;
    }
}
