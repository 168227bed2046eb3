/*
 * Drives keyboard and pointer focus through scripted input and checks which widget holds the focus
 * and what it triggers. A test calls Screen first, which creates the log and the canvas, then
 * builds widgets bound to the log, and lets frames run so that focus settles. Push and Tap imitate
 * a key going down and up over two frames. Clicks and slider changes are written to one list of
 * strings, so both their order and their number can be compared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class FocusTests : UiTest
{
    /// <summary>
    /// The widgets' events are bound to these methods by name, which is why MakeButton takes a
    /// method name and callers pass nameof. Changed takes a float because the slider's event
    /// carries its new value.
    /// </summary>
    public sealed class Log : Behaviour
    {
        public readonly List<string> clicks = new();
        public void A() => clicks.Add("a");
        public void B() => clicks.Add("b");
        public void C() => clicks.Add("c");
        public void D() => clicks.Add("d");
        public void Back() => clicks.Add("back");
        public void Changed(float v) => clicks.Add($"v={v:0.##}");
    }

    /// <summary>
    /// Set by Screen, which must run before MakeButton because the bindings take this object as
    /// their target.
    /// </summary>
    Log log = null!;

    Canvas Screen()
    {
        log = new SceneObject("log").AddComponent<Log>();
        return MakeCanvas(mode: CanvasScaleMode.Expand);
    }

    Button MakeButton(Transform parent, string name, Vector2 at, string method, Vector2? size = null)
    {
        var img = Box(name, parent, at, size ?? new(200, 100));
        var b = img.AddComponent<Button>();
        b.onClick.AddBinding(log, method);
        return b;
    }

    /// <summary>
    /// The second frame, with the axes back at zero, ends the press, so that the next Push counts
    /// as a new one even in the same direction.
    /// </summary>
    void Push(float h, float v)
    {
        Input.Horizontal = h;
        Input.Vertical = v;
        Frames(1);
        Input.Horizontal = Input.Vertical = 0;
        Frames(1);
    }

    /// <summary>
    /// The setter gets true for one frame and false for the next, so one helper serves for a button
    /// flag, a single key or a key combination.
    /// </summary>
    void Tap(Action<ScriptedInput, bool> set)
    {
        set(Input, true);
        Frames(1);
        set(Input, false);
        Frames(1);
    }

    void Confirm() => Tap((i, on) => i.Confirm = on);
    void Esc() => Tap((i, on) => i.Esc = on);
    /// <summary>
    /// Shift goes down and up together with Tab, and is left released when not asked for.
    /// </summary>
    void Tab(bool shift = false) => Tap((i, on) => { i.SetKey(InputKey.Tab, on); i.SetKey(InputKey.LeftShift, on && shift); });

    [Fact]
    public void ArrowsMoveToTheNearestButtonThatWayAndConfirmPressesIt()
    {
        // a b
        // c d   (d a little to the right: straight on beats the diagonal)
        var canvas = Screen();
        var a = MakeButton(canvas.Transform, "a", new(-150, 200), nameof(Log.A));
        var b = MakeButton(canvas.Transform, "b", new(150, 200), nameof(Log.B));
        var c = MakeButton(canvas.Transform, "c", new(-150, 0), nameof(Log.C));
        var d = MakeButton(canvas.Transform, "d", new(170, 0), nameof(Log.D));
        canvas.AddComponent<FocusScope>();
        Frames(2);
        Assert.Same(a, UiFocus.Focused); // a scope focuses its top-left widget on opening

        Push(1, 0); Assert.Same(b, UiFocus.Focused);
        // From b, d is 20 units off the vertical and c is 300 off, at the same distance down, so d
        // wins.
        Push(0, -1); Assert.Same(d, UiFocus.Focused);
        Push(-1, 0); Assert.Same(c, UiFocus.Focused);
        Push(0, -1); Assert.Same(c, UiFocus.Focused); // nothing below: it stays
        Push(0, 1); Assert.Same(a, UiFocus.Focused);
        Confirm();
        Assert.Equal(new[] { "a" }, log.clicks);
        Assert.True(UiFocus.KeyboardMode);
    }

    [Fact]
    public void WithoutAScopeArrowsAreTheGamesUntilTabAsksForTheWidgets()
    {
        var canvas = Screen();
        var a = MakeButton(canvas.Transform, "a", new(0, 200), nameof(Log.A));
        var b = MakeButton(canvas.Transform, "b", new(0, 0), nameof(Log.B));
        Frames(1);
        // With no scope on the screen and nothing focused, an arrow must stay with the game: no
        // input taken and no widget focused.
        Input.Vertical = -1;
        Frames(1);
        Assert.False(UiFocus.TookInput);
        Assert.Null(UiFocus.Focused);
        Input.Vertical = 0;
        Frames(1);

        // Written out instead of calling Tab because TookInput is read while the key is still
        // down.
        Input.SetKey(InputKey.Tab, true);
        Frames(1);
        Assert.True(UiFocus.TookInput);
        Assert.Same(a, UiFocus.Focused);
        Input.SetKey(InputKey.Tab, false);
        Frames(1);
        Tab(); Assert.Same(b, UiFocus.Focused);
        Tab(); Assert.Same(a, UiFocus.Focused); // round again
        Tab(shift: true); Assert.Same(b, UiFocus.Focused);
        Esc();
        Assert.Null(UiFocus.Focused); // Esc leaves the widgets to the game
        // Moving the focus about and leaving it must not press anything.
        Assert.Empty(log.clicks);
    }

    [Fact]
    public void AnOpenPanelKeepsTheFocusAndEscGoesBackToWhereItWas()
    {
        var canvas = Screen();
        var a = MakeButton(canvas.Transform, "a", new(0, 200), nameof(Log.A));
        var b = MakeButton(canvas.Transform, "b", new(0, 0), nameof(Log.B));
        // A full-screen panel laid over both, its own two buttons elsewhere.
        var panel = Rect("panel", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.AddComponent<Image>();
        var c = MakeButton(panel.Transform, "c", new(-200, -300), nameof(Log.C));
        var back = MakeButton(panel.Transform, "back", new(200, -300), nameof(Log.Back));
        // Runs beside the bound Back method: one press both logs the click and closes the panel.
        back.onClick.AddListener(() => panel.Owner.SetActive(false));
        var scope = panel.AddComponent<FocusScope>();
        // Names the button that Esc presses while this scope is open.
        scope.back = back;
        // The panel starts closed, so the two Tabs below walk a and then b, and b is the place to
        // return to.
        panel.Owner.SetActive(false);
        Frames(1);
        Tab(); Tab();
        Assert.Same(b, UiFocus.Focused);

        panel.Owner.SetActive(true);
        Frames(1);
        Assert.Same(c, UiFocus.Focused);
        Tab(); Assert.Same(back, UiFocus.Focused);
        Tab(); Assert.Same(c, UiFocus.Focused); // a and b lie under the panel: out of reach
        Push(0, 1); Assert.Same(c, UiFocus.Focused);

        // Esc has to press the back button once, close the panel through its listener and give the
        // focus back to b, all within these two frames.
        Input.Esc = true;
        Frames(1);
        Input.Esc = false;
        Frames(1);
        Assert.True(UiFocus.BackTaken);
        Assert.Equal(new[] { "back" }, log.clicks);
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Same(b, UiFocus.Focused);
        _ = a;
    }

    [Fact]
    public void APointerPressHidesTheHighlightUntilTheNextKey()
    {
        var canvas = Screen();
        MakeButton(canvas.Transform, "a", new(0, 200), nameof(Log.A));
        canvas.AddComponent<FocusScope>();
        // The ring starts with no size, so the 228 by 128 checked later comes from the highlight
        // fitting it to the 200 by 100 button with 14 units on each side.
        var ring = Rect("ring", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var ringImage = ring.AddComponent<ShapedImage>();
        // Keeps the ring, which lies over the focused button, from catching the pointer itself.
        ringImage.raycastTarget = false;
        ring.AddComponent<FocusHighlight>();
        Frames(2);
        Tab();
        Frames(1);
        Assert.True(ringImage.Enabled);
        // Over the button, the padding larger on every side.
        Assert.Equal(new Vector2(200 + 28, 100 + 28), ring.sizeDelta);
        // A spot away from the button: the press alone, without hitting a widget, has to end
        // keyboard mode.
        Input.Pointer = new(10, 10);
        Input.PointerHeld = true;
        Frames(1);
        Input.PointerHeld = false;
        Frames(2);
        Assert.False(UiFocus.KeyboardMode);
        Assert.False(ringImage.Enabled);
    }

    [Fact]
    public void AFocusedSliderTakesLeftAndRightAndADragSetsItAlongItsRect()
    {
        var canvas = Screen();
        var track = Box("track", canvas.Transform, new(0, 0), new(400, 60));
        var fill = Rect("fill", track.Transform, Vector2.Zero, new(1, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fill;
        // Set before the binding is added, so the starting value leaves no entry in the log.
        slider.value = 0.5f;
        slider.onValueChanged.AddBinding(log, nameof(Log.Changed));
        var below = MakeButton(canvas.Transform, "below", new(0, -200), nameof(Log.A));
        canvas.AddComponent<FocusScope>();
        Frames(2);
        Assert.Same(slider, UiFocus.Focused);
        Push(1, 0);
        Assert.Equal(0.6f, slider.value, 4);
        Assert.Same(slider, UiFocus.Focused);
        // From 0.6, four pushes reach 1 and the other four change nothing, so the log gets a
        // single v=1 from this loop.
        for (var i = 0; i < 8; i++) Push(1, 0);
        Assert.Equal(1f, slider.value); // clamped at the end, no change told past it
        Assert.Equal(1f, fill.anchorMax.X, 4); // the fill reaches the end
        // The slider keeps left and right for itself but lets up and down move the focus on.
        Push(0, -1);
        Assert.Same(below, UiFocus.Focused);

        // Canvas units are pixels / 1.78 at 540x960 (Expand of 1080x1920 is 0.5): the track spans x 170..370.
        Input.Pointer = new(220, 480);
        Input.PointerHeld = true;
        Frames(1);
        // The track is 200 pixels wide from x = 170, so (220 - 170) / 200 = 0.25.
        Assert.Equal(0.25f, slider.value, 2);
        Input.Pointer = new(900, 480); // past the end, still held
        Frames(1);
        Assert.Equal(1f, slider.value);
        Input.PointerHeld = false;
        Frames(1);
        Input.Pointer = new(170, 480);
        Frames(1);
        Assert.Equal(1f, slider.value); // released: moving no longer drags

        // NaN would slip through an ordinary clamp, as comparisons with it are false. It must
        // leave the value alone and add nothing to the log compared below.
        slider.SetValue(float.NaN);
        Assert.Equal(1f, slider.value);
        Assert.Equal(new[] { "v=0.6", "v=0.7", "v=0.8", "v=0.9", "v=1", "v=0.25", "v=1" }, log.clicks);
    }

    [Fact]
    public void NothingOfADestroyedScreenStaysReachableFromTheFocus()
    {
        // Without NoInlining the locals could live on in the test's own stack frame and keep the
        // button alive, whatever the focus code does. The weak reference is the one thing that
        // leaves this method.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        WeakReference Build()
        {
            var canvas = Screen();
            var a = MakeButton(canvas.Transform, "a", new(0, 200), nameof(Log.A));
            MakeButton(canvas.Transform, "b", new(0, 0), nameof(Log.B));
            canvas.AddComponent<FocusScope>();
            Frames(2);
            Tab();
            Assert.NotNull(UiFocus.Focused);
            SceneObject.Destroy(canvas.Owner);
            return new WeakReference(a);
        }
        var weak = Build();
        // Destroy, unlike DestroyImmediate, is given frames to take effect before the focus is
        // checked.
        Frames(2);
        Assert.Null(UiFocus.Focused);
        // The second collection picks up objects that were held until their finalizers had run. If
        // the button is still alive after that, something reachable still refers to it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
    }
}
