using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Decides every pair the broad phase offers (on worker threads when stepping multithreaded): layers and
/// disabled colliders first; solid pairs with a dynamic side go on to Jitter2; triggers and kinematic or
/// moved-static pairs, which Jitter2 never tests, are tested here and never touch.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody.Tag is not PhysicsBody pa || sb.RigidBody.Tag is not PhysicsBody pb) return true;
        if (pa == pb) return false;
        if ((pa.Flags & pb.Flags & PhysicsBody.Plain) != 0 && ((pa.Flags | pb.Flags) & PhysicsBody.Dynamic) != 0) return true;
        var ca = pa.ColliderFor(sa);
        var cb = pb.ColliderFor(sb);
        if (ca == null || cb == null || !ca.Enabled || !cb.Enabled) return false;
        if (!Physics.LayersCollide(ca.Layer, cb.Layer)) return false;
        var trigger = ca.IsTrigger || cb.IsTrigger;
        if (!trigger && (sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic)) return true;
        if (pa.Owner == null && pb.Owner == null) return false;  // two static colliders never meet
        PhysicsWorld.Probe(ca, cb, sa, sb, trigger);
        return false;
    }
}
