using Engine.Core;
using Game.Components;
using Game.Core;

namespace Sandbox;

/// <summary>
/// The small components' sandbox timeline: every <see cref="period"/> seconds the ball glides onto the other of
/// its two targets (<see cref="Tracing"/>), the row of blocks grows by one up to five and starts again from one
/// (<see cref="InstantiateChildren"/> laid out by its <see cref="PlaceOnSpline"/>), and the runner is put back
/// where it started (<see cref="TransformSaver"/>) each time the row starts again.
/// </summary>
public sealed class ComponentsDirector : Behaviour
{
    public float period = 1.5f;
    public Transform? ball;
    public Transform? targetA;
    public Transform? targetB;
    public InstantiateChildren? row;
    public TransformSaver? runner;

    int step;

    protected override void Start()
    {
        Next();
        this.Every(period, Next);
    }

    void Next()
    {
        step++;
        if (ball != null && targetA != null && targetB != null) Tracing.To(ball, step % 2 == 0 ? targetA : targetB).SetTime(0.8f).SetEase(Engine.Tweening.TweenEase.InOutCubic);
        if (row != null)
        {
            var count = (step - 1) % 5 + 1;
            // The layout a designer would run after each change of the count, replayed on the timeline.
            if (row.Owner.GetComponent<PlaceOnSpline>() is { } place)
            {
                place.count = new System.Numerics.Vector3(1f, 1f, count);
                place.OnValidate();
            }
            else row.SetCount(count);
            if (count == 1 && step > 1) runner?.Load();
        }
    }
}
