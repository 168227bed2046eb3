using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a fresh world per test, steps of the engine's fixed 0.02 s.</summary>
public abstract class PhysicsTestBase : EngineTest
{
    /// <summary>Writes every physics hook it gets, with the other side's name.</summary>
    protected sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<Collision> Enters = new();
        public Action<Recorder>? OnEnter;

        protected internal override void OnTriggerEnter(Collider other) { Calls.Add("TriggerEnter " + other.Name); OnEnter?.Invoke(this); }
        protected internal override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.Name);
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Calls.Add("CollisionEnter " + collision.Collider.Name);
            Enters.Add(collision);
            OnEnter?.Invoke(this);
        }
        protected internal override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit " + collision.Collider.Name);
    }

    protected static T Shape<T>(string name, Vector3 position, Action<T>? setup = null, bool trigger = false) where T : Collider, new()
    {
        // Settings first, then wake, as a scene file does.
        var so = SceneObject.Create(name, position);
        so.SetActive(false);
        var c = so.AddComponent<T>();
        c.isTrigger = trigger;
        setup?.Invoke(c);
        so.SetActive(true);
        return c;
    }

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false) =>
        Shape<BoxCollider>(name, position, b => b.size = size, trigger);

    protected static Rigidbody Body(Collider c, bool kinematic = false, float mass = 1f, bool gravity = true)
    {
        var rb = c.Owner.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        rb.useGravity = gravity;
        return rb;
    }

    protected static Recorder Listen(Component c) => c.Owner.AddComponent<Recorder>();

    /// <summary>Frames of exactly one fixed step each.</summary>
    protected static void Steps(int n) => Frames(n, 0.02f);
}
