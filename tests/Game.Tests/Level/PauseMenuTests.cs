/*
 * Checks when PauseMenu may stop the clock and what starts it again. The constructor builds a
 * menu, its panel and a controller around a scripted input, and each test then plays button
 * presses, focus changes or level events into them a frame at a time. Time.TimeScale, menu.paused
 * and the panel's active flag have to agree after each step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Game.Core;
using Game.Effects;
using Game.Level.Ui;

namespace Game.Tests.Level;

public class PauseMenuTests : GameTest
{
    readonly ScriptedInput input = new(new Vector2(540, 960));
    readonly PauseMenu menu;
    readonly SceneObject panel;

    public PauseMenuTests()
    {
        PlayerInput.Source = input;
        var screens = new SceneObject("Screens");
        // Kept inactive while it is wired, so the components start up only once panel and
        // uiController are set.
        screens.SetActive(false);
        panel = new SceneObject("Pause Panel", screens.Transform);
        menu = screens.AddComponent<PauseMenu>();
        menu.panel = panel;
        var controller = screens.AddComponent<UIController>();
        // With the loader off, Retry runs the controller's callbacks without loading a scene.
        controller.useLevelLoader = false;
        menu.uiController = controller;
        screens.SetActive(true);
        Frames(1);
    }

    /// <summary>
    /// One frame held and one released, so the menu sees a whole press whichever edge it reacts to.
    /// </summary>
    void Press(Action<ScriptedInput, bool> button)
    {
        button(input, true);
        Frames(1);
        button(input, false);
        Frames(1);
    }

    static void Esc(ScriptedInput s, bool held) => s.Esc = held;
    static void PadStart(ScriptedInput s, bool held) => s.Pause = held;

    void Start()
    {
        menu.Dispatch(GameEvent.LevelStart);
        Frames(1);
    }

    [Fact]
    public void NothingPausesBeforeTheLevelStarts()
    {
        Assert.False(panel.ActiveSelf);
        Press(Esc);
        Press(PadStart);
        // The direct call is refused too, so the rule sits in the menu and not just in its button
        // handling.
        menu.Pause();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscOrThePadsStartPausesUnderThePanelAndEitherGoesOn(bool escFirst)
    {
        Start();
        Press(escFirst ? Esc : PadStart);
        Assert.True(menu.paused && panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        var before = Time.TimeSinceStart;
        // Thirty frames pass without game time moving, so the pause stops the clock itself.
        Frames(30);
        Assert.Equal(before, Time.TimeSinceStart);
        // The other button resumes: when Esc paused, the pad's start goes on, and the reverse.
        Press(escFirst ? PadStart : Esc);
        Assert.False(menu.paused || panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void LosingTheFocusPausesAndGettingItBackDoesNot()
    {
        Start();
        input.Unfocused = true;
        Frames(1);
        Assert.True(menu.paused);
        input.Unfocused = false;
        // Several focused frames go by to show that only an explicit Resume ends the pause.
        Frames(5);
        Assert.True(menu.paused);
        menu.Resume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheLevelEndingLetsGoOfAPauseAndNoneFollows()
    {
        Start();
        menu.Pause();
        menu.Dispatch(GameEvent.LevelFail);
        Assert.False(menu.paused || panel.ActiveSelf);
        Press(Esc);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void RetryStartsTheClockAndHidesThePanel()
    {
        Start();
        menu.Pause();
        // Puts a second hold on the clock beside the menu's own; Retry has to release both or the
        // next run would start frozen.
        TimeScale.FramePause(50);
        menu.Retry();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeScale.framePause || TimeScale.mainLoopPause);
        Assert.False(panel.ActiveSelf);
    }
}
