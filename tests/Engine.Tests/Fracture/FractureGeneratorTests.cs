/*
 * Checks that FractureGenerator.Cut splits a closed model into convex pieces that together fill
 * it, colours the cut faces, and depends only on its inputs and seed. The geometry test measures
 * volume independently with Volume and compares it with what each piece reports and with the whole
 * model. The repeatability test turns a list of pieces into text with Signature, so that two cuts
 * can be compared exactly.
 */
using System.Numerics;
using Engine.Fracture;
using Engine.Rendering;

namespace Engine.Tests.Fracture;

public class FractureGeneratorTests : EngineTest
{
    static readonly Color Inside = new(1f, 0.5f, 0.25f);

    static Mesh Model(string kind) => kind switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        _ => throw new ArgumentException(kind),
    };

    // Volume of a closed mesh by the divergence theorem, with the winding the generator also finds.
    static float Volume(Mesh m)
    {
        // Each triangle adds the signed volume of the tetrahedron it forms with the origin, a · (b
        // × c) / 6. The sum is kept in double to limit rounding, and the absolute value makes the
        // result the same for either winding.
        var v = 0.0;
        for (var i = 0; i + 2 < m.IndexCount; i += 3)
        {
            var a = m.Vertices[m.Indices[i]];
            var b = m.Vertices[m.Indices[i + 1]];
            var c = m.Vertices[m.Indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)Math.Abs(v);
    }

    [Theory]
    [InlineData("cube", 1, 1)]
    [InlineData("cube", 8, 1)]
    [InlineData("cube", 8, 2)]
    [InlineData("cube", 20, 7)]
    [InlineData("sphere", 6, 3)]
    [InlineData("cylinder", 10, 4)]
    public void PiecesAreConvexClosedFaceOutwardAndFillTheModel(string kind, int count, int seed)
    {
        var model = Model(kind);
        var pieces = FractureGenerator.Cut(model, count, seed, Inside);
        // The count is an upper limit, not a promise, but at least one piece must come back; a
        // count of 1 therefore means exactly one.
        Assert.InRange(pieces.Count, 1, count);
        var total = 0f;
        foreach (var p in pieces)
        {
            var m = p.Mesh;
            total += p.Volume;
            Assert.True(Math.Abs(Volume(m) - p.Volume) < 1e-3f, "the mesh closes the volume it reports");
            for (var i = 0; i + 2 < m.IndexCount; i += 3)
            {
                // Vertices and normals are read by i directly, not through Indices, so this needs
                // piece meshes that store three vertices of their own for each triangle, in order.
                var a = m.Vertices[i];
                var n = m.Normals[i];
                var middle = (a + m.Vertices[i + 1] + m.Vertices[i + 2]) / 3;
                // Vertices are around the piece's centre, so every face looks away from the origin...
                Assert.True(Vector3.Dot(n, middle) > 0, $"face {i / 3} of {m.Name} looks inward");
                // ...and no corner of the piece lies outside any face's plane: convex.
                foreach (var c in p.Corners) Assert.True(Vector3.Dot(n, c - a) < 1e-3f, $"{m.Name} is not convex");
            }
        }
        // Gaps between pieces would make the sum too small and overlaps too large.
        Assert.True(Math.Abs(total - Volume(model)) < 2e-3f, $"pieces hold {total} of {Volume(model)}");
    }

    [Fact]
    public void CutsAreCappedInTheInsideColourAndOuterFacesKeepTheirs()
    {
        var model = Primitives.Cube();
        // With the whole source painted blue, a piece's vertex can only be blue, kept from the
        // model, or the inside colour, added by a cut.
        for (var i = 0; i < model.VertexCount; i++) model.Colors[i] = new Color32(0, 0, 255);
        var pieces = FractureGenerator.Cut(model, 6, 5, Inside);
        // A single piece would have no cut and so no cap to look for.
        Assert.True(pieces.Count > 1);
        var inside = Inside.ToColor32();
        foreach (var p in pieces)
        {
            var m = p.Mesh;
            var capped = false;
            var outer = false;
            for (var i = 0; i < m.VertexCount; i++)
            {
                if (m.Colors[i] == inside) capped = true;
                else if (m.Colors[i] == new Color32(0, 0, 255)) outer = true;
                else Assert.Fail($"vertex {i} of {m.Name} has colour {m.Colors[i]}");
            }
            Assert.True(capped, $"{m.Name} has no cap");
            // A piece wholly inside the cube would have no outer face, so this depends on the
            // chosen count and seed; changing them may need a different check.
            Assert.True(outer, $"{m.Name} has no outer face");
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSamePiecesAndAnotherSeedOthers()
    {
        var a = FractureGenerator.Cut(Primitives.Cube(), 8, 11, Inside);
        var b = FractureGenerator.Cut(Primitives.Cube(), 8, 11, Inside);
        var c = FractureGenerator.Cut(Primitives.Cube(), 8, 12, Inside);
        Assert.Equal(Signature(a), Signature(b));
        Assert.NotEqual(Signature(a), Signature(c));
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, which makes equal text mean equal
    /// values. Take stops at VertexCount, so array entries beyond it do not count.
    /// </summary>
    static string Signature(List<FracturePiece> pieces) =>
        string.Join(";", pieces.Select(p => $"{p.Center.X:R},{p.Center.Y:R},{p.Center.Z:R},{p.Mesh.VertexCount}," +
            string.Join(",", p.Mesh.Vertices.Take(p.Mesh.VertexCount).Select(v => $"{v.X:R}/{v.Y:R}/{v.Z:R}"))));

    [Fact]
    public void AnEmptyModelGivesNoPieces()
    {
        // A mesh with nothing added to it must give an empty list, not an exception.
        Assert.Empty(FractureGenerator.Cut(new Mesh("empty", 1, 1), 8, 1, Inside));
    }
}
