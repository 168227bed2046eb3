using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Level.Ui;
using Game.Train;

namespace Sandbox.TestLevels;

/// <summary>
/// Referees the test levels until hazards and the ending are placed in them: from <see cref="GameEvent.LevelStart"/>
/// it watches the train's head along the road. The head passing a barrier while its sideways offset lies in the
/// barrier's span fails the level; reaching <see cref="finishPercent"/> of the road starts the ending (the head
/// glides to the centre line) and completes the level <see cref="endDelay"/> seconds later, scoring <see cref="score"/>.
/// </summary>
public sealed class TestJudge : Behaviour
{
    public TrainTarget? train;
    public double finishPercent = 0.85;
    public float endDelay = 0.6f;
    public float score = 1000f;
    /// <summary>Each barrier: percent along the road (x) and the sideways span it blocks (y to z).</summary>
    public List<Vector3> barriers = new();

    bool running, ended;
    double lastPercent;

    protected override void Awake() => this.Add(GameEvent.LevelStart, () => running = true);

    protected override void Update()
    {
        if (!running || ended || train == null || !train.IsAlive) return;
        var follower = train.follower;
        var input = train.inputTarget;
        if (follower == null || !follower.IsAlive || input == null || !input.IsAlive) return;
        var at = follower.percent;
        var x = input.LocalPosition.X;
        foreach (var b in barriers)
        {
            if (lastPercent < b.X && at >= b.X && x >= b.Y && x <= b.Z)
            {
                ended = true;
                this.Dispatch(GameEvent.LevelFail);
                return;
            }
        }
        lastPercent = at;
        if (at < finishPercent && !follower.ReachedEnd) return;
        ended = true;
        this.Dispatch(GameEvent.EnterEnding);
        this.After(endDelay, () =>
        {
            UIManager.totalScore = score;
            this.Dispatch(GameEvent.LevelComplete);
        });
    }
}
