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
using Game.Road;

namespace Game.Gameplay;

/// <summary>
/// A hazard on the road with a trigger collider, held on the road by its path projector. The first train collider
/// to enter it sets it off, once: a breakable obstacle (with <see cref="fracturedGeometry"/>) shatters into flying
/// pieces and costs nothing; a solid one is knocked off the road, tumbling, and raises
/// <see cref="GameEvent.LostTrainCabin"/> with the touching collider's transform.
/// </summary>
[RequiresComponent(typeof(Collider))]
public sealed class Obstacle : Behaviour, IRoadThing
{
    public const float KnockSpeed = 10f, KnockSpin = 30f, SolidLife = 6f;
    public static readonly Vector3 PieceImpulse = new(0f, 10f, 17f);

    public FracturedGeometry? fracturedGeometry;

    Collider? own;
    static readonly Action<object?> destroyLater = o => SceneObject.Destroy(o as SceneObject);

    public Collider? collider => own != null && own.IsAlive ? own : own = GetComponent<Collider>();

    public PathProjector? projector => GetComponent<PathProjector>();

    ThingKind IRoadThing.Kind => fracturedGeometry != null ? ThingKind.Breakable : ThingKind.Solid;
    // A hit obstacle's trigger turns solid.
    bool IRoadThing.Armed => collider is { } c && c.IsAlive && c.isTrigger;
    Vector3 IRoadThing.ActsFrom => Footprint.Centre(collider, Transform.Position);
    (float Width, float Depth) IRoadThing.Reach(Vector3 across, Vector3 along) => Footprint.Of(collider, across, along);

    SceneObject? dust;

    // Made at load so a hit allocates nothing in play: a breakable one's dust, asleep; a solid one's body, switched
    // off (the block stays a plain collider until it is knocked away).
    protected override void Start()
    {
        if (fracturedGeometry == null)
        {
            ReadyBody(Owner);
            return;
        }
        if (dust != null) return;
        dust = new SceneObject(GameParticles.Dust);
        dust.SetActive(false);
        var ps = dust.AddComponent<ParticleSystem>();
        ParticlePresets.Apply(ps, GameParticles.Dust);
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
        else ParticlePresets.Create(GameParticles.Dust, Transform.Position);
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
        KnockOff(this, other);
    }

    /// <summary>Gives a solid hazard its body at load, switched off, so knocking it away allocates nothing in play.</summary>
    internal static void ReadyBody(SceneObject owner)
    {
        if (!EngineLoop.IsPlaying || owner.GetComponent<Rigidbody>() != null) return;
        var body = owner.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.Enabled = false;
    }

    /// <summary>
    /// Sends a solid hazard off the road, tumbling, gone after <see cref="SolidLife"/> s, and charges the train a
    /// cabin for the touch of <paramref name="other"/>.
    /// </summary>
    internal static void KnockOff(Behaviour hazard, Collider other)
    {
        var owner = hazard.Owner;
        var body = GameUtil.GetOrAddComponent<Rigidbody>(owner);
        body.Enabled = true;
        body.useGravity = true;
        body.isKinematic = false;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        GameUtil.UnFreeze(body);
        var side = GameUtil.RandomBool() ? -Vector3.UnitX : Vector3.UnitX;
        body.velocity = (side + Vector3.UnitY + Vector3.UnitZ) * KnockSpeed;
        body.angularVelocity = Vector3.UnitZ * KnockSpin;
        owner.After(SolidLife, destroyLater, owner);
        ScreenShake.LightShake();
        GameSounds.Play(GameSounds.Hit);
        hazard.Dispatch(GameEvent.LostTrainCabin, other.Transform);
    }
}
