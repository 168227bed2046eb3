/*
 * Checks a label that moves its shown figure towards a target, in one of two ways: Add and Minus
 * count by one per refreshDuration, while To runs the whole distance within a single
 * refreshDuration. Tests make a label with a known start, change the target, then step frames with
 * Run and compare figure, targetFigure and the text. Two tweens carry the state between calls:
 * refreshTween drives the count and labelScaleTween the pulse. Comparing their unwrapValue tells
 * whether a call kept the running tween or began another.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public class SceneFigureLabelTests : GameTest
{
    // 1/64 s frames and a tick of 1/32 s: one count step every two frames, exactly.
    const float Step = 1f / 64f;

    /// <summary>
    /// SetFigure comes last, when the text is wired, and sets the figure without counting, so a
    /// test begins at rest on its start value.
    /// </summary>
    static SceneFigureLabel Label(int start)
    {
        var so = new SceneObject("seats");
        var text = new SceneObject("text", so.Transform).AddComponent<TextLabel>();
        var l = so.AddComponent<SceneFigureLabel>();
        l.label = text;
        l.refreshDuration = 1f / 32f;
        l.SetFigure(start);
        return l;
    }

    static void Run(int frames) => Frames(frames, Step);

    static float Scale(SceneFigureLabel l) => l.label!.Transform.LocalScale.X;

    [Fact]
    public void SetFigureShowsAtOnceAndCountingStepsByOneWithAPulse()
    {
        var l = Label(30);
        Assert.Equal("30", l.label!.text);
        l.Add(3);
        Assert.Equal(33, l.targetFigure);
        Assert.Equal(30, l.figure);
        var shown = new List<string>();
        // Samples after each frame, as the end value alone would not show the pace: three steps at
        // two frames each fill the six frames.
        for (var i = 0; i < 6; i++) { Run(1); shown.Add(l.label.text); }
        Assert.Equal(new[] { "30", "31", "31", "32", "32", "33" }, shown);
        Assert.True(Scale(l) > 1.2f);   // still enlarged when the count ends early
        Assert.False(l.refreshTween.isTweening);
        Run(12);
        Assert.Equal(1f, Scale(l), 4);
    }

    /// <summary>
    /// After two frames the figure is 1 and the target goes from 2 to 7. Ten more frames bring it
    /// to 6 and another two to 7, which holds only if the second Add did not restart the tick.
    /// </summary>
    [Fact]
    public void RaisingTheTargetDuringACountKeepsTheSameCountAndPulsesOnce()
    {
        var l = Label(0);
        l.Add(2);
        var timer = l.refreshTween.unwrapValue;
        var pulse = l.labelScaleTween.unwrapValue;
        Run(2);
        l.Add(5);
        Assert.Equal(timer, l.refreshTween.unwrapValue);
        Assert.Equal(pulse, l.labelScaleTween.unwrapValue);
        Run(10);
        Assert.Equal(6, l.figure);
        Assert.True(l.refreshTween.isTweening);
        Run(2);
        Assert.Equal("7", l.label!.text);
        Assert.False(l.refreshTween.isTweening);
        Assert.NotEqual(pulse, l.labelScaleTween.unwrapValue);   // the shrink back
    }

    [Fact]
    public void LoweringTheTargetBelowTheShownFigureReversesTheCount()
    {
        var l = Label(10);
        l.Add(5);
        Run(4);
        Assert.Equal(12, l.figure);
        // The target is written directly, with no call to start a count, so the running count must
        // look at it on each tick: from 12 it steps 11, 10, 9 in six frames and stops.
        l.targetFigure = 9;
        Run(6);
        Assert.Equal(9, l.figure);
        Assert.False(l.refreshTween.isTweening);
    }

    /// <summary>
    /// With nothing to count the pulse still plays, and the first tick, two frames later, ends the
    /// count without stepping past the target.
    /// </summary>
    [Fact]
    public void CountingAtTheTargetPulsesAndTheFirstTickEndsIt()
    {
        var l = Label(4);
        l.UpdateFigureByDelta();
        Assert.True(l.labelScaleTween.isTweening);
        Run(2);
        Assert.Equal(4, l.figure);
        Assert.False(l.refreshTween.isTweening);
    }

    [Theory]
    // start, minus, expected target
    [InlineData(5, 3, 2)]
    [InlineData(5, 5, 0)]
    [InlineData(5, 10, 0)]
    [InlineData(0, 1, 0)]
    public void MinusNeverGoesBelowZero(int start, int minus, int expected)
    {
        var l = Label(start);
        l.Minus(minus);
        Assert.Equal(expected, l.targetFigure);
        // Two frames for each of at most start steps, plus four to spare; a start of 5 gets 14
        // frames.
        Run(2 * start + 4);
        Assert.Equal(expected, l.figure);
    }

    [Fact]
    public void AddHasNoUpperBound()
    {
        // Leaves room for the 3 that is added, so the sum stays within int and a cap would show up
        // as a smaller target.
        var l = Label(int.MaxValue - 5);
        l.Add(3);
        Assert.Equal(int.MaxValue - 2, l.targetFigure);
    }

    /// <summary>
    /// The new target is reached by the count already going, one by one: six steps at two frames
    /// make the 12 frames, where a run would have taken two.
    /// </summary>
    [Fact]
    public void ToDuringACountIsStoredButStartsNoRun()
    {
        var l = Label(0);
        l.Add(2);
        var timer = l.refreshTween.unwrapValue;
        l.To(6);
        Assert.Equal(6, l.targetFigure);
        Assert.Equal(timer, l.refreshTween.unwrapValue);
        Run(12);
        Assert.Equal(6, l.figure);
    }

    [Fact]
    public void ARunToTheTargetTakesOneRefreshWithoutAPulse()
    {
        var l = Label(0);
        // A quarter second is 16 frames, which gives the run a middle to look at: 8 frames in,
        // half of 3700 is 1850.
        l.refreshDuration = 0.25f;
        l.To(3700);
        Assert.False(l.labelScaleTween.isTweening);
        Run(8);   // 0.125 s: half way
        Assert.Equal(1850, l.figure);
        Assert.Equal("1850", l.label!.text);
        Run(8);
        Assert.Equal(3700, l.figure);
        Assert.Equal(1f, Scale(l));
        // A count by one does not start while a run goes: the run ends on its own target, the new one waits.
        l.To(0);
        l.Add(1);
        Run(20);
        // The run keeps the end it was started with, 0, while the stored target is already 1.
        // Nothing is left running, so the difference stays until another call starts a count.
        Assert.Equal((0, 1), (l.figure, l.targetFigure));
        Assert.False(l.refreshTween.isTweening);
    }

    [Fact]
    public void APulseDuringAShrinkBackGrowsFromTheScaleItHadReached()
    {
        var l = Label(0);
        l.Add(1);
        Run(2);   // the count ends at once; the label shrinks back from where its grow reached
        Run(3);
        var reached = Scale(l);
        Assert.InRange(reached, 1.01f, 1.49f);
        // Ten steps take 20 frames, so the count is still going after the seven below and has not
        // yet started the next shrink.
        l.Add(10);   // long enough for the grow to finish
        Run(7);       // 0.11 s: the new grow is done, the count goes on
        Assert.True(l.refreshTween.isTweening);
        // 1.5 times the scale the shrink had reached, not 1.5.
        Assert.Equal(1.5f * reached, Scale(l), 3);
    }

    [Fact]
    public void ACountShorterThanThePulseCutsTheGrowShort()
    {
        var l = Label(0);
        l.Add(2);   // two ticks: 1/16 s, less than the 0.1 s grow
        float peak = 1f;
        // Looks at each frame because the turning point falls inside the run; the four frames of
        // counting stop the grow before it gets to 1.5.
        for (var i = 0; i < 20; i++) { Run(1); peak = MathF.Max(peak, Scale(l)); }
        Assert.InRange(peak, 1.1f, 1.4f);
        Assert.Equal(1f, Scale(l), 4);
    }

    /// <summary>
    /// The figure is kept apart from its display, so a missing label costs only the text and the
    /// pulse.
    /// </summary>
    [Fact]
    public void WithoutALabelItStillCounts()
    {
        var l = new SceneObject("bare").AddComponent<SceneFigureLabel>();
        l.refreshDuration = 1f / 32f;
        l.Add(2);
        Run(6);
        Assert.Equal(2, l.figure);
    }
}
