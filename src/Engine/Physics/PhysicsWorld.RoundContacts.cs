using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Contacts between round shapes (spheres and capsules) are made here from the closest points of their segments,
/// exact and in a fraction of a microsecond; Jitter2's general search costs several microseconds a touching pair
/// and tens when the pair is deep, which a crowd of capsules (passengers) pays for every pair every step.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Segments closer to parallel than this (sine of the angle) touch along a line: two points hold them.</summary>
    const float ParallelSine = 0.02f;

    /// <summary>
    /// For the broad-phase filter (any thread): registers the contact of two round colliders with Jitter2, as its
    /// own narrow phase would (the lower shape id first, the normal from the first towards the second).
    /// </summary>
    internal static void RoundContact(RigidBodyShape sa, RigidBodyShape sb, ColliderState ca, ColliderState cb)
    {
        if (sa.ShapeId > sb.ShapeId)
        {
            (sa, sb) = (sb, sa);
            (ca, cb) = (cb, ca);
        }
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        Quaternion qa = ja.Orientation, qb = jb.Orientation;
        Vector3 xa = ja.Position, xb = jb.Position;
        Vector3 a0 = xa + Vector3.Transform(ca.CoreA, qa), a1 = xa + Vector3.Transform(ca.CoreB, qa);
        Vector3 b0 = xb + Vector3.Transform(cb.CoreA, qb), b1 = xb + Vector3.Transform(cb.CoreB, qb);
        float ra = ca.CoreRadius, rb = cb.CoreRadius;

        var da = a1 - a0;
        var db = b1 - b0;
        float la = da.Length(), lb = db.Length();
        if (la > 1e-5f && lb > 1e-5f && Vector3.Cross(da / la, db / lb).Length() < ParallelSine)
        {
            // Side by side: the two ends of the stretch where the segments run together.
            var axis = da / la;
            var t0 = Vector3.Dot(b0 - a0, axis);
            var t1 = Vector3.Dot(b1 - a0, axis);
            var lo = MathF.Max(0, MathF.Min(t0, t1));
            var hi = MathF.Min(la, MathF.Max(t0, t1));
            if (hi - lo > 1e-3f)
            {
                var p = a0 + axis * lo;
                var q = a0 + axis * hi;
                Touch(sa, sb, ja, jb, p, ClosestOnSegment(b0, b1, p), ra, rb, ca, cb);
                Touch(sa, sb, ja, jb, q, ClosestOnSegment(b0, b1, q), ra, rb, ca, cb);
                return;
            }
        }
        ClosestOnSegments(a0, a1, b0, b1, out var onA, out var onB);
        Touch(sa, sb, ja, jb, onA, onB, ra, rb, ca, cb);
    }

    static void Touch(RigidBodyShape sa, RigidBodyShape sb, RigidBody ja, RigidBody jb, Vector3 onA, Vector3 onB, float ra, float rb, ColliderState ca, ColliderState cb)
    {
        var d = onB - onA;
        var dist = d.Length();
        var depth = ra + rb - dist;
        if (depth < 0) return;
        var normal = dist > 1e-6f ? d / dist : BornTogether((PhysicsBody)ja.Tag!, (PhysicsBody)jb.Tag!);
        // Shown to the solver no deeper than the cap allows, as Jitter2's own contacts are.
        var excess = depth - contactFilter.MaxDepth;
        var pointA = onA + normal * ra;
        var pointB = onB - normal * rb;
        if (excess > 0)
        {
            pointA -= normal * (excess * 0.5f);
            pointB += normal * (excess * 0.5f);
        }
        JVector p1 = pointA, p2 = pointB, n = normal;
        World.RegisterContact(sa.ShapeId, sb.ShapeId, ja, jb, p1, p2, n);
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
    }

    /// <summary>Two shapes with the same centre: a level direction picked by the pair, the same every run of a scene.</summary>
    static Vector3 BornTogether(PhysicsBody a, PhysicsBody b)
    {
        var angle = (a.Serial * 7919 + b.Serial) % 4096 * 2.3999632f;   // golden-angle steps: neighbours differ
        return new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }
}
