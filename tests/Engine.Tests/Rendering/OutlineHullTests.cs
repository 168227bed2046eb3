using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class OutlineHullTests : EngineTest
{
    [Fact]
    public void AFlatShadedCubesHullPushesEachCornerOutAlongTheCornersDiagonal()
    {
        var cube = Primitives.Cube();
        var hull = OutlineHull.For(cube);
        Assert.Equal(cube.VertexCount, hull.VertexCount);
        Assert.Equal(cube.Indices.Take(cube.IndexCount), hull.Indices.Take(hull.IndexCount));
        for (var i = 0; i < hull.VertexCount; i++)
        {
            Assert.Equal(cube.Vertices[i], hull.Vertices[i]);
            // Three faces meet at each corner: the averaged normal points straight out of the corner,
            // so every split copy of a corner moves to the same place and the shell stays closed.
            var diagonal = Vector3.Normalize(cube.Vertices[i]);
            Assert.True(Vector3.Dot(diagonal, hull.Normals[i]) > 0.9999f, $"vertex {i}: {hull.Normals[i]}");
        }
    }

    [Fact]
    public void TheHullIsRemadeOnlyWhenItsSourceChanges()
    {
        var mesh = Primitives.Cube();
        var first = OutlineHull.For(mesh);
        var version = first.Version;
        Assert.Same(first, OutlineHull.For(mesh));
        Assert.Equal(version, first.Version);
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i] *= 2f;
        mesh.MarkChanged();
        var again = OutlineHull.For(mesh);
        Assert.True(again.Version != version);
        Assert.Equal(mesh.Vertices[0], again.Vertices[0]);
    }

    [Fact]
    public void ASheetSeenFromBothSidesKeepsItsOwnNormalsInsteadOfNone()
    {
        // Two faces on the same positions with opposite normals cancel when averaged.
        var sheet = new Mesh("sheet", 6, 6);
        var p = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) };
        for (var i = 0; i < 3; i++)
        {
            sheet.Vertices[i] = p[i];
            sheet.Normals[i] = Vector3.UnitZ;
            sheet.Vertices[i + 3] = p[i];
            sheet.Normals[i + 3] = -Vector3.UnitZ;
        }
        for (ushort i = 0; i < 6; i++) sheet.Indices[i] = i;
        sheet.VertexCount = 6;
        sheet.IndexCount = 6;
        sheet.MarkChanged();
        var hull = OutlineHull.For(sheet);
        for (var i = 0; i < 6; i++) Assert.Equal(sheet.Normals[i], hull.Normals[i]);
    }
}
