using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;

namespace Engine.Bench;

/// <summary>
/// One frame of a busy train: 16 code-moved cabins (layer 10, no rigid bodies) sweeping to and fro through rows of
/// trigger gates and solid traps, so pairs begin and end every step, beside 120 crates resting on the ground and an
/// OverlapSphere and a RaycastAll a frame. Stable: the step's hooks and query results put in the colliders' order
/// of making; off, the order Jitter2's tables gave (the baseline: the code before).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HookOrderBench
{
    const int Cabins = 16, Crates = 120;

    [Params(false, true)]
    public bool Stable;

    readonly Transform[] nodes = new Transform[Cabins];
    readonly Collider[] overlaps = new Collider[64];
    readonly RaycastHit[] hits = new RaycastHit[16];
    int frame;
    public int Hooks;

    sealed class Count : Behaviour
    {
        public HookOrderBench Bench = null!;
        protected internal override void OnTriggerEnter(Collider other) => Bench.Hooks++;
        protected internal override void OnTriggerExit(Collider other) => Bench.Hooks++;
        protected internal override void OnCollisionEnter(Collision collision) => Bench.Hooks++;
        protected internal override void OnCollisionExit(Collision collision) => Bench.Hooks++;
    }

    static SceneObject Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var so = SceneObject.Create(name, at);
        so.SetActive(false);
        var b = so.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        so.SetActive(true);
        return so;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        PhysicsWorld.StableOrder = Stable;
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), false);
        for (var i = 0; i < 6; i++)
        {
            Box("gate" + i, new Vector3(0, 0.5f, i * 3f), new Vector3(8, 2, 0.5f), true).AddComponent<Count>().Bench = this;
            Box("trap" + i, new Vector3(0, 0.5f, i * 3f + 1.5f), new Vector3(8, 1, 0.3f), false).AddComponent<Count>().Bench = this;
        }
        for (var i = 0; i < Cabins; i++)
        {
            var node = SceneObject.Create("node" + i, Position(i, 0));
            node.Layer = 10;
            node.Tag = "Player";
            node.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            node.AddComponent<Count>().Bench = this;
            nodes[i] = node.Transform;
        }
        for (var i = 0; i < Crates; i++)
            Box("crate" + i, new Vector3(20 + i % 10 * 0.9f, 0.35f, i / 10 * 0.9f), new Vector3(0.7f, 0.7f, 0.7f), false).AddComponent<Rigidbody>();
        for (frame = 0; frame < 400; frame++) Frame();
    }

    static Vector3 Position(int i, int frame) =>
        new((i % 4) * 1.1f - 1.65f, 0.5f, 7.5f + MathF.Sin(frame * 0.05f) * 9f - (i / 4) * 1.0f);

    void Frame()
    {
        for (var i = 0; i < Cabins; i++) nodes[i].Position = Position(i, frame);
        EngineLoop.RunFrames(1, 0.02f);
        Engine.Physics.Physics.OverlapSphere(new Vector3(0, 0.5f, 7.5f + MathF.Sin(frame * 0.05f) * 9f), 3f, overlaps);
        Engine.Physics.Physics.RaycastAll(new Vector3(-1.65f, 0.5f, -10f), Vector3.UnitZ, hits, 40f);
        frame++;
    }

    [Benchmark]
    public void OneFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// hooks per frame: {Hooks / (double)frame:0.0}");
        PhysicsWorld.StableOrder = true;
        EngineLoop.Reset();
    }
}
