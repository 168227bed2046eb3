/*
 * Checks the curves behind Easing.Evaluate, which needs no running engine, so the class has no
 * base fixture and no shared state. One sweep takes its cases from the enum itself and tests end
 * values and bounds for every ease. The remaining tests pin the shape of single families: the
 * middle of the in-out curves, the back swing, and the two eases that come back to 0, Shake and
 * Punch.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The cases are read from the enum, so a new ease joins the sweep without an edit here. One
    /// that ends at 0 rather than 1 must also be added to restsAtStart.
    /// </summary>
    public static TheoryData<TweenEase> AllEases()
    {
        var data = new TheoryData<TweenEase>();
        foreach (var e in Enum.GetValues<TweenEase>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void CurvesStartAtZeroAndEndAtOneOrBackAtRest(TweenEase ease)
    {
        var restsAtStart = ease is TweenEase.Shake or TweenEase.Punch;
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(restsAtStart ? 0f : 1f, Easing.Evaluate(ease, 1f), 4);
        // The bound of 2 leaves room for curves that overshoot 1 or dip below 0, while NaN,
        // infinity or a runaway value fails with the ease and time in the message.
        for (var i = 0; i <= 100; i++)
        {
            var v = Easing.Evaluate(ease, i / 100f);
            Assert.True(float.IsFinite(v) && MathF.Abs(v) < 2f, $"{ease} at {i / 100f} = {v}");
        }
    }

    [Theory]
    [InlineData(TweenEase.InOutSine)]
    [InlineData(TweenEase.InOutQuad)]
    [InlineData(TweenEase.InOutCubic)]
    [InlineData(TweenEase.InOutQuart)]
    [InlineData(TweenEase.InOutQuint)]
    [InlineData(TweenEase.InOutExpo)]
    [InlineData(TweenEase.InOutCirc)]
    [InlineData(TweenEase.InOutBounce)]
    [InlineData(TweenEase.InOutBack)]
    [InlineData(TweenEase.InOutElastic)]
    public void InOutCurvesPassTheMiddleAtTheMiddle(TweenEase ease) =>
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);

    [Fact]
    public void OvershootWidensTheBackSwing()
    {
        // The third argument widens the overshoot. At 0.7 an OutBack curve is already past 1 and
        // on its way back, so both samples lie above the target.
        var standard = Easing.Evaluate(TweenEase.OutBack, 0.7f, 1f);
        var wide = Easing.Evaluate(TweenEase.OutBack, 0.7f, 3f);
        Assert.True(standard > 1f);
        Assert.True(wide > standard);
        Assert.True(Easing.Evaluate(TweenEase.InBack, 0.2f) < 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, -1f)]
    [InlineData(1f, 0f)]
    public void ShakeSwingsOutAndBackOncePerRun(float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(TweenEase.Shake, t), 5);
        // The third argument scales the swing of a shake: at t = 0.25 the value 1 becomes 0.5.
        Assert.Equal(expected * 0.5f, Easing.Evaluate(TweenEase.Shake, t, 0.5f), 5);
    }

    [Fact]
    public void ShakeLeavesAndReachesRestWithoutAJump()
    {
        // Repeated shakes run end to start: the values just inside both ends must be near the rest value.
        Assert.InRange(Easing.Evaluate(TweenEase.Shake, 1e-3f), 0f, 0.01f);
        Assert.InRange(Easing.Evaluate(TweenEase.Shake, 1f - 1e-3f), -0.01f, 0f);
        // Compared without a tolerance: the rounding residue of a float sine after a full turn
        // would fail here, and the end must be exactly 0.
        Assert.Equal(0f, Easing.Evaluate(TweenEase.Shake, 1f));
    }

    [Fact]
    public void PunchSpringsOutTowardTheEnd()
    {
        var peak = 0f;
        for (var i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(TweenEase.Punch, i / 100f));
        Assert.InRange(peak, 0.8f, 1.2f);
    }
}
