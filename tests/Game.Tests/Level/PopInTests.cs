/*
 * Tests the pop animation that a button plays each time its panel is shown. Game time is stopped
 * throughout, so the animation can only advance on unscaled time. The test first follows one full
 * showing, then hides the panel half way and shows it again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Game.Level.Ui;

namespace Game.Tests.Level;

public class PopInTests : GameTest
{
    [Fact]
    public void EachShowingGrowsFromSmallPastItsSizeAndSettlesThereEvenWhenTheGameIsPaused()
    {
        var panel = new SceneObject("panel");
        // The panel is hidden while the button is set up, so size and delay are in place before
        // the first showing.
        panel.SetActive(false);
        var button = new SceneObject("button", panel.Transform);
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        var pop = button.AddComponent<PopIn>();
        pop.delay = 0.125f;
        Time.TimeScale = 0f;

        panel.SetActive(true);
        // The start is 0.4 of the button's own size: 0.4 * 2 = 0.8, set at once without a frame.
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 4);
        Frames(2);                              // still waiting out the delay
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 4);
        var peak = 0f;
        for (var i = 0; i < 8; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, button.Transform.LocalScale.X);
        }
        Assert.True(peak > 2f, $"overshoots its size (peak {peak})");
        // Exact equality: the animation must end on the size itself, leaving no rest of the
        // overshoot.
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);

        // Hidden half way, it is left at its size; shown again it starts over from small.
        panel.SetActive(false);
        panel.SetActive(true);
        Frames(4);
        panel.SetActive(false);
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
        Assert.False(pop.popTween.isTweening);
        panel.SetActive(true);
        // Again 0.4 * 2, so the half-grown scale was not taken as the button's new size.
        Assert.Equal(0.8f, button.Transform.LocalScale.X, 4);
    }
}
