namespace Engine.Tweening;

/// <summary>How a follow tween closes on its target.</summary>
public enum FollowMode
{
    /// <summary>Critically damped: eases in, never passes the target.</summary>
    Damp,
    /// <summary>A damped spring (accel rate, friction).</summary>
    Spring,
    /// <summary>A spring that bounces back off the target, losing speed at each bounce.</summary>
    BounceOut,
    /// <summary>Constant speed.</summary>
    Linear,
}
