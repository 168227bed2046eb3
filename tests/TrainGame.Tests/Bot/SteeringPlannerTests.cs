/*
 * Drives a simulated head along a made-up straight road and checks which things it hit, touched or
 * avoided. Drive repeats one frame: it reads the road, asks the planner for a goal, smooths the
 * head's offset toward it, then moves the head forward. FakeRoad holds the state both sides share,
 * since the planner reads the head's position from it and Drive writes it back. The tests judge
 * only the offsets noted as things were passed, except the blocked road, which checks a single
 * goal.
 */
using Game.Road;
using System.Numerics;
using Game.Train;
using TrainGame.Bot;

namespace TrainGame.Tests.Bot;

/// <summary>
/// The planner on made-up roads: a head that runs forward at the train's speed and slides with the steering
/// target's own smoothing toward the planner's goal, frame by frame, as the game does. What counts is what the
/// head met: hazards passed clear, passengers touched.
/// </summary>
public sealed class SteeringPlannerTests
{
    /// <summary>
    /// At these values a frame moves the head 6 / 60 = 0.1 units, so a thing 12 units ahead is
    /// reached after about 120 frames.
    /// </summary>
    const float Length = 120f, Speed = 6f, Dt = 1f / 60f, DampX = 0.15f;
    static readonly Vector2 Range = new(-1.5f, 1.5f);

    sealed class FakeRoad : IRoadView
    {
        public readonly List<RoadThing> Things = new();
        public bool Steering => true;
        public float RoadLength => Length;
        public float Speed => SteeringPlannerTests.Speed;
        public double HeadPercent { get; set; }
        public float HeadOffset { get; set; }
        public Vector2 SteerRange => Range;
        public void ReadAhead(List<RoadThing> into)
        {
            // Drive hands in the same list each frame, so what the last read left there must go
            // first.
            into.Clear();
            // Things stay listed until they are 0.02 of the road, 2.4 units, behind the head.
            foreach (var t in Things) if (t.Percent >= HeadPercent - 0.02) into.Add(t);
        }
    }

    /// <summary>Where the head was as it passed each thing, and how close it came.</summary>
    static List<(RoadThing Thing, float HeadOffset)> Drive(IEnumerable<RoadThing> things, float startOffset = 0f, SteeringPlanner? planner = null)
    {
        // The start at 0.1 must match the 0.1 in At, or the distances in the layouts shift.
        var road = new FakeRoad { HeadPercent = 0.1, HeadOffset = startOffset };
        road.Things.AddRange(things);
        planner ??= new SteeringPlanner();
        var passed = new List<(RoadThing, float)>();
        var buffer = new List<RoadThing>();
        // The smoothing keeps its speed here from frame to frame; resetting it inside the loop
        // would change how the head slides.
        float velocity = 0f;
        // Sorted by position, so only the front entry needs checking as the head moves on.
        var next = road.Things.OrderBy(t => t.Percent).ToList();
        while (road.HeadPercent < 0.95)
        {
            road.ReadAhead(buffer);
            var goal = planner.Plan(road, buffer);
            Assert.InRange(goal, Range.X, Range.Y);
            road.HeadOffset = TrainTarget.SmoothX(road.HeadOffset, goal, ref velocity, DampX, Dt);
            road.HeadPercent += Speed * Dt / Length;
            // Checked after the move, so the offset noted is that of the first frame at or past
            // the thing. Several things at one position are all noted in that frame.
            while (next.Count > 0 && next[0].Percent <= road.HeadPercent)
            {
                passed.Add((next[0], road.HeadOffset));
                next.RemoveAt(0);
            }
        }
        return passed;
    }

    /// <summary>
    /// Turns a distance ahead of the start into a fraction of the road: At(12) is 0.1 + 12 / 120 =
    /// 0.2. The drive stops at 0.95, so a thing more than 102 units ahead would never be noted.
    /// </summary>
    static double At(float distance) => 0.1 + distance / Length;

    // The head's half width plus a little: what "clear of" and "touching" mean below.
    const float HeadHalf = 0.4f;

    /// <summary>
    /// For a block 1.4 wide at offset 0 the head must be at least 0.7 + 0.4 = 1.1 to either side,
    /// which the range of 1.5 allows.
    /// </summary>
    static bool Clear(RoadThing t, float head) => MathF.Abs(head - t.Offset) >= t.Width * 0.5f + HeadHalf;
    static bool Touches(RoadThing t, float head) => MathF.Abs(head - t.Offset) < t.Width * 0.5f + HeadHalf;

    /// <summary>
    /// The passenger beside the trap cannot be had: clearing the trap takes an offset of 0.3 or
    /// more, touching the passenger one below 0.2.
    /// </summary>
    public static TheoryData<string, RoadThing[]> Layouts => new()
    {
        { "a block in the middle", [new(ThingKind.Solid, At(12), 0f, 1.4f, 0.6f)] },
        { "a trap on the left, a passenger on the right", [new(ThingKind.Trap, At(10), -1f, 2f, 0.5f), new(ThingKind.Passenger, At(16), 1.4f, 0.4f)] },
        { "a slalom of blocks", [new(ThingKind.Solid, At(10), -0.9f, 1.4f, 0.6f), new(ThingKind.Solid, At(18), 0.9f, 1.4f, 0.6f), new(ThingKind.Solid, At(26), -0.9f, 1.4f, 0.6f), new(ThingKind.Solid, At(34), 0.9f, 1.4f, 0.6f)] },
        { "passengers in a row across the road", [new(ThingKind.Passenger, At(10), -1.4f, 0.4f), new(ThingKind.Passenger, At(20), 1.4f, 0.4f), new(ThingKind.Passenger, At(30), -1.4f, 0.4f)] },
        { "a passenger straight behind a block", [new(ThingKind.Solid, At(10), -0.8f, 1.4f, 0.6f), new(ThingKind.Passenger, At(18), -1.2f, 0.4f)] },
        { "a passenger beside a trap is left there", [new(ThingKind.Trap, At(14), -0.8f, 1.4f, 0.5f), new(ThingKind.Passenger, At(14), -0.4f, 0.4f)] },
        { "a crate is driven through, nothing to avoid", [new(ThingKind.Breakable, At(10), 0f, 1.2f, 1f), new(ThingKind.Passenger, At(12), 0f, 0.4f)] },
        { "a block close ahead of a head at the edge", [new(ThingKind.Solid, At(5), 1.2f, 1.4f, 0.6f)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheHeadPassesEveryHazardClearAndTouchesEveryPassengerItSafelyCan(string layout, RoadThing[] things)
    {
        // The layout's name picks the start offset here and excuses the missed passenger below, so
        // rewording a name can change what is tested.
        var start = layout.Contains("at the edge") ? 1.5f : 0f;
        foreach (var (thing, head) in Drive(things, start))
        {
            if (thing.IsHazard) Assert.True(Clear(thing, head), $"{layout}: the head at {head:F2} hit the {thing.Kind} at {thing.Offset:F2}");
            else if (thing.Kind == ThingKind.Passenger && !layout.Contains("left there"))
                Assert.True(Touches(thing, head), $"{layout}: the head at {head:F2} missed the passenger at {thing.Offset:F2}");
        }
    }

    [Fact]
    public void AnEmptyRoadKeepsTheHeadWhereItIsAndAStationDrawsItToItsSide()
    {
        // The crate is there to be passed: without a thing on the road Drive returns an empty
        // list, and Assert.All would pass without checking an offset.
        Assert.All(Drive([new(ThingKind.Breakable, At(40), 0.6f, 1f)], startOffset: 0.6f), p => Assert.Equal(0.6f, p.HeadOffset, 3));

        // The platform's centre lies outside the steering range and its near edge at -4.3 + 4 =
        // -0.3, so the head can only lean toward it, to -1.5 at most.
        var station = new RoadThing(ThingKind.Station, At(20), -4.3f, 8f, 8f);
        var (_, head) = Assert.Single(Drive([station]));
        Assert.True(head < -1f, $"the head passed the station's platform at {head:F2}");
    }

    [Fact]
    public void ARoadBlockedAcrossItsWholeWidthStillGivesAGoalInTheRange()
    {
        var road = new FakeRoad { HeadPercent = 0.1, HeadOffset = 0.3f };
        // Ten units wide, it covers -5 to 5, so no offset in the range is clear and the planner
        // has to settle for a goal that still hits.
        road.Things.Add(new(ThingKind.Solid, At(6), 0f, 10f, 1f));
        var things = new List<RoadThing>();
        road.ReadAhead(things);
        var goal = new SteeringPlanner().Plan(road, things);
        Assert.InRange(goal, Range.X, Range.Y);
    }
}
