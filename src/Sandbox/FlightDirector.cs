using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Core;
using Game.Gameplay;

namespace Sandbox;

/// <summary>
/// Boarding without a train: drives <see cref="head"/> down the road and, once it is within
/// <see cref="reach"/> of the waiting figures under <see cref="stickmanNode"/>, sends one every
/// <see cref="interval"/> seconds on a curved flight into it; each arrival counts up <see cref="seats"/>.
/// </summary>
public sealed class FlightDirector : Behaviour
{
    public Transform? head;
    public Transform? stickmanNode;
    public SceneFigureLabel? seats;
    public float speed = 6f;
    public float reach = 9f;
    public float interval = 0.08f;

    readonly List<Transform> waiting = new();
    float nextAt;
    Action? board;

    protected override void Start()
    {
        if (stickmanNode != null)
            for (var i = 0; i < stickmanNode.ChildCount; i++) waiting.Add(stickmanNode.GetChild(i));
        seats?.SetFigure(30);
    }

    protected override void Update()
    {
        if (head == null) return;
        head.Position += new Vector3(0, 0, speed * Engine.Timing.Time.DeltaTime);
        if (waiting.Count == 0 || stickmanNode == null || Engine.Timing.Time.TimeAsFloat < nextAt) return;
        if (Vector3.Distance(head.Position, stickmanNode.Position) > reach) return;
        nextAt = Engine.Timing.Time.TimeAsFloat + interval;
        var i = Engine.Mathematics.Rng.Range(0, waiting.Count);
        var p = waiting[i];
        waiting.RemoveAt(i);
        p.TweenScale(Vector3.Zero, 0.4f).SetEase(TweenEase.InSine);
        var flight = CurvyTracing.Init(p, head);
        flight.totalTime = 0.24f;
        flight.spreadRadius = 2f;
        flight.slerpDir = 0.9f;
        flight.turnRatio = 0f;
        flight.destroyOnComplete = true;
        board ??= () => seats?.Add(1);
        flight.callback = board;
        flight.Play();
    }
}
