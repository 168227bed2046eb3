/*
 * Pins how EaseType turns an Ease family into its in, out and in-out TweenEase, and which numbers
 * the families carry. The table feeds one theory that checks the three lookups together.
 */
using Engine.Tweening;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public class EaseTypeTests
{
    /// <summary>
    /// Elastic is a defined family but maps to Linear in all three forms. Values outside the enum,
    /// above or below, also fall back to Linear and do not throw.
    /// </summary>
    public static TheoryData<Ease, TweenEase, TweenEase, TweenEase> Table => new()
    {
        { Ease.Sine, TweenEase.InSine, TweenEase.OutSine, TweenEase.InOutSine },
        { Ease.Quad, TweenEase.InQuad, TweenEase.OutQuad, TweenEase.InOutQuad },
        { Ease.Cubic, TweenEase.InCubic, TweenEase.OutCubic, TweenEase.InOutCubic },
        { Ease.Quart, TweenEase.InQuart, TweenEase.OutQuart, TweenEase.InOutQuart },
        { Ease.Quint, TweenEase.InQuint, TweenEase.OutQuint, TweenEase.InOutQuint },
        { Ease.Expo, TweenEase.InExpo, TweenEase.OutExpo, TweenEase.InOutExpo },
        { Ease.Circ, TweenEase.InCirc, TweenEase.OutCirc, TweenEase.InOutCirc },
        { Ease.Bounce, TweenEase.InBounce, TweenEase.OutBounce, TweenEase.InOutBounce },
        { Ease.Back, TweenEase.InBack, TweenEase.OutBack, TweenEase.InOutBack },
        { Ease.Elastic, TweenEase.Linear, TweenEase.Linear, TweenEase.Linear },
        { (Ease)42, TweenEase.Linear, TweenEase.Linear, TweenEase.Linear },
        { (Ease)(-1), TweenEase.Linear, TweenEase.Linear, TweenEase.Linear },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachFamilyMapsToItsThreeEasings(Ease ease, TweenEase inEase, TweenEase outEase, TweenEase inOutEase)
    {
        Assert.Equal(inEase, EaseType.In(ease));
        Assert.Equal(outEase, EaseType.Out(ease));
        Assert.Equal(inOutEase, EaseType.InOut(ease));
    }

    [Fact]
    public void TheFamiliesHaveTheirNumbers()
    {
        // GetValues returns the members ordered by value, so this demands exactly 0 to 9 without
        // gaps. Adding or renumbering a family fails here.
        Assert.Equal(Enumerable.Range(0, 10).ToArray(), Enum.GetValues<Ease>().Select(e => (int)e).ToArray());
    }
}
