using System.Numerics;

namespace TrainGame.Bot;

/// <summary>
/// What the bot sees of the level, as a player does: the road, where the head is on it, how far it can slide, and
/// what still waits ahead. The scene's reading is <see cref="SceneRoadView"/>; tests give made-up roads.
/// </summary>
public interface IRoadView
{
    /// <summary>True while the head follows the road and answers the drag.</summary>
    bool Steering { get; }
    float RoadLength { get; }
    /// <summary>Forward speed of the head, world units per second.</summary>
    float Speed { get; }
    double HeadPercent { get; }
    /// <summary>The head's sideways offset from the centre line.</summary>
    float HeadOffset { get; }
    /// <summary>The range the drag slides the head over: lowest offset in x, highest in y.</summary>
    Vector2 SteerRange { get; }
    /// <summary>Fills <paramref name="into"/> (cleared first) with the things that can still act, ahead of the head or beside it.</summary>
    void ReadAhead(List<RoadThing> into);
}
