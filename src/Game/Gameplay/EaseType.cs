using Engine.Tweening;

namespace Game.Gameplay;

/// <summary>
/// The tween engine's easing for a family of <see cref="Ease"/> in its in, out and in-out forms.
/// <see cref="Ease.Elastic"/>, and any value outside the list, is linear in all three forms, not elastic.
/// </summary>
public static class EaseType
{
    public static TweenEase In(Ease ease) => Pick(ease, 0);

    public static TweenEase Out(Ease ease) => Pick(ease, 1);

    public static TweenEase InOut(Ease ease) => Pick(ease, 2);

    // The engine lists each family as In, Out, InOut in a row, from InSine on, in this enumeration's order.
    static TweenEase Pick(Ease ease, int variant) =>
        ease is >= Ease.Sine and <= Ease.Back ? TweenEase.InSine + (int)ease * 3 + variant : TweenEase.Linear;
}
