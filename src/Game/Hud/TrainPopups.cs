using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using Game.Core;
using Game.Gameplay;
using Game.Train;

namespace Game.Hud;

/// <summary>
/// The train's floating labels from the scene's <see cref="LabelPool"/>: "+N" over the head for the passengers
/// that boarded within <see cref="groupTime"/> of each other (a station's burst reads as one number), "+10" (a
/// cabin's seats) in green when a cabin is added, and "-1" in red where a cabin is lost. It watches the seat
/// count and the cabins rather than being called, so the boarding code knows nothing of it.
/// </summary>
public sealed class TrainPopups : Behaviour
{
    public Transform? head;
    /// <summary>Where the labels rise from, from the head: beside the seat count over it, not on it.</summary>
    public Vector3 offset = new(1.1f, 1.1f, 0f);
    public float groupTime = 0.25f;
    public Color boardColor = new(1f, 0.93f, 0.35f, 1f);
    public Color cabinColor = new(0.45f, 0.95f, 0.5f, 1f);
    public Color lostColor = new(1f, 0.3f, 0.28f, 1f);

    // "+0" .. "+99" made once, so a label's text never allocates.
    static readonly string[] Plus = MakePlus();

    int seats = -1, cabins = -1, pending;
    float since;

    static string[] MakePlus()
    {
        var s = new string[100];
        for (var i = 0; i < s.Length; i++) s[i] = "+" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return s;
    }

    protected override void Awake() => this.Add(GameEvent.LostTrainCabin, OnLostTrainCabin);

    protected override void Update()
    {
        var seatManager = SeatManager.instance;
        var train = PlayerTrain.instance;
        if (seatManager == null || !seatManager.IsAlive || train == null || !train.IsAlive) return;
        if (seats < 0) { seats = seatManager.seatCount; cabins = train.cabinCount; return; }

        if (seatManager.seatCount > seats) pending += seatManager.seatCount - seats;
        seats = seatManager.seatCount;
        if (pending > 0)
        {
            since += Time.DeltaTime;
            if (since >= groupTime)
            {
                Pop(HeadPoint(), Plus[Math.Min(pending, Plus.Length - 1)], boardColor, 1f);
                pending = 0;
                since = 0f;
            }
        }
        if (train.cabinCount > cabins) Pop(HeadPoint() + new Vector3(0f, 0.6f, 0f), Plus[Math.Min(seatManager.seatsPerCabin, Plus.Length - 1)], cabinColor, 1.25f);
        cabins = train.cabinCount;
    }

    void OnLostTrainCabin(EventRecord e)
    {
        var at = e.data is Transform t && t.IsAlive ? t.Position : HeadPoint();
        Pop(at + new Vector3(0f, offset.Y, 0f), "-1", lostColor, 1.25f);
    }

    Vector3 HeadPoint() => (head != null && head.IsAlive ? head.Position : Transform.Position) + offset;

    static void Pop(Vector3 at, string text, Color color, float scale)
    {
        var label = LabelPool.GetLabel();
        if (label == null) return;
        if (label.textMesh != null) label.textMesh.color = color;
        label.Transform.LocalScale = new Vector3(scale, scale, scale);
        label.Owner.SetActive(true);
        label.SetPosition(at);
        label.SetText(text);
    }
}
