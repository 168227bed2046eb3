using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// What the world keeps about one collider while it takes part in the simulation: the body and shape it sits
/// on, the pose and scale the shape was built for, the layer read for this step. Made and written only by
/// <see cref="PhysicsWorld"/>, between steps; the broad-phase filter reads it on worker threads.
/// </summary>
internal sealed class ColliderState
{
    static int nextId;

    public readonly Collider Collider;
    /// <summary>Stable for the collider's life: pair keys are built from it.</summary>
    public readonly int Id = Interlocked.Increment(ref nextId);
    /// <summary>The collider's transform, cached for the per-step loops.</summary>
    public readonly Transform Transform;
    public PhysicsBody? Body;
    public RigidBodyShape? Shape;
    public volatile bool Enabled;
    public int Layer;
    public int SeenVersion = -1;
    public Vector3 BuiltPosition, BuiltScale;
    public Quaternion BuiltRotation;
    public bool VerifyContacts;
    /// <summary>Parent when placed: a new parent may mean a new rigid body.</summary>
    public Transform? PlacedParent;

    public ColliderState(Collider collider)
    {
        Collider = collider;
        Transform = collider.Transform;
    }

    public SceneObject Owner => Collider.Owner;
    public bool IsTrigger => Collider.isTrigger;
}
