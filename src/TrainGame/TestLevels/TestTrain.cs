using System.Numerics;
using Engine.Core;
using Engine.Splines;
using Engine.Tweening;
using Game.Core;
using Game.Input;
using Game.Level;
using Game.Level.Ui;

namespace TrainGame.TestLevels;

/// <summary>
/// Stands in for the train in the test levels until the real one exists: from <see cref="GameEvent.LevelStart"/>
/// it runs along the header's road, slid sideways by the drag ratio. Crossing a barrier on its line fails the
/// level; reaching the road's end scores <see cref="score"/> and completes it.
/// </summary>
public sealed class TestTrain : Behaviour
{
    public PathFollower? follower;
    /// <summary>Sideways offset at drag ratio 0 and 1.</summary>
    public Vector2 xRange = new(-2f, 2f);
    public float height = 0.4f;
    public float score = 1000f;
    /// <summary>Each barrier: percent along the road (x) and the sideways span it blocks (y to z).</summary>
    public List<Vector3> barriers = new();

    bool running, ended;
    double lastPercent;

    protected override void Awake()
    {
        this.Add(GameEvent.LevelLoaded, (EventRecord r) =>
        {
            if (r.data is LevelHeader h && follower != null && follower.IsAlive) follower.SetPath(h.roadSpline);
        });
        this.Add(GameEvent.LevelStart, () =>
        {
            if (!IsAlive || follower == null || !follower.IsAlive) return;
            running = true;
            follower.StartFollowing();
        });
    }

    protected override void Update()
    {
        if (!running || ended || follower == null || !follower.IsAlive) return;
        var x = GameInput.Drag.GetX(xRange);
        follower.SetMotionOffset(x, height);
        var at = follower.percent;
        foreach (var b in barriers)
        {
            if (lastPercent < b.X && at >= b.X && x >= b.Y && x <= b.Z)
            {
                End();
                this.Dispatch(GameEvent.LevelFail);
                return;
            }
        }
        lastPercent = at;
        if (!follower.ReachedEnd) return;
        End();
        UIManager.totalScore = score;
        this.Dispatch(GameEvent.LevelComplete);
    }

    void End()
    {
        ended = true;
        follower!.StopFollowing();
    }
}
