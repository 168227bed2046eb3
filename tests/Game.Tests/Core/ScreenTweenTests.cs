/*
 * Runs tweens on canvas widgets and reads the results back from rect transforms, images, texts and
 * groups, along with the GameUtil size and pointer helpers. The constructor installs a scripted
 * pointer source and builds the canvas under which Element places each 200 by 100 widget. A test
 * starts its tweens, advances time with Frames and then compares. A plain frame lasts 1/16 s, so
 * Frames(8) covers a 0.5 s tween.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Tests.Core;

public class ScreenTweenTests : GameTest
{
    readonly ScriptedInput input = new(new Vector2(1080, 1920));
    readonly Canvas canvas;

    public ScreenTweenTests()
    {
        PlayerInput.Source = input;
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    RectTransform Element(string name)
    {
        var rt = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 100);
        return rt;
    }

    [Fact]
    public void MoveSizeRotateAndScaleReachTheirTargets()
    {
        var rt = Element("e");
        rt.TweenPos(new Vector3(100, -50, 0), 0.5f);
        rt.TweenSizeUI(new Vector2(400, 300), 0.5f);
        rt.TweenAngle(new Vector3(0, 0, 90), 0.5f);
        rt.TweenScale(new Vector3(2, 2, 1), 0.5f);
        // Four frames are 0.25 s, half of each tween, so the position stands at half of (100,
        // -50).
        Frames(4);
        Assert.Equal(new Vector2(50, -25), rt.anchoredPosition);
        Frames(4);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
        Assert.Equal(new Vector2(400, 300), rt.sizeDelta);
        Assert.Equal(400f, GameUtil.GetWidth(rt), 3);
        Assert.Equal(300f, GameUtil.GetHeight(rt), 3);
        Assert.True(MathUtil.Angle(rt.LocalRotation, MathUtil.FromEulerDegrees(0, 0, 90)) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        // Finished tweens must leave the engine, or the count would stay above zero.
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void AlphaTweensFadeImagesTextsAndGroups()
    {
        var img = Element("img");
        var image = img.AddComponent<Image>();
        var label = Element("label");
        var text = label.AddComponent<Text>();
        var groupEl = Element("group");
        var group = groupEl.AddComponent<CanvasGroup>();
        img.TweenAlphaUI(0f, 0.5f);
        label.TweenTextAlphaUI(0.5f, 0.5f);
        groupEl.TweenAlphaUI(0.25f, 0.5f);
        Frames(8);
        Assert.Equal(0f, image.color.A, 4);
        Assert.Equal(0.5f, text.color.A, 4);
        Assert.Equal(0.25f, group.alpha, 4);

        label.Owner.TextAlpha(1f, 0.5f);
        group.TweenAlphaUI(1f, 0.5f);
        // Halfway again, now from the values the first tweens left: 0.5 to 1 gives 0.75, and 0.25
        // to 1 gives 0.625.
        Frames(4);
        Assert.Equal(0.75f, text.color.A, 4);
        Assert.Equal(0.625f, group.alpha, 4);
    }

    [Fact]
    public void ATweenOfARemovedWidgetEndsSilently()
    {
        var rt = Element("e");
        var image = rt.AddComponent<Image>();
        var done = 0;
        var d = rt.TweenAlphaUI(0f, 1f).SetOnComplete(() => done++);
        Frames(2);
        SceneObject.DestroyImmediate(image);
        // Together with the two frames before, this passes the tween's 1 s end, so a completion
        // that still fired would be counted.
        Frames(20);
        Assert.False(TweenEngine.IsTweening(d.Id));
        Assert.Equal(0, done);
    }

    [Fact]
    public void RectSizeSettersAndPointTestsWorkInScreenPixels()
    {
        var rt = Element("e");
        GameUtil.SetWidth(rt, 300);
        GameUtil.SetHeight(rt, 120);
        Assert.Equal(new Vector2(300, 120), rt.sizeDelta);
        rt.AddComponent<Image>();
        Frames(1);
        var centre = new Vector2(540, 960);   // the canvas centre, in pixels from the top-left
        Assert.True(GameUtil.ContainPoint(rt, centre));
        // The element is 300 wide around x = 540, so its right edge is at 690 and x = 691 lies
        // just outside.
        Assert.False(GameUtil.ContainPoint(rt, new Vector2(540 + 151, 960)));
        input.Pointer = centre;
        Frames(1);
        Assert.True(GameUtil.ContainMousePos(rt));
        Assert.True(GameUtil.IsPointerOverUI());
        input.Pointer = new Vector2(5, 5);
        Frames(1);
        Assert.False(GameUtil.IsPointerOverUI());
    }

    [Fact]
    public void AnImageCanFollowAnotherImagesColour()
    {
        var a = Element("a").AddComponent<Image>();
        var b = Element("b").AddComponent<Image>();
        a.color = Engine.Rendering.Color.Black;
        b.color = Engine.Rendering.Color.Red;
        a.Transform.FollowLinear(b.Transform, FollowProp.Color, 2f);
        // One second of following; the exact comparison needs the follower to land on the target
        // colour, not just come near it.
        Frames(16);
        Assert.Equal(Engine.Rendering.Color.Red, a.color);
    }
}
