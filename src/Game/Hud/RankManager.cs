using Engine.Core;
using Game.Core;

namespace Game.Hud;

/// <summary>
/// Ranks the scene's <see cref="RankUnit"/>s by their number every <see cref="time"/> seconds: rank 0 is the
/// largest number with <see cref="RankType.Descendant"/>, the smallest with <see cref="RankType.Ascendant"/>.
/// The sort is not stable: units with equal numbers may swap places between rankings. A time of 0 ranks once, at
/// the start. The newest manager wins.
/// </summary>
public sealed class RankManager : Behaviour
{
    public enum RankType { Descendant = 0, Ascendant = 1 }

    public List<RankUnit> unitList = new();
    public RankType rankType = RankType.Descendant;
    public float time = 0.2f;

    public static RankManager? instance;

    static readonly Comparison<RankUnit> ascendant = CompareAscendant, descendant = CompareDescendant;

    internal static void ResetClassState() => instance = null;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }

    Action? updateRank;

    // A repeating timer rather than a timed routine: a routine's wait is made anew each round, a timer is not.
    protected override void Start()
    {
        updateRank = UpdateRank;
        UpdateRank();
        if (time > 0f) this.Every(time, updateRank);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateRank()
    {
        unitList.RemoveAll(u => u == null || !u.IsAlive);
        unitList.Sort(rankType == RankType.Ascendant ? ascendant : descendant);
        for (var i = 0; i < unitList.Count; i++) unitList[i].rank = i;
    }

    public static int CompareAscendant(RankUnit p1, RankUnit p2) => p1.data.CompareTo(p2.data);

    public static int CompareDescendant(RankUnit p1, RankUnit p2) => p2.data.CompareTo(p1.data);
}
