using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Constraints;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Bench.Kits;

/// <summary>
/// 300 passengers in flight, each placed from three weighted anchors: the constraint stage's solve, beside the
/// same weighted averages written straight into the transforms (the baseline: what the flight would cost if
/// it placed the objects itself).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ConstraintBench
{
    const int Count = 300;
    readonly Transform[] objects = new Transform[Count];
    readonly Transform[] anchors = new Transform[Count * 3];
    readonly float[] weights = { 0.3f, 0.5f, 0.2f };

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (var i = 0; i < Count; i++)
        {
            var pc = new SceneObject("p" + i).AddComponent<PositionConstraint>();
            pc.locked = true;
            for (var k = 0; k < 3; k++)
            {
                var a = SceneObject.Create("a", new Vector3(i, k, 0)).Transform;
                anchors[i * 3 + k] = a;
                pc.AddSource(new ConstraintSource(a, weights[k]));
            }
            objects[i] = pc.Transform;
        }
        ConstraintSolver.Solve();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        for (var i = 0; i < Count; i++)
        {
            var sum = Vector3.Zero;
            for (var k = 0; k < 3; k++) sum += anchors[i * 3 + k].Position * weights[k];
            objects[i].Position = sum;
        }
    }

    [Benchmark]
    public void Solver() => ConstraintSolver.Solve();
}
