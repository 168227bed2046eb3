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
/// One fixed step of 300 dynamic spheres and capsules piled in a walled pen on a static ground, with 20 kinematic
/// boxes moved every step through the heap. The baseline, <see cref="LibraryStep"/>, steps exactly the world our
/// layer built (the same bodies, shapes, filters, iterations and substeps, sleeping off, settled the same way) by
/// calling Jitter2's step directly, with the kinematic boxes given the velocity our layer would give them;
/// <see cref="EngineLayer"/> steps it through our layer (transforms taken over and written back, pair tracking,
/// hooks), so the ratio is what the layer costs around the library. <see cref="Jitter2Alone"/> is a world built
/// with Jitter2 alone, for reference: its own narrow phase for the round pairs (our layer makes those contacts
/// itself), none of our world settings, so its heap settles alike but not contact for contact.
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

    // The heap stays in a walled pen 7 × 7 wide; the kinematic boxes stir its upper layers.
    static Vector3 MoverPosition(int index, int step)
    {
        var angle = index * (MathF.Tau / KinematicCount) + step * 0.03f;
        var radius = 1.9f + MathF.Sin(step * 0.05f + index) * 1.2f;
        return new Vector3(MathF.Cos(angle) * radius, 1.6f + (index % 3) * 0.5f, MathF.Sin(angle) * radius);
    }

    static readonly (Vector3 position, Vector3 size)[] Walls =
    {
        (new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)),
        (new Vector3(3.75f, 2, 0), new Vector3(0.5f, 4, 8)),
        (new Vector3(-3.75f, 2, 0), new Vector3(0.5f, 4, 8)),
        (new Vector3(0, 2, 3.75f), new Vector3(8, 4, 0.5f)),
        (new Vector3(0, 2, -3.75f), new Vector3(8, 4, 0.5f)),
    };

    static readonly float AngularDamping = 0.05f * Dt / (1 + 0.05f * Dt);

    [GlobalSetup(Target = nameof(Jitter2Alone))]
    public void SetUpJitter()
    {
        world = new World { SubstepCount = 2, AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        foreach (var (p, size) in Walls)
        {
            var wall = world.CreateRigidBody();
            wall.AddShape(new BoxShape(size));
            wall.Position = p;
            wall.MotionType = MotionType.Static;
        }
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
            b.AddShape(new BoxShape(0.6f, 0.6f, 0.6f));
            b.MotionType = MotionType.Kinematic;
            b.Position = MoverPosition(i, 0);
            kinematic[i] = b;
        }
        step = 0;
        for (var i = 0; i < SettleSteps; i++) Jitter2Alone();
        Console.WriteLine($"// Jitter2 alone: {world.RawData.ActiveContacts.Length} contacts after settling");
    }

    [GlobalSetup(Targets = new[] { nameof(EngineLayer), nameof(LibraryStep) })]
    public void SetUpLayer()
    {
        EngineLoop.Reset();
        Engine.Physics.Physics.Multithreaded = MultiThread;
        PhysicsWorld.World.AllowDeactivation = false;
        foreach (var (p, size) in Walls)
        {
            var wall = SceneObject.Create("wall", p);
            wall.SetActive(false);
            wall.AddComponent<BoxCollider>().size = size;
            wall.SetActive(true);
        }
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
            so.AddComponent<BoxCollider>().size = new Vector3(0.6f);
            so.AddComponent<Rigidbody>().isKinematic = true;
            movers[i] = so.Transform;
        }
        step = 0;
        for (var i = 0; i < SettleSteps; i++) EngineLayer();
        moverBodies = new RigidBody[KinematicCount];
        for (var i = 0; i < KinematicCount; i++) moverBodies[i] = movers[i].Owner.GetComponent<Rigidbody>()!.body!.Body;
        Console.WriteLine($"// our layer: {PhysicsWorld.World.RawData.ActiveContacts.Length} contacts after settling");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        EngineLoop.Reset();
    }

    RigidBody[] moverBodies = null!;

    [Benchmark(Baseline = true)]
    public void LibraryStep()
    {
        step++;
        for (var i = 0; i < moverBodies.Length; i++)
            moverBodies[i].Velocity = (MoverPosition(i, step) - (Vector3)moverBodies[i].Position) / Dt;
        var w = PhysicsWorld.World;
        w.SolveMode = MultiThread ? SolveMode.Regular : SolveMode.Deterministic;
        w.Step(Dt, MultiThread);
    }

    [Benchmark]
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
