using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;

namespace Engine.Bench.Rendering;

/// <summary>
/// A stretch of scenery merged the way a level's wakes it: 300 pieces (cubes, spheres and cylinders under four
/// materials, seeded poses). The baseline merges them from scratch, as a level seen for the first time; beside it
/// the same pieces at the same poses merged again (a retry), served from the earlier merge. Both then undo the
/// merge (renderers back on, merged objects gone), so each call starts from the same scene.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StaticBatchingBench
{
    const int Pieces = 300;
    SceneObject root = null!;
    readonly List<MeshRenderer> originals = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var rng = new Random(7);
        var meshes = new[] { MeshRegistry.Get("Cube"), MeshRegistry.Get("Sphere"), MeshRegistry.Get("Cylinder") };
        var materials = new Material[4];
        for (var i = 0; i < materials.Length; i++) materials[i] = new Material(ShaderLibrary.Lit) { Name = "Scenery " + i };
        root = new SceneObject("Scenery");
        for (var i = 0; i < Pieces; i++)
        {
            var so = new SceneObject("piece", root.Transform);
            so.Transform.LocalPosition = new Vector3(rng.NextSingle() * 20 - 10, 0, i * 0.5f);
            so.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.Tau);
            so.Transform.LocalScale = new Vector3(0.5f + rng.NextSingle());
            so.AddComponent<MeshFilter>().sharedMesh = meshes[rng.Next(meshes.Length)];
            originals.Add(so.AddComponent<MeshRenderer>());
            originals[^1].sharedMaterials = new Material?[] { materials[rng.Next(materials.Length)] };
        }
        StaticBatching.Combine(root);
        Undo();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public int MergeFromScratch()
    {
        StaticBatching.Reset();
        var merged = StaticBatching.Combine(root);
        Undo();
        return merged;
    }

    [Benchmark]
    public int MergeAgainServedFromTheEarlierMerge()
    {
        var merged = StaticBatching.Combine(root);
        Undo();
        return merged;
    }

    void Undo()
    {
        var t = root.Transform;
        for (var i = t.ChildCount - 1; i >= Pieces; i--) SceneObject.DestroyImmediate(t.GetChild(i).Owner);
        foreach (var r in originals) r.Enabled = true;
    }
}
