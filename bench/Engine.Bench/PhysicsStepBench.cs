using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Bench;

/// <summary>
/// One fixed step of 300 dynamic spheres and capsules piled on a static ground with 20 kinematic boxes moved
/// every step: through our layer (scene objects, transforms in step both ways, pair tracking) beside the same
/// scene driven through Jitter2 alone. Sleeping is off in both so every step costs the same.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsStepBench
{
    const int DynamicCount = 300, KinematicCount = 20, SettleSteps = 250;
    const float Dt = 0.02f;

    [Params(false, true)]
    public bool MultiThread;

    // Jitter2 alone
    World world = null!;
    RigidBody[] kinematic = null!;
    // our layer
    Transform[] movers = null!;
    int step;

    static (Vector3 position, bool sphere)[] Layout()
    {
        var rng = new Random(7);
        var items = new (Vector3, bool)[DynamicCount];
        for (var i = 0; i < DynamicCount; i++)
        {
            // A 6 × 6 column, eight layers high, that falls into a heap.
            var x = i % 6 - 2.5f;
            var z = i / 6 % 6 - 2.5f;
            var y = 0.5f + i / 36 * 0.8f;
            items[i] = (new Vector3(x * 0.7f + (float)rng.NextDouble() * 0.05f, y, z * 0.7f + (float)rng.NextDouble() * 0.05f), i % 2 == 0);
        }
        return items;
    }

    static Vector3 MoverPosition(int index, int step)
    {
        var angle = index * (MathF.Tau / KinematicCount) + step * 0.02f;
        var radius = 3.5f + MathF.Sin(step * 0.05f + index) * 1.5f;
        return new Vector3(MathF.Cos(angle) * radius, 0.6f, MathF.Sin(angle) * radius);
    }

    static readonly float AngularDamping = 0.05f * Dt / (1 + 0.05f * Dt);

    [GlobalSetup(Target = nameof(Jitter2Alone))]
    public void SetUpJitter()
    {
        world = new World { SubstepCount = 2, AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40, 1, 40));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        foreach (var (p, sphere) in Layout())
        {
            var b = world.CreateRigidBody();
            b.AddShape(sphere ? new SphereShape(0.3f) : new CapsuleShape(0.25f, 0.5f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Position = p;
            b.Damping = (0f, AngularDamping);
        }
        kinematic = new RigidBody[KinematicCount];
        for (var i = 0; i < KinematicCount; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1, 1, 1));
            b.MotionType = MotionType.Kinematic;
            b.Position = MoverPosition(i, 0);
            kinematic[i] = b;
        }
        step = 0;
        for (var i = 0; i < SettleSteps; i++) Jitter2Alone();
        Console.WriteLine($"// Jitter2 alone: {world.RawData.ActiveContacts.Length} contacts after settling");
    }

    [GlobalSetup(Target = nameof(EngineLayer))]
    public void SetUpLayer()
    {
        EngineLoop.Reset();
        Engine.Physics.Physics.Install();
        Engine.Physics.Physics.Multithreaded = MultiThread;
        PhysicsWorld.World.AllowDeactivation = false;
        var ground = SceneObject.Create("ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var n = 0;
        foreach (var (p, sphere) in Layout())
        {
            var so = new SceneObject("d" + n++);
            so.SetActive(false);
            so.Transform.Position = p;
            if (sphere) so.AddComponent<SphereCollider>().radius = 0.3f;
            else
            {
                var c = so.AddComponent<CapsuleCollider>();
                c.radius = 0.25f;
                c.height = 1f;
            }
            so.AddComponent<Rigidbody>();
            so.SetActive(true);
        }
        movers = new Transform[KinematicCount];
        for (var i = 0; i < KinematicCount; i++)
        {
            var so = SceneObject.Create("k" + i, MoverPosition(i, 0));
            so.AddComponent<BoxCollider>();
            so.AddComponent<Rigidbody>().isKinematic = true;
            movers[i] = so.Transform;
        }
        step = 0;
        for (var i = 0; i < SettleSteps; i++) EngineLayer();
        Console.WriteLine($"// our layer: {PhysicsWorld.World.RawData.ActiveContacts.Length} contacts after settling");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true)]
    public void Jitter2Alone()
    {
        step++;
        for (var i = 0; i < kinematic.Length; i++)
            kinematic[i].Velocity = (MoverPosition(i, step) - (Vector3)kinematic[i].Position) / Dt;
        world.Step(Dt, MultiThread);
    }

    [Benchmark]
    public void EngineLayer()
    {
        step++;
        for (var i = 0; i < movers.Length; i++) movers[i].Position = MoverPosition(i, step);
        PhysicsWorld.Step(Dt);
    }
}
