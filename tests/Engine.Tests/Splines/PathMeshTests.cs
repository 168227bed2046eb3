/*
 * Checks how copies of a model are laid end to end along a spline and bent to it, how size keys
 * thicken them, and how the generated mesh is reused, replaced and shown. Most tests build an
 * object through MeshOn, change a setting, call Rebuild and read the mesh back. On a straight path
 * along +z a vertex's z equals its distance along the path, so expected numbers can be worked out
 * by hand. Only the first VertexCount entries of the vertex array count, so the tests stop there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;
using static Engine.Tests.Splines.SplineFixtures;

namespace Engine.Tests.Splines;

public class PathMeshTests : EngineTest
{
    static PathMesh MeshOn(SplinePath path, Mesh model, int count, double clipStart = 0, double clipEnd = 1)
    {
        var pm = new SceneObject("body").AddComponent<PathMesh>();
        pm.SetPath(path);
        pm.channels.Add(new PathMeshChannel(model, count, clipStart, clipEnd));
        pm.Rebuild();
        return pm;
    }

    /// <summary>
    /// Reads the z span of one copy or channel, picked by its block of vertices; with a count of 0
    /// it returns MaxValue and MinValue, so min is above max.
    /// </summary>
    static (float min, float max) ZRange(Mesh m, int first, int count)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (var i = first; i < first + count; i++) { min = MathF.Min(min, m.Vertices[i].Z); max = MathF.Max(max, m.Vertices[i].Z); }
        return (min, max);
    }

    /// <summary>
    /// A two-ring box has 24 vertices and 36 indices, so four copies give 96 and 144. With 0 copies
    /// the mesh must still exist, just empty.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void CopyCountSetsTheGeometry(int count)
    {
        var box = Box(new Vector3(1, 1, 2));
        var pm = MeshOn(Straight(10f), box, count);
        var m = pm.Mesh!;
        Assert.Equal(count * box.VertexCount, m.VertexCount);
        Assert.Equal(count * box.IndexCount, m.IndexCount);
        for (var i = 0; i < m.IndexCount; i++) Assert.InRange(m.Indices[i], 0, m.VertexCount - 1);
        Assert.True(m.IsDynamic);
    }

    [Fact]
    public void CopiesLieEndToEndInsideTheChannelClipRange()
    {
        var box = Box(new Vector3(1, 1, 2));
        var pm = new SceneObject("body").AddComponent<PathMesh>();
        pm.SetPath(Straight(10f));
        pm.clipEnd = 0.5;                                            // the mesh uses the first 5 units
        pm.channels.Add(new PathMeshChannel(box, 3, 0.2, 1.0));      // the channel: units 1 to 5
        pm.channels.Add(new PathMeshChannel(box, 1, 0.0, 0.2));      // the head: units 0 to 1
        pm.Rebuild();
        var m = pm.Mesh!;
        var vc = box.VertexCount;
        // Three copies share units 1 to 5, so each is squeezed from 2 units to 4/3: they span 1 to
        // 2.333, 2.333 to 3.667 and 3.667 to 5.
        for (var k = 0; k < 3; k++)
        {
            var (min, max) = ZRange(m, k * vc, vc);
            Assert.Equal(1f + k * 4f / 3f, min, 4);
            Assert.Equal(1f + (k + 1) * 4f / 3f, max, 4);
        }
        // Channels are written in list order, so the head's vertices follow the 3 copies of the
        // first channel, though it lies before them on the path.
        var head = ZRange(m, 3 * vc, vc);
        Assert.Equal(0f, head.min, 4);
        Assert.Equal(1f, head.max, 4);
        for (var i = 0; i < m.VertexCount; i++) Assert.Equal(0.5f, MathF.Abs(m.Vertices[i].X), 4);

        // Changing the clip end moves the channels with it.
        pm.clipEnd = 1;
        pm.Rebuild();
        Assert.Equal(10f, ZRange(m, 0, m.VertexCount).max, 4);
        Assert.Equal(2f, ZRange(m, 3 * vc, vc).max, 4);
    }

    [Fact]
    public void CopiesBendAlongTheCurve()
    {
        var box = Box(new Vector3(1, 0.6f, 1), rings: 9);
        var pm = MeshOn(Arc(10f), box, 5);
        var m = pm.Mesh!;
        var vc = box.VertexCount;
        for (var i = 0; i < m.VertexCount; i++)
        {
            // Vertices keep the model's order within each copy, so the remainder finds the source
            // vertex.
            var model = box.Vertices[i % vc];
            var v = m.Vertices[i];
            // The arc turns right about (10, 0, 0): a vertex x to the right sits x nearer the centre than the path.
            var onPath = pm.path!.GetNearestPoint(v);
            var radius = MathF.Sqrt((v.X - 10) * (v.X - 10) + v.Z * v.Z);
            var pathRadius = MathF.Sqrt((onPath.X - 10) * (onPath.X - 10) + onPath.Z * onPath.Z);
            Assert.Equal(pathRadius - model.X, radius, 3);
            Assert.Equal(model.Y, v.Y, 3);
        }
        Assert.Equal(1.0, WindingAgreement(m));

        for (var i = 0; i < m.VertexCount; i++) Assert.Equal(1f, m.Normals[i].Length(), 5);

        // The bounds gathered while writing are the vertices' own, also after a rebuild with fewer copies.
        var (min, max) = (m.BoundsMin, m.BoundsMax);
        m.RecalculateBounds();
        Assert.Equal((m.BoundsMin, m.BoundsMax), (min, max));
        pm.channels[0].count = 2;
        pm.Rebuild();
        (min, max) = (m.BoundsMin, m.BoundsMax);
        m.RecalculateBounds();
        Assert.Equal((m.BoundsMin, m.BoundsMax), (min, max));
    }

    [Fact]
    public void SizeKeyOfZeroChangesNothing()
    {
        var box = Box(new Vector3(1, 1, 1), rings: 5);
        var plain = MeshOn(Curved(), box, 6).Mesh!.Vertices.Take(6 * box.VertexCount).ToArray();
        var pm = MeshOn(Curved(), box, 6);
        // Size is added to the normal scale of 1 rather than replacing it, so 0 has to give
        // vertices exactly equal to those built without a key.
        pm.sizeKeys.Add(new PathMeshSizeKey(0.2, 0.7, 0f));
        pm.Rebuild();
        Assert.Equal(plain, pm.Mesh!.Vertices.Take(plain.Length).ToArray());
    }

    [Fact]
    public void SizeKeyThickensInsideItsRangeOnly()
    {
        var box = Box(new Vector3(1, 1, 10), rings: 41);   // one long copy, a cross-section every 0.25
        var pm = MeshOn(Straight(10f), box, 1);
        // On 10 units the key covers z 2 to 6. With no blend its full size of 1 applies across
        // that span, so the half width goes from 0.5 to 0.5 × (1 + 1) = 1.
        var key = new PathMeshSizeKey(0.2, 0.6, 1f) { blend = 0 };
        pm.sizeKeys.Add(key);
        pm.Rebuild();
        var m = pm.Mesh!;
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            if (MathF.Abs(v.Z - 2f) < 1e-3f || MathF.Abs(v.Z - 6f) < 1e-3f) continue;   // on an edge of the range
            var inside = v.Z > 2f && v.Z < 6f;
            Assert.Equal(inside ? 1f : 0.5f, MathF.Abs(v.X), 3);
            Assert.Equal(inside ? 1f : 0.5f, MathF.Abs(v.Y), 3);
        }

        // The gain weights the size: a full swell of 1 at gain 0.3 widens the body by 0.3 of its size.
        key.gain = 0.3f;
        pm.Rebuild();
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            // The half width is 0.5 × (1 + 1 × 0.3) = 0.65, and the margins keep the edge sections
            // out.
            if (v.Z > 2.1f && v.Z < 5.9f) Assert.Equal(0.65f, MathF.Abs(v.X), 3);
        }
        key.gain = 1f;

        // A smooth key rises from 0 at its inner edges; negative sizes thin.
        key.blend = 0.25f;
        key.size = -0.5f;
        pm.Rebuild();
        // Finds the half width of the cross-section at z. In this square box the vertices of a
        // section share one |x|, so the first match will do; with no match, NaN makes the
        // assertion fail.
        float At(float z) { for (var i = 0; i < m.VertexCount; i++) if (MathF.Abs(m.Vertices[i].Z - z) < 1e-3f) return MathF.Abs(m.Vertices[i].X); return float.NaN; }
        Assert.Equal(0.5f, At(2f), 4);
        // Halfway through the key its whole size of -0.5 applies: 0.5 × (1 - 0.5) = 0.25. At 2.5
        // the blend is still rising, so the value lies between.
        Assert.Equal(0.25f, At(4f), 4);
        Assert.True(At(2.5f) > 0.25f && At(2.5f) < 0.5f);
        Assert.Equal(0.5f, At(7f), 4);
    }

    [Fact]
    public void SizeKeyRangeIsClampedAndCanFollowTheClipRange()
    {
        var box = Box(new Vector3(1, 1, 10), rings: 41);
        var pm = MeshOn(Straight(10f), box, 1);
        pm.sizeKeys.Add(new PathMeshSizeKey(-2, 0.3, 1f) { blend = 0 });
        pm.Rebuild();
        var clamped = pm.Mesh!.Vertices.Take(pm.Mesh.VertexCount).ToArray();
        // The constructor was given -2 too; Set stores the start as 0, and the mesh must come out
        // the same either way.
        pm.sizeKeys[0].Set(-2, 0.3, 1f);
        Assert.Equal(0.0, pm.sizeKeys[0].start);
        pm.Rebuild();
        Assert.Equal(clamped, pm.Mesh.Vertices.Take(pm.Mesh.VertexCount).ToArray());

        // Keys in the clip range: the second half of a mesh clipped at 0.5 is path units 2.5 to 5.
        pm.keySpace = PathKeySpace.ClipRange;
        pm.clipEnd = 0.5;
        // In clip space 0.5 to 1 is the second half of the 5 units in use; in path space it would
        // be units 5 to 10, beyond the body.
        pm.sizeKeys[0].Set(0.5, 1, 1f);
        pm.Rebuild();
        var m = pm.Mesh;
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            if (MathF.Abs(v.Z - 2.5f) < 1e-3f) continue;
            Assert.Equal(v.Z > 2.5f ? 1f : 0.5f, MathF.Abs(v.X), 3);
        }
    }

    [Fact]
    public void ReversedChannelKeepsItsFacesOutward()
    {
        var wedge = Box(new Vector3(1, 1, 2), rings: 3);
        for (var i = 0; i < wedge.VertexCount; i++)
            if (wedge.Vertices[i].Z > 0.5f) wedge.Vertices[i] *= new Vector3(0.5f, 0.5f, 1);   // narrow at +z
        var pm = MeshOn(Straight(4f), wedge, 1);
        pm.channels[0].reverse = true;
        pm.Rebuild();
        var m = pm.Mesh!;
        var narrowAtStart = true;
        // The narrow end has a half width of 0.25 and the wide end 0.5, so 0.3 tells them apart.
        // Reversal must bring the narrow end to the path's start.
        for (var i = 0; i < m.VertexCount; i++)
            if (m.Vertices[i].Z < 0.01f && MathF.Abs(m.Vertices[i].X) > 0.3f) narrowAtStart = false;
        Assert.True(narrowAtStart);
        // Mirroring the model along z alone would turn its triangles inside out, so the winding
        // has to be corrected along with the positions.
        Assert.Equal(1.0, WindingAgreement(m));
    }

    [Fact]
    public void RebuildWritesInPlaceWithoutAllocating()
    {
        var path = Straight(10f, 21);
        var box = Box(new Vector3(1, 1, 1), rings: 6);
        var pm = MeshOn(path, box, 10);
        pm.sizeKeys.Add(new PathMeshSizeKey(0.1, 0.5, 0.3f));
        var m = pm.Mesh!;
        var verts = m.Vertices;
        var pts = path.GetPoints();
        // A rebuild with the size key in place comes first, so one-time work is done before
        // allocations are measured.
        pm.Rebuild();
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (var f = 0; f < 20; f++)
            {
                for (var i = 0; i < pts.Length; i++) pts[i].position.X = MathF.Sin(i * 0.4f + f);
                path.SetPoints(pts);
                path.Rebuild();
                pm.sizeKeys[0].end = 0.5 + f * 0.01;
                pm.Rebuild();
            }
        }));
        Assert.Same(m, pm.Mesh);
        Assert.Same(verts, m.Vertices);
        // The mesh and its array stay the same objects, so the version is what tells a reader that
        // the contents are new.
        Assert.True(m.Version > 20);
    }

    [Fact]
    public void RebuildsItselfWhenItsPathChanges()
    {
        var path = Straight(10f);
        var pm = MeshOn(path, Box(Vector3.One), 2);
        Frames(1);
        var pts = path.GetPoints();
        for (var i = 0; i < pts.Length; i++) pts[i].position.X += 3;
        path.SetPoints(pts);
        // No Rebuild is called after the points move, so the mesh has to pick up the path's change
        // during this frame.
        Frames(1);
        Assert.Equal(3f, pm.Mesh!.BoundsMin.X + 0.5f, 4);
    }

    [Fact]
    public void VerticesAreInTheMeshObjectsSpace()
    {
        var path = Arc(10f);
        var box = Box(new Vector3(1, 1, 1), rings: 3);
        // This object stays at the origin unturned, so its mesh space equals world space and
        // serves as the reference.
        var atOrigin = MeshOn(path, box, 4).Mesh!;
        var moved = new SceneObject("moved");
        moved.Transform.Position = new Vector3(5, 1, -2);
        moved.Transform.Rotation = MathUtil.FromEulerDegrees(0, 30, 0);
        var pm = moved.AddComponent<PathMesh>();
        pm.SetPath(path);
        pm.channels.Add(new PathMeshChannel(box, 4));
        pm.Rebuild();
        var m = pm.Mesh!;
        for (var i = 0; i < m.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(atOrigin.Vertices[i], moved.Transform.TransformPoint(m.Vertices[i])) < 1e-4f);
            Assert.True(Vector3.Distance(atOrigin.Normals[i], moved.Transform.TransformDirection(m.Normals[i])) < 1e-4f);
        }

        var strip = moved.AddComponent<PathStrip>();
        strip.SetPath(path);
        strip.Rebuild();
        var world = moved.Transform.TransformPoint(strip.Mesh!.Vertices[0]);
        // The strip's first vertex lies on an edge of its surface, half a width sideways from the
        // raised path point.
        Assert.Equal(strip.width / 2, Vector3.Distance(world, path.EvaluatePosition(0) + Vector3.UnitY * strip.lift), 3);
    }

    [Fact]
    public void AMeshFilterOnTheObjectDrawsTheGeneratedMesh()
    {
        var so = new SceneObject("body");
        var filter = so.AddComponent<MeshFilter>();
        var pm = so.AddComponent<PathMesh>();
        pm.SetPath(Straight(10f));
        pm.channels.Add(new PathMeshChannel(Box(Vector3.One), 2));
        pm.Rebuild();
        Assert.Same(pm.Mesh, filter.sharedMesh);

        // A dynamic mesh already on the GPU cannot grow in place: a larger one replaces it, and the filter follows.
        var first = pm.Mesh!;
        // A non-null GpuData marks the mesh as uploaded. Going from 2 to 20 copies below takes it
        // from 48 to 480 vertices.
        first.GpuData = new object();
        Mesh? replaced = null;
        pm.MeshReplaced += m => replaced = m;
        pm.channels[0].count = 20;
        pm.Rebuild();
        Assert.NotSame(first, pm.Mesh);
        Assert.Same(pm.Mesh, replaced);
        Assert.Same(pm.Mesh, filter.sharedMesh);
        Assert.Equal(20 * pm.channels[0].model!.VertexCount, pm.Mesh!.VertexCount);
    }

    [Fact]
    public void RoadStripIsAFlatRibbonWithRaisedEdges()
    {
        var strip = new SceneObject("road").AddComponent<PathStrip>();
        strip.width = 4;
        strip.edgeWidth = 0.5f;
        strip.edgeHeight = 0.2f;
        strip.lift = 0;
        strip.SetPath(Arc(20f));
        strip.Rebuild();
        var m = strip.Mesh!;
        Assert.True(m.VertexCount > 14 * 10);
        Assert.Equal(1.0, WindingAgreement(m));
        var path = strip.path!;
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            var off = v - path.GetNearestPoint(v);
            var side = new Vector2(off.X, off.Z).Length();
            // The surface reaches 2 to each side and the edge adds 0.5, so 2.5 is the outer limit;
            // heights run from 0 to 0.2 because the lift is 0.
            Assert.True(side < 2.5f + 1e-2f, $"{side}");
            Assert.True(v.Y > -1e-4f && v.Y < 0.2f + 1e-4f);
            // The surface is exactly the width wide; everything raised belongs to the edges, beyond it.
            if (v.Y > 0.1f) Assert.True(side > 2f - 1e-2f);
        }
        for (var i = 0; i < 2; i++) Assert.Equal(Vector3.UnitY, m.Normals[i]);
        Assert.Equal(2f, Vector3.Distance(m.Vertices[0], path.EvaluatePosition(0)), 3);
    }
}
