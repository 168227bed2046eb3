using Engine.Constraints;
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Components;

/// <summary>
/// Glides an object onto another and keeps it there, through a <see cref="PositionConstraint"/> on the follower:
/// <see cref="To"/> rests the constraint where the follower stands, makes the source its only full-weight source,
/// and tweens the constraint's weight from 0 to 1 (0.5 s unless the caller sets another time).
/// </summary>
public sealed class Tracing : Behaviour
{
    public Transform? source;
    public PositionConstraint? posConstraint;

    static readonly Action<float, object?> SetWeight = static (w, c) =>
    {
        if (c is PositionConstraint pc && pc.IsAlive) pc.weight = w;
    };

    /// <summary>Starts the glide of <paramref name="follower"/> onto <paramref name="source"/>; the weight tween.</summary>
    public static TweenDescr To(Transform follower, Transform source)
    {
        var tracing = GameUtil.GetOrAddComponent<Tracing>(follower.SceneObject);
        tracing.source = source;
        tracing.InitConstraint();
        var pc = tracing.posConstraint!;
        return TweenEngine.Value(follower.SceneObject, 0f, 1f, 0.5f).SetOnUpdate(SetWeight, pc);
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
