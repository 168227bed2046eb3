using Engine.Core;
using Engine.Rigging;

namespace Game.Train;

/// <summary>A set-up tool: gives every damped-transform constraint of a rigged model the same damping.</summary>
public sealed class TrainRig : Behaviour
{
    public DampedTransform[] dampedTransforms = Array.Empty<DampedTransform>();
    public float dampPos = 0.1f;
    public float dampRot = 0.5f;

    public void UpdateParam()
    {
        foreach (var c in dampedTransforms)
        {
            if (c == null || !c.IsAlive) continue;
            c.dampPosition = dampPos;
            c.dampRotation = dampRot;
        }
    }
}
