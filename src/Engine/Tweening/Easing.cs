namespace Engine.Tweening;

/// <summary>
/// The easing curves: ratio in [0, 1] to eased ratio (0 at the start, 1 at the end, except shake and punch,
/// which end where they started).
/// </summary>
public static class Easing
{
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(TweenEase ease, float t, float overshoot = 1f)
    {
        switch (ease)
        {
            case TweenEase.Linear: return t;
            case TweenEase.InSine: return 1f - MathF.Cos(t * HalfPi);
            case TweenEase.OutSine: return MathF.Sin(t * HalfPi);
            case TweenEase.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case TweenEase.InQuad: return t * t;
            case TweenEase.OutQuad: return t * (2f - t);
            case TweenEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case TweenEase.InCubic: return t * t * t;
            case TweenEase.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case TweenEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case TweenEase.InQuart: return t * t * t * t;
            case TweenEase.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case TweenEase.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Cube(1f - t) * (1f - t);
            case TweenEase.InQuint: return t * t * t * t * t;
            case TweenEase.OutQuint: { var u = 1f - t; return 1f - u * u * u * u * u; }
            case TweenEase.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Cube(1f - t) * (1f - t) * (1f - t);
            case TweenEase.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case TweenEase.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case TweenEase.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case TweenEase.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case TweenEase.OutCirc: { var u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case TweenEase.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - Square(-2f * t + 2f))) + 1f);
            case TweenEase.InBounce: return 1f - BounceOut(1f - t);
            case TweenEase.OutBounce: return BounceOut(t);
            case TweenEase.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * (1f + BounceOut(2f * t - 1f));
            case TweenEase.InBack: { var s = 1.70158f * overshoot; return t * t * ((s + 1f) * t - s); }
            case TweenEase.OutBack: { var s = 1.70158f * overshoot; var u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case TweenEase.InOutBack:
                {
                    var s = 1.70158f * overshoot * 1.525f;
                    if (t < 0.5f) { var a = 2f * t; return 0.5f * (a * a * ((s + 1f) * a - s)); }
                    var b = 2f * t - 2f;
                    return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
                }
            case TweenEase.InElastic: return 1f - ElasticOut(1f - t, overshoot);
            case TweenEase.OutElastic: return ElasticOut(t, overshoot);
            case TweenEase.InOutElastic:
                return t < 0.5f ? 0.5f * (1f - ElasticOut(1f - 2f * t, overshoot)) : 0.5f * (1f + ElasticOut(2f * t - 1f, overshoot));
            case TweenEase.Spring:
                // A damped swing past the end; cos(4.5π) = 0 puts it exactly on the end at t = 1.
                return t >= 1f ? 1f : 1f - MathF.Cos(t * 4.5f * MathF.PI) * MathF.Exp(-6f * t);
            case TweenEase.Shake:
                // One full swing: out to +1 at a quarter, back through the start at the middle, −1 at three
                // quarters, exactly at rest at both ends so repeated shakes join without a jump.
                return t <= 0f || t >= 1f ? 0f : MathF.Sin(t * MathF.Tau) * overshoot;
            case TweenEase.Punch:
                // Peaks at about 1 early on, then rings down to rest at the start.
                return MathF.Sin(t * 3f * MathF.PI) * (1f - t) * (1f - t) * 1.45f * overshoot;
            default: return t;
        }
    }

    static float Square(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Overshoot scales the swing's amplitude (at least 1 so the curve still ends on the end value).
    static float ElasticOut(float t, float overshoot)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float period = 0.3f;
        var a = MathF.Max(1f, overshoot);
        var s = period / MathF.Tau * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * MathF.Tau / period) + 1f;
    }
}
