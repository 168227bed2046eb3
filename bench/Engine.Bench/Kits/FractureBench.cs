using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Fracture;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Bench.Kits;

/// <summary>
/// What a breakable crate adds to a level's load: making the intact crate (a root and a drawn model, the
/// baseline), the same crate with its nine pieces prepared from an earlier cut (every crate but the first of a
/// level), and the cut itself (the first crate of a mesh, once per level).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FractureBench
{
    Mesh crate = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        crate = MeshWithFrame();
        FractureCache.Get(crate, System.Numerics.Vector3.One, 9, 1, Color.White);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    // A crate-like model: a box in a frame of twelve bars (the game's crate is built the same way).
    static Mesh MeshWithFrame()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        b.Add(cube, new System.Numerics.Vector3(0, 0.5f, 0), new System.Numerics.Vector3(0.96f), Color.White);
        foreach (var a in new[] { -0.44f, 0.44f })
        foreach (var c in new[] { -0.44f, 0.44f })
        {
            b.Add(cube, new System.Numerics.Vector3(a, 0.5f, c), new System.Numerics.Vector3(0.12f, 1f, 0.12f), Color.Gray);
            b.Add(cube, new System.Numerics.Vector3(a, 0.5f + c, 0), new System.Numerics.Vector3(0.12f, 0.12f, 1f), Color.Gray);
            b.Add(cube, new System.Numerics.Vector3(0, 0.5f + a, c), new System.Numerics.Vector3(1f, 0.12f, 0.12f), Color.Gray);
        }
        return b.Build("crate");
    }

    SceneObject Crate(bool breakable)
    {
        var root = new SceneObject("crate");
        root.SetActive(false);
        var model = new SceneObject("model", root.Transform);
        model.AddComponent<MeshFilter>().sharedMesh = crate;
        model.AddComponent<MeshRenderer>();
        if (breakable)
        {
            var fg = root.AddComponent<FracturedGeometry>();
            fg.intactModel = model;
            fg.pieceCount = 9;
        }
        root.SetActive(true);
        return root;
    }

    [Benchmark(Baseline = true)]
    public void IntactCrate() => SceneObject.DestroyImmediate(Crate(false));

    [Benchmark]
    public void BreakableCrate() => SceneObject.DestroyImmediate(Crate(true));

    [Benchmark]
    public int Cut() => FractureGenerator.Cut(crate, 9, 1, Color.White).Count;
}
