using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Game.Core;

namespace Game.Components;

/// <summary>
/// Turns its object smoothly to face the way it moves (the <see cref="LastPos"/> beside it, added when missing),
/// turned further by <see cref="angleOffset"/>; standing still it keeps its rotation. A way straight up or down has
/// no heading and is skipped.
/// </summary>
public sealed class LookForward : Behaviour
{
    public LastPos? lastPos;
    public float smoothTime = 0.04f;
    public float maxSpeed = float.PositiveInfinity;
    /// <summary>Euler degrees applied after facing the way of travel.</summary>
    public Vector3 angleOffset;
    public Quaternion angularVel;

    bool warned;

    protected override void Awake()
    {
        if (lastPos == null || !lastPos.IsAlive) lastPos = GameUtil.GetOrAddComponent<LastPos>(Owner);
    }

    protected override void Update()
    {
        var last = lastPos;
        if (last == null || !last.IsAlive)
        {
            if (!warned) { warned = true; Log.Warning($"LookForward on '{Owner.Name}': its LastPos is gone; it stays as it is."); }
            return;
        }
        if (!last.isMoving) return;
        var dir = last.nonZeroDirection;
        var flat = dir.X * dir.X + dir.Z * dir.Z;
        if (flat < 1e-12f * dir.LengthSquared() || flat == 0f) return;
        var goal = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) * MathUtil.FromEulerDegrees(angleOffset);
        var t = Transform;
        t.Rotation = GameUtil.SmoothDamp(t.Rotation, goal, ref angularVel, smoothTime, maxSpeed);
    }
}
