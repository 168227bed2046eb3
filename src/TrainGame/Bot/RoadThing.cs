using Game.Road;

namespace TrainGame.Bot;

/// <summary>
/// One thing the bot sees on the road, in the road's own terms: <see cref="Percent"/> along it, <see cref="Offset"/>
/// sideways from its centre line (world units, along the road's right), <see cref="Width"/> across the road and
/// <see cref="Depth"/> along it that it acts on (a station's reach, a block's extent).
/// </summary>
public readonly record struct RoadThing(ThingKind Kind, double Percent, float Offset, float Width, float Depth = 0f)
{
    public bool IsHazard => Kind.IsHazard();
    public bool IsReward => Kind.IsReward();
}
