using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Tweening;
using Game.Core;
using Game.Train;

namespace Game.Gameplay;

/// <summary>
/// The scene's seat counter: every boarding passenger fills a seat, every full set of seats asks the train for a
/// cabin, a lost cabin takes one set of seats away and a split keeps only the whole cabins left. The count shows on
/// a figure label above the train. The scene's singleton: the newest one wins.
/// </summary>
public sealed class SeatManager : Behaviour
{
    [RequiredReference] public PlayerTrain? playerTrain;
    public SceneFigureLabel? figureLabel;
    public int seatCount;
    /// <summary>Seats a cabin holds unless a level says otherwise.</summary>
    public const int DefaultSeatsPerCabin = 10;
    public int seatsPerCabin = DefaultSeatsPerCabin;
    public static SeatManager? instance;

    bool warned;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    /// <summary>Seats the train can hold at its largest.</summary>
    public int maxSeats => seatsPerCabin * (Train(out var t) ? t.countRange.Y : 0);

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
        this.Add(GameEvent.LostTrainCabin, OnLostTrainCabin);
        this.Add(GameEvent.SplitTrainCabin, OnSplitTrainCabin);
    }

    protected override void Start()
    {
        seatCount = seatsPerCabin * (Train(out var t) ? t.cabinCount : 0);
        if (Label(out var label)) label.SetFigure(seatCount);
    }

    /// <summary>One passenger has boarded.</summary>
    public void Add()
    {
        seatCount += 1;
        if (!Label(out var label)) return;
        label.targetFigure += 1;
        label.UpdateFigureByDelta();
    }

    /// <summary>True when one more cabin is due: the whole sets of seats above the minimum call for more cabins than the train has, within its maximum.</summary>
    public bool ShouldAddCabin()
    {
        if (!Train(out var t) || seatsPerCabin <= 0) return false;
        var full = (int)MathF.Floor((float)seatCount / seatsPerCabin);
        var wanted = t.countRange.X + full;
        return t.cabinCount < wanted && wanted <= t.countRange.Y;
    }

    void OnLostTrainCabin()
    {
        seatCount = Math.Max(seatCount - seatsPerCabin, 0);
        if (!Label(out var label)) return;
        label.targetFigure = Math.Max(label.targetFigure - seatsPerCabin, 0);
        label.UpdateFigureByDelta();
    }

    void OnSplitTrainCabin(EventRecord e)
    {
        if (e.data is not int keep) return;
        var old = seatCount;
        // Seats beyond the whole cabins kept are lost; a cut never adds seats.
        seatCount = Math.Min(old, seatsPerCabin * keep);
        if (!Label(out var label)) return;
        label.targetFigure = Math.Max(label.targetFigure + (seatCount - old), 0);
        label.UpdateFigureByDelta();
    }

    bool Train(out PlayerTrain train)
    {
        train = playerTrain!;
        if (playerTrain != null && playerTrain.IsAlive) return true;
        if (PlayerTrain.instance != null && PlayerTrain.instance.IsAlive)
        {
            train = PlayerTrain.instance;
            return true;
        }
        Warn("playerTrain is not set; seats add no cabins.");
        return false;
    }

    bool Label(out SceneFigureLabel label)
    {
        label = figureLabel!;
        return figureLabel != null && figureLabel.IsAlive;
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"SeatManager on '{Name}': {message}");
    }
}
