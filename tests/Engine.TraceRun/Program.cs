using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;

namespace Engine.TraceRun;

/// <summary>
/// Plays a fixed scene (a train of code-moved cabins reaching a trap, a trigger and a gate side by side, a
/// falling pile, queries every few frames) and prints every hook in the order it came, the query results and
/// the final poses. Arguments: `warm N` first makes and throws away N colliders and objects (as a process that
/// played other scenes before would), so only the scene itself may decide the order.
/// </summary>
public static class Program
{
    const int CabinLayer = 10;
    static readonly StringBuilder trace = new();
    static int frame;

    public static int Main(string[] args)
    {
        var warm = args.Length >= 2 && args[0] == "warm" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        EngineLoop.Reset();
        Warm(warm);
        EngineLoop.Reset();
        Engine.Mathematics.Rng.Seed(7);
        Build();
        for (frame = 0; frame < 150; frame++)
        {
            EngineLoop.RunFrames(1, 1f / 60);
            if (frame % 10 == 0) Queries();
        }
        foreach (var so in poses) trace.Append("pose ").Append(so.Name).Append(' ').Append(Hex(so.Transform.Position)).Append(' ').Append(Hex(so.Transform.Rotation)).Append('\n');
        Console.Out.Write(trace.ToString());
        return 0;
    }

    /// <summary>Shifts every process-wide counter and identity hash a replay could depend on.</summary>
    static void Warm(int n)
    {
        var keep = new List<object>();
        for (var i = 0; i < n; i++)
        {
            var so = SceneObject.Create("warm" + i, new Vector3(i * 3, 0, 0));
            so.AddComponent<BoxCollider>();
            if (i % 2 == 0) so.AddComponent<Rigidbody>();
            keep.Add(new object().GetHashCode());
            keep.Add(so.GetHashCode());
        }
        EngineLoop.RunFrames(3, 1f / 60);
    }

    static readonly List<SceneObject> poses = new();

    sealed class Log : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
        protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);
        protected override void OnCollisionEnter(Collision collision)
        {
            Note("CollisionEnter", collision.Collider);
            var c = collision.ContactCount > 0 ? collision.GetContact(0) : default;
            trace.Append("  contacts ").Append(collision.ContactCount).Append(' ').Append(Hex(c.point)).Append(' ').Append(Hex(c.normal)).Append('\n');
        }
        protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);

        void Note(string what, Collider other) =>
            trace.Append(frame).Append(' ').Append(Owner.Name).Append(' ').Append(what).Append(' ').Append(other.Name).Append('\n');
    }

    /// <summary>Moves the cabins side by side along +Z, so several reach each obstacle in one step.</summary>
    sealed class Train : Behaviour
    {
        public readonly List<Transform> Nodes = new();
        float head;

        protected override void Update()
        {
            head += 6f * Time.DeltaTime;
            for (var i = 0; i < Nodes.Count; i++)
                Nodes[i].Position = new Vector3((i % 4) * 1.1f - 1.65f, 0.5f, head - (i / 4) * 1.2f);
        }
    }

    static T Make<T>(string name, Vector3 at, Action<T> setup) where T : Collider, new()
    {
        var so = SceneObject.Create(name, at);
        so.SetActive(false);
        var c = so.AddComponent<T>();
        setup(c);
        so.AddComponent<Log>();
        so.SetActive(true);
        return c;
    }

    static void Build()
    {
        Make<BoxCollider>("ground", new Vector3(0, -0.5f, 0), b => b.size = new Vector3(40, 1, 40));
        Make<BoxCollider>("trap", new Vector3(0, 0.5f, 4), b => b.size = new Vector3(6, 1, 0.5f));
        Make<BoxCollider>("gate", new Vector3(0, 0.5f, 7), b => { b.size = new Vector3(6, 2, 0.5f); b.isTrigger = true; });
        var train = SceneObject.Create("train", Vector3.Zero).AddComponent<Train>();
        for (var i = 0; i < 8; i++)
        {
            var node = SceneObject.Create("node" + i, new Vector3(0, 0.5f, -i));
            var cabin = SceneObject.Create("cabin" + i, node.Transform.Position, node.Transform);
            cabin.Tag = "Player";
            cabin.Layer = CabinLayer;
            cabin.SetActive(false);
            cabin.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
            cabin.AddComponent<Log>();
            cabin.SetActive(true);
            train.Nodes.Add(node.Transform);
            poses.Add(cabin);
        }
        // A pile of loose bodies, round and boxy, landing on the ground and on each other in the same steps.
        for (var i = 0; i < 12; i++)
        {
            var at = new Vector3((i % 3) * 0.6f - 6f, 1f + (i / 3) * 0.9f, (i % 2) * 0.3f - 3f);
            Collider c = i % 2 == 0
                ? Make<SphereCollider>("ball" + i, at, s => s.radius = 0.4f)
                : Make<BoxCollider>("crate" + i, at, b => b.size = new Vector3(0.7f, 0.7f, 0.7f));
            c.Owner.AddComponent<Rigidbody>();
            poses.Add(c.Owner);
        }
    }

    static readonly Collider[] overlaps = new Collider[32];
    static readonly RaycastHit[] hits = new RaycastHit[32];

    static void Queries()
    {
        Engine.Physics.Physics.SyncTransforms();
        var n = Engine.Physics.Physics.OverlapSphere(new Vector3(-5.7f, 0.5f, -3f), 2f, overlaps);
        trace.Append(frame).Append(" overlap");
        for (var i = 0; i < n; i++) trace.Append(' ').Append(overlaps[i].Name);
        trace.Append('\n');
        n = Engine.Physics.Physics.RaycastAll(new Vector3(-6f, 5f, -3f), -Vector3.UnitY, hits, 10f);
        trace.Append(frame).Append(" ray");
        for (var i = 0; i < n; i++) trace.Append(' ').Append(hits[i].collider!.Name).Append('@').Append(Hex(hits[i].distance));
        trace.Append('\n');
    }

    static string Hex(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
    static string Hex(Vector3 v) => Hex(v.X) + "," + Hex(v.Y) + "," + Hex(v.Z);
    static string Hex(Quaternion q) => Hex(q.X) + "," + Hex(q.Y) + "," + Hex(q.Z) + "," + Hex(q.W);
}
