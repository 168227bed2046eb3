using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Bench;

/// <summary>
/// The ending's unloading: 300 passenger capsules emitted 10 a step from one point that wanders by up to 0.2 a
/// passenger, each given a velocity change of (1, 0, 0), onto a static ground. <see cref="Burst"/> is one step of
/// the 60 from the first emission (30 emitting, 30 after); the baseline <see cref="AtRest"/> is one step of the same
/// 300 bodies once they have come to rest (kept awake, so the step does the same work every time). The burst's
/// set-up runs the whole burst for 20 s once and prints the top speed, the spread and how many bodies sleep; its
/// cleanup prints the median and worst single step (the goal: worst within a 60 FPS frame, median within 4x the
/// baseline).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBurstBench
{
    const int Total = 300, PerStep = 10, BurstSteps = 60;
    const float Dt = 0.02f;

    readonly List<double> burstSteps = new();
    readonly List<Rigidbody> passengers = new(Total);
    Random rng = null!;
    Vector3 emitPoint;
    int emitted;

    static void Ground()
    {
        var ground = SceneObject.Create("ground", new Vector3(0, -0.5f, 0));
        ground.SetActive(false);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        ground.SetActive(true);
    }

    void Begin()
    {
        EngineLoop.Reset();
        Ground();
        rng = new Random(11);
        emitPoint = new Vector3(0, 1.2f, 0);
        emitted = 0;
        passengers.Clear();
    }

    /// <summary>The emitter's step: each passenger starts where the last one did, moved by a random point of a 0.2 disc.</summary>
    void Emit()
    {
        for (var i = 0; i < PerStep && emitted < Total; i++, emitted++)
        {
            var angle = rng.NextDouble() * Math.Tau;
            var r = 0.2 * Math.Sqrt(rng.NextDouble());
            emitPoint += new Vector3((float)(Math.Cos(angle) * r), 0, (float)(Math.Sin(angle) * r));
            var so = SceneObject.Create("p" + emitted, emitPoint);
            so.SetActive(false);
            var c = so.AddComponent<CapsuleCollider>();
            c.radius = 0.25f;
            c.height = 1f;
            var rb = so.AddComponent<Rigidbody>();
            so.SetActive(true);
            rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
            passengers.Add(rb);
        }
    }

    [GlobalSetup(Target = nameof(Burst))]
    public void PrintFigures()
    {
        // The whole burst for 20 s: how fast, how far, how many come to rest.
        Begin();
        var top = 0f;
        for (var step = 0; step < 1000; step++)
        {
            Emit();
            PhysicsWorld.Step(Dt);
            if (step < 100)
                foreach (var rb in passengers)
                    top = MathF.Max(top, rb.velocity.Length());
        }
        var spread = 0f;
        var asleep = 0;
        foreach (var rb in passengers)
        {
            var p = rb.Transform.Position;
            spread = MathF.Max(spread, new Vector2(p.X, p.Z).Length());
            if (rb.IsSleeping) asleep++;
        }
        Console.WriteLine($"// burst over 20 s: top speed {top:F1} u/s in the first 2 s, spread {spread:F1} units from the start, {asleep}/{Total} asleep");
    }

    [IterationSetup(Target = nameof(Burst))]
    public void BeginBurst() => Begin();

    [Benchmark(OperationsPerInvoke = BurstSteps)]
    public void Burst()
    {
        for (var step = 0; step < BurstSteps; step++)
        {
            var started = Stopwatch.GetTimestamp();
            Emit();
            PhysicsWorld.Step(Dt);
            burstSteps.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    [GlobalCleanup(Target = nameof(Burst))]
    public void PrintSteps()
    {
        // Steps of the measured iterations only: the first runs are warm-up.
        var last = burstSteps.Skip(Math.Max(0, burstSteps.Count - 3 * BurstSteps)).OrderBy(x => x).ToList();
        if (last.Count > 0)
            Console.WriteLine($"// burst steps: median {last[last.Count / 2]:F2} ms, worst {last[^1]:F2} ms over {last.Count} steps");
        EngineLoop.Reset();
    }

    [GlobalSetup(Target = nameof(AtRest))]
    public void SetUpRest()
    {
        Begin();
        for (var step = 0; step < 1000; step++)
        {
            Emit();
            PhysicsWorld.Step(Dt);
        }
        PhysicsWorld.World.AllowDeactivation = false;
        foreach (var rb in passengers) rb.WakeUp();
        for (var step = 0; step < 50; step++) PhysicsWorld.Step(Dt);
    }

    [GlobalCleanup(Target = nameof(AtRest))]
    public void CleanUpRest() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public void AtRest() => PhysicsWorld.Step(Dt);
}
