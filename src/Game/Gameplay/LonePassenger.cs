using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.SceneData;
using Game.Core;
using Game.Road;
using Game.Train;

namespace Game.Gameplay;

/// <summary>One passenger standing on the road with a trigger collider: the train touching it takes it on board, once.</summary>
[RequiresComponent(typeof(Collider))]
public sealed class LonePassenger : Behaviour, IRoadThing
{
    public const float FlightTime = 0.2f, SpreadRadius = 2.6f;

    /// <summary>The marker disc under the figure, hidden when it boards.</summary>
    public SceneObject? bottomDisc;

    Collider? own;

    public Collider? collider => own != null && own.IsAlive ? own : own = GetComponent<Collider>();

    ThingKind IRoadThing.Kind => ThingKind.Passenger;
    // A boarded passenger switches its collider off.
    bool IRoadThing.Armed => collider is { } c && c.IsAlive && c.Enabled;
    Vector3 IRoadThing.ActsFrom => Footprint.Centre(collider, Transform.Position);
    (float Width, float Depth) IRoadThing.Reach(Vector3 across, Vector3 along) => Footprint.Of(collider, across, along);

    // The flight is made at load, so boarding allocates nothing in play.
    protected override void Start() => CurvyTracing.Prepare(Transform);

    protected override void OnTriggerEnter(Collider other)
    {
        var c = collider;
        if (c == null || !c.Enabled || other == null || !GameUtil.Is(other, Game.Components.Tag.Player)) return;
        var train = PlayerTrain.instance;
        if (train == null || !train.IsAlive || train.trainHead == null || !train.trainHead.IsAlive) return;
        c.Enabled = false;
        if (bottomDisc != null && bottomDisc.IsAlive) bottomDisc.SetActive(false);
        PessangerNode.Fly(Transform, train.trainHead, FlightTime, SpreadRadius);
    }
}
