using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Gameplay;
using Game.Train;

namespace Game.Hud;

/// <summary>
/// How close the next cabin is: the seats filled since the last whole cabin's worth, over a cabin's seats. Each
/// boarding runs the bar up (<see cref="ProgressBar.AnimateProgress"/>), a new cabin empties it, a loss sets it
/// at once. Shown only while the train runs (from the level's start to the ending), and not at all once the
/// train is as long as it can get.
/// </summary>
public sealed class CabinBar : ProgressBar
{
    public Image? fill;
    /// <summary>What shows and hides with the run (the bar's back, fill and caption).</summary>
    public SceneObject? body;

    int seats = -1, cabins = -1;
    bool running;

    public override void InitUI()
    {
        this.Add(GameEvent.LevelStart, () => running = true);
        this.Add(GameEvent.EnterEnding, () => running = false);
        this.Add(GameEvent.LevelFail, () => running = false);
    }

    public override void UpdateUI(float ratio)
    {
        data.tweenRatio = ratio;
        if (fill != null && fill.IsAlive) fill.fillAmount = ratio;
    }

    protected override void Update()
    {
        var seatManager = SeatManager.instance;
        var train = PlayerTrain.instance;
        var live = seatManager != null && seatManager.IsAlive && train != null && train.IsAlive && seatManager.seatsPerCabin > 0;
        var show = running && live && train!.cabinCount < train.countRange.Y;
        if (body != null && body.IsAlive && body.ActiveSelf != show) body.SetActive(show);
        if (!live) return;
        var per = seatManager!.seatsPerCabin;
        SetMinMax(0f, per);
        var filled = seatManager.seatCount % per;
        if (seats < 0) SetProgress(filled);
        else if (train!.cabinCount > cabins || seatManager.seatCount < seats) SetProgress(filled);
        else if (seatManager.seatCount > seats) AnimateProgress(filled);
        seats = seatManager.seatCount;
        cabins = train!.cabinCount;
    }
}
