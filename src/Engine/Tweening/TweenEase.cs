namespace Engine.Tweening;

/// <summary>Easing curves. Back and elastic take the tween's overshoot; spring, shake and punch are shaped curves.</summary>
public enum TweenEase
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBounce, OutBounce, InOutBounce,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    /// <summary>Overshoots the end and settles on it.</summary>
    Spring,
    /// <summary>One swing about the start: to the end at a quarter, as far the other way at three quarters, back at the start at the end.</summary>
    Shake,
    /// <summary>Springs out toward the end and comes back to rest at the start.</summary>
    Punch,
}
