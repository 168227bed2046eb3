using Engine.Core;
using Engine.Rendering;

namespace TrainGame.World;

/// <summary>
/// Bakes the scenery under its object into one mesh per material when the level wakes: hundreds of
/// buildings, trees and lamps cost a handful of draw calls instead of one each.
/// </summary>
public sealed class StaticScenery : Behaviour
{
    /// <summary>How many renderers were merged (for checks and the stats).</summary>
    public int MergedCount { get; private set; }

    protected override void Awake() => MergedCount = StaticBatching.Combine(Owner);
}
