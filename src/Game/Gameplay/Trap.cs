using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;
using Game.Effects;
using Game.Road;
using Game.Train;

namespace Game.Gameplay;

/// <summary>
/// A hazard with a solid collider: the first train cabin that touches it cuts the train there (the drawn train
/// decides whether that is a split or, near the head, one lost cabin). It acts once and stops a moving trap where
/// it stands. The train's cabin colliders are triggers, so a touch arrives as a trigger enter as well as a contact.
/// </summary>
[RequiresComponent(typeof(Collider))]
public sealed class Trap : Behaviour, IRoadThing
{
    Collider? own;

    /// <summary>The trap's own collider.</summary>
    public Collider? collider => own != null && own.IsAlive ? own : own = GetComponent<Collider>();

    ThingKind IRoadThing.Kind => ThingKind.Trap;
    // A trap that has cut the train switches its collider off.
    bool IRoadThing.Armed => collider is { } c && c.IsAlive && c.Enabled;
    Vector3 IRoadThing.ActsFrom => Footprint.Centre(collider, Transform.Position);
    (float Width, float Depth) IRoadThing.Reach(Vector3 across, Vector3 along) => Footprint.Of(collider, across, along);

    // Touches of one physics step, settled together: which of several cabins a step reports first is not fixed.
    readonly List<Collider> touches = new(4);

    protected override void OnCollisionEnter(Collision collision) => Touch(collision.Collider);

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    void Touch(Collider other)
    {
        if (collider is { Enabled: true } && !touches.Contains(other)) touches.Add(other);
    }

    protected override void Update()
    {
        if (touches.Count == 0) return;
        // The frontmost train cabin among this frame's touches cuts the train.
        Collider? pick = null;
        var best = float.MaxValue;
        var nodes = TrainNodes.instance;
        foreach (var t in touches)
        {
            if (t == null || !t.IsAlive || !GameUtil.Is(t, Game.Components.Tag.Player)) continue;
            var at = nodes != null && nodes.IsAlive ? nodes.GetPercentByNode(t.Transform.Parent) : 0f;
            if (at < 0f) at = float.MaxValue / 2;
            if (pick == null || at < best) { pick = t; best = at; }
        }
        touches.Clear();
        if (pick != null) Hit(pick);
    }

    /// <summary>A touch by <paramref name="other"/>: ignored unless the trap is armed and the toucher is the train.</summary>
    public void Hit(Collider? other)
    {
        var c = collider;
        if (c == null || !c.Enabled || other == null || !other.IsAlive || !GameUtil.Is(other, Game.Components.Tag.Player)) return;
        c.Enabled = false;
        TweenEngine.Cancel(Owner);
        GameSounds.Play(GameSounds.Split);
        var nodes = TrainNodes.instance;
        if (nodes == null || !nodes.IsAlive) return;
        var percent = nodes.GetPercentByNode(other.Transform.Parent);
        var mesh = PlayerTrain.instance?.trainSplineMesh;
        if (mesh == null || !mesh.IsAlive) return;
        mesh.GetSplitPercent(percent, other.Transform);
    }
}
