/*
 * Plays a whole level scene, from first input through win or fail to retry, with scripted input.
 * Build runs at each load and replaces the manager, controller, calls and reset fields, so a test
 * must use the fields again after a load and not keep old references. Input is set first and then
 * takes effect as Frames runs, and the outcome is read from the shown panel, the Calls counters,
 * the loads counter or RunReport. UIManager's star and score totals are static and are put back by
 * a load.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Ui;
using Game.Core;
using Game.Input;
using Game.Level;
using Game.Level.Ui;

namespace Game.Tests.Level;

/// <summary>A level scene built in code: the four screens, the controller, the first-input and reset checks, and a button.</summary>
public class ScreensTests : GameTest
{
    /// <summary>
    /// Counts what the controller's callbacks and the level events reach. It is created anew in
    /// Build, so its counters start at zero after each load, while loads on the test class keeps
    /// adding up.
    /// </summary>
    public sealed class Calls : Behaviour
    {
        public int resets, nexts, starts, levelResets;
        public void Reset() => resets++;
        public void Next() => nexts++;
        protected override void Awake()
        {
            this.Add(GameEvent.LevelStart, () => starts++);
            this.Add(GameEvent.LevelReset, () => levelResets++);
        }
    }

    readonly ScriptedInput input = new(new Vector2(540, 960));
    /// <summary>
    /// Goes up once per Build and is 1 when a test begins, because the constructor has already
    /// loaded the scene.
    /// </summary>
    int loads;
    UIManager manager = null!;
    UIController controller = null!;
    Calls calls = null!;
    CheckResetScene reset = null!;
    /// <summary>
    /// Read only inside Build, so a change takes effect at the next load.
    /// </summary>
    bool useLoader = true;

    // The button sits at the bottom centre: 300x120 canvas units are 150x60 px at 540x960.
    static readonly Vector2 OnButton = new(270, 900), OffButton = new(270, 300);

    public ScreensTests()
    {
        PlayerInput.Source = input;
        SceneManager.SetBuildList(new[] { new BuildEntry("Level", Builder: _ => Build()) });
        SceneManager.LoadNow(0);
        Frames(1);
    }

    void Build()
    {
        loads++;
        calls = new SceneObject("calls").AddComponent<Calls>();
        var screens = new SceneObject("screens");
        manager = screens.AddComponent<UIManager>();
        SceneObject Panel(string name) => new(name, screens.Transform);
        manager.blackBG = Panel("black");
        manager.whiteBG = Panel("white");
        manager.startPanel = Panel("start");
        manager.inGamePanel = Panel("ingame");
        manager.failPanel = Panel("fail");
        manager.winPanel = Panel("win");
        controller = screens.AddComponent<UIController>();
        controller.mainManager = manager;
        controller.listenToGameEvent = true;
        controller.useLevelLoader = useLoader;
        controller.resetCallback.AddBinding(calls, nameof(Calls.Reset));
        controller.nextLevelCallback.AddBinding(calls, nameof(Calls.Next));
        screens.AddComponent<CheckFirstInput>();
        reset = screens.AddComponent<CheckResetScene>();
        screens.AddComponent<LevelResult>();

        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var rt = new SceneObject("button", canvas.Transform).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        // 120 canvas units up are 60 px, which puts the centre at y = 960 - 60 = 900, the point
        // OnButton taps.
        rt.anchoredPosition = new Vector2(0, 120);
        rt.sizeDelta = new Vector2(300, 120);
        rt.AddComponent<Image>();
        rt.AddComponent<Engine.Ui.Button>();
    }

    /// <summary>
    /// The pointer is moved before it is held, so the press begins at the given place and the
    /// button check judges the right spot.
    /// </summary>
    void Tap(Vector2 at)
    {
        input.Pointer = at;
        input.PointerHeld = true;
        Frames(1);
        input.PointerHeld = false;
        Frames(1);
    }

    string Shown() => manager.ShownPanel?.Name ?? "none";

    [Fact]
    public void LabelsStandingInTheWorldGoWhenAnEndScreenCoversThem()
    {
        var seats = new SceneObject("seats").AddComponent<Engine.Rendering.TextLabel>();
        manager.ShowInGamePanel();
        Assert.True(seats.Enabled);
        manager.ShowFailPanel();
        Assert.False(seats.Enabled);
        // Switched on again so that the win screen has to hide it by itself and cannot pass on the
        // fail screen's work.
        seats.Enabled = true;
        manager.ShowWinPanel();
        Assert.False(seats.Enabled);
    }

    [Fact]
    public void TheFirstTouchStartsTheLevelOnceAndATouchOnAButtonDoesNotCount()
    {
        Assert.Equal("start", Shown());
        Tap(OnButton);
        Assert.Equal("start", Shown());
        Assert.Equal(0, calls.starts);

        Tap(OffButton);
        Assert.Equal("ingame", Shown());
        Assert.Equal(1, calls.starts);
        Tap(OffButton);
        // Once the level runs, neither a second tap nor a held axis may raise LevelStart again, so
        // the count stays at 1.
        input.Horizontal = 1f;
        Frames(2);
        Assert.Equal(1, calls.starts);

        // Every load starts over.
        SceneManager.LoadNow(0);
        // Released before any frame runs; an axis still held would start the fresh level at once
        // and the start panel would never be seen.
        input.Horizontal = 0f;
        Frames(2);
        Assert.Equal("start", Shown());
        Tap(OffButton);
        // This is 1 and not 2 because the load replaced calls with a new counter.
        Assert.Equal(1, calls.starts);
    }

    [Theory]
    [InlineData("fire")]
    [InlineData("horizontal")]
    [InlineData("vertical")]
    [InlineData("shoulder")]
    public void ConfirmOrAnyAxisStartsTheLevel(string how)
    {
        switch (how)
        {
            case "fire": input.Confirm = true; break;
            case "horizontal": input.Horizontal = -1f; break;
            case "vertical": input.Vertical = 0.3f; break;
            default: input.Shoulder = 1f; break;
        }
        // The input stays held for all three frames, so a count of 1 also shows that holding it
        // does not start the level repeatedly.
        Frames(3);
        Assert.Equal(1, calls.starts);
        Assert.Equal("ingame", Shown()); // through the controller's LevelStart listener
    }

    [Fact]
    public void FireIsThePressAndConfirmTheReleaseOfTheSameButton()
    {
        // The expected entries follow the button: the press frame gives Fire alone, the held frame
        // neither, the release frame Confirm alone. Esc is read while still held and gives False,
        // since it too waits for release.
        var log = new List<string>();
        input.Confirm = true;
        Frames(1);
        log.Add($"{GameInput.Button.Fire()}/{GameInput.Button.Confirm()}");
        Frames(1);
        log.Add($"{GameInput.Button.Fire()}/{GameInput.Button.Confirm()}");
        input.Confirm = false;
        Frames(1);
        log.Add($"{GameInput.Button.Fire()}/{GameInput.Button.Confirm()}");
        input.Esc = true;
        Frames(1);
        log.Add($"{GameInput.Button.Esc()}");
        Assert.Equal(new[] { "True/False", "False/False", "False/True", "False" }, log);
    }

    [Fact]
    public void EachScreenOperationSetsEveryPanel()
    {
        bool On(SceneObject? so) => so!.ActiveSelf;
        // The calls build on one another: fail turns the black background on, win leaves it, white
        // swaps it, and the in-game panel clears both.
        manager.ShowFailPanel();
        Assert.Equal("fail", Shown());
        Assert.True(On(manager.blackBG));
        Assert.False(On(manager.whiteBG));
        manager.ShowWinPanel();           // backgrounds stay
        Assert.Equal("win", Shown());
        Assert.True(On(manager.blackBG));
        manager.ShowWhiteBG();
        Assert.False(On(manager.blackBG));
        Assert.True(On(manager.whiteBG));
        manager.ShowInGamePanel();
        Assert.Equal("ingame", Shown());
        Assert.False(On(manager.whiteBG) || On(manager.blackBG));
        manager.ShowStartPanel();
        Assert.Equal("start", Shown());
        Assert.False(On(manager.failPanel) || On(manager.winPanel) || On(manager.inGamePanel));
    }

    [Fact]
    public void FailAndWinShowTheirScreensAndReachTheRunsReport()
    {
        Tap(OffButton);
        // Set after the tap has started the level, and before LevelComplete, which is when the
        // totals have to be in place for the report.
        UIManager.totalStar = 2f;
        UIManager.totalScore = 1500f;
        calls.Dispatch(GameEvent.LevelComplete);
        Frames(1);
        Assert.Equal("win", Shown());
        Assert.Equal(Outcome.Win, RunReport.Outcome);
        Assert.Contains("outcome=win stars=2 score=1500", RunReport.ResultLine(1), StringComparison.Ordinal);
        calls.Dispatch(GameEvent.LevelFail); // the first outcome of a load stands
        Assert.Equal(Outcome.Win, RunReport.Outcome);

        SceneManager.LoadNow(0);
        Frames(1);
        Assert.Equal(Outcome.Running, RunReport.Outcome);
        // The load brought the stars from 2 back to 3 and the score from 1500 back to 0, so one
        // run's totals do not carry into the next.
        Assert.Equal(3f, UIManager.totalStar);
        Assert.Equal(0f, UIManager.totalScore);
        calls.Dispatch(GameEvent.LevelFail);
        Assert.Equal("fail", Shown());
        Assert.Equal(Outcome.Fail, RunReport.Outcome);
    }

    [Fact]
    public void ConfirmOnTheFailScreenRetriesAndOnTheWinScreenGoesOn()
    {
        Tap(OffButton);
        calls.Dispatch(GameEvent.LevelFail);
        // Holding confirm does nothing yet, so loads is still 1. The release triggers the retry,
        // and the second frame gives the load time to run.
        input.Confirm = true;
        Frames(1);
        Assert.Equal(1, loads);
        input.Confirm = false;
        Frames(2);
        Assert.Equal(2, loads);           // no loader in this build: both go through the active scene

        Tap(OffButton);
        calls.Dispatch(GameEvent.LevelComplete);
        input.Confirm = true;
        Frames(1);
        input.Confirm = false;
        Frames(2);
        Assert.Equal(3, loads);
    }

    [Fact]
    public void ConfirmPressesTheShownScreensButtonWhatEverItIsBoundTo()
    {
        var canvas = new SceneObject("win canvas", manager.winPanel!.Transform).AddComponent<Canvas>();
        // Placed ahead of the usable button, so picking the first button found would run Reset.
        // Expecting (0, 1) proves that a button that is not interactable is passed over.
        var disabled = new SceneObject("disabled", canvas.Transform).AddComponent<Engine.Ui.Button>();
        disabled.interactable = false;
        disabled.onClick.AddBinding(calls, nameof(Calls.Reset));
        var next = new SceneObject("next", canvas.Transform).AddComponent<Engine.Ui.Button>();
        next.onClick.AddBinding(calls, nameof(Calls.Next));

        Tap(OffButton);
        calls.Dispatch(GameEvent.LevelComplete);
        input.Confirm = true;
        Frames(1);
        input.Confirm = false;
        Frames(2);
        Assert.Equal((0, 1), (calls.resets, calls.nexts));
        Assert.Equal(1, loads);                 // the button's binding ran instead of the loader
    }

    [Fact]
    public void WithoutTheLoaderRetryAndNextOnlyRunTheirCallbacks()
    {
        useLoader = false;
        // The scene has to be built again for useLoader to reach the controller. The extra load is
        // why the count is taken afterwards, in before.
        SceneManager.LoadNow(0);
        Frames(1);
        var before = loads;
        controller.ResetLevel();
        controller.NextLevel();
        controller.NextLevel();
        // Gives a wrongly requested load the frames it would need to show up in loads.
        Frames(2);
        Assert.Equal(before, loads);
        Assert.False(SceneManager.LoadPending);
        Assert.Equal((1, 2), (calls.resets, calls.nexts));
    }

    [Fact]
    public void EscReloadsTheLevelOrRaisesLevelReset()
    {
        input.Esc = true;
        Frames(1);
        Assert.Equal(1, loads);           // on release, not on press
        input.Esc = false;
        Frames(2);
        Assert.Equal(2, loads);

        // Has to come after the reload, because Build assigned a new reset object. From here Esc
        // raises LevelReset on release and loads stays at 2.
        reset.OnReset = CheckResetScene.Type.LevelResetEvent;
        input.Esc = true;
        Frames(1);
        input.Esc = false;
        Frames(2);
        Assert.Equal(2, loads);
        Assert.Equal(1, calls.levelResets);
    }
}
