/*
 * Builds convex hulls from point lists or from a mesh, runs the physics, and judges the shape by
 * where rays strike it and how bodies come to rest. Hull makes a collider with its points already
 * filled in. Before a ray is cast, either SyncTransforms or at least one step has to bring the new
 * collider into the physics world. Tests that edit points or vertices in place then call
 * MarkPointsChanged or MarkChanged and take a step before they look again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Phys = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class ConvexColliderTests : PhysicsTestBase
{
    /// <summary>
    /// AddRange copies these values into each collider's own list, so a test can scale or clear its
    /// collider's points without touching this shared array.
    /// </summary>
    static readonly Vector3[] UnitCorners =
    {
        new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0),
        new(0, 0, 1), new(1, 0, 1), new(0, 1, 1), new(1, 1, 1),
        new(0.5f, 0.5f, 0.5f),   // an inner point changes nothing
    };

    static ConvexCollider Hull(string name, Vector3 position, IEnumerable<Vector3> points) =>
        Shape<ConvexCollider>(name, position, c => c.points.AddRange(points));

    [Theory]
    // from, direction, expected hit point: the hull sits where its points are, not centred on its middle.
    [InlineData(-5f, 0.5f, 0.5f, 1, 0, 0, 5f, 0.5f, 0.5f)]
    [InlineData(15f, 0.5f, 0.5f, -1, 0, 0, 6f, 0.5f, 0.5f)]
    [InlineData(5.5f, 10f, 0.5f, 0, -1, 0, 5.5f, 1f, 0.5f)]
    public void TheHullIsWhereItsPointsAre(float ox, float oy, float oz, float dx, float dy, float dz, float hx, float hy, float hz)
    {
        // At x = 5 the hull spans 5 to 6, so rays along X must stop at 5 from the left and 6 from
        // the right. A hull centred on its position would give 4.5 and 5.5.
        var hull = Hull("hull", new Vector3(5, 0, 0), UnitCorners);
        Phys.SyncTransforms();
        Assert.True(Phys.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 50));
        Assert.Same(hull, hit.collider);
        Assert.True(Vector3.Distance(new Vector3(hx, hy, hz), hit.point) < 1e-3f, $"hit at {hit.point}");
        // The normal must face back along the ray: a dot product of 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(hit.normal, -new Vector3(dx, dy, dz)) > 0.99f, $"normal {hit.normal}");
    }

    [Fact]
    public void WithoutPointsItTakesTheMeshAndScaleAndComesToRestOnTheFloor()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var so = SceneObject.Create("crate", new Vector3(0, 3, 0));
        // The object sleeps until scale, mesh, collider and body are all set, so the collider
        // first wakes with everything it takes its shape from.
        so.SetActive(false);
        so.Transform.LocalScale = new Vector3(2, 1, 2);
        so.AddComponent<MeshFilter>().sharedMesh = Primitives.Cube();
        var c = so.AddComponent<ConvexCollider>();
        so.AddComponent<Rigidbody>();
        so.SetActive(true);
        Assert.Equal(8, c.DistinctPoints().Count);   // the split corners of the flat-shaded cube merged
        // 3 seconds: the 2.5 unit fall takes about 0.7 s and the rest is for settling.
        Steps(150);
        // A cube of height 1 rests with its centre half a unit above the floor.
        Assert.InRange(so.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, so.Transform.Rotation) < 2f);
    }

    /// <summary>
    /// Every non-empty case contains the origin and lies in the plane y = 0, so one ray down the Y
    /// axis must meet them all near height 0.
    /// </summary>
    public static TheoryData<Vector3[]> Degenerate => new()
    {
        Array.Empty<Vector3>(),
        new[] { new Vector3(0, 0, 0) },
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) },
        new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) },   // flat
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void PointsWithoutVolumeGiveAThinShapeInsteadOfFailing(Vector3[] points)
    {
        var hull = Hull("flat", Vector3.Zero, points);
        Phys.SyncTransforms();
        Steps(2);
        Assert.True(hull.IsAlive);
        Assert.NotNull(hull.sim?.Shape);
        // With no points there is no known place to aim at, so that case ends once a shape exists.
        if (points.Length == 0) return;
        Assert.True(Phys.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.InRange(hit.point.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void ChangedPointsOrMeshAreRebuiltBeforeTheNextStep()
    {
        var hull = Hull("hull", Vector3.Zero, UnitCorners);
        Steps(1);
        for (var i = 0; i < hull.points.Count; i++) hull.points[i] *= 3;
        hull.MarkPointsChanged();
        Steps(1);
        // At 2.5 up and 2.5 deep this ray passes over the old unit cube and can only hit the one
        // scaled to 3.
        Assert.True(Phys.Raycast(new Vector3(-5, 2.5f, 2.5f), Vector3.UnitX, out var hit, 20));
        Assert.True(Vector3.Distance(new Vector3(0, 2.5f, 2.5f), hit.point) < 1e-3f);

        var so = SceneObject.Create("meshed", new Vector3(10, 0, 0));
        var mesh = Primitives.Cube();
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        so.AddComponent<ConvexCollider>();
        Steps(1);
        // This collider has no points of its own, so the change has to reach it through the mesh.
        // The cube's top moves from 0.5 to 2.
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i] *= 4;
        mesh.MarkChanged();
        Steps(1);
        Assert.True(Phys.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit, 20));
        Assert.InRange(hit.point.Y, 1.99f, 2.01f);
    }

    /// <summary>
    /// Hulls of the same points (a level's many crates break into the same pieces) are built once and copied: the
    /// copies fall and turn exactly as the first, and a collider whose points change gets a hull of its own.
    /// </summary>
    [Fact]
    public void HullsOfTheSamePointsAreSharedAndAChangedOneIsItsOwn()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Leans the cube: the corner (0, 1, 0) moves to (0.4, 1, 0), so the hull is no longer
        // symmetric.
        var tilted = UnitCorners.Select(p => p + new Vector3(p.Y * 0.4f, 0, 0)).ToArray();
        var a = Hull("a", new Vector3(-5, 2, 0), tilted);
        var b = Hull("b", new Vector3(5, 2, 0), tilted);
        Body(a);
        Body(b);
        Steps(80);
        Assert.Equal(a.Transform.Position + new Vector3(10, 0, 0), b.Transform.Position, new Vec3Comparer(1e-5f));
        // Opposite quaternions describe the same turn but give -1 here, so the signs must agree
        // too.
        Assert.True(Quaternion.Dot(a.Transform.Rotation, b.Transform.Rotation) > 1 - 1e-6f);

        var c = Hull("c", new Vector3(0, 0, 10), UnitCorners);
        Steps(1);
        c.points.Clear();
        c.points.AddRange(UnitCorners.Select(p => p * new Vector3(1, 3, 1)));
        c.MarkPointsChanged();
        Steps(1);
        // The ray should meet the new top at 3. The old top was at 1, and a missing hull would let
        // the ray through to the floor, which the collider check below rules out.
        Assert.True(Phys.Raycast(new Vector3(0.5f, 10, 10.5f), -Vector3.UnitY, out var hit, 20));
        Assert.Same(c, hit.collider);
        Assert.Equal(3f, hit.point.Y, 3);
    }
}
