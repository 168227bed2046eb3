using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Game.Core;
using Game.Input;
using Game.Train;

namespace Sandbox;

/// <summary>
/// Plays the train sandbox's timeline without a player: starts the level, steers in a slow weave, adds cabins,
/// boards a passenger, splits the train and knocks a cabin off (and, when asked, fails the level), each at a set time, so screenshots at chosen
/// frames show each look of the train.
/// </summary>
public sealed class TrainDirector : Behaviour
{
    public float steerFrom = 2.5f;
    public float steerUntil = 5.5f;
    public float steerAmplitude = 0.45f;
    public float steerPeriod = 2.4f;
    public float boardAt = 3f;
    public float addCabinsFrom = 4.5f;
    public float addCabinEvery = 0.25f;
    public int addCabins = 7;
    public float splitAt = 11f;
    public int splitKeep = 5;
    public float loseCabinAt = 13f;
    /// <summary>When set (≥ 0), the level fails at this time: the train stops and smokes.</summary>
    public float failAt = -1f;

    float t;
    bool started, boarded, splitDone, lost, failed;
    int added;

    protected override void Update()
    {
        if (!started)
        {
            started = true;
            this.Dispatch(GameEvent.LevelStart);
        }
        t += Time.DeltaTime;
        var x = 0.5f;
        if (t >= steerFrom && t < steerUntil) x += steerAmplitude * MathF.Sin((t - steerFrom) / steerPeriod * MathF.Tau);
        GameInput.Drag.instance.slideRatio = new Vector2(x, 0.5f);
        var train = PlayerTrain.instance;
        if (train == null || !train.IsAlive) return;
        if (!boarded && t >= boardAt) { boarded = true; train.GetPassengerAnimation(); }
        while (added < addCabins && t >= addCabinsFrom + added * addCabinEvery) { added++; train.AddTrain(); }
        if (!splitDone && t >= splitAt) { splitDone = true; this.Dispatch(GameEvent.SplitTrainCabin, splitKeep); }
        if (!lost && t >= loseCabinAt) { lost = true; this.Dispatch(GameEvent.LostTrainCabin, train.trainHead); }
        if (!failed && failAt >= 0f && t >= failAt) { failed = true; this.Dispatch(GameEvent.LevelFail); }
    }
}
