using Engine.Constraints;
using Engine.Core;
using Engine.Tweening;
using Game.Core;
using Game.Tweens;

namespace Game.Components;

/// <summary>
/// Glides an object onto another and keeps it there, through a <see cref="PositionConstraint"/> on the follower:
/// <see cref="To"/> rests the constraint where the follower stands, makes the source its only full-weight source,
/// and tweens the constraint's weight from 0 to 1 (<see cref="TweenExtSystem.TweenWeight"/>, 0.5 s unless the caller sets
/// another time).
/// </summary>
public sealed class Tracing : Behaviour
{
    public Transform? source;
    public PositionConstraint? posConstraint;

    /// <summary>Starts the glide of <paramref name="follower"/> onto <paramref name="source"/>; the weight tween.</summary>
    public static TweenDescr To(Transform follower, Transform source)
    {
        var tracing = GameUtil.GetOrAddComponent<Tracing>(follower.SceneObject);
        tracing.source = source;
        tracing.InitConstraint();
        return tracing.posConstraint!.TweenWeight(1f);
    }

    public void InitConstraint()
    {
        if (posConstraint == null || !posConstraint.IsAlive) posConstraint = GameUtil.GetOrAddComponent<PositionConstraint>(Owner);
        var pc = posConstraint;
        pc.Enabled = true;
        pc.translationAtRest = Transform.Position;
        if (pc.sourceCount == 0) pc.AddSource(default);
        pc.SetSource(0, new ConstraintSource(source, 1f));
        pc.weight = 0f;
        pc.locked = true;
        pc.constraintActive = true;
    }
}
