using System.Numerics;
using Engine.Core;

namespace Game.Hud;

/// <summary>
/// The furthest any of <see cref="trackObjList"/> has come toward <see cref="endPos"/>, measured as
/// <see cref="DistanceProgress"/> does every physics step; <see cref="progress"/> never goes down.
/// </summary>
public sealed class NearEndProgress : Behaviour
{
    public Transform[] trackObjList = [];
    public Transform? startPos, endPos;
    public float distance;
    /// <summary>Of the last object measured.</summary>
    public float distanceToEnd;
    public float progress;

    protected override void Start() => distance = DistanceProgress.Span(startPos, endPos);

    protected override void FixedUpdate()
    {
        if (trackObjList == null || !DistanceProgress.Alive(endPos)) return;
        if (distance == 0f) distance = DistanceProgress.Span(startPos, endPos);
        var end = endPos!.Position;
        foreach (var t in trackObjList)
        {
            if (!DistanceProgress.Alive(t)) continue;
            distanceToEnd = Vector3.Distance(t.Position, end);
            progress = MathF.Max(DistanceProgress.Of(distance, distanceToEnd), progress);
        }
    }
}
