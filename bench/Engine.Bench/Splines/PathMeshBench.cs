/*
 * Compares bending a model along a path with copying it in a straight row. Setup builds the tube,
 * the trail path and the path mesh, and allocates a separate mesh for the copies. Each benchmark
 * then overwrites its own output on every call and returns that output's vertex count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Splines;

namespace Engine.Bench.Splines;

/// <summary>
/// A path-mesh rebuild of 10 cabins of a 300-vertex model on a 21-point trail, beside a baseline that copies
/// the same vertex arrays (positions shifted per copy, normals, uvs, colours, offset indices) without bending.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PathMeshBench
{
    const int Cabins = 10;
    Mesh model = null!;
    PathMesh pathMesh = null!;
    Mesh copyTarget = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        model = BenchModels.Tube();
        var path = BenchModels.NewPath(BenchModels.TrailPoints());
        pathMesh = new SceneObject("train").AddComponent<PathMesh>();
        pathMesh.SetPath(path);
        pathMesh.clipEnd = 0.9;
        pathMesh.channels.Add(new PathMeshChannel(model, Cabins));
        pathMesh.sizeKeys.Add(new PathMeshSizeKey(0.2, 0.5, 0.3f));
        pathMesh.sizeKeys.Add(new PathMeshSizeKey(0.9, 1, -0.2f));
        // The first rebuild happens here, outside the measured calls.
        pathMesh.Rebuild();
        // Holds 10 * 300 = 3,000 vertices and 10 * 1,728 = 17,280 indices, so the baseline writes
        // without allocating.
        copyTarget = new Mesh("copy", model.VertexCount * Cabins, model.IndexCount * Cabins, dynamic: true);
    }

    [Benchmark(Baseline = true)]
    public int CopyWithoutBending()
    {
        var vc = model.VertexCount;
        var ic = model.IndexCount;
        var dst = copyTarget;
        var srcV = model.Vertices.AsSpan(0, vc);
        var srcI = model.Indices.AsSpan(0, ic);
        for (var k = 0; k < Cabins; k++)
        {
            // The tube is one unit long by default, so a shift of k units sets the copies end to
            // end.
            var shift = new Vector3(0, 0, k);
            var b = k * vc;
            var dv = dst.Vertices.AsSpan(b, vc);
            for (var v = 0; v < dv.Length; v++) dv[v] = srcV[v] + shift;
            // Moving a copy leaves its normals, uvs and colours unchanged, so they can be copied
            // as blocks.
            Array.Copy(model.Normals, 0, dst.Normals, b, vc);
            Array.Copy(model.Uvs, 0, dst.Uvs, b, vc);
            Array.Copy(model.Colors, 0, dst.Colors, b, vc);
            var di = dst.Indices.AsSpan(k * ic, ic);
            // Adding b points each triangle at its own copy's vertices: copy 3 starts at 900. The
            // highest index is 2,999, which fits a ushort.
            for (var i = 0; i < di.Length; i++) di[i] = (ushort)(srcI[i] + b);
        }
        dst.VertexCount = vc * Cabins;
        dst.IndexCount = ic * Cabins;
        dst.MarkChanged();
        return dst.VertexCount;
    }

    [Benchmark]
    public int PathMeshRebuild()
    {
        pathMesh.Rebuild();
        return pathMesh.Mesh!.VertexCount;
    }
}
