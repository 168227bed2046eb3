using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.SceneData;
using Engine.Timing;
using Game.Core;
using Game.Road;

namespace Game.Gameplay;

/// <summary>
/// A beach ball bouncing on the spot, its trigger collider going up and down with it. The train's first touch
/// knocks it off the road, tumbling, and costs a cabin, as a solid block does; at the top of a bounce it clears a
/// train's roof. It squashes a little where it lands. <see cref="phase"/> sets where in its bounce it starts, so
/// balls placed side by side do not bounce as one.
/// </summary>
[RequiresComponent(typeof(Collider))]
public sealed class BouncingBall : Behaviour, IRoadThing
{
    /// <summary>How high the ball's lowest point rises, in units.</summary>
    public float height = 1.3f;
    /// <summary>Seconds from one landing to the next.</summary>
    public float period = 0.8f;
    /// <summary>How much flatter the ball is when it lands (0: never).</summary>
    public float squash = 0.18f;
    /// <summary>Where in its bounce the ball starts, 0 to 1.</summary>
    public float phase;

    Collider? own;
    float clock;
    Vector3 rest;

    public Collider? collider => own != null && own.IsAlive ? own : own = GetComponent<Collider>();

    ThingKind IRoadThing.Kind => ThingKind.Solid;
    // A knocked ball's trigger turns solid.
    bool IRoadThing.Armed => collider is { } c && c.IsAlive && c.isTrigger;
    Vector3 IRoadThing.ActsFrom => Footprint.Centre(collider, Transform.Position);
    (float Width, float Depth) IRoadThing.Reach(Vector3 across, Vector3 along) => Footprint.Of(collider, across, along);

    protected override void Awake() => rest = Transform.LocalPosition;

    protected override void Start() => Obstacle.ReadyBody(Owner);

    protected override void Update()
    {
        if (collider is not { isTrigger: true } || period <= 0f) return;
        clock += Time.DeltaTime;
        // Wrapped into [0, 1) whatever the phase (a negative one too), so the arc never dips under the ground.
        var t = clock / period + phase;
        t -= MathF.Floor(t);
        if (!float.IsFinite(t)) return;
        // A thrown ball's arc: up fast, slowing to the top, and back down.
        var lift = 4f * height * t * (1f - t);
        // Flattened near the ground, the volume kept.
        var near = MathF.Max(0f, 1f - lift / (0.25f * MathF.Max(height, 0.01f)));
        var flat = MathF.Max(1f - squash * near, 0.2f);
        var wide = 1f / MathF.Sqrt(flat);
        Transform.LocalPosition = rest + new Vector3(0f, lift, 0f);
        Transform.LocalScale = new Vector3(wide, flat, wide);
    }

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    /// <summary>A touch by <paramref name="other"/>: ignored once the ball has been hit, or when the toucher is not the train.</summary>
    public void Hit(Collider? other)
    {
        var c = collider;
        if (c == null || !c.isTrigger || other == null || !other.IsAlive || !GameUtil.Is(other, Game.Components.Tag.Player)) return;
        c.isTrigger = false;
        Transform.LocalScale = Vector3.One;
        Obstacle.KnockOff(this, other);
    }
}
