using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Decides every pair the broad phase offers (on worker threads when stepping multithreaded): layers and
/// disabled colliders first; solid pairs with a dynamic side go on to Jitter2; triggers and pairs of kinematic,
/// code-moved and static colliders, which Jitter2 never tests, are left to <see cref="PhysicsWorld"/>, which
/// tests them after the step, at the poses the step reached, so an overlap is told in the step it begins.
/// Two static colliders that code has never moved never meet.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    public enum Verdict : byte { Ignore, Jitter, Probe, ProbeTrigger }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (Classify(proxyA, proxyB, out var ca, out var cb) != Verdict.Jitter) return false;
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || sa.RigidBody.Tag is not PhysicsBody pa || sb.RigidBody.Tag is not PhysicsBody pb)
            return true;
        ca ??= pa.ColliderFor(sa);
        cb ??= pb.ColliderFor(sb);
        if (ca == null || cb == null) return true;
        // Two dynamic bodies, one just spawned, deep inside each other: the world parts them itself.
        if (((pa.Flags | pb.Flags) & PhysicsBody.Spawn) != 0 && (pa.Flags & pb.Flags & PhysicsBody.Dynamic) != 0
            && PhysicsWorld.TakeDeepSpawnPair(pa, pb, ca, cb))
            return false;
        if (ca.Round && cb.Round)
        {
            PhysicsWorld.RoundContact(sa, sb, ca, cb);
            return false;
        }
        return true;
    }

    public static Verdict Classify(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB, out ColliderState? ca, out ColliderState? cb)
    {
        ca = cb = null;
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return Verdict.Jitter;
        if (sa.RigidBody.Tag is not PhysicsBody pa || sb.RigidBody.Tag is not PhysicsBody pb) return Verdict.Jitter;
        if (pa == pb) return Verdict.Ignore;
        if ((pa.Flags & pb.Flags & PhysicsBody.Plain) != 0 && ((pa.Flags | pb.Flags) & PhysicsBody.Dynamic) != 0) return Verdict.Jitter;
        ca = pa.ColliderFor(sa);
        cb = pb.ColliderFor(sb);
        if (ca == null || cb == null || !ca.Enabled || !cb.Enabled) return Verdict.Ignore;
        if (!Physics.LayersCollide(ca.Layer, cb.Layer) || ca.Collider.Ignores(cb.Collider)) return Verdict.Ignore;
        var trigger = ca.IsTrigger || cb.IsTrigger;
        if (!trigger && (sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic)) return Verdict.Jitter;
        if (pa.Fixed && pb.Fixed) return Verdict.Ignore;
        return trigger ? Verdict.ProbeTrigger : Verdict.Probe;
    }
}
