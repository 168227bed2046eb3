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
    /// <summary>
    /// Order of first waking in the current world (restarts with it): the order hooks and query results come in, so
    /// a scene replayed in another process meets the same order whatever ids and hash tables did before.
    /// </summary>
    public int Order;
    /// <summary>The world <see cref="Order"/> was given in.</summary>
    public int OrderWorld = -1;
    /// <summary>The collider's transform, cached for the per-step loops.</summary>
    public readonly Transform Transform;
    public PhysicsBody? Body;
    public RigidBodyShape? Shape;
    /// <summary>The last shape it had, off every body: reused when placed again with the same settings and scale.</summary>
    public RigidBodyShape? Spare;
    /// <summary>Its own static body, parked while it is disabled or on a rigid body.</summary>
    public PhysicsBody? SpareBody;
    public volatile bool Enabled;
    public int Layer;
    public int SeenVersion = -1;
    public Vector3 BuiltPosition, BuiltScale;
    public Quaternion BuiltRotation;
    public bool VerifyContacts;
    /// <summary>Parent when placed: a new parent may mean a new rigid body.</summary>
    public Transform? PlacedParent;
    /// <summary>
    /// A cheap stand-in lying inside the shape, in its body's frame: the segment <see cref="CoreA"/>–<see cref="CoreB"/>
    /// swept by <see cref="CoreRadius"/> (exact for spheres and capsules, the inner sphere of a box). Radius 0: none.
    /// </summary>
    public Vector3 CoreA, CoreB;
    public float CoreRadius, CoreHalfLength;
    /// <summary>The stand-in is the shape itself (a sphere or a capsule): the world makes its contacts with round shapes.</summary>
    public bool Round;

    public ColliderState(Collider collider)
    {
        Collider = collider;
        Transform = collider.Transform;
    }

    /// <summary>Reads the stand-in off a freshly built, unplaced shape.</summary>
    public void TakeCore(RigidBodyShape raw)
    {
        Round = raw is SphereShape or CapsuleShape;
        (CoreRadius, CoreHalfLength) = raw switch
        {
            SphereShape sphere => (sphere.Radius, 0f),
            CapsuleShape capsule => (capsule.Radius, capsule.Length * 0.5f),
            BoxShape box => (MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) * 0.5f, 0f),
            _ => (0f, 0f),
        };
    }

    /// <summary>Places the stand-in where the shape sits on its body (the shape's axis is its local Y).</summary>
    public void PlaceCore(Vector3 position, Quaternion rotation)
    {
        var half = Vector3.Transform(new Vector3(0, CoreHalfLength, 0), rotation);
        CoreA = position - half;
        CoreB = position + half;
    }

    public SceneObject Owner => Collider.Owner;
    public bool IsTrigger => Collider.isTrigger;
}
