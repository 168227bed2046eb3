using System.Numerics;
using Engine.Core;
using Engine.Fracture;
using Engine.Particles;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Splines;
using Game.Camera;
using Game.Core;
using Game.Effects;

namespace Game.Gameplay;

/// <summary>
/// A hazard on the road with a trigger collider, held on the road by its path projector. The first train collider
/// to enter it sets it off, once: a breakable obstacle (with <see cref="fracturedGeometry"/>) shatters into flying
/// pieces and costs nothing; a solid one is knocked off the road, tumbling, and raises
/// <see cref="GameEvent.LostTrainCabin"/> with the touching collider's transform.
/// </summary>
[RequiresComponent(typeof(Collider))]
public sealed class Obstacle : Behaviour
{
    public const float KnockSpeed = 10f, KnockSpin = 30f, SolidLife = 6f;
    public static readonly Vector3 PieceImpulse = new(0f, 10f, 17f);

    public FracturedGeometry? fracturedGeometry;

    Collider? own;
    static readonly Action<object?> destroyLater = o => SceneObject.Destroy(o as SceneObject);

    public Collider? collider => own != null && own.IsAlive ? own : own = GetComponent<Collider>();

    public PathProjector? projector => GetComponent<PathProjector>();

    SceneObject? dust;

    // Made at load so a hit allocates nothing in play: a breakable one's dust, asleep; a solid one's body, switched
    // off (the block stays a plain collider until it is knocked away).
    protected override void Start()
    {
        if (fracturedGeometry == null)
        {
            if (!EngineLoop.IsPlaying || GetComponent<Rigidbody>() != null) return;
            var body = Owner.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.Enabled = false;
            return;
        }
        if (dust != null) return;
        dust = new SceneObject(ParticlePresets.Dust);
        dust.SetActive(false);
        var ps = dust.AddComponent<ParticleSystem>();
        ParticlePresets.Apply(ps, ParticlePresets.Dust);
        ps.Reserve();
    }

    protected override void OnTriggerEnter(Collider other) => Hit(other);

    /// <summary>A touch by <paramref name="other"/>: ignored once the obstacle has gone off, or when the toucher is not the train.</summary>
    public void Hit(Collider? other)
    {
        var c = collider;
        if (c == null || !c.isTrigger || other == null || !other.IsAlive || !GameUtil.Is(other, Game.Components.Tag.Player)) return;
        c.isTrigger = false;
        if (fracturedGeometry != null && fracturedGeometry.IsAlive) Shatter(fracturedGeometry);
        else KnockAway(other);
    }

    void Shatter(FracturedGeometry geometry)
    {
        ScreenShake.LightShake();
        GameSounds.Play(GameSounds.Shatter);
        if (dust != null && dust.IsAlive && !dust.ActiveSelf)
        {
            dust.Transform.Position = Transform.Position;
            dust.SetActive(true);
        }
        else ParticlePresets.Create(ParticlePresets.Dust, Transform.Position);
        var pieces = geometry.Fracture();
        if (pieces == null) return;
        var t = pieces.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var body = t.GetChild(i).Owner.GetComponent<Rigidbody>();
            body?.AddForce(PieceImpulse, ForceMode.Impulse);
        }
    }

    void KnockAway(Collider other)
    {
        Transform.Position += Transform.Forward;
        var p = projector;
        if (p != null)
        {
            p.autoProjection = false;
            p.Enabled = false;
        }
        var body = GameUtil.GetOrAddComponent<Rigidbody>(Owner);
        body.Enabled = true;
        body.useGravity = true;
        body.isKinematic = false;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        GameUtil.UnFreeze(body);
        var side = GameUtil.RandomBool() ? -Vector3.UnitX : Vector3.UnitX;
        body.velocity = (side + Vector3.UnitY + Vector3.UnitZ) * KnockSpeed;
        body.angularVelocity = Vector3.UnitZ * KnockSpin;
        Owner.After(SolidLife, destroyLater, Owner);
        ScreenShake.LightShake();
        GameSounds.Play(GameSounds.Hit);
        this.Dispatch(GameEvent.LostTrainCabin, other.Transform);
    }
}
