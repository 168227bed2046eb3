using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class LayoutTests : UiTest
{
    public static TheoryData<float, float, CanvasScaleMode, float, float> Windows => new()
    {
        // width, height, mode, match, expected pixels per canvas unit
        { 540, 960, CanvasScaleMode.MatchWidthOrHeight, 0f, 0.5f },
        { 960, 540, CanvasScaleMode.MatchWidthOrHeight, 1f, 540f / 1920f },
        { 960, 540, CanvasScaleMode.MatchWidthOrHeight, 0f, 960f / 1080f },
        { 960, 540, CanvasScaleMode.Expand, 0f, 540f / 1920f },
        { 540, 960, CanvasScaleMode.Expand, 0f, 0.5f },
        { 960, 540, CanvasScaleMode.Shrink, 0f, 960f / 1080f },
        // Turning the window keeps a short-side HUD at its pixel size; a squat window shrinks it to fit.
        { 540, 960, CanvasScaleMode.ShortSide, 0f, 0.5f },
        { 960, 540, CanvasScaleMode.ShortSide, 0f, 0.5f },
        { 600, 540, CanvasScaleMode.ShortSide, 0f, 600f / 1920f },
        // Halfway between the two in log space: the geometric mean.
        { 960, 540, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsAndPivotsPlaceRectsInWindowPixels(float w, float h, CanvasScaleMode mode, float match, float scale)
    {
        Input.ScreenSize = new Vector2(w, h);
        var canvas = MakeCanvas(mode: mode, match: match);
        // A 200x100 panel pinned 20 units in from the top-right corner.
        var panel = Rect("panel", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100));
        // A child stretched over the panel with a 10-unit inset on every side.
        var inset = Rect("inset", panel.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20));
        // A bar along the bottom edge, full width minus 40, 30 high, lifted 50.
        var bar = Rect("bar", canvas.Transform, Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 50), new(-40, 30));
        Frames(1);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(w / scale, canvas.RectTransform.Width, 2);
        Assert.Equal(h / scale, canvas.RectTransform.Height, 2);

        Span<Vector3> c = stackalloc Vector3[4];
        panel.GetWorldCorners(c);
        var topRight = new Vector3(w - 20 * scale, h - 20 * scale, 0);
        Near(topRight, c[2]);
        Near(topRight - new Vector3(200 * scale, 100 * scale, 0), c[0]);
        Near(new Vector3(topRight.X - 200 * scale, topRight.Y, 0), c[1]);

        Assert.Equal(new Rect(-90, -40, 180, 80), inset.Rect);
        inset.GetWorldCorners(c);
        Near(topRight - new Vector3(10 * scale, 10 * scale, 0), c[2]);

        bar.GetWorldCorners(c);
        Near(new Vector3(20 * scale, 50 * scale, 0), c[0]);
        Near(new Vector3(w - 20 * scale, 80 * scale, 0), c[2]);
        Assert.Equal(w / scale - 40, bar.Width, 2);
    }

    [Fact]
    public void ResizingTheWindowKeepsAnchoredPositionsAndMovesRects()
    {
        var canvas = MakeCanvas(mode: CanvasScaleMode.Expand);
        var panel = Rect("panel", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100));
        Frames(1);
        Near(new Vector3(530, 950, 0), panel.Position);

        Input.ScreenSize = new Vector2(960, 540);
        Frames(1);
        var s = 540f / 1920f;
        Assert.Equal(new Vector2(-20, -20), panel.anchoredPosition);
        Near(new Vector3(960 - 20 * s, 540 - 20 * s, 0), panel.Position);
    }

    [Fact]
    public void MovingTheTransformDirectlyIsTakenIntoTheAnchoredPosition()
    {
        var canvas = MakeCanvas();
        var panel = Rect("panel", canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -100), new(400, 120));
        Frames(1);
        var local = panel.Transform.LocalPosition;
        Assert.Equal(new Vector3(0, 960 - 100, 0), local);

        // What a tween or a toast does: move the local position, here 60 units up.
        panel.Transform.LocalPosition = local + new Vector3(0, 60, 0);
        Frames(1);
        Assert.Equal(new Vector2(0, -40), panel.anchoredPosition);
        Assert.Equal(local + new Vector3(0, 60, 0), panel.Transform.LocalPosition);

        // World moves (a marker following a progress value) work the same way: 1 pixel is 2 canvas units here.
        panel.Position += new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(20, -40), panel.anchoredPosition);

        // And the anchored position still wins when set after a move.
        panel.anchoredPosition = new Vector2(0, -100);
        Frames(1);
        Assert.Equal(local, panel.Transform.LocalPosition);
    }

    [Fact]
    public void RotationAndScaleTurnAboutThePivot()
    {
        var canvas = MakeCanvas();
        // Pivot at the left edge's middle, at the canvas centre.
        var bar = Rect("bar", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), Vector2.Zero, new(200, 40));
        bar.LocalEulerAngles = new Vector3(0, 0, 90);
        bar.LocalScale = new Vector3(2, 1, 1);
        Span<Vector3> c = stackalloc Vector3[4];
        bar.GetWorldCorners(c);
        // Length 200 units × 2 × 0.5 px = 200 px, turned a quarter counter-clockwise to point up from the
        // window centre (270, 480); the far corners sit 10 px either side of the vertical.
        Near(new Vector3(270 - 10, 480 + 200, 0), c[2], 1e-2f);
        Near(new Vector3(270 + 10, 480 + 200, 0), c[3], 1e-2f);
        Assert.True(bar.ContainsScreenPoint(new Vector2(270, 480 - 150)));
        Assert.False(bar.ContainsScreenPoint(new Vector2(270 + 50, 480)));
    }

    [Fact]
    public void ComponentsListedInAnyOrderShareOneRectTransform()
    {
        // A scene file may list the canvas or the image before the RectTransform.
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var rootRect = root.AddComponent<RectTransform>();
        var child = new SceneObject("img", root.Transform);
        var img = child.AddComponent<Image>();
        var childRect = child.AddComponent<RectTransform>();
        childRect.anchorMin = Vector2.Zero;
        childRect.anchorMax = Vector2.One;
        childRect.sizeDelta = Vector2.Zero;
        Frames(1);
        Assert.Same(rootRect, canvas.RectTransform);
        Assert.Same(childRect, img.RectTransform);
        Assert.Equal(1080f, childRect.Width, 3);
        Assert.Single(root.GetComponents<RectTransform>());
        Assert.Single(child.GetComponents<RectTransform>());
    }
}
