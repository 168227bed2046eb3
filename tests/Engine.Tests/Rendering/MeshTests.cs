/*
 * Tests mesh data from the primitives up to merged scenery. The first class checks the primitives'
 * winding and closedness, the builder that joins coloured parts into one mesh, and the rules for
 * copies, sub-meshes and capacity. The second checks StaticBatching, which merges renderers under
 * a root and reuses earlier merges. Both lean on one convention: the cross product of a triangle's
 * edges, taken in index order, points to its front, so a dot product with a normal shows whether
 * it is turned the right way.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Tests.Rendering;

public class MeshTests : EngineTest
{
    /// <summary>
    /// The flag says whether the surface is closed. The plane is an open sheet, so its border edges
    /// have no neighbour and it skips the edge check.
    /// </summary>
    public static TheoryData<string, bool> PrimitiveNames => new()
    {
        { "Cube", true }, { "Sphere", true }, { "Cylinder", true }, { "Capsule", true },
        { "Cone", true }, { "Torus", true }, { "Plane", false },
    };

    /// <summary>
    /// Returns the front direction of the triangle whose first index is at i, a multiple of 3. The
    /// vector is not normalised, so its length is twice the triangle's area; callers that compare
    /// directions normalise it themselves. The first corner comes back in a.
    /// </summary>
    static Vector3 Face(Mesh m, int i, out Vector3 a)
    {
        a = m.Vertices[m.Indices[i]];
        return Vector3.Cross(m.Vertices[m.Indices[i + 1]] - a, m.Vertices[m.Indices[i + 2]] - a);
    }

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void PrimitivesFaceOutwardAndClosedOnesHaveNoHoles(string name, bool closed)
    {
        var m = MeshRegistry.Get(name);
        Assert.True(m.IndexCount > 0 && m.IndexCount % 3 == 0);
        Assert.InRange(m.VertexCount, 3, 600);   // low poly
        // Fits the unit box (the capsule is two tall).
        Assert.True(m.BoundsMax.X <= 0.5001f && m.BoundsMin.X >= -0.5001f, $"{name} x {m.BoundsMin}..{m.BoundsMax}");
        Assert.True(m.BoundsMax.Y <= (name == "Capsule" ? 1.0001f : 0.5001f));
        // Shading and the facing test below need unit normals; a zero normal would fail here.
        for (var i = 0; i < m.VertexCount; i++) Assert.Equal(1f, m.Normals[i].Length(), 3);

        // Front faces wind clockwise seen from the front: cross(b - a, c - a) points where the normals do.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < m.IndexCount; i += 3)
        {
            var face = Face(m, i, out _);
            // Sums the three corner normals, so smooth shading, where each corner leans its own
            // way, still gives the triangle's general direction. A triangle without area also
            // fails, as its cross product is zero and the dot product is not above 0.
            var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {i / 3} faces inward");
            for (var e = 0; e < 3; e++)
            {
                // Edges are keyed by position, not by vertex index, because corners at the same
                // place may be separate vertices with different normals or texture coordinates.
                var p = Round(m.Vertices[m.Indices[i + e]]);
                var q = Round(m.Vertices[m.Indices[i + (e + 1) % 3]]);
                edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
            }
        }
        if (!closed) return;
        // Closed and consistently wound: every directed edge is met once, in the other direction, by a neighbour.
        foreach (var ((p, q), count) in edges)
        {
            // A count of 2 would mean two triangles run along the edge in the same direction, so
            // one of them is doubled or wound the wrong way.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((q, p)), $"{name}: open edge {p} -> {q}");
        }
    }

    /// <summary>
    /// Rounding to four places lets corners computed in different ways meet as equal keys. Adding
    /// 0f turns a negative zero into a positive one: -0.00001 rounds to -0, and the sum is 0.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    [Fact]
    public void BuilderMergesPartsIntoFlatShadedTrianglesWithThePartsColours()
    {
        var cube = MeshRegistry.Get("Cube");
        var cone = MeshRegistry.Get("Cone");
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        // The cube is placed by position and scale; the longer Add also takes a rotation in
        // degrees, here a quarter turn about Z.
        var model = new MeshBuilder()
            .Add(cube, new Vector3(0, 0.5f, 0), Vector3.One, red)
            .Add(cone, new Vector3(3, 1, 0), new Vector3(0, 0, 90), new Vector3(2, 2, 2), green)
            .Build("model");

        var cubeTris = cube.IndexCount / 3;
        var coneTris = cone.IndexCount / 3;
        // Flat shading gives each triangle three vertices of its own, so there are as many
        // vertices as indices and no corner is shared.
        Assert.Equal(3 * (cubeTris + coneTris), model.VertexCount);
        Assert.Equal(model.VertexCount, model.IndexCount);
        for (var i = 0; i < model.IndexCount; i += 3)
        {
            var face = Vector3.Normalize(Face(model, i, out _));
            // Reads the normals at i + k directly, which relies on Build numbering vertices in
            // index order. All three corners must carry the face's own normal.
            for (var k = 0; k < 3; k++)
            {
                Assert.Equal(face.X, model.Normals[i + k].X, 4);
                Assert.Equal(face.Y, model.Normals[i + k].Y, 4);
                Assert.Equal(face.Z, model.Normals[i + k].Z, 4);
            }
            // Parts keep the order of the Add calls. The cube has 36 indices, so corners 0 to 35
            // are red and the rest green.
            var expected = i < 3 * cubeTris ? red : green;
            Assert.Equal(expected.ToColor32(), model.Colors[i]);
        }
        Assert.Equal(0f, model.BoundsMin.Y, 4);          // the cube stands on the ground
        Assert.Equal(4f, model.BoundsMax.X, 3);          // the cone, turned onto its side, reaches x = 3 + 1
    }

    [Fact]
    public void SharedCornersKeepEveryTriangleAndItsColourOnFewerVertices()
    {
        // A sphere and a capsule, as a figure is built: each corner of the split model is kept once.
        MeshBuilder Figure() => new MeshBuilder()
            .Add(Primitives.Capsule(6, 1), new Vector3(0, 0.15f, 0), new Vector3(0.2f, 0.15f, 0.2f), new Color(1, 0, 0))
            .Add(Primitives.Sphere(6, 4), new Vector3(0, 0.4f, 0), new Vector3(0.2f, 0.2f, 0.2f), new Color(0, 0, 1));
        var split = Figure().Build("split");
        // Figure makes a new builder for each call, so both meshes come from the same parts
        // without sharing builder state.
        var shared = Figure().BuildShared("shared");

        Assert.False(split.FlatFaces);
        // The shared corners hold averaged normals, which alone would look smooth. The flag tells
        // that the faces are still to be lit as flat.
        Assert.True(shared.FlatFaces);
        Assert.Equal(split.IndexCount, shared.IndexCount);
        // Sharing has to at least halve the vertex count.
        Assert.InRange(shared.VertexCount, 1, split.VertexCount / 2);
        // Position i in both index lists names the same corner, while the vertex numbers behind it
        // differ. That is why values are compared through the indices.
        for (var i = 0; i < split.IndexCount; i++)
        {
            // The same triangle, corner by corner, in the same winding, with the same colour.
            int a = split.Indices[i], b = shared.Indices[i];
            Assert.Equal(split.Vertices[a], shared.Vertices[b]);
            Assert.Equal(split.Colors[a], shared.Colors[b]);
            Assert.Equal(split.Uvs[a], shared.Uvs[b]);
            // The stored normal averages the faces at the corner: unit length, on the face's side.
            Assert.Equal(1f, shared.Normals[b].Length(), 3);
            Assert.True(Vector3.Dot(shared.Normals[b], split.Normals[a]) > 0f, $"corner {i} turns away from its face");
        }
        Assert.Equal(split.BoundsMin, shared.BoundsMin);
        Assert.Equal(split.BoundsMax, shared.BoundsMax);

        // Writing split corners into the shared mesh makes it a split one again.
        Figure().BuildInto(shared);
        // The flag has to be cleared along with the data, or the split normals would be ignored in
        // favour of the faces' planes.
        Assert.False(shared.FlatFaces);
        Assert.Equal(split.VertexCount, shared.VertexCount);
    }

    [Fact]
    public void MirroredPartsStillFaceOutward()
    {
        // A negative scale on one axis turns the winding around, so the builder has to swap it
        // back or the sphere would show its inside.
        var model = new MeshBuilder().Add(MeshRegistry.Get("Sphere"), Vector3.Zero, new Vector3(-1, 1, 1), Color.White).Build("m");
        for (var i = 0; i < model.IndexCount; i += 3)
        {
            var face = Face(model, i, out var a);
            // The sphere sits at the origin, so the middle of a triangle, seen as a vector, points
            // outward and needs no stored normal to compare with.
            var centre = (a + model.Vertices[i + 1] + model.Vertices[i + 2]) / 3f;
            Assert.True(Vector3.Dot(face, centre) > 0);
        }
    }

    [Fact]
    public void BuilderRefusesMoreVerticesThanOneMeshHolds()
    {
        var b = new MeshBuilder();
        var sphere = MeshRegistry.Get("Sphere");
        // The error has to come from Add itself, since Build is never called here.
        var ex = Record.Exception(() => { for (var i = 0; i < 200; i++) b.Add(sphere, Vector3.Zero, Vector3.One, Color.White); });
        Assert.IsType<InvalidOperationException>(ex);
    }

    [Fact]
    public void MeshFilterCopiesASharedMeshBeforeItIsChanged()
    {
        var shared = MeshRegistry.Get("Cube");
        var so = new SceneObject("a");
        var f = so.AddComponent<MeshFilter>();
        f.sharedMesh = shared;
        // Reading Mesh makes the filter's private copy on first access and returns the same one
        // later. sharedMesh hands out the common mesh, so edits belong on this one.
        var own = f.Mesh!;
        // Writes into the array in place, which would reach the registry's cube if the copy shared
        // its arrays.
        own.Vertices[0] = new Vector3(9, 9, 9);
        Assert.NotSame(shared, own);
        Assert.Same(own, f.Mesh);
        Assert.NotEqual(new Vector3(9, 9, 9), shared.Vertices[0]);
        Assert.Equal(shared.IndexCount, own.IndexCount);
    }

    [Fact]
    public void SlotsPastTheLastSubMeshDrawTheLastOneAgain()
    {
        // Works on a clone, so the sub-meshes set below don't end up on the registry's cube.
        // Without any set, slot 3 gets the whole mesh: 36 indices from 0.
        var m = MeshRegistry.Get("Cube").Clone("two parts");
        Assert.Equal(new SubMesh(0, 36), m.GetSubMesh(3));
        m.SetSubMeshes(new SubMesh(0, 12), new SubMesh(12, 24));
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new SubMesh(12, 24), m.GetSubMesh(1));
        Assert.Equal(new SubMesh(12, 24), m.GetSubMesh(3));
        // 30 + 12 = 42 runs past the 36 indices, so the range is refused when it is set and not
        // when it is drawn.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetSubMeshes(new SubMesh(30, 12)));
    }

    [Fact]
    public void DynamicMeshKeepsItsCapacityOnceUploaded()
    {
        var m = new Mesh("trail", 100, 300, dynamic: true);
        m.EnsureCapacity(200, 600);                  // not uploaded yet: may grow
        Assert.Equal(200, m.Vertices.Length);
        // A mesh with GpuData counts as uploaded. From here its size is fixed, and asking for 400
        // vertices when there is room for 200 throws.
        m.GpuData = new object();
        Assert.Throws<InvalidOperationException>(() => m.EnsureCapacity(400, 600));
        // Using more of the existing room is still allowed: 150 fits into 200.
        m.VertexCount = 150;
        // Read after the count is set, so the check below measures MarkChanged alone.
        var v = m.Version;
        m.MarkChanged();
        Assert.Equal(v + 1, m.Version);
    }
}

/// <summary>
/// Combine merges renderers under a root that share a material, switches the sources off and adds a
/// renderer with the joined mesh. It returns how many renderers were merged, not how many meshes
/// came out.
/// </summary>
public class StaticBatchingTests : EngineTest
{
    [Fact]
    public void StaticRenderersSharingAMaterialBecomeOneDrawPerMaterial()
    {
        var root = new SceneObject("Scenery");
        root.Transform.Position = new Vector3(10, 0, 0);
        var stone = new Material(ShaderLibrary.Lit) { Name = "Stone" };
        var wood = new Material(ShaderLibrary.Lit) { Name = "Wood" };
        var cube = MeshRegistry.Get("Cube");
        MeshRenderer Place(string name, Vector3 at, Vector3 scale, Material m)
        {
            var so = new SceneObject(name, root.Transform);
            so.Transform.LocalPosition = at;
            so.Transform.LocalScale = scale;
            so.AddComponent<MeshFilter>().sharedMesh = cube;
            var r = so.AddComponent<MeshRenderer>();
            r.sharedMaterials = new Material?[] { m };
            return r;
        }
        var a = Place("a", new Vector3(0, 0, 0), Vector3.One, stone);
        // The negative scale reverses this cube's winding, so the merge has to turn its triangles
        // back.
        var b = Place("b", new Vector3(2, 0, 0), new Vector3(-1, 1, 1), stone);   // mirrored
        var c = Place("c", new Vector3(0, 2, 0), Vector3.One, stone);
        var d = Place("d", new Vector3(0, 0, 2), Vector3.One, wood);              // alone: left as it is

        Assert.Equal(3, StaticBatching.Combine(root));
        Assert.False(a.Enabled || b.Enabled || c.Enabled);
        Assert.True(d.Enabled);
        // The merged renderer is found by name: the material's name with " (combined)" after it.
        var combined = MeshRenderer.Live.Single(r => r.Name == "Stone (combined)");
        Assert.Same(stone, combined.SharedMaterial);
        var mesh = combined.Mesh!;
        // Merging keeps the vertices and indices as they are, without sharing corners between
        // cubes.
        Assert.Equal(3 * cube.VertexCount, mesh.VertexCount);
        Assert.Equal(3 * cube.IndexCount, mesh.IndexCount);
        // In world space the merged mesh covers the three cubes, and the root still moves it.
        var world = combined.Transform.LocalToWorldMatrix;
        // With the root at x = 10 the cubes sit at x = 10 and 12 and at y = 0 and 2, each reaching
        // 0.5 further. Z stays within 0.5 because the wooden cube at z = 2 is not part of the
        // mesh.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), Vector3.Transform(mesh.BoundsMin, world));
        Assert.Equal(new Vector3(12.5f, 2.5f, 0.5f), Vector3.Transform(mesh.BoundsMax, world));
        // Every triangle still faces where its normals point, the mirrored cube's too.
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var p = mesh.Vertices[mesh.Indices[i]];
            var face = Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - p, mesh.Vertices[mesh.Indices[i + 2]] - p);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0);
        }
    }

    [Fact]
    public void FlatFacedMeshesMergeApartAndStayFlatFaced()
    {
        var root = new SceneObject("Scenery");
        var paint = new Material(ShaderLibrary.Lit) { Name = "Paint" };
        var split = new MeshBuilder().Add(MeshRegistry.Get("Sphere"), Vector3.Zero, Vector3.One, Color.White).Build("split");
        var shared = new MeshBuilder().Add(MeshRegistry.Get("Sphere"), Vector3.Zero, Vector3.One, Color.White).BuildShared("shared");
        for (var i = 0; i < 4; i++)
        {
            var so = new SceneObject("s" + i, root.Transform);
            so.Transform.LocalPosition = new Vector3(i * 2, 0, 0);
            // Alternates the two kinds under one material, so the material alone can't decide what
            // goes together.
            so.AddComponent<MeshFilter>().sharedMesh = i % 2 == 0 ? split : shared;
            so.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { paint };
        }

        Assert.Equal(4, StaticBatching.Combine(root));
        // Two merged meshes: one lit by its stored normals, one by its faces' planes.
        var merged = MeshRenderer.Live.Where(r => r.Enabled).Select(r => r.Mesh!).OrderBy(m => m.FlatFaces).ToArray();
        Assert.Equal(2, merged.Length);
        Assert.False(merged[0].FlatFaces);
        Assert.Equal(2 * split.VertexCount, merged[0].VertexCount);
        Assert.True(merged[1].FlatFaces);
        Assert.Equal(2 * shared.VertexCount, merged[1].VertexCount);
    }

    [Fact]
    public void ARootLaidOutAgainGetsTheMergedMeshMadeBeforeAndAChangedOneIsMergedAnew()
    {
        var stone = new Material(ShaderLibrary.Lit) { Name = "Stone" };
        var cube = MeshRegistry.Get("Cube");
        var bent = new MeshBuilder().Add(cube, Vector3.Zero, Vector3.One, Color.White).Build("bent");
        // Lays a fresh root with new objects but the same meshes and material, so a reused merge
        // must be recognised by its content and not by its objects.
        SceneObject Lay(Vector3 second, Mesh secondMesh)
        {
            var root = new SceneObject("Scenery");
            foreach (var (at, mesh) in new[] { (Vector3.Zero, cube), (second, secondMesh) })
            {
                var so = new SceneObject("part", root.Transform);
                so.Transform.LocalPosition = at;
                so.AddComponent<MeshFilter>().sharedMesh = mesh;
                so.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { stone };
            }
            return root;
        }
        // Finds the merged mesh as the one renderer under the root that is still enabled; Single
        // fails if sources were left on.
        Mesh Merged(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>().Single(r => r.Enabled).Mesh!;

        var first = Lay(new Vector3(2, 0, 0), bent);
        StaticBatching.Combine(first);
        Assert.Equal((1, 0), (StaticBatching.MeshesBuilt, StaticBatching.MeshesReused));

        // The same parts at the same poses (a retry): nothing is built, the mesh and its uploaded buffers are shared.
        var again = Lay(new Vector3(2, 0, 0), bent);
        // Moving the root does not matter: the merged mesh is kept in the root's space, so the
        // same parts still match at z = 30.
        again.Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(2, StaticBatching.Combine(again));
        Assert.Equal((1, 1), (StaticBatching.MeshesBuilt, StaticBatching.MeshesReused));
        Assert.Same(Merged(first), Merged(again));

        // A part moved, a part's mesh edited in place, or the merged mesh itself edited: merged anew, never stale.
        var moved = Lay(new Vector3(2, 0, 0.5f), bent);
        StaticBatching.Combine(moved);
        Assert.NotSame(Merged(first), Merged(moved));
        Assert.Equal(1f, Merged(moved).BoundsMax.Z, 4);

        bent.Vertices[0] += Vector3.UnitY;
        // The vertex array was changed in place, which the mesh can't notice by itself.
        // MarkChanged raises the version, and without it the old merge could be handed out again.
        bent.MarkChanged();
        var edited = Lay(new Vector3(2, 0, 0), bent);
        StaticBatching.Combine(edited);
        Assert.NotSame(Merged(first), Merged(edited));

        var reused = Merged(edited);
        // The parts stay the same this time and the merged mesh itself is marked. It no longer
        // matches what the parts would give, so it must not be handed to another root.
        reused.MarkChanged();
        var afterEdit = Lay(new Vector3(2, 0, 0), bent);
        StaticBatching.Combine(afterEdit);
        Assert.NotSame(reused, Merged(afterEdit));
        // Four builds (first, moved, edited, after the edit) and one reuse, the second layout.
        Assert.Equal((4, 1), (StaticBatching.MeshesBuilt, StaticBatching.MeshesReused));

        // An engine reset forgets the merges with the assets they were made of.
        Engine.Runtime.EngineLoop.Reset();
        // The counters start again from zero along with the stored merges.
        Assert.Equal((0, 0), (StaticBatching.MeshesBuilt, StaticBatching.MeshesReused));
    }
}
