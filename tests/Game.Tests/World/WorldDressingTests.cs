/*
 * Checks the geometry that static scenery and road markings generate, by reading vertices, indices
 * and colours back from the built meshes. The scenery tests assemble a small stretch with Piece
 * inside an ActivationBatch, then look at the StaticScenery counters and the shadow mesh once the
 * batch has closed. The road test drives RoadMarkings directly: path, crossings, Build, then a
 * reading of the quads. All of them rely on the constructor having registered the world models.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Splines;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// The dressing that makes the town stand on its ground: contact shadows under buildings and cars, the road's
/// paint (centre dashes that leave the crossings free).
/// </summary>
public sealed class WorldDressingTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one; Piece needs it
    /// because it looks meshes up in MeshRegistry by name.
    /// </summary>
    public WorldDressingTests() => WorldModels.Register();

    /// <summary>
    /// HouseWindows and Cargo begin like House0 and Car1 yet must be refused, so matching on a bare
    /// prefix would fail here.
    /// </summary>
    [Theory]
    [InlineData("House0", true)]
    [InlineData("Shop3", true)]
    [InlineData("Tower2", true)]
    [InlineData("Car1", true)]
    [InlineData("HouseWindows", false)]
    [InlineData("Tree", false)]
    [InlineData("Cargo", false)]
    [InlineData("Block", false)]
    public void OnlyBuildingsAndCarsHaveAFootprint(string mesh, bool has)
    {
        Assert.Equal(has, WorldModels.Footprint(mesh, out var size));
        if (has) Assert.True(size.X > 0.5f && size.Y > 0.5f && size.Z > 0.5f, $"{size}");
    }

    /// <summary>
    /// Takes yaw in degrees and the full registry name, with the "World/" that the footprint test
    /// leaves out.
    /// </summary>
    static MeshRenderer Piece(string mesh, Transform parent, Vector3 at, float yaw, Material material)
    {
        var so = SceneObject.Create(mesh, at, parent);
        so.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        so.AddComponent<MeshFilter>().sharedMesh = MeshRegistry.Get(mesh);
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterials = new Material?[] { material };
        return r;
    }

    [Fact]
    public void AStretchLaysOneSoftShadowUnderEachBuildingAndCarFacingUpAndFadingOut()
    {
        var wall = new Material(ShaderLibrary.Lit);
        // A separate instance from wall, because the shadow renderer is later found by reference
        // to this very material.
        var shade = new Material(ShaderLibrary.Lit) { RenderQueue = Material.TransparentQueue };
        StaticScenery stretch;
        // The batch stays open until the pieces and shadowMat are in place, since shadowMat can
        // only be set after AddComponent.
        using (ActivationBatch.Begin())
        {
            var root = new SceneObject("stretch");
            Piece("World/House0", root.Transform, new Vector3(10, 0, 0), 90, wall);
            Piece("World/Tower1", root.Transform, new Vector3(-12, 0, 30), 0, wall);
            Piece("World/Car2", root.Transform, new Vector3(8, 0, 8), 180, wall);
            Piece("World/Tree", root.Transform, new Vector3(0, 0, 15), 0, wall);
            stretch = root.AddComponent<StaticScenery>();
            stretch.shadowMat = shade;
        }
        // Four pieces go in and three shadows come out: the tree gets none.
        Assert.Equal(3, stretch.ShadowCount);

        var shadows = stretch.Owner.GetComponentsInChildren<MeshRenderer>().Single(r => ReferenceEquals(r.SharedMaterial, shade));
        var mesh = shadows.Owner.GetComponent<MeshFilter>()!.sharedMesh!;
        // A shadow has 8 vertices, four inner and four outer: 2 triangles fill the middle and 8
        // form the ring, so 3 shadows give 90 indices.
        Assert.Equal(3 * 10 * 3, mesh.IndexCount);
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            // A positive Y means the winding faces up; a triangle with no area gives zero and
            // fails too.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {i / 3} faces down");
        }
        // Each footprint's edge is dark, the outer ring clear, all of it flat just above the ground.
        Assert.All(Enumerable.Range(0, mesh.VertexCount), i =>
        {
            Assert.InRange(mesh.Vertices[i].Y, 0.005f, 0.03f);
            Assert.Equal(i % 8 < 4, mesh.Colors[i].A > 100);
        });
        // The house stands 3.2 wide: its shadow covers its corners and reaches past them.
        var house = Enumerable.Range(0, 8).Select(i => mesh.Vertices[i]).ToList();
        // The first eight vertices are taken to be the house's, the first piece added. With half a
        // width of 1.6 around x = 10, the shadow must start below 7.9 and end above 11.6; the
        // extra 0.5 is asked only towards -X and, on the next line, +Z.
        Assert.True(house.Min(v => v.X) < 10 - 1.6f - 0.5f && house.Max(v => v.X) > 10 + 1.6f);
        Assert.True(house.Min(v => v.Z) < -1.6f && house.Max(v => v.Z) > 1.6f + 0.5f);
    }

    [Fact]
    public void WithoutAShadowMaterialAStretchOnlyBakes()
    {
        var wall = new Material(ShaderLibrary.Lit);
        StaticScenery stretch;
        using (ActivationBatch.Begin())
        {
            var root = new SceneObject("stretch");
            Piece("World/House0", root.Transform, new Vector3(10, 0, 0), 90, wall);
            Piece("World/House1", root.Transform, new Vector3(20, 0, 0), 90, wall);
            stretch = root.AddComponent<StaticScenery>();
        }
        // Both houses still merge when shadowMat is left unset.
        Assert.Equal(0, stretch.ShadowCount);
        Assert.Equal(2, stretch.MergedCount);
    }

    [Fact]
    public void TheRoadsPaintIsDashedDownTheMiddleAndLeavesTheCrossingsFree()
    {
        var road = new SceneObject("road").AddComponent<SplinePath>();
        // Five points 15 apart make a straight road along Z from 0 to 60, so distance along it
        // equals Z and the crossing at 30 is halfway.
        road.SetPoints(Enumerable.Range(0, 5).Select(i => new PathPoint(new Vector3(0, 0, 15 * i))).ToArray());
        var so = new SceneObject("markings");
        var filter = so.AddComponent<MeshFilter>();
        var marks = so.AddComponent<RoadMarkings>();
        marks.SetPath(road);
        marks.crossings = new[] { 30f, 200f };   // the second lies past the road's end
        marks.Build();
        var mesh = marks.Mesh!;
        Assert.Same(mesh, filter.sharedMesh);

        // Relies on the mesh storing four consecutive vertices per quad, with none shared.
        var quads = Enumerable.Range(0, mesh.VertexCount / 4).Select(q => Enumerable.Range(q * 4, 4).Select(i => mesh.Vertices[i]).ToList()).ToList();
        // Width across the road tells the two kinds apart: over 0.3 is a crossing bar, the rest
        // are dashes. Except compares the lists by reference, so no dashes are dropped as
        // duplicates.
        var bars = quads.Where(q => q.Max(v => v.X) - q.Min(v => v.X) > 0.3f).ToList();
        var dashes = quads.Except(bars).ToList();
        // The cast drops the fraction: a width of 5 would give 5.95 and so 5 bars. The total is
        // for one crossing, which proves that the one at 200 adds nothing.
        Assert.Equal((int)(marks.crossingWidth / 0.84f), bars.Count);
        Assert.All(bars, q => Assert.InRange(q.Average(v => v.Z), 29f, 31f));
        // Dashes every 4 units from the start to near the end, none on the crossing.
        Assert.InRange(dashes.Count, 12, 15);
        // An interval overlap test: a dash may touch the crossing's edge but not reach inside it.
        Assert.DoesNotContain(dashes, q => q.Max(v => v.Z) > 30 - marks.crossingDepth / 2 && q.Min(v => v.Z) < 30 + marks.crossingDepth / 2);
        // The small tolerance allows for float rounding where a dash ends right at the margin.
        Assert.All(dashes, q => Assert.True(q.Max(v => v.Z) < 60 - marks.endMargin + 1e-3f));
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {i / 3} faces down");
        }
    }
}
