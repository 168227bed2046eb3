/*
 * Drives the event system with a scripted pointer and checks hits, hover, presses, clicks, sounds
 * and tints. Most tests call BuildScreen, which binds two buttons to a Counter, then queue pointer
 * changes with Press, Move and Release and run them with Frames. The first frame run is number 1,
 * and a change must be queued before its frame runs. A test that inspects a state halfway through
 * a gesture therefore splits its Frames calls at that point. The topmost-hit test needs no frames,
 * as it asks RaycastNow directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class EventSystemTests : UiTest
{
    /// <summary>Something a scene binds a button to.</summary>
    public sealed class Counter : Behaviour
    {
        public int retries, nexts;
        public readonly List<string> log = new();
        /// <summary>
        /// Logs the frame number too, so a test can tell in which frame the click arrived and not
        /// just that it did.
        /// </summary>
        public void Retry() { retries++; log.Add($"retry@{Time.FrameCount}"); }
        public void Next() { nexts++; log.Add($"next@{Time.FrameCount}"); }
    }

    /// <summary>A first-touch reader, as the level's start check does it.</summary>
    sealed class FirstTouch : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Reads the hit state in the frame the press begins, so the event system must have handled
        /// that frame's pointer before Update runs. An answer left over from the button would log
        /// "ui" for a later press on empty space.
        /// </summary>
        protected internal override void Update()
        {
            if (PlayerInput.PointerDown) log.Add(EventSystem.IsPointerOverUI ? "ui" : "touch");
        }
    }

    Counter counter = null!;
    Button retry = null!, next = null!;

    // Pixel centres of the two buttons at 540x960 (canvas units are half pixels): retry left, next right.
    static readonly Vector2 RetryAt = new(270 - 100, 480), NextAt = new(270 + 100, 480), Empty = new(270, 100);

    /// <summary>
    /// The counter has to exist before the buttons, because MakeButton binds their onClick to it.
    /// </summary>
    Canvas BuildScreen()
    {
        var canvas = MakeCanvas();
        counter = new SceneObject("logic").AddComponent<Counter>();
        retry = MakeButton(canvas, "retry", new(-200, 0), nameof(Counter.Retry));
        next = MakeButton(canvas, "next", new(200, 0), nameof(Counter.Next));
        return canvas;
    }

    /// <summary>
    /// The 300x120 units are 150x60 pixels here, so the retry button covers x 95..245 and y
    /// 450..510 in window pixels. The label is stretched over the whole image and so lies on top of
    /// it at any point of the button.
    /// </summary>
    Button MakeButton(Canvas canvas, string name, Vector2 at, string method)
    {
        var img = Box(name, canvas.Transform, at, new(300, 120));
        var label = Rect(name + " label", img.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        label.text = name;
        label.raycastTarget = true; // hits on the label count for the button above it
        var b = img.AddComponent<Button>();
        b.onClick.AddBinding(counter, method);
        return b;
    }

    /// <summary>
    /// Position and held state change in the same frame, so no Move is needed first. Move leaves
    /// PointerHeld alone, which makes a Move between Press and Release a drag.
    /// </summary>
    void Press(int frame, Vector2 at) => Input.At(frame, s => { s.Pointer = at; s.PointerHeld = true; });
    void Move(int frame, Vector2 at) => Input.At(frame, s => s.Pointer = at);
    void Release(int frame, Vector2 at) => Input.At(frame, s => { s.Pointer = at; s.PointerHeld = false; });

    /// <summary>
    /// The release lands at (190, 490), away from the press at (170, 480) but still on the button,
    /// so it counts as a click. The log entry "retry@5" ties the call to the release frame, not to
    /// the press in frame 2.
    /// </summary>
    [Fact]
    public void ScriptedClickInvokesTheBoundMethodOnceBeforeUpdates()
    {
        BuildScreen();
        Move(1, RetryAt);
        Press(2, RetryAt);
        Release(5, RetryAt + new Vector2(20, 10));
        Frames(10);
        Assert.Equal(1, counter.retries);
        Assert.Equal(0, counter.nexts);
        Assert.Equal(new[] { "retry@5" }, counter.log);
    }

    /// <summary>
    /// Both buttons are clicked but just one has a sound. Assert.Single thus covers both halves of
    /// the test, and the count in nexts proves that the silent button really was clicked.
    /// </summary>
    [Fact]
    public void AClickPlaysTheButtonsSoundOnceAndAButtonWithoutOneIsSilent()
    {
        BuildScreen();
        retry.clickSound = Engine.Audio.AudioClip.FromSamples("tick", new float[441], 44100);
        retry.clickVolume = 0.5f;
        Press(2, RetryAt);
        Release(3, RetryAt);
        Press(5, NextAt);
        Release(6, NextAt);
        Frames(8);
        var play = Assert.Single(Engine.Audio.AudioSystem.Plays);
        Assert.Equal("tick", play.Clip.Name);
        Assert.Equal(0.5f, play.Volume);
        Assert.Equal(3, play.Frame);
        Assert.Equal(1, counter.nexts);
    }

    /// <summary>
    /// A click needs press and release on the same button. In both cases the held pointer passes
    /// over the next button, which must not take over the press.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PressOnOneButtonReleasedOnAnotherOrOutsideClicksNeither(bool releaseOnOther)
    {
        BuildScreen();
        Press(2, RetryAt);
        Move(3, NextAt);
        Release(4, releaseOnOther ? NextAt : Empty);
        Frames(8);
        Assert.Equal(0, counter.retries);
        Assert.Equal(0, counter.nexts);
        Assert.Null(EventSystem.PressedButton);
    }

    [Fact]
    public void PressThatLeavesAndComesBackStillClicks()
    {
        BuildScreen();
        Press(2, RetryAt);
        Move(3, Empty);
        Frames(3);
        // Read while the pointer is still held but off the button: it looks normal again, yet the
        // press is kept, so coming back and releasing in frame 6 clicks.
        Assert.Equal(Button.State.Normal, retry.CurrentState);
        Move(4, RetryAt);
        Release(6, RetryAt);
        Frames(4);
        Assert.Equal(1, counter.retries);
    }

    [Fact]
    public void ButtonPressedOnLabelChildClicksAndTintsItsGraphic()
    {
        BuildScreen();
        var labelPoint = RetryAt + new Vector2(5, 5);
        // Without a fade the tint reaches its target in the same frame, so it can be compared
        // exactly below.
        retry.fadeDuration = 0f;
        Move(1, labelPoint);
        Frames(2);
        // The hit itself is the label, the topmost graphic there; the hovered button is found from
        // it on the parent object.
        Assert.IsType<Text>(EventSystem.HitGraphic);
        Assert.Same(retry, EventSystem.HoveredButton);
        Assert.Equal(Button.State.Highlighted, retry.CurrentState);
        Assert.Equal(retry.highlightedColor, retry.targetGraphic!.Tint);
        Assert.Equal(Color.White, next.targetGraphic!.Tint);

        Press(3, labelPoint);
        Frames(1);
        Assert.Equal(Button.State.Pressed, retry.CurrentState);
        Assert.Equal(retry.pressedColor, retry.targetGraphic.Tint);
        Release(4, labelPoint);
        Frames(1);
        Assert.Equal(1, counter.retries);
    }

    [Fact]
    public void TintFadesOverTheFadeDuration()
    {
        BuildScreen();
        retry.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        retry.fadeDuration = 0.1f;
        Frames(1);
        Press(2, RetryAt);
        Frames(3); // 3 frames pressed at 1/60 s: halfway after 0.05 s
        // The red channel goes from 1 to 0.5, so half the fade gives 1 - 0.5 × 0.5 = 0.75. Ten
        // more frames run past the 0.1 s, and the tint must then stay at the target.
        Assert.Equal(0.75f, retry.targetGraphic!.Tint.R, 3);
        Frames(10);
        Assert.Equal(0.5f, retry.targetGraphic.Tint.R, 5);
    }

    [Fact]
    public void FirstTouchOverAButtonIsSeenAsUiAndTheTouchElsewhereIsNot()
    {
        BuildScreen();
        var reader = new SceneObject("reader").AddComponent<FirstTouch>();
        Press(2, RetryAt);
        Release(3, RetryAt);
        Press(5, Empty);
        Release(6, Empty);
        Frames(8);
        Assert.Equal(new[] { "ui", "touch" }, reader.log);
        Assert.Equal(1, counter.retries);
        // The last press began on empty space, so nothing may linger from the earlier one on the
        // button.
        Assert.False(EventSystem.PressStartedOverUI);
    }

    [Fact]
    public void TopmostHitWinsAndPassThroughSettingsAreHonoured()
    {
        var back = MakeCanvas("back", sortOrder: 0);
        var front = MakeCanvas("front", sortOrder: 1);
        var under = Box("under", back.Transform, Vector2.Zero, new(400, 400));
        var over = Box("over", back.Transform, Vector2.Zero, new(400, 400));
        var popup = Box("popup", front.Transform, Vector2.Zero, new(100, 100));
        var at = new Vector2(270, 480);

        // From here on the current winner is taken out in a different way at each step, and the
        // next graphic below must be hit. The popup wins first through its canvas's higher sort
        // order; over beats under because it comes later in the same canvas.
        Assert.Same(popup, EventSystem.RaycastNow(at));
        popup.raycastTarget = false;
        Assert.Same(over, EventSystem.RaycastNow(at));
        over.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Same(under, EventSystem.RaycastNow(at));
        under.Enabled = false;
        Assert.Null(EventSystem.RaycastNow(at));
        Assert.False(EventSystem.IsPointerOverUIAt(at));
        // Enabled again first, so that the inactive canvas is the one reason left for finding
        // nothing.
        under.Enabled = true;
        back.SceneObject.SetActive(false);
        Assert.Null(EventSystem.RaycastNow(at));
    }

    [Fact]
    public void NonInteractableButtonsBlockButDoNotClick()
    {
        var canvas = BuildScreen();
        // Put on the canvas object, the group reaches both buttons from above, though their own
        // interactable flags are still set at this point.
        var group = canvas.AddComponent<CanvasGroup>();
        group.interactable = false;
        Move(1, RetryAt);
        Press(2, RetryAt);
        Release(3, RetryAt);
        next.interactable = false;
        Frames(2);
        // A disabled button still counts as UI under the pointer, so a touch on it does not fall
        // through to the game.
        Assert.True(EventSystem.IsPointerOverUI);
        Assert.Equal(Button.State.Disabled, retry.CurrentState);
        Assert.Equal(Button.State.Disabled, next.CurrentState);
        Frames(3);
        Assert.Equal(0, counter.retries);

        // Five frames have run by now, so the new press is queued for frame 6. Just the group is
        // switched back, which is enough for retry.
        group.interactable = true;
        Press(6, RetryAt);
        Release(7, RetryAt);
        Frames(3);
        Assert.Equal(1, counter.retries);
    }

    [Fact]
    public void ButtonDestroyedMidPressClicksNothing()
    {
        BuildScreen();
        Press(2, RetryAt);
        // Frame 2 must run before the destroy, so that the press is already held by the button
        // when it goes away.
        Frames(2);
        SceneObject.Destroy(retry.SceneObject);
        Release(4, RetryAt);
        Frames(3);
        Assert.Equal(0, counter.retries);
        Assert.Null(EventSystem.PressedButton);
    }
}
