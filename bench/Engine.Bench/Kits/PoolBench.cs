using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;

namespace Engine.Bench.Kits;

/// <summary>
/// One emission step of the unloading, ten passengers (a figure with a capsule, a rigid body, a mesh and a hat
/// child): cloned from the template object and destroyed again (the baseline), beside spawned from a prewarmed
/// pool and taken back. The memory column is the bytes of ten clones against ten spawns (0 once warm: a disabled
/// rigid body and collider keep their Jitter2 body and shape for the next enable).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PoolBench
{
    const int PerStep = 10;
    readonly SceneObject[] taken = new SceneObject[PerStep];
    SceneObject original = null!;
    ObjectPool pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        original = new SceneObject("passenger");
        original.SetActive(false);
        original.AddComponent<CapsuleCollider>().height = 1f;
        original.AddComponent<Rigidbody>();
        original.AddComponent<MeshFilter>().sharedMesh = Primitives.Capsule(6, 1);
        original.AddComponent<MeshRenderer>();
        new SceneObject("hat", original.Transform).Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        pool.Prewarm(PerStep);
        Pooled();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public void Cloned()
    {
        for (var i = 0; i < PerStep; i++)
        {
            taken[i] = SceneCloner.Instantiate(original, null, new Vector3(i, 0, 0));
            taken[i].SetActive(true);
        }
        for (var i = 0; i < PerStep; i++) SceneObject.DestroyImmediate(taken[i]);
    }

    [Benchmark]
    public void Pooled()
    {
        for (var i = 0; i < PerStep; i++) taken[i] = pool.Spawn(new Vector3(i, 0, 0))!;
        for (var i = 0; i < PerStep; i++) pool.Release(taken[i]);
    }
}
