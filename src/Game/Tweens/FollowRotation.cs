using System.Numerics;
using Engine.Core;
using Engine.SceneData;
using Engine.Logging;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Turns its object every frame toward <see cref="target"/>'s rotation (its forward and up), turned further by
/// <see cref="angleOffset"/>, with the critically damped quaternion smoothing. Without a target it stays, with one
/// warning.
/// </summary>
public sealed class FollowRotation : Behaviour
{
    [RequiredReference] public Transform? target;
    public float smoothTime = 0.2f;
    public float maxSpeed = float.PositiveInfinity;
    /// <summary>Euler degrees applied after the target's rotation.</summary>
    public Vector3 angleOffset;
    public Quaternion angularVel;

    bool warned;

    protected override void Update()
    {
        var to = target;
        if (to == null || !to.IsAlive)
        {
            if (!warned) { warned = true; Log.Warning($"FollowRotation on '{Owner.Name}': no target; it keeps its rotation."); }
            return;
        }
        var goal = MathUtil.LookRotation(to.Forward, to.Up) * MathUtil.FromEulerDegrees(angleOffset);
        var t = Transform;
        t.Rotation = GameUtil.SmoothDamp(t.Rotation, goal, ref angularVel, smoothTime, maxSpeed);
    }
}
