namespace Engine.Tweening;

/// <summary>Which property of the follower a follow tween drives toward the same property of its target.</summary>
public enum FollowProp
{
    Position,
    LocalPosition,
    X,
    Y,
    Z,
    LocalX,
    LocalY,
    LocalZ,
    Scale,
    /// <summary>The colour of an <see cref="Engine.Rendering.IColorTarget"/> on each object.</summary>
    Color,
}
