using Engine.Core;
using Engine.Splines;

namespace Game.Gameplay;

/// <summary>A set-up tool beside a path projector: how far beside the road the object sits. Nothing happens in play.</summary>
public sealed class RoadPlacer : Behaviour
{
    /// <summary>Sideways distance from the road, world units.</summary>
    public float offsetX;

    public PathProjector? projector => GetComponent<PathProjector>();

    /// <summary>Run when <see cref="offsetX"/> is edited during set-up: the projector's sideways offset follows, its up offset stays.</summary>
    public void OnOffsetXUpdate()
    {
        var p = projector;
        if (p == null) return;
        p.SetMotionOffset(offsetX, p.motionOffset.Y);
    }
}
