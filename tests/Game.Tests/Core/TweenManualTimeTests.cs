/*
 * Checks TweenManualTime, the single driver object that advances stop-motion tweens in fixed steps
 * of its static deltaTime. UseStopMotion creates the driver on demand and EnsureInstance returns
 * the existing one. The driver outlives scene loads, while an engine reset clears both the
 * instance and the step.
 */
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Core;

public class TweenManualTimeTests : GameTest
{
    [Fact]
    public void StopMotionJumpsATenthOfASecondEveryTenthOfARealSecond()
    {
        var so = new SceneObject("m");
        var values = new List<float>();
        so.Tween(0f, 1f, 1f).UseStopMotion().SetOnUpdate(values.Add);
        Assert.True(TweenManualTime.alreadyHaveInstance);
        Assert.Equal("~TweenManualTime", TweenManualTime.instance!.Name);
        Frames(30, 0.02f);   // 0.6 s of real time
        Assert.Equal(0.6f, values[^1], 3);
        var distinct = values.Distinct().Count();
        // The steps 0.1 to 0.6 give six values, and a first update at 0 would make seven.
        Assert.InRange(distinct, 6, 7);   // moves in 0.1 steps, holding still between
        // Ten times each value must be a whole number, so a value between steps fails.
        Assert.All(values, v => Assert.Equal(0f, v * 10f - MathF.Round(v * 10f), 3));
    }

    [Fact]
    public void ASecondDriverRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        var first = TweenManualTime.EnsureInstance();
        Assert.Same(first, TweenManualTime.EnsureInstance());
        var extra = new SceneObject("x").AddComponent<TweenManualTime>();
        // The surplus component removes itself during this frame.
        Frames(1);
        Assert.False(extra.IsAlive);
        Assert.Same(first, TweenManualTime.instance);
        Engine.Scenes.SceneManager.LoadNow(new Engine.Scenes.BuildEntry("other"));
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void AnEngineResetForgetsTheDriverAndItsStep()
    {
        TweenManualTime.EnsureInstance();
        TweenManualTime.deltaTime = 0.25f;
        Engine.Runtime.EngineLoop.Reset();
        Assert.Null(TweenManualTime.instance);
        Assert.Equal(0.1f, TweenManualTime.deltaTime);
        // The left argument is read first, while the instance is still null, so the assertion
        // holds once EnsureInstance returns a driver.
        Assert.NotSame(TweenManualTime.instance, TweenManualTime.EnsureInstance());
    }
}
