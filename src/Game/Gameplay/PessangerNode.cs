using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;
using Game.Effects;
using Game.Road;
using Game.Train;

namespace Game.Gameplay;

/// <summary>
/// A station of waiting passengers beside the road. While its sensor sees the train it sends up to
/// <see cref="countPerCycle"/> of them, picked at random, on curved flights into the train's head, one cycle per
/// cooldown. Each arrival fills a seat and asks the train for its boarding bulge. An emptied station keeps polling
/// and sends nobody.
/// </summary>
public sealed class PessangerNode : Behaviour, IRoadThing
{
    public const float ShrinkTime = 0.4f, FlightTime = 0.24f, SpreadRadius = 2f, SlerpDir = 0.9f;

    [RequiredReference] public OverlapSphere? trainSensor;
    [RequiredReference] public CoolDown? sensorCD;
    [RequiredReference] public Transform? stickmanNode;
    public List<Transform> pessangers = new();
    public int countPerCycle;

    static readonly Action board = Board;

    ThingKind IRoadThing.Kind => ThingKind.Station;
    bool IRoadThing.Armed => pessangers.Count > 0 || (stickmanNode is { } m && m.IsAlive && m.ChildCount > 0);
    // It acts through its sensor's sphere.
    Vector3 IRoadThing.ActsFrom => trainSensor is { } s && s.IsAlive ? s.Transform.Position : Transform.Position;
    (float Width, float Depth) IRoadThing.Reach(Vector3 across, Vector3 along) =>
        trainSensor is { } s && s.IsAlive ? (2f * s.radius, 2f * s.radius) : (Footprint.Nominal, Footprint.Nominal);

    protected override void Start()
    {
        if (stickmanNode == null || !stickmanNode.IsAlive) return;
        for (var i = 0; i < stickmanNode.ChildCount; i++) pessangers.Add(stickmanNode.GetChild(i));
        // Flights are made at load, so a boarding allocates nothing in play.
        foreach (var p in pessangers) CurvyTracing.Prepare(p);
    }

    protected override void Update()
    {
        if (trainSensor == null || !trainSensor.IsAlive || sensorCD == null || !sensorCD.IsAlive) return;
        if (sensorCD.inCD) return;
        if (!trainSensor.Overlap()) return;
        var train = PlayerTrain.instance;
        if (train != null && train.IsAlive && train.trainHead != null && train.trainHead.IsAlive) SendToTrain(train.trainHead);
        sensorCD.ResetCD();
    }

    /// <summary>Sends up to <see cref="countPerCycle"/> waiting passengers, picked at random, to <paramref name="target"/>.</summary>
    public void SendToTrain(Transform? target)
    {
        if (target == null || !target.IsAlive) return;
        for (var i = 0; i < countPerCycle && pessangers.Count > 0; i++)
        {
            // The same uniform draw as picking a random item, kept as an index so the pick leaves the list.
            var k = Rng.Range(0, pessangers.Count);
            var p = pessangers[k];
            pessangers.RemoveAt(k);
            if (p == null || !p.IsAlive) continue;
            Fly(p, target, FlightTime, SpreadRadius);
        }
    }

    /// <summary>Shrinks <paramref name="passenger"/> away and flies it into <paramref name="target"/>, where it boards and is gone.</summary>
    internal static void Fly(Transform passenger, Transform target, float time, float spread)
    {
        passenger.TweenScale(Vector3.Zero, ShrinkTime).SetEase(TweenEase.InSine);
        var flight = CurvyTracing.Init(passenger, target);
        flight.totalTime = time;
        flight.spreadRadius = spread;
        flight.slerpDir = SlerpDir;
        flight.turnRatio = 0f;
        flight.destroyOnComplete = true;
        flight.callback = board;
        flight.Play();
    }

    /// <summary>A passenger reached the head: one seat more and the train's boarding reaction.</summary>
    internal static void Board()
    {
        var seats = SeatManager.instance;
        if (seats != null && seats.IsAlive) seats.Add();
        GameSounds.Play(GameSounds.Board);
        var train = PlayerTrain.instance;
        if (train != null && train.IsAlive) train.GetPassengerAnimation();
    }
}
