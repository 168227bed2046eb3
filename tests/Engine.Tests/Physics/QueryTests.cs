/*
 * Checks the overlap and ray queries of the physics world against small scenes built with helpers
 * from PhysicsTestBase. A test places colliders, optionally steps or syncs the world, then calls a
 * query that writes into a caller-owned buffer and returns how many slots it filled; slots past
 * that count are not read as results. The later tests turn on pose timing: a Transform change or
 * MovePosition reaches queries through SyncTransforms, through automatic sync, or at the next
 * step. Distances are worked out by hand from box faces, so moving a shape means recomputing the
 * expected numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// The returned count is capped by the buffer length: nine spheres are in reach, so 4 slots
    /// give 4, 9 give 9, and 20 still give 9.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(20, 9)]
    public void OverlapSphereFillsAtMostTheBuffer(int bufferLength, int expected)
    {
        // A 3 by 3 grid with centres at 0..2 on X and Z. The corners lie about 1.41 from the query
        // centre (1, 0, 1), inside the 1.5 radius, while "far" is 9 away on X.
        for (var i = 0; i < 9; i++) Shape<SphereCollider>("s" + i, new Vector3(i % 3, 0, i / 3), s => s.radius = 0.3f);
        Shape<SphereCollider>("far", new Vector3(10, 0, 0));
        var buffer = new Collider[bufferLength];

        var n = Phys.OverlapSphere(new Vector3(1, 0, 1), 1.5f, buffer);

        Assert.Equal(expected, n);
        // A name starting with "s" rules out "far", and the distinct count below catches a
        // collider reported twice. Both stop at n because a 20-slot buffer holds nulls after the
        // ninth entry.
        for (var i = 0; i < n; i++) Assert.StartsWith("s", buffer[i].Name);
        Assert.Equal(n, buffer.Take(n).Distinct().Count());
    }

    /// <summary>
    /// Results come in the colliders' order of making, whatever the tree's shape (a collider moved and synced, one
    /// disabled and enabled again, one rebuilt): a short buffer keeps the earliest made; equal ray distances too.
    /// </summary>
    [Fact]
    public void QueryResultsComeInTheOrderOfMaking()
    {
        var made = new List<Collider>();
        // X falls as i rises (b0 at 0.7, b7 at 0), so order along the axis is the reverse of order
        // of making and cannot pass for it. The boxes are one unit wide and overlap each other, so
        // the query sphere touches all eight.
        for (var i = 0; i < 8; i++)
            made.Add(Shape<BoxCollider>("b" + i, new Vector3((7 - i) * 0.1f, 0, 0), b => b.size = new Vector3(1, 1, 1)));
        Steps(1);
        // Three different disturbances to the stored colliders: a move, a disable and enable, and
        // a size change. None may alter a collider's place in the results.
        made[2].Transform.Position = new Vector3(0.2f, 0, 0.05f);
        made[5].Enabled = false;
        made[5].Enabled = true;
        ((BoxCollider)made[6]).size = new Vector3(1, 1, 1.2f);
        Steps(2);

        // Comparing with Take(length) checks the count as well as the order: a query returning too
        // few would give a shorter sequence.
        foreach (var length in new[] { 8, 3, 1 })
        {
            var buffer = new Collider[length];
            var n = Phys.OverlapSphere(new Vector3(0.35f, 0, 0), 0.3f, buffer);
            Assert.Equal(made.Take(length), buffer.Take(n));
        }
        made[2].Transform.Position = new Vector3(0.3f, 0, 0);   // synced but not stepped: tested at its new pose
        Phys.SyncTransforms();
        var all = new Collider[8];
        Assert.Equal(8, Phys.OverlapSphere(new Vector3(0.35f, 0, 0), 0.3f, all));
        Assert.Equal(made, all);

        // Straight down onto eight tops at one height: one distance, so order of making.
        Steps(1);
        // The tops are at y = 0.5, so a ray from y = 5 travels 4.5 to each of the eight boxes.
        // With four slots and equal distances, only order of making can decide that b0 to b3 are
        // kept.
        var hits = new RaycastHit[4];
        var count = Phys.RaycastAll(new Vector3(0.35f, 5, 0), -Vector3.UnitY, hits);
        Assert.Equal(4, count);
        Assert.All(hits, h => Assert.Equal(4.5f, h.distance, 4));
        Assert.Equal(made.Take(4), hits.Select(h => h.collider));
    }

    /// <summary>
    /// Starts from four overlapping spheres and narrows the result by one filter at a time.
    /// </summary>
    [Fact]
    public void OverlapSphereHonoursLayersTriggersAndDisabledColliders()
    {
        var plain = Shape<SphereCollider>("plain", Vector3.Zero);
        var trigger = Shape<SphereCollider>("trigger", new Vector3(0.5f, 0, 0), trigger: true);
        var other = Shape<SphereCollider>("other", new Vector3(-0.5f, 0, 0));
        other.Owner.Layer = 10;
        var off = Shape<SphereCollider>("off", new Vector3(0, 0.5f, 0));
        off.Enabled = false;
        var buffer = new Collider[8];

        // The disabled sphere is left out, while the trigger and the one on layer 10 count: the
        // call without a mask takes in that layer and triggers are included by default.
        Assert.Equal(3, Phys.OverlapSphere(Vector3.Zero, 1, buffer));
        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 1, buffer, 1 << 10));
        Assert.Same(other, buffer[0]);
        // With triggers off, "plain" and "other" remain. Take(2) matters below, since the buffer
        // is reused and its third slot may still hold the trigger from the first query.
        Phys.queriesHitTriggers = false;
        Assert.Equal(2, Phys.OverlapSphere(Vector3.Zero, 1, buffer));
        Assert.DoesNotContain(trigger, buffer.Take(2));
        Assert.Contains(plain, buffer.Take(2));
        Assert.Equal(0, Phys.OverlapSphere(new Vector3(5, 0, 0), 1, buffer));
    }

    /// <summary>
    /// Guards the queries for use in per-frame code: 100 rounds of overlap and raycast must add no
    /// garbage.
    /// </summary>
    [Fact]
    public void OverlapSphereAllocatesNothing()
    {
        // At 0.2 apart, about eleven centres lie within 2 of the origin, more than the eight
        // slots, so the full-buffer path is measured too.
        for (var i = 0; i < 20; i++) Shape<SphereCollider>("s" + i, new Vector3(i * 0.2f, 0, 0));
        var buffer = new Collider[8];
        // One call of each query before measuring, so that first-call costs such as compiling or
        // building internal storage are not counted.
        Phys.OverlapSphere(Vector3.Zero, 2, buffer);
        Phys.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Phys.OverlapSphere(Vector3.Zero, 2, buffer);
                Phys.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _);
            }
        }));
    }

    /// <summary>
    /// The last row runs into an edge: from (-4, 0, 6) along (1, 0, 1) the ray meets the planes x =
    /// -1 and z = 9 together at (-1, 0, 9). The X face's normal is expected for that tie.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> BoxFaces => new()
    {
        // origin, direction (any length), expected point, expected normal; the box spans (-1..1, -1..1, 9..11)
        { new Vector3(0, 0, -1), new Vector3(0, 0, 3), new Vector3(0, 0, 9), new Vector3(0, 0, -1) },
        { new Vector3(0.5f, 5, 10), new Vector3(0, -1, 0), new Vector3(0.5f, 1, 10), new Vector3(0, 1, 0) },
        { new Vector3(5, 0.2f, 10.5f), new Vector3(-2, 0, 0), new Vector3(1, 0.2f, 10.5f), new Vector3(1, 0, 0) },
        { new Vector3(-4, 0, 6), new Vector3(1, 0, 1), new Vector3(-1, 0, 9), new Vector3(-1, 0, 0) },
    };

    /// <summary>
    /// Directions are not unit length, yet distance must be in world units: the first row has
    /// direction (0, 0, 3) and goes from z = -1 to z = 9, so the answer is 10 and not 10 / 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxFaces))]
    public void RaycastReportsPointNormalAndDistanceOnABoxFace(Vector3 origin, Vector3 direction, Vector3 point, Vector3 normal)
    {
        var box = Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));

        Assert.True(Phys.Raycast(origin, direction, out var hit));

        Assert.Same(box, hit.collider);
        Assert.Same(box.Transform, hit.transform);
        Assert.Equal(point, hit.point, new Vec3Comparer(1e-3f));
        Assert.Equal(normal, hit.normal, new Vec3Comparer(1e-3f));
        Assert.Equal(Vector3.Distance(origin, point), hit.distance, 3);
    }

    [Fact]
    public void RaycastMissLeavesAnEmptyHit()
    {
        Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));

        // The near face is at z = 9, so a limit of 8.5 falls short and the 9.5 used at the end
        // reaches it. The miss must leave null references and a zero distance in the out value.
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, maxDistance: 8.5f));
        Assert.Null(hit.collider);
        Assert.Null(hit.transform);
        Assert.Equal(0f, hit.distance);
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit));
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: 1 << 5));
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, maxDistance: 9.5f));
    }

    [Fact]
    public void RaycastAllKeepsTheNearestHitsInOrder()
    {
        // Made farthest first, so that order of making (b3, b2, b1) differs from order of
        // distance. Near faces are at 3i - 0.5, which gives 2.5, 5.5 and 8.5.
        for (var i = 3; i >= 1; i--) Box("b" + i, new Vector3(0, 0, i * 3), Vector3.One);
        var all = new RaycastHit[8];
        var two = new RaycastHit[2];

        Assert.Equal(3, Phys.RaycastAll(Vector3.Zero, Vector3.UnitZ, all));
        Assert.Equal(new[] { "b1", "b2", "b3" }, all.Take(3).Select(h => h.collider!.Name));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Take(3).Select(h => MathF.Round(h.distance, 3)));

        // A short buffer must keep the nearest two, although b3 was made first.
        Assert.Equal(2, Phys.RaycastAll(Vector3.Zero, Vector3.UnitZ, two));
        Assert.Equal(new[] { "b1", "b2" }, two.Select(h => h.collider!.Name));

        // A limit of 4 lies between the first two faces (2.5 and 5.5). The rays below start at z =
        // 4, beyond b1's back face at 3.5, so b2 becomes the nearest.
        Assert.Equal(1, Phys.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, maxDistance: 4f));
        Assert.Equal(2, Phys.RaycastAll(new Engine.Mathematics.Ray(new Vector3(0, 0, 4), Vector3.UnitZ), all));
        Assert.True(Phys.Raycast(new Engine.Mathematics.Ray(new Vector3(0, 0, 4), Vector3.UnitZ), out var hit));
        Assert.Equal("b2", hit.collider!.Name);
    }

    [Fact]
    public void ShapesFollowScaleRotationAndCentre()
    {
        // A unit box, centre (0, 0, 1) in local units, on an object scaled 2 and turned 90° about Y:
        // the centre lands at world (2, 0, 0) and the box spans 1..3 along X.
        var so = SceneObject.Create("turned", Vector3.Zero);
        so.SetActive(false);
        so.Transform.LocalScale = new Vector3(2, 2, 2);
        so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = so.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0, 1);
        so.SetActive(true);

        // From x = 10 to the face at x = 3 is 7; from y = 10 to the top at y = 1 is 9, as the
        // scale also doubles the height.
        Assert.True(Phys.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit));
        Assert.Equal(7f, hit.distance, 3);
        Assert.True(Phys.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.distance, 3);
        // x = 0.5 is outside 1..3. Were the centre offset ignored, the box would span -1..1 and
        // this ray would hit.
        Assert.False(Phys.Raycast(new Vector3(0.5f, 10, 0), -Vector3.UnitY, out _));

        // The same box as a child collider of a body at the origin: the same place in the world.
        var body = SceneObject.Create("body", Vector3.Zero).AddComponent<Rigidbody>();
        body.isKinematic = true;
        so.Transform.SetParent(body.Transform);
        Steps(1);
        Assert.Same(body, box.attachedRigidbody);
        Assert.True(Phys.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out hit));
        Assert.Equal(7f, hit.distance, 3);
    }

    /// <summary>
    /// Four ways of moving a box, each with a manual sync and with automatic sync.
    /// </summary>
    public static TheoryData<string, bool> Movers => new()
    {
        { "kinematic body", true }, { "kinematic MovePosition", true }, { "collider moved every frame", true }, { "static moved once", true },
        { "kinematic body", false }, { "kinematic MovePosition", false }, { "collider moved every frame", false }, { "static moved once", false },
    };

    /// <summary>Queries see this frame's poses, synced by hand or (by default) on their own before the query.</summary>
    [Theory]
    [MemberData(nameof(Movers))]
    public void QueriesSeeThisFramesPose(string kind, bool byHand)
    {
        var box = Box("train", Vector3.Zero, Vector3.One);
        Rigidbody? rb = kind.StartsWith("kinematic") ? Body(box, kinematic: true) : null;
        var buffer = new Collider[4];
        var at = Vector3.Zero;
        for (var frame = 0; frame < 6; frame++)
        {
            // The static box stays put for five frames and moves once in the last, so a collider
            // that has been at rest through several steps must also be picked up.
            if (kind != "static moved once" || frame == 5)
            {
                at += new Vector3(0, 0, 0.75f);
                if (kind == "kinematic MovePosition") rb!.MovePosition(at);
                else box.Transform.Position = at;
            }
            if (byHand) Phys.SyncTransforms();

            // A station looking at the train this frame, before the next step.
            Assert.Equal(1, Phys.OverlapSphere(at + new Vector3(0, 0, 0.2f), 0.1f, buffer));
            Assert.Same(box, buffer[0]);
            // This probe covers 0.6 to 0.8 behind the centre, just clear of the box, which ends at
            // 0.5. A pose one move old would span 0.25 to 1.25 behind and be hit, so lag shows up
            // here.
            Assert.Equal(0, Phys.OverlapSphere(at - new Vector3(0, 0, 0.7f), 0.1f, buffer));
            Assert.True(Phys.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
            Assert.Equal(4.5f, hit.distance, 3);
            Assert.Equal(1, Phys.RaycastAll(at + new Vector3(5, 0, 0), -Vector3.UnitX, new RaycastHit[2]));
            // Stepping comes last, so the queries above run between the move and the step that
            // would otherwise apply it.
            Steps(1);
        }
    }

    [Fact]
    public void WithoutAutomaticSyncQueriesSeeTheLastStepUntilSyncedByHand()
    {
        var box = Box("crate", Vector3.Zero, Vector3.One);
        var rb = Body(Box("cart", new Vector3(0, 0, 10), Vector3.One), kinematic: true);
        Steps(1);
        // With automatic sync off, both kinds of pending move, a Transform write and a
        // MovePosition target, must stay hidden from queries until SyncTransforms applies them
        // together.
        Phys.autoSyncTransforms = false;
        box.Transform.Position = new Vector3(5, 0, 0);
        rb.MovePosition(new Vector3(0, 0, 15));
        var buffer = new Collider[2];
        Assert.Equal(1, Phys.OverlapSphere(Vector3.Zero, 0.2f, buffer));
        Assert.Equal(0, Phys.OverlapSphere(new Vector3(5, 0, 0), 0.2f, buffer));
        Assert.True(Phys.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out _));

        Phys.SyncTransforms();
        Assert.Equal(0, Phys.OverlapSphere(Vector3.Zero, 0.2f, buffer));
        Assert.Equal(1, Phys.OverlapSphere(new Vector3(5, 0, 0), 0.2f, buffer));
        Assert.False(Phys.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out _));
        Assert.True(Phys.Raycast(new Vector3(0, 5, 15), -Vector3.UnitY, out _));

        // Back on, a move is seen at once; a reset turns it back on.
        Phys.autoSyncTransforms = true;
        box.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(1, Phys.OverlapSphere(new Vector3(-5, 0, 0), 0.2f, buffer));
        Phys.autoSyncTransforms = false;
        EngineLoop.Reset();
        Assert.True(Phys.autoSyncTransforms);
    }

    /// <summary>
    /// Runs one scene with and without extra syncs and queries between steps, for a wall that is a
    /// plain static collider and for one on a kinematic body.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SyncingBetweenStepsDoesNotChangeTheSimulation(bool kinematicBody)
    {
        Vector3[] Run(bool sync)
        {
            EngineLoop.Reset();
            Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var ball = Shape<SphereCollider>("ball", new Vector3(0, 0.5f, 2));
            Body(ball);
            var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
            if (kinematicBody) Body(wall, kinematic: true);
            var buffer = new Collider[4];
            var trace = new Vector3[80];
            Steps(10);
            for (var i = 0; i < trace.Length; i++)
            {
                // 80 moves of 0.05 carry the wall from z = 0 to 4, its front face to 4.25, so the
                // ball's centre must end beyond 4.5.
                wall.Transform.Position += new Vector3(0, 0, 0.05f);
                if (sync)
                {
                    Phys.SyncTransforms();
                    Phys.OverlapSphere(wall.Transform.Position, 1, buffer);
                }
                Steps(1);
                trace[i] = ball.Transform.Position;
            }
            // Without this check the two traces could match merely because the wall never touched
            // the ball.
            Assert.True(trace[^1].Z > 4.5f, $"ball at {trace[^1]} should have been pushed");
            return trace;
        }

        // Compared with no tolerance: at each of the 80 steps the positions must be equal to the
        // last digit.
        Assert.Equal(Run(sync: false), Run(sync: true));
    }
}
