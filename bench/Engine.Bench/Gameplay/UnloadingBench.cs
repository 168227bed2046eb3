using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Pooling;
using Engine.Runtime;
using Engine.SceneData;
using Game.Core;
using Game.Gameplay;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Bench.Gameplay;

/// <summary>
/// The unloading's busiest second: 300 passengers thrown out by the ending's emitter (the shipped passenger
/// template: a rigid body with a capsule, turning only about up, hopping now and then), taken from a pool, lying
/// on the ending's floor, while the ending camera orbits and the main camera follows it. <see cref="UnloadingFrame"/>
/// is one whole engine frame of 0.02 s, so it holds exactly one physics step, with the hops, the orbit and the camera
/// resolve around it. The baseline is Jitter2 stepping the same 300 capsules (same size, mass, rotation locks,
/// two substeps, placed where the game's unloading left them) on the same floor alone. Sleeping is off in both, so the cost stays level however long it runs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class UnloadingBench
{
    const int Count = 300;
    const float Step = 0.02f;
    const float Radius = 0.16f, Height = 0.62f, Mass = 0.3f;

    World world = null!;

    [GlobalSetup(Target = nameof(UnloadingFrame))]
    public void SetUpGame()
    {
        EngineLoop.Reset();
        GameModule.Install();
        EngineLoop.IsPlaying = true;
        Rng.Seed(5);
        TrainGame.Content.Setup();
        PhysicsWorld.World.AllowDeactivation = false;
        var template = SceneFiles.LoadTemplate("Templates/Gameplay/EndingPassenger.template.json");

        SceneObject cam;
        PassengerEmitter emitter;
        SeatManager seats;
        using (ActivationBatch.Begin())
        {
            var floor = SceneObject.Create("floor", new Vector3(0, -0.25f, 0));
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 0.5f, 40);
            seats = new SceneObject("seats").AddComponent<SeatManager>();
            var pool = new SceneObject("pool").AddComponent<ObjectPool>();
            pool.template = template;
            emitter = SceneObject.Create("emitter", new Vector3(0, 1.4f, -5)).AddComponent<PassengerEmitter>();
            emitter.passengerPrefab = template;
            emitter.pool = pool;
            emitter.force = new Vector3(0.6f, 5f, 4.2f);
            var main = SceneObject.Create("Main Camera", new Vector3(0, 8, -14));
            main.Tag = "MainCamera";
            main.AddComponent<Camera>();
            main.AddComponent<CameraBrain>();
            cam = new SceneObject("ending cam");
            var vcam = SceneObject.Create("ending vcam", new Vector3(0, 7, -13), cam.Transform);
            vcam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, 25f * MathF.PI / 180f, 0);
            vcam.AddComponent<VirtualCamera>().priority = 20;
            var node = new SceneObject("ending").AddComponent<EndingNode>();
            node.endingCam = cam;
        }
        EngineLoop.RunFrames(20, Step);   // the pool fills a few per frame
        seats.seatCount = Count;
        emitter.Play();
        EngineLoop.RunFrames(150, Step);  // 0.6 s of emission, the orbit begins, the crowd lands and settles
        if (emitter.count != Count) throw new InvalidOperationException($"emitted {emitter.count}, not {Count}");
        if (ObjectPool.ClonesMade != Count) throw new InvalidOperationException($"{ObjectPool.ClonesMade} clones for {Count} passengers");
        Console.WriteLine($"// our layer: {PhysicsWorld.World.RawData.ActiveContacts.Length} contacts");
    }

    [GlobalSetup(Target = nameof(Jitter2Alone))]
    public void SetUpJitter()
    {
        world = new World { SubstepCount = 2, AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40, 0.5f, 40));
        floor.Position = new JVector(0, -0.25f, 0);
        floor.MotionType = MotionType.Static;
        // The same crowd: the passengers where the game's unloading left them, at rest.
        foreach (var p in CrowdOfTheGame())
        {
            var b = world.CreateRigidBody();
            b.AddShape(new CapsuleShape(Radius, Height - 2 * Radius), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(Mass);
            // The template's capsule is centred half its height above the figure's feet.
            b.Position = p + new Vector3(0, Height / 2, 0);
            b.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY | MotionAxes.LinearZ | MotionAxes.AngularY;
        }
        for (var i = 0; i < 50; i++) world.Step(Step, false);
        Console.WriteLine($"// Jitter2 alone: {world.RawData.ActiveContacts.Length} contacts");
    }

    List<Vector3> CrowdOfTheGame()
    {
        SetUpGame();
        var found = new List<Vector3>();
        foreach (var root in Engine.Scenes.SceneManager.ActiveScene.RootObjects)
            if (root.GetComponent<EndingPassenger>() != null) found.Add(root.Transform.Position);
        EngineLoop.Reset();
        if (found.Count != Count) throw new InvalidOperationException($"{found.Count} passengers found");
        return found;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true)]
    public void Jitter2Alone() => world.Step(Step, false);

    [Benchmark]
    public void UnloadingFrame() => EngineLoop.RunFrame(Step);
}
