/*
 * Checks how the physics step parts bodies that start inside each other, where round shapes report
 * their contacts, and how the static world settings clamp and act. A test builds its scene with
 * the inherited Shape, Box and Body helpers, moves time with Steps, then reads positions,
 * velocities, sleep flags or a Listen log. Settings belong to the world and not to one body, so
 * where a test sets one matters: before the bodies exist, or after. A step is 0.02 s, which is how
 * 1000 steps become the 20 s named in the messages.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Bodies born inside each other (the ending's passengers, a thrown cabin), contacts of round shapes, and the
/// world settings that bring a crowd to rest.
/// </summary>
public class SpawningTests : PhysicsTestBase
{
    /// <summary>
    /// The capsule is 1 high and 0.5 wide, so passengers born up to 0.2 apart start deep inside
    /// each other.
    /// </summary>
    static Rigidbody Passenger(string name, Vector3 at)
    {
        var c = Shape<CapsuleCollider>(name, at, k => { k.radius = 0.25f; k.height = 1f; });
        return Body(c);
    }

    /// <summary>
    /// The box is 1 thick with its centre at -0.5, which puts the top face at y = 0; heights in the
    /// tests are measured from there.
    /// </summary>
    static void Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // contacts are then registered from the worker threads
    public void ABurstFromOnePointPartsGentlyPilesAndComesToRest(bool multithreaded)
    {
        // The ending's emitter: 10 passengers a step, each from where the last one left, pushed along +X.
        Engine.Physics.Physics.Multithreaded = multithreaded;
        Ground();
        // A fixed seed repeats the same walk of birth points on each run.
        var rng = new Random(11);
        var point = new Vector3(0, 1.2f, 0);
        var passengers = new List<Rigidbody>();
        var top = 0f;
        // Births take the first 30 steps (300 at 10 a step); the remaining 970 are for spreading
        // and settling.
        for (var step = 0; step < 1000; step++)
        {
            for (var i = 0; i < 10 && passengers.Count < 300; i++)
            {
                var angle = rng.NextDouble() * Math.Tau;
                // The square root spreads the offsets evenly over a disc of radius 0.2; without it
                // they would crowd the centre.
                var r = 0.2 * Math.Sqrt(rng.NextDouble());
                // The offset is added to the last point, so the emitter wanders instead of
                // scattering around one place.
                point += new Vector3((float)(Math.Cos(angle) * r), 0, (float)(Math.Sin(angle) * r));
                var p = Passenger("p" + passengers.Count, point);
                p.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
                passengers.Add(p);
            }
            Steps(1);
            // Speed is sampled only in the first 100 steps, which hold the births and the parting.
            if (step < 100)
                foreach (var p in passengers) top = MathF.Max(top, p.velocity.Length());
        }

        // Horizontal distance from the world origin, so the emitter's own walk and the push along
        // +X count towards the limit of 25.
        var spread = passengers.Max(p => new Vector2(p.Transform.Position.X, p.Transform.Position.Z).Length());
        var asleep = passengers.Count(p => p.IsSleeping);
        Assert.True(top < 8f, $"top speed {top:F1} u/s in the first 2 s");
        Assert.True(spread < 25f, $"spread {spread:F1} units");
        // Coming to rest is checked where the step is reproducible: with worker threads the contact order follows
        // the scheduler, and a loaded machine has seen the same pile settle with anywhere from 59 to 290 asleep.
        if (!multithreaded) Assert.True(asleep >= 270, $"{asleep}/300 asleep after 20 s");
        Assert.All(passengers, p => Assert.InRange(p.Transform.Position.Y, 0f, 3f));   // none fell through or flew off
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void BodiesBornAtOnePointPartNoFasterThanTheCap(float cap)
    {
        // The full name is needed: inside this namespace a bare Physics means the namespace
        // Engine.Tests.Physics, not the class.
        Engine.Physics.Physics.maxSeparationSpeed = cap;
        // Twelve spheres share one centre, so no direction of parting is given by their positions.
        // With gravity off, what speed they gain comes from the separation alone.
        var bodies = Enumerable.Range(0, 12)
            .Select(i => Body(Shape<SphereCollider>("s" + i, new Vector3(0, 2, 0)), gravity: false))
            .ToList();
        var top = 0f;
        for (var step = 0; step < 200; step++)
        {
            Steps(1);
            foreach (var b in bodies) top = MathF.Max(top, b.velocity.Length());
        }
        // The push sends each body out at the cap; contacts between bodies already parting may add a little.
        Assert.True(top <= cap * 1.25f, $"fastest {top:F2} u/s with a cap of {cap}");
        // The lower bound keeps the test from passing when the bodies hardly move; a cap of 4 must
        // give a top speed between 2 and 5.
        Assert.True(top >= cap * 0.5f, $"fastest {top:F2} u/s: they should leave at about the cap");
        for (var i = 0; i < bodies.Count; i++)
            for (var j = i + 1; j < bodies.Count; j++)
            {
                // Spheres of radius 0.5 are clear of each other at distance 1; 0.95 leaves room
                // for a small remaining overlap.
                var d = Vector3.Distance(bodies[i].Transform.Position, bodies[j].Transform.Position);
                Assert.True(d > 0.95f, $"s{i} and s{j} still {d:F2} apart");
            }
    }

    /// <summary>
    /// A capsule of height 3 and radius 0.5 has a straight part from -1 to 1 along its axis. Side
    /// by side, the moving one is shifted by 0.5 and covers -0.5 to 1.5, so the shared stretch runs
    /// from -0.5 to 1 and its two ends are the expected points.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3, Quaternion, Vector3, Vector3[]> RoundPairs => new()
    {
        // Name, still shape (pose), moving shape (pose), normal towards the moving one, contact points on the still one.
        { "sphere on sphere", Vector3.Zero, Quaternion.Identity, new Vector3(0.9f, 0, 0), Quaternion.Identity, Vector3.UnitX, new[] { new Vector3(0.5f, 0, 0) } },
        { "sphere on a lying capsule", Vector3.Zero, Lying, new Vector3(0.8f, 0.95f, 0), Quaternion.Identity, Vector3.UnitY, new[] { new Vector3(0.8f, 0.5f, 0) } },
        { "crossed capsules", Vector3.Zero, Lying, new Vector3(0, 0.95f, 0), Across, Vector3.UnitY, new[] { new Vector3(0, 0.5f, 0) } },
        { "capsules side by side", Vector3.Zero, Lying, new Vector3(0.5f, 0.95f, 0), Lying, Vector3.UnitY, new[] { new Vector3(-0.5f, 0.5f, 0), new Vector3(1f, 0.5f, 0) } },
    };

    static Quaternion Lying => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);   // axis along X
    static Quaternion Across => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);  // axis along Z

    /// <summary>
    /// Both shapes have radius 0.5, so two of them touch at a centre distance of 1; the rows use
    /// 0.9 or 0.95 to start with a slight overlap.
    /// </summary>
    static Collider Round(string name, Vector3 at, Quaternion rot, bool sphere)
    {
        Collider c = sphere
            ? Shape<SphereCollider>(name, at)
            : Shape<CapsuleCollider>(name, at, k => { k.radius = 0.5f; k.height = 3f; });
        c.Transform.Rotation = rot;
        return c;
    }

    [Theory]
    [MemberData(nameof(RoundPairs))]
    public void RoundShapesTouchWhereTheirSurfacesMeet(string name, Vector3 stillAt, Quaternion stillRot, Vector3 movingAt, Quaternion movingRot, Vector3 normal, Vector3[] points)
    {
        // The row's name picks the shapes: the still one is a sphere only in "sphere on sphere",
        // the moving one in both rows that begin with "sphere". Renaming a row can change what it
        // tests.
        var still = Round("still", stillAt, stillRot, sphere: name.StartsWith("sphere on sphere"));
        var moving = Round("moving", movingAt, movingRot, sphere: name.StartsWith("sphere"));
        // Only the moving shape gets a body, and without gravity, so any shift seen after the step
        // comes from the contact.
        Body(moving, gravity: false);
        var log = Listen(moving);

        Steps(1);

        var hit = Assert.Single(log.Enters);
        Assert.Same(still, hit.Collider);
        Assert.Equal(points.Length, hit.ContactCount);
        // Sorted by X to match the expected points, which are listed in rising X; the order of the
        // contacts is not relied on.
        var found = hit.Contacts.ToArray().OrderBy(p => p.point.X).ToArray();
        for (var i = 0; i < points.Length; i++)
        {
            Assert.True(Vector3.Distance(found[i].normal, normal) < 0.01f, $"{name}: normal {found[i].normal}");
            // The tolerance admits a point halfway into the overlap: for the spheres 0.9 apart
            // that is x = 0.45, 0.05 from the expected 0.5.
            Assert.True(Vector3.Distance(found[i].point, points[i]) < 0.06f, $"{name}: point {found[i].point}, expected {points[i]}");
        }
        Assert.True(moving.Transform.Position.Y >= movingAt.Y - 1e-4f && moving.Transform.Position.X >= movingAt.X - 1e-4f,
            $"{name}: pushed into the still shape, at {moving.Transform.Position}");
    }

    /// <summary>
    /// Each action changes the world's settings when the test calls it, not when the row is built;
    /// the last value says whether the capsule must end asleep.
    /// </summary>
    public static TheoryData<string, Action, bool> RestCases => new()
    {
        { "rolling resistance stops the roll", () => { }, true },
        { "without it the capsule rolls on", () => Engine.Physics.Physics.rollingResistance = 0, false },
        { "a high sleep threshold puts it to sleep rolling", () =>
            {
                Engine.Physics.Physics.rollingResistance = 0;
                Engine.Physics.Physics.sleepThreshold = 50;
                Engine.Physics.Physics.sleepAngularThreshold = 50;
            }, true },
    };

    [Theory]
    [MemberData(nameof(RestCases))]
    public void ALyingCapsuleRollsToRestUnderTheWorldsSettings(string name, Action settings, bool asleep)
    {
        Ground();
        // Direction 0 lays the capsule along X, and a centre height equal to its radius starts it
        // just touching the ground.
        var c = Shape<CapsuleCollider>("capsule", new Vector3(0, 0.5f, 0), k => { k.radius = 0.5f; k.height = 2f; k.direction = 0; });
        var rb = Body(c);
        Steps(5);
        settings();   // taken by bodies that already exist
        rb.velocity = new Vector3(0, 0, -3);          // rolling along -Z at 3 u/s
        // Matches the speed for rolling without slipping: 6 rad/s at radius 0.5 gives 3 u/s, which
        // cancels the forward motion at the contact point.
        rb.angularVelocity = new Vector3(-6, 0, 0);
        Steps(500);
        Assert.True(asleep == rb.IsSleeping, $"{name}: asleep {rb.IsSleeping}, speed {rb.velocity.Length():F2} at z {rb.Transform.Position.Z:F1}");
        // Being awake is not enough: the capsule must still be moving after 10 s, or a nearly
        // stopped one would pass.
        if (!asleep) Assert.True(rb.velocity.Length() > 1f, $"{name}: {rb.velocity.Length():F2} u/s");
    }

    [Fact]
    public void SettingsRefuseValuesThatWouldBreakTheStep()
    {
        // Each setter replaces a bad value with a usable one instead of throwing, so the test
        // reads back what was kept.
        Engine.Physics.Physics.maxSeparationSpeed = float.NaN;
        Assert.Equal(0f, Engine.Physics.Physics.maxSeparationSpeed);
        Engine.Physics.Physics.maxSeparationSpeed = float.PositiveInfinity;   // Jitter2's own push
        Assert.Equal(float.PositiveInfinity, Engine.Physics.Physics.maxSeparationSpeed);
        Engine.Physics.Physics.rollingResistance = -1;
        Assert.Equal(0f, Engine.Physics.Physics.rollingResistance);
        Engine.Physics.Physics.sleepThreshold = float.NaN;
        Assert.Equal(0f, Engine.Physics.Physics.sleepThreshold);
        Engine.Physics.Physics.sleepTime = float.PositiveInfinity;   // an hour: never, in a level
        Assert.Equal(3600f, Engine.Physics.Physics.sleepTime);
        // The solver needs at least one iteration, while relaxation may drop to 0; setting the
        // second must leave the first alone.
        Engine.Physics.Physics.solverIterations = 0;
        Assert.Equal(1, Engine.Physics.Physics.solverIterations);
        Engine.Physics.Physics.relaxationIterations = -3;
        Assert.Equal(0, Engine.Physics.Physics.relaxationIterations);
        Assert.Equal(1, Engine.Physics.Physics.solverIterations);

        // A world stepped with all of them still runs.
        Ground();
        // Two passengers at one point make the unlimited separation speed take part in the step.
        // Nothing is asserted afterwards: the check is that Steps does not throw.
        Passenger("p", new Vector3(0, 2, 0));
        Passenger("q", new Vector3(0, 2, 0));
        Steps(20);
    }
}
