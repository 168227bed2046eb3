namespace Engine.Tweening;

/// <summary>What a tween's time is counted in.</summary>
public enum TweenClock
{
    /// <summary>Game seconds (scaled by the time scale).</summary>
    Scaled,
    /// <summary>Real seconds, ignoring the time scale.</summary>
    Unscaled,
    /// <summary>One unit per frame.</summary>
    Frames,
    /// <summary>The engine's <see cref="TweenEngine.ManualDelta"/> per frame.</summary>
    Manual,
}
