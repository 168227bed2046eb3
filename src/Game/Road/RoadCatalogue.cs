using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneData;
using Engine.Splines;
using Game.Gameplay;
using Game.Train;

namespace Game.Road;

/// <summary>One kind of thing a level stands on its road: its name and the template that makes it.</summary>
public sealed record RoadKind(string Name, string Template);

/// <summary>
/// A kind's facts as its template has them: what it is to the steering, its size across (x) and along (z) the
/// road when placed facing along it, and the passengers it carries.
/// </summary>
public readonly record struct RoadFacts(ThingKind Kind, float Width, float Depth, int Passengers)
{
    public float HalfWidth => Width * 0.5f;
}

/// <summary>The train's facts as its template has them: what a level's length and score follow from.</summary>
public sealed record TrainFacts(float Speed, float HeadReach, int StartCabins, int MaxCabins, Vector2Int CameraLerpRange, int SeatsPerCabin);

/// <summary>
/// Everything that stands on the road, one row per kind: the level authoring tool places these templates and
/// reads their facts here, and the bot reads the same components live through <see cref="IRoadThing"/>. Facts
/// are measured from the templates through the scene reader (content root set, the game's types and models
/// registered), never restated.
/// </summary>
public static class RoadCatalogue
{
    public static readonly RoadKind Station = new("Station", "Templates/Gameplay/Station.template.json");
    public static readonly RoadKind Lone = new("Lone", "Templates/Gameplay/LonePassenger.template.json");
    public static readonly RoadKind Crate = new("Crate", "Templates/Gameplay/Crate.template.json");
    public static readonly RoadKind Block = new("Block", "Templates/Gameplay/Block.template.json");
    public static readonly RoadKind Trap = new("Trap", "Templates/Gameplay/Trap.template.json");
    public static readonly RoadKind MovingTrap = new("MovingTrap", "Templates/Gameplay/MovingTrap.template.json");
    public static readonly RoadKind Ball = new("Ball", "Templates/Gameplay/BouncingBall.template.json");

    public static IReadOnlyList<RoadKind> All { get; } = new[] { Station, Lone, Crate, Block, Trap, MovingTrap, Ball };

    /// <summary>The ending at the road's end (not on the road: nothing to steer for or round).</summary>
    public const string EndingTemplate = "Templates/Gameplay/Ending.template.json";
    public const string TrainTemplate = "Templates/Train/Train.template.json";

    /// <summary>Half the head's width that lanes are judged by: the drawn head, a little wider than its collider.</summary>
    public const float HeadHalfWidth = 0.45f;

    /// <summary>Builds the kind's template out of play (under an inactive holder, so nothing wakes) and reads it.</summary>
    public static RoadFacts Measure(RoadKind kind) => WithTemplate(kind.Template, root =>
    {
        var thing = root.GetComponentInChildren<IRoadThing>(includeInactive: true)
            ?? throw new InvalidOperationException($"{kind.Template}: no component says what it is on the road ({nameof(IRoadThing)})");
        var (width, depth) = thing.Reach(Vector3.UnitX, Vector3.UnitZ);
        var passengers = thing switch
        {
            PessangerNode { stickmanNode: { } figures } => figures.ChildCount,
            _ when thing.Kind == ThingKind.Passenger => 1,
            _ => 0,
        };
        return new RoadFacts(thing.Kind, width, depth, passengers);
    });

    public static TrainFacts Train() => WithTemplate(TrainTemplate, root =>
    {
        var train = root.GetComponent<PlayerTrain>() ?? throw new InvalidOperationException($"{TrainTemplate}: no {nameof(PlayerTrain)} on the root");
        var target = root.GetComponentInChildren<TrainTarget>(includeInactive: true) ?? throw new InvalidOperationException($"{TrainTemplate}: no {nameof(TrainTarget)}");
        var follower = target.follower ?? throw new InvalidOperationException($"{TrainTemplate}: the steering target has no {nameof(PathFollower)}");
        return new TrainFacts(follower.speed, target.xRange.Y, train.cabinCount, train.countRange.Y, train.cameraLerpRange, SeatManager.DefaultSeatsPerCabin);
    });

    static T WithTemplate<T>(string template, Func<SceneObject, T> read)
    {
        var holder = new SceneObject("Road Catalogue");
        holder.SetActive(false);
        try
        {
            return read(SceneFiles.LoadTemplate(template).Instantiate(holder.Transform));
        }
        finally
        {
            SceneObject.DestroyImmediate(holder);
        }
    }
}
