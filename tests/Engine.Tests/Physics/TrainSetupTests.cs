using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Timing;

namespace Engine.Tests.Physics;

/// <summary>
/// The train as the game builds it: cabin colliders on nodes that code places every frame, without rigid bodies,
/// tagged "Player" on layer 10, driven through static triggers (obstacles, a lone passenger, the ending) and a
/// static solid trap.
/// </summary>
public class TrainSetupTests : PhysicsTestBase
{
    const int CabinLayer = 10;
    const float Speed = 10f, Spacing = 0.9f;   // neighbouring cabins overlap by 0.1

    /// <summary>Places its nodes along +Z every frame, the head first, and notes the fixed step of each first overlap.</summary>
    sealed class Trail : Behaviour
    {
        public readonly List<Transform> Nodes = new();
        public readonly List<string> Cabins = new();   // the name of each node's collider object
        public readonly List<BoxCollider> Targets = new();
        public readonly Dictionary<(string node, string target), int> OverlapStep = new();
        public float Head;
        public int Step;

        protected internal override void FixedUpdate() => Step++;

        protected internal override void Update()
        {
            Head += Speed * Time.DeltaTime;
            for (var i = 0; i < Nodes.Count; i++)
            {
                var node = Nodes[i];
                node.Position = new Vector3(0, 0.5f, Head - i * Spacing);
                foreach (var t in Targets)
                {
                    var d = Vector3.Abs(node.Position - t.Transform.Position);
                    var reach = (Vector3.One + t.size) / 2;
                    if (d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z)
                        OverlapStep.TryAdd((Cabins[i], t.Name), Step);
                }
            }
        }
    }

    /// <summary>Hook log with the fixed step each hook came in.</summary>
    sealed class StepLog : Behaviour
    {
        public Trail Trail = null!;
        public readonly List<(string call, int step)> Calls = new();
        public readonly List<Collision> Enters = new();
        public bool DisableOwnColliderOnEnter;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Calls.Add(("TriggerEnter " + other.Name, Trail.Step));
            if (DisableOwnColliderOnEnter) Owner.GetComponent<BoxCollider>()!.Enabled = false;
        }
        protected internal override void OnTriggerExit(Collider other) => Calls.Add(("TriggerExit " + other.Name, Trail.Step));
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Calls.Add(("CollisionEnter " + collision.Collider.Name, Trail.Step));
            Enters.Add(collision);
        }
        protected internal override void OnCollisionExit(Collision collision) => Calls.Add(("CollisionExit " + collision.Collider.Name, Trail.Step));

        public int Count(string call) => Calls.Count(c => c.call == call);
    }

    static StepLog Log(Component c, Trail trail)
    {
        var log = c.Owner.AddComponent<StepLog>();
        log.Trail = trail;
        return log;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]    // the game's own: the tagged collider on a child of the node, which a trap looks up
    public void CabinNodesPlacedByCodeMeetTriggersTrapsAndPassengersInTheFirstStepsAfterTheOverlap(bool layerIgnoresItself, bool colliderOnChild)
    {
        if (layerIgnoresItself) Engine.Physics.Physics.IgnoreLayerCollision(CabinLayer, CabinLayer);
        var trail = SceneObject.Create("train", Vector3.Zero).AddComponent<Trail>();
        var obstacle = Box("obstacle", new Vector3(0, 0.5f, 6), new Vector3(2, 2, 1), trigger: true);
        var trap = Box("trap", new Vector3(0, 0.5f, 12), new Vector3(2, 1, 1));
        var passenger = Box("passenger", new Vector3(0, 0.5f, 18), new Vector3(1, 2, 1), trigger: true);
        var ending = Box("ending", new Vector3(0, 0.5f, 46), new Vector3(4, 4, 12), trigger: true);
        trail.Targets.AddRange(new[] { obstacle, trap, passenger, ending });
        var cabins = new List<StepLog>();
        for (var i = 0; i < 2; i++)
        {
            var node = SceneObject.Create(colliderOnChild ? "node" + i : "cabin" + i, new Vector3(0, 0.5f, -i * Spacing));
            var cabin = colliderOnChild ? SceneObject.Create("cabin" + i, node.Transform.Position, node.Transform) : node;
            cabin.Tag = "Player";
            cabin.Layer = CabinLayer;
            cabin.SetActive(false);
            cabin.AddComponent<BoxCollider>();
            cabin.SetActive(true);
            trail.Nodes.Add(node.Transform);
            trail.Cabins.Add(cabin.Name);
            cabins.Add(Log(cabin.GetComponent<BoxCollider>()!, trail));
        }
        var obstacleLog = Log(obstacle, trail);
        var trapLog = Log(trap, trail);
        var passengerLog = Log(passenger, trail);
        passengerLog.DisableOwnColliderOnEnter = true;
        var endingLog = Log(ending, trail);

        Frames(300, 1f / 60);   // 50 units: the head passes everything and ends in the ending zone

        foreach (var cabin in cabins)
        {
            var name = cabin.Owner.Name;
            Assert.Equal(1, cabin.Count("TriggerEnter obstacle"));
            Assert.Equal(1, cabin.Count("TriggerExit obstacle"));
            Assert.Equal(1, cabin.Count("CollisionEnter trap"));
            Assert.Equal(1, cabin.Count("CollisionExit trap"));
            Assert.Equal(1, cabin.Count("TriggerEnter ending"));
            Assert.Equal(1, obstacleLog.Count("TriggerEnter " + name));
            Assert.Equal(1, trapLog.Count("CollisionEnter " + name));
            Assert.Equal(1, endingLog.Count("TriggerEnter " + name));
            Assert.Equal(0, endingLog.Count("TriggerExit " + name));
            // A neighbour on the same layer is reported unless the layer ignores itself.
            var neighbour = "cabin" + (name == "cabin0" ? 1 : 0);
            Assert.Equal(layerIgnoresItself ? 0 : 1, cabin.Count("CollisionEnter " + neighbour));
        }
        // The lone passenger takes the head, switches its collider off inside the hook, and is never told again.
        Assert.Equal(new[] { "TriggerEnter cabin0" }, passengerLog.Calls.Select(c => c.call));
        Assert.Equal(1, cabins[0].Count("TriggerEnter passenger"));
        Assert.Equal(0, cabins[1].Count("TriggerEnter passenger"));
        Assert.False(passenger.Enabled);

        // Every enter comes in the first fixed step whose pose, a sixtieth of a second behind the transforms, overlaps:
        // the first or the second step after the overlap began.
        foreach (var log in cabins.Concat(new[] { obstacleLog, trapLog, passengerLog, endingLog }))
        {
            foreach (var (call, step) in log.Calls.Where(c => c.call.Contains("Enter")))
            {
                var other = call[(call.IndexOf(' ') + 1)..];
                if (other.StartsWith("cabin") && log.Owner.Name.StartsWith("cabin")) continue;   // neighbours start overlapping
                var key = log.Owner.Name.StartsWith("cabin") ? (log.Owner.Name, other) : (other, log.Owner.Name);
                Assert.True(trail.OverlapStep.TryGetValue(key, out var began), $"{key} never overlapped");
                Assert.True(step == began + 1 || step == began + 2, $"{log.Owner.Name}: {call} in step {step}, overlap began after step {began}");
            }
        }

        // The trap's contact carries a point and a normal from the trap towards the cabin.
        var hit = cabins[0].Enters.First(e => e.Collider == trap);
        Assert.True(hit.ContactCount > 0);
        Assert.True(hit.GetContact(0).normal.Z < -0.9f, $"normal {hit.GetContact(0).normal}");
        Assert.True(hit.RelativeVelocity.Z < -5f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Equal(Vector3.Zero, new Vector3(trap.Transform.Position.X, 0, 0));
        Assert.Equal(12f, trap.Transform.Position.Z);
    }
}
