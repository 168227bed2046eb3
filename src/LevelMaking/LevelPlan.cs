using Game.Road;

namespace LevelMaking;

/// <summary>
/// One placement of a catalogue kind, by distance along the road and sideways offset (right positive). <see cref="Side"/> is the offset right of the centre (stations: the side, −1 left or +1
/// right); <see cref="Sweep"/> is how far a moving trap slides to the right and back.
/// </summary>
public readonly record struct Placement(RoadKind Kind, float At, float Side, float Sweep = 0f, float Time = 1.4f);

/// <summary>A level's plan, designed or endless: its road, what stands on it, and how the train starts.</summary>
public sealed class LevelPlan
{
    public required int Number { get; init; }
    public required string Title { get; init; }
    /// <summary>One line for the level's file and the difficulty table: what it teaches or tests.</summary>
    public required string Idea { get; init; }
    public required Road Road { get; init; }
    public List<Placement> Items { get; } = new();
    /// <summary>Ragdoll bystanders beside the road (not on it: nothing to steer for), by distance and verge side (−1 left, +1 right).</summary>
    public List<(float At, int Side)> Verge { get; } = new();
    /// <summary>Set on an endless level: the endless seed and the level's place in that run (its <see cref="Number"/> too).</summary>
    public (int Seed, int N)? Endless { get; init; }
    /// <summary>"SEED:N" for an endless level (what the result line and the result card show), else null.</summary>
    public string? EndlessName => Endless is var (seed, n) ? EndlessLevels.Name(seed, n) : null;
    /// <summary>Cabins the train has beyond the usual three from the first frame on (0: none), for the long-train level.</summary>
    public int ExtraCabins { get; init; }

    /// <summary>The train's cabins when the level starts.</summary>
    public int StartCabins => Facts.Train.StartCabins + ExtraCabins;
    /// <summary>Seats at the end of a perfect run: the starting cabins' worth plus everyone boarded.</summary>
    public int MaxSeats => StartCabins * Facts.Train.SeatsPerCabin + Count(RoadCatalogue.Station) * Facts.Of(RoadCatalogue.Station).Passengers + Count(RoadCatalogue.Lone);
    /// <summary>Seed of the scenery's placement (an endless level draws its own from its seed and place).</summary>
    public int Seed => 1000 + Number * 17;

    /// <summary>
    /// The scenery's random source: a designed level keeps the runtime's seeded one its files were written with; an
    /// endless level uses one whose sequence this library fixes, so its file is the same on every machine.
    /// </summary>
    public Random SceneryRandom() => Endless is var (seed, n) ? new SplitMix(EndlessLevels.Mix(seed, n, 0x5CE7E)) : new Random(Seed);

    /// <summary>Distance along the road at which the train starts (the road reaches behind it).</summary>
    public const float TrainStart = 20f;

    /// <summary>The ending zone's trigger stands this far before the road's end.</summary>
    public const float EndingLength = 14f;

    public LevelPlan Station(float at, int side) { Items.Add(new Placement(RoadCatalogue.Station, at, side)); return this; }
    public LevelPlan Lone(float at, double side) { Items.Add(new Placement(RoadCatalogue.Lone, at, (float)side)); return this; }

    /// <summary>A line of lone passengers, <paramref name="count"/> of them, <paramref name="gap"/> apart.</summary>
    public LevelPlan Lones(float at, double side, int count, float gap = 2.2f)
    {
        for (var i = 0; i < count; i++) Lone(at + i * gap, side);
        return this;
    }

    /// <summary>Any kind of the catalogue, standing <paramref name="side"/> right of the centre.</summary>
    public LevelPlan Place(RoadKind kind, float at, double side) { Items.Add(new Placement(kind, at, (float)side)); return this; }

    public LevelPlan Crate(float at, double side) { Items.Add(new Placement(RoadCatalogue.Crate, at, (float)side)); return this; }
    public LevelPlan Block(float at, double side) { Items.Add(new Placement(RoadCatalogue.Block, at, (float)side)); return this; }
    public LevelPlan Trap(float at, double side) { Items.Add(new Placement(RoadCatalogue.Trap, at, (float)side)); return this; }

    /// <summary>Two ragdoll bystanders on the verge of <paramref name="side"/> (−1 left, +1 right), facing the road: a block hit near them throws its pieces at them.</summary>
    public LevelPlan Bystanders(float at, int side) { Verge.Add((at, side)); return this; }

    /// <summary>A trap that slides right by <paramref name="sweep"/> and back, a leg every <paramref name="time"/> s.</summary>
    public LevelPlan MovingTrap(float at, double side, float sweep, double time = 1.4)
    {
        Items.Add(new Placement(RoadCatalogue.MovingTrap, at, (float)side, sweep, (float)time));
        return this;
    }

    /// <summary>Two blocks leaving a gap of <paramref name="width"/> centred at <paramref name="centre"/>.</summary>
    public LevelPlan Gap(float at, double centre, double width)
    {
        double blockHalf = Facts.Of(RoadCatalogue.Block).HalfWidth;
        Block(at, centre - width / 2 - blockHalf);
        Block(at, centre + width / 2 + blockHalf);
        return this;
    }

    public int Count(RoadKind kind) => Items.Count(i => i.Kind == kind);
}
