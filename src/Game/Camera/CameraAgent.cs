using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Game.Camera;

/// <summary>
/// The point the level's cameras hang from: it follows <see cref="target"/> (the head's place on the road) and
/// turns with the road's heading only, so the framing stays level on slopes and rolls. Position and heading
/// close 99% of a gap in their damping seconds (0 follows rigidly); the first frame snaps. Runs after every
/// Update, before the cameras are resolved, so the view sees this frame's train.
/// </summary>
public sealed class CameraAgent : Behaviour
{
    public Transform? target;
    public float positionDamping;
    public float turnDamping = 0.6f;

    bool placed;

    protected override void Start() => Follow(0f, snap: true);

    protected override void LateUpdate() => Follow(Time.DeltaTime, snap: !placed);

    /// <summary>Jumps to the target at once (after a teleport or a restart).</summary>
    public void Snap() => Follow(0f, snap: true);

    void Follow(float dt, bool snap)
    {
        if (target == null || !target.IsAlive) return;
        var t = Transform;
        var goal = target.Position;
        t.Position = snap ? goal : Vector3.Lerp(t.Position, goal, Share(positionDamping, dt));
        var fwd = target.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-8f)
        {
            var heading = MathUtil.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY);
            t.Rotation = snap ? heading : Quaternion.Normalize(Quaternion.Slerp(t.Rotation, heading, Share(turnDamping, dt)));
        }
        placed = true;
    }

    /// <summary>Share of a gap closed in <paramref name="dt"/>: ln(100) per damping second makes it 99%.</summary>
    static float Share(float damping, float dt)
    {
        if (!(damping > 0f)) return 1f;
        if (!(dt > 0f)) return 0f;
        return 1f - MathF.Exp(-4.6051702f * dt / damping);
    }
}
