using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Engine.Cameras;

/// <summary>
/// A view the main camera can take: its own pose and a lens. The brain shows the highest-priority live one
/// (enabled on an active object; ties go to the one activated last) and blends when that changes.
/// With a <see cref="follow"/> target the <see cref="body"/> keeps the camera <see cref="FramingBody.cameraDistance"/>
/// behind the target along its own forward; with a <see cref="lookAt"/> target the camera turns toward it.
/// Without either, the camera's transform is the view (scene-placed, or turned by code every frame).
/// Cameras move their own transforms after every LateUpdate; the shake of an <see cref="ImpulseListener"/>
/// beside it goes into <see cref="State"/> only. A virtual camera under a <see cref="MixingCamera"/> is part
/// of that mix and is never shown on its own.
/// </summary>
public class VirtualCamera : Behaviour
{
    /// <summary>Seconds of damping close this share of a gap: ln(100) makes it 99%.</summary>
    internal const float DampingRate = 4.6051702f;

    public int priority = 10;
    public Lens lens = new();
    public Transform? follow;
    public FramingBody body = new();
    public Transform? lookAt;
    /// <summary>Seconds to close 99% of the turn toward <see cref="lookAt"/>; 0 turns at once.</summary>
    public float lookAtDamping;

    internal CameraState state = new(Vector3.Zero, Quaternion.Identity, new Lens());
    internal long updatedPass = -1;
    internal long activationOrder;
    bool snap = true;


    /// <summary>The view this camera gave at its last update (pose, lens and shake).</summary>
    public CameraState State => state;

    public bool IsLive => IsActiveAndEnabled;

    /// <summary>The mixing camera this one belongs to, if any.</summary>
    public MixingCamera? ParentMixer
    {
        get
        {
            var p = Transform.Parent;
            if (p == null) return null;
            var m = p.Owner.GetComponent<MixingCamera>();
            return m != null && m.IsAlive ? m : null;
        }
    }

    /// <summary>Snaps the next update to its targets instead of damping toward them.</summary>
    public void PreviousStateIsInvalid() => snap = true;

    internal override void EngineEnable()
    {
        snap = true;
        CameraRuntime.AddCamera(this);
    }

    internal override void EngineDisable() => CameraRuntime.RemoveCamera(this);

    /// <summary>Brings <see cref="State"/> up to this frame (once per frame however often it is asked).</summary>
    internal void UpdateState(float deltaTime)
    {
        if (updatedPass == CameraRuntime.Pass) return;
        updatedPass = CameraRuntime.Pass;
        ComputeState(deltaTime, snap);
        snap = false;
        var listener = Owner.GetComponent<ImpulseListener>();
        if (listener != null && listener.IsActiveAndEnabled)
            state.PositionCorrection += Impulses.Sample(state.Position, Time.TimeSinceStart) * listener.gain;
    }

    /// <summary>Sets <see cref="state"/>'s pose, lens and inherited correction for this frame.</summary>
    internal virtual void ComputeState(float deltaTime, bool snapToTargets)
    {
        var t = Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        if (follow != null && follow.IsAlive && body != null)
        {
            var desired = follow.Position + body.offset - Vector3.Transform(Vector3.UnitZ, rotation) * body.cameraDistance;
            position = snapToTargets ? desired : Damp(position, desired, rotation, body.damping, deltaTime);
            t.Position = position;
        }
        if (lookAt != null && lookAt.IsAlive)
        {
            var dir = lookAt.Position - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                var desired = MathUtil.LookRotation(dir, Vector3.UnitY);
                rotation = snapToTargets ? desired : Quaternion.Normalize(Quaternion.Slerp(rotation, desired, DampFactor(lookAtDamping, deltaTime)));
                t.Rotation = rotation;
            }
        }
        state.Position = position;
        state.Rotation = rotation;
        state.Lens = lens;
        state.PositionCorrection = Vector3.Zero;
    }

    /// <summary>Share of a gap closed in <paramref name="deltaTime"/> by a damping of <paramref name="damping"/> seconds.</summary>
    internal static float DampFactor(float damping, float deltaTime)
    {
        if (!(damping > 0f)) return 1f;
        if (!(deltaTime > 0f)) return 0f;
        return 1f - MathF.Exp(-DampingRate * deltaTime / damping);
    }

    /// <summary>Closes the gap per camera axis; each axis decays toward the target and never passes it.</summary>
    static Vector3 Damp(Vector3 current, Vector3 target, Quaternion rotation, Vector3 damping, float deltaTime)
    {
        var gap = Vector3.Transform(target - current, Quaternion.Conjugate(rotation));
        gap.X *= DampFactor(damping.X, deltaTime);
        gap.Y *= DampFactor(damping.Y, deltaTime);
        gap.Z *= DampFactor(damping.Z, deltaTime);
        return current + Vector3.Transform(gap, rotation);
    }
}
