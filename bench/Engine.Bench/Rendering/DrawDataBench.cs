/*
 * Pairs benchmarks over buffers that are allocated once and overwritten on each call, so the timed
 * methods measure the work itself. Field initialisers create the materials, mesh and arrays; Setup
 * then colours the target material and fills the disc list. The two rewrite benchmarks both
 * advance the shared phase, so successive calls write different heights.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Shapes;

namespace Engine.Bench.Rendering;

/// <summary>
/// The per-frame CPU work of the drawing data: a material flash (lerp of two materials), a 4,000-vertex
/// dynamic mesh rewritten in place, and 20 dashed rings tessellated, each beside a plain baseline doing the
/// same amount of arithmetic on bare arrays.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DrawDataBench
{
    const int Vertices = 4000;

    readonly Material own = new(ShaderLibrary.Lit), from = new(ShaderLibrary.Lit), to = new(ShaderLibrary.Lit);
    readonly Color[] plainColors = new Color[4], plainFrom = new Color[4], plainTo = new Color[4];
    /// <summary>
    /// Vertices * 3 / 2 gives room for 6,000 indices. The vertex count is set once here because the
    /// rewrite changes positions only.
    /// </summary>
    readonly Mesh mesh = new("dynamic", Vertices, Vertices * 3 / 2, dynamic: true) { VertexCount = Vertices };
    readonly Vector3[] plainVertices = new Vector3[Vertices];
    readonly ShapeGeometry geometry = new();
    readonly List<Disc> discs = new();
    float phase;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        to.Color = Color.Red;
        to.SetColor(ShaderLibrary.EmissionColor, Color.White);
        for (var i = 0; i < 20; i++)
        {
            var d = SceneObject.Create("ring", new Vector3(i, 0, 0)).AddComponent<Disc>();
            d.dashed = true;
            d.radius = 1.5f;
            discs.Add(d);
        }
    }

    [Benchmark]
    public void MaterialLerp() => own.Lerp(from, to, 0.5f);

    [Benchmark]
    public void PlainColorLerp()
    {
        // Both source arrays keep their default values; only the amount of arithmetic matters.
        for (var i = 0; i < plainColors.Length; i++) plainColors[i] = Color.LerpUnclamped(plainFrom[i], plainTo[i], 0.5f);
    }

    [Benchmark]
    public void DynamicMeshRewrite()
    {
        phase += 0.01f;
        var v = mesh.Vertices;
        // Column i % 20 and whole-number row i / 20 form a grid: vertex 45 gets x = 5, z = 2.
        for (var i = 0; i < Vertices; i++) v[i] = new Vector3(i % 20, MathF.Sin(i * 0.01f + phase), i / 20);
        mesh.MarkChanged();
    }

    [Benchmark]
    public void PlainArrayRewrite()
    {
        phase += 0.01f;
        for (var i = 0; i < Vertices; i++) plainVertices[i] = new Vector3(i % 20, MathF.Sin(i * 0.01f + phase), i / 20);
    }

    [Benchmark]
    public int DashedRings()
    {
        // Without this, shapes from earlier calls would pile up in the shared geometry and inflate
        // the count.
        geometry.Clear();
        foreach (var d in discs) d.Tessellate(geometry, new Vector3(0, 5, -10));
        return geometry.Count;
    }
}
