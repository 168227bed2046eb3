using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Game.Effects;
using Game.Gameplay;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Bench.Gameplay;

/// <summary>
/// 20 of the game's ragdoll bystanders (10 of its bystander groups: 11 bodies and 10 ball-socket joints with swing
/// and twist limits a figure) let go 0.6 above their verge slabs, tipped a little, falling and settling: one
/// operation is 150 fixed steps (3 s). <see cref="EngineLayer"/> steps them through our layer (scene objects,
/// joints, contact hooks of the ragdoll parts, transforms written back); the baseline <see cref="Jitter2Alone"/>
/// steps the same bodies, shapes, masses, joints and slabs built straight in Jitter2, with the same damping and sleep
/// settings and the jointed pairs kept apart by a broad-phase filter. Each set-up prints how many bodies are still
/// awake after the 3 s.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RagdollBench
{
    const int Groups = 10, Steps = 150;
    const float Dt = 0.02f, Lift = 0.6f;

    readonly List<Rigidbody> parts = new();
    readonly List<(Vector3 Position, Quaternion Rotation)> poses = new();
    // Jitter2 alone
    World world = null!;
    readonly List<RigidBody> alone = new();

    static Vector3 GroupAt(int g) => new((g % 5) * 8f, 0, (g / 5) * 6f);

    static Quaternion Tip(int i) => Quaternion.CreateFromYawPitchRoll(0, 0.12f * ((i % 3) - 1), 0.1f * ((i % 2) * 2 - 1));

    /// <summary>Our scene: the groups from the game's template, built and frozen as in a level, then let go.</summary>
    void BuildScene()
    {
        EngineLoop.Reset();
        TrainGame.Content.Setup();
        var template = Assets.Load<SceneTemplate>("Templates/Gameplay/Bystanders.template.json");
        for (var g = 0; g < Groups; g++) SceneCloner.Instantiate(template, null, GroupAt(g));
        // A figure tipping off its verge slab lands on the ground beyond it.
        var ground = SceneObject.Create("ground", new Vector3(16, -0.5f, 3));
        ground.SetActive(false);
        ground.AddComponent<BoxCollider>().size = new Vector3(80, 1, 40);
        ground.SetActive(true);
        EngineLoop.RunFrames(3, Dt);   // woken, started (frozen) and the joints made
        parts.Clear();
        poses.Clear();
        var i = 0;
        foreach (var root in Engine.Scenes.SceneManager.ActiveScene.RootObjects)
            foreach (var body in root.GetComponentsInChildren<RagdollBody>())
            {
                body.UnFreeze();
                var tip = Tip(i++);
                var pivot = body.Transform.Position;
                foreach (var c in body.components)
                {
                    var rb = c.rigidbody!;
                    parts.Add(rb);
                    poses.Add((pivot + Vector3.Transform(rb.position - pivot, tip) + Vector3.UnitY * Lift, tip * rb.rotation));
                }
            }
    }

    void LetGo()
    {
        for (var i = 0; i < parts.Count; i++)
        {
            var rb = parts[i];
            rb.position = poses[i].Position;
            rb.rotation = poses[i].Rotation;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    [GlobalSetup(Target = nameof(EngineLayer))]
    public void SetUpLayer()
    {
        BuildScene();
        LetGo();
        for (var s = 0; s < Steps; s++) PhysicsWorld.Step(Dt);
        var awake = 0;
        foreach (var rb in parts) if (!rb.IsSleeping) awake++;
        Console.WriteLine($"// our layer: {parts.Count} bodies, {PhysicsWorld.JointCount} joints, {awake} awake after {Steps * Dt} s");
    }

    [IterationSetup(Target = nameof(EngineLayer))]
    public void LetGoLayer() => LetGo();

    /// <summary>Only the jointed pairs are kept apart, as our joints do.</summary>
    sealed class JointedPairs : IBroadPhaseFilter
    {
        public readonly HashSet<(RigidBody, RigidBody)> Pairs = new();

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            var x = sa.RigidBody;
            var y = sb.RigidBody;
            return !Pairs.Contains((x, y)) && !Pairs.Contains((y, x));
        }
    }

    [GlobalSetup(Target = nameof(Jitter2Alone))]
    public void SetUpJitter()
    {
        BuildScene();
        var filter = new JointedPairs();
        world = new World { SubstepCount = 2, Gravity = new JVector(0, -9.81f, 0), BroadPhaseFilter = filter, SolveMode = SolveMode.Deterministic };
        world.SolverIterations = (Engine.Physics.Physics.solverIterations, Engine.Physics.Physics.relaxationIterations);
        // The verge slabs, static.
        foreach (var slab in Engine.Scenes.SceneManager.ActiveScene.RootObjects)
            foreach (var box in slab.GetComponentsInChildren<BoxCollider>())
            {
                if (box.GetComponent<Rigidbody>() != null) continue;
                var s = world.CreateRigidBody();
                s.AddShape(new BoxShape(box.size * box.Transform.LossyScale));
                s.Position = box.Transform.TransformPoint(box.center);
                s.Orientation = box.Transform.Rotation;
                s.MotionType = MotionType.Static;
            }
        var made = new Dictionary<Rigidbody, RigidBody>();
        alone.Clear();
        foreach (var rb in parts)
        {
            var b = world.CreateRigidBody();
            var scale = rb.Transform.LossyScale;
            if (rb.GetComponent<SphereCollider>() is { } sphere) b.AddShape(new SphereShape(sphere.radius * scale.X), MassInertiaUpdateMode.Preserve);
            else b.AddShape(new BoxShape(rb.GetComponent<BoxCollider>()!.size * scale), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(rb.mass);
            b.Damping = (rb.drag * Dt / (1 + rb.drag * Dt), rb.angularDrag * Dt / (1 + rb.angularDrag * Dt));
            b.DeactivationThreshold = (Engine.Physics.Physics.sleepAngularThreshold, Engine.Physics.Physics.sleepThreshold);
            b.DeactivationTime = TimeSpan.FromSeconds(Engine.Physics.Physics.sleepTime);
            made[rb] = b;
            alone.Add(b);
        }
        PlaceAlone();
        for (var i = 0; i < parts.Count; i++)
        {
            var rb = parts[i];
            var joint = rb.GetComponent<BallSocketJoint>();
            if (joint == null) continue;
            var b1 = made[rb];
            var b2 = made[joint.connectedBody!];
            filter.Pairs.Add((b1, b2));
            // Made at the let-go pose, as our joints' frames (made standing) are that pose turned as one.
            var (at, turn) = poses[i];
            var socket = world.CreateConstraint<BallSocket>(b1, b2);
            socket.Initialize(at + Vector3.Transform(joint.anchor * rb.Transform.LossyScale, turn));
            var axis = Vector3.Normalize(Vector3.Transform(joint.axis, turn));
            world.CreateConstraint<ConeLimit>(b1, b2).Initialize(axis, AngularLimit.FromDegree(0, joint.swingLimit));
            world.CreateConstraint<TwistAngle>(b1, b2).Initialize(axis, axis, AngularLimit.FromDegree(joint.twistLimit.X, joint.twistLimit.Y));
        }
        PlaceAlone();
        for (var s = 0; s < Steps; s++) world.Step(Dt, false);
        var awake = 0;
        foreach (var b in alone) if (b.IsActive) awake++;
        Console.WriteLine($"// Jitter2 alone: {alone.Count} bodies, {awake} awake after {Steps * Dt} s");
    }

    void PlaceAlone()
    {
        for (var i = 0; i < alone.Count; i++)
        {
            var b = alone[i];
            b.Position = poses[i].Position;
            b.Orientation = poses[i].Rotation;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.SetActivationState(true);
        }
    }

    [IterationSetup(Target = nameof(Jitter2Alone))]
    public void LetGoAlone() => PlaceAlone();

    [GlobalCleanup]
    public void CleanUp()
    {
        world?.Dispose();
        EngineLoop.Reset();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public void Jitter2Alone()
    {
        for (var s = 0; s < Steps; s++) world.Step(Dt, false);
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void EngineLayer()
    {
        for (var s = 0; s < Steps; s++) PhysicsWorld.Step(Dt);
    }
}
