using Engine.Core;
using Game.Core;
using Game.Train;

namespace Game.Gameplay;

/// <summary>A set-up object that gives the train a long body without playing: half a second in, many seats and <see cref="count"/> more cabins.</summary>
public sealed class FakeStation : Behaviour
{
    public const int FakeSeats = 320;
    public const float Delay = 0.5f;

    public int count = 7;

    readonly Action fill;

    public FakeStation() => fill = Fill;

    protected override void Start() => this.After(Delay, fill);

    void Fill()
    {
        var seats = SeatManager.instance;
        if (seats != null && seats.IsAlive) seats.seatCount = FakeSeats;
        var train = PlayerTrain.instance;
        if (train == null || !train.IsAlive) return;
        for (var i = 0; i < count; i++) train.AddTrain();
    }
}
