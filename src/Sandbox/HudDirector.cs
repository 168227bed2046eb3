using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Game.Camera;
using Game.Core;
using Game.Input;
using Game.Level.Ui;
using Game.Train;

namespace Sandbox;

/// <summary>
/// Plays the HUD sandbox's timeline without a player, so screenshots at chosen frames show each screen: the
/// level starts, the train weaves and grows (the camera pulls back), a solid hit costs a cabin and shakes the
/// view, the level is won with three stars, and the win screen is shown again with two.
/// </summary>
public sealed class HudDirector : Behaviour
{
    public float steerFrom = 0.8f;
    public float steerPeriod = 2.6f;
    public float steerAmplitude = 0.4f;
    public float addCabinsFrom = 1f;
    public float addCabinEvery = 0.25f;
    public int addCabins = 5;
    public float hitAt = 3f;
    public float winAt = 3.5f;
    public float score = 3700f;
    public float againAt = 5.2f;
    public float secondScore = 2900f;

    float t;
    bool started, hit, shaken, won, again;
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
        if (t >= steerFrom && !won) x += steerAmplitude * MathF.Sin((t - steerFrom) / steerPeriod * MathF.Tau);
        GameInput.Drag.instance.slideRatio = new Vector2(x, 0.5f);
        var train = PlayerTrain.instance;
        if (train != null && train.IsAlive)
        {
            while (added < addCabins && t >= addCabinsFrom + added * addCabinEvery) { added++; train.AddTrain(); }
            if (!hit && t >= hitAt) { hit = true; this.Dispatch(GameEvent.LostTrainCabin, train.trainHead); }
        }
        // A solid obstacle shakes the view as it costs the cabin.
        if (hit && !shaken) { shaken = true; ScreenShake.LightShake(); }
        if (!won && t >= winAt)
        {
            won = true;
            UIManager.totalScore = score;
            UIManager.totalStar = 3f;
            this.Dispatch(GameEvent.LevelComplete);
        }
        if (!again && t >= againAt && UIManager.instance != null && UIManager.instance.IsAlive && UIManager.instance.winPanel is { } panel)
        {
            again = true;
            UIManager.totalScore = secondScore;
            UIManager.totalStar = 2f;
            panel.SetActive(false);
            panel.SetActive(true);
        }
    }
}
