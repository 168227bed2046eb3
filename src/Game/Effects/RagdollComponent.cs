using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;

namespace Game.Effects;

/// <summary>
/// One part of a <see cref="RagdollBody"/>. A hit on it frees the whole figure and pushes this part
/// (<see cref="OnHit(Vector3)"/>). While the part is held, a contact with something that moves into it at more than
/// <see cref="HitSpeed"/> is such a hit, pushed with <see cref="HitShare"/> of the hitter's momentum; standing on the
/// ground, touching the figure's own parts, or contacts after it was let go are not. A hit before the body has
/// started (no <see cref="body"/> yet) is a set-up fault: one warning naming the object, nothing moves.
/// </summary>
public sealed class RagdollComponent : Behaviour
{
    public const float HitSpeed = 1.5f, HitShare = 0.6f;

    public RagdollBody? body;

    bool warned;

    public Rigidbody? rigidbody => GetComponent<Rigidbody>();

    public void OnHit(Vector3 force)
    {
        if (!HasBody()) return;
        body!.UnFreeze();
        AddForce(force);
    }

    public void OnHit()
    {
        if (HasBody()) body!.UnFreeze();
    }

    public void AddForce(Vector3 force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z)) return;
        rigidbody?.AddForce(force, ForceMode.Impulse);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var rb = rigidbody;
        if (rb == null || rb.constraints != RigidbodyConstraints.FreezeAll) return;
        var other = collision.SceneObject.GetComponent<RagdollComponent>();
        if (other != null && other.body == body) return;
        var v = collision.RelativeVelocity;
        if (v.LengthSquared() < HitSpeed * HitSpeed) return;
        var mass = collision.Rigidbody is { isKinematic: false } hitter ? hitter.mass : rb.mass * 2f;
        OnHit(v * mass * HitShare);
    }

    bool HasBody()
    {
        if (body != null && body.IsAlive) return true;
        if (!warned) Log.Warning($"RagdollComponent on '{Name}': hit before its RagdollBody started; the hit is skipped.");
        warned = true;
        return false;
    }
}
