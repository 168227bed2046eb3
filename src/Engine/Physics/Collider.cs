using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A shape that takes part in contacts, triggers and queries. It belongs to the nearest live
/// <see cref="Rigidbody"/> up its parent chain, or else is static (and follows its transform when it moves).
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports overlaps as trigger enter/exit and never pushes anything.</summary>
    public bool isTrigger;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Made and written by <see cref="PhysicsWorld"/> when the collider first joins the simulation.</summary>
    internal ColliderState? sim;

    // Colliders this one never meets (written between steps, read by the broad-phase filter on any thread).
    internal Collider[] ignored = Array.Empty<Collider>();

    internal bool Ignores(Collider other)
    {
        var list = ignored;
        for (var i = 0; i < list.Length; i++) if (ReferenceEquals(list[i], other)) return true;
        return false;
    }

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public Rigidbody? attachedRigidbody => sim?.Body?.Owner;

    internal override void EngineEnable() => PhysicsWorld.AddCollider(this);
    internal override void EngineDisable() => PhysicsWorld.RemoveCollider(this);
    internal override void EngineDestroy() => PhysicsWorld.DestroyCollider(this);

    /// <summary>Builds the unplaced shape at the given world scale (axis along local Y for capsules).</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 scale);

    /// <summary>True when a public setting changed since the shape was built.</summary>
    internal abstract bool SettingsChanged();

    /// <summary>Remembers the settings the shape was built from.</summary>
    internal abstract void KeepSettings();

    /// <summary>Extra rotation of the built shape inside the collider's frame (capsule direction).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
