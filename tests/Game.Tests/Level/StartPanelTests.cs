/*
 * Follows the hand that StartPanel slides between its own place and an end mark while the panel is
 * shown. Both tests wire the panel while it is inactive, since activating it starts the slide from
 * whatever hand and handEndPos hold then. The position is then sampled after counted frames, so
 * the ranges depend on the frame step and on the default one-second slide.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Level.Ui;

namespace Game.Tests.Level;

public class StartPanelTests : GameTest
{
    [Fact]
    public void TheHandDragsToItsMarkAndBackAgainAndAgainAndStartsOverWhenShownAgain()
    {
        var panel = new SceneObject("panel");
        var hand = new SceneObject("hand", panel.Transform);
        hand.Transform.Position = new Vector3(100, 200, 0);
        var end = new SceneObject("end", panel.Transform);
        end.Transform.Position = new Vector3(300, 200, 0);
        var label = new SceneObject("label", panel.Transform).AddComponent<Text>();
        // Also lets SetText be checked on its own, before the panel has ever been shown.
        panel.SetActive(false);
        var sp = panel.AddComponent<StartPanel>();
        sp.hand = hand.Transform;
        sp.handEndPos = end.Transform;
        sp.text1 = label;
        sp.text = "DRAG TO STEER";
        sp.SetText();
        Assert.Equal("DRAG TO STEER", label.text);

        panel.SetActive(true);
        Assert.True(sp.handTween.isTweening);
        Frames(4);                              // a quarter of the default second, easing in: not yet a quarter of the way
        Assert.InRange(hand.Transform.Position.X, 100.1f, 150f);
        // 4 + 12 = 16 frames make the full second, as 4 frames are a quarter of it. The lower
        // bound of 295 leaves room for the easing near the mark at 300.
        Frames(12);                             // at the mark
        Assert.InRange(hand.Transform.Position.X, 295f, 300f);
        Frames(4);                              // and on its way back, without a jump to the start
        Assert.InRange(hand.Transform.Position.X, 250f, 299.9f);
        // Another 16 frames since the mark complete the way back to about 100.
        Frames(12);
        Assert.InRange(hand.Transform.Position.X, 100f, 105f);

        // Moves the hand away from its start again, so the checks for 100 and 200 below prove that
        // showing the panel resets it.
        Frames(5);
        panel.SetActive(false);
        Assert.False(sp.handTween.isTweening);
        panel.SetActive(true);
        Assert.Equal(100f, hand.Transform.Position.X, 3);
        Assert.Equal(200f, hand.Transform.Position.Y, 3);
    }

    [Fact]
    public void AResizedWindowSendsTheHandToTheMarksNewPlace()
    {
        var input = new ScriptedInput(new Vector2(540, 960));
        PlayerInput.Source = input;
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.Expand;
        // Places a child in canvas units, so its world position depends on the window size and
        // changes with the layout.
        RectTransform Child(string name, Vector2 at)
        {
            var rt = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
            rt.anchoredPosition = at;
            return rt;
        }
        var hand = Child("hand", new Vector2(-200, -400));
        var end = Child("end", new Vector2(200, -400));
        var panel = new SceneObject("panel", canvas.Transform);
        panel.SetActive(false);
        var sp = panel.AddComponent<StartPanel>();
        sp.hand = hand.Transform;
        sp.handEndPos = end.Transform;
        panel.SetActive(true);
        Frames(1);
        var before = end.Transform.Position;

        input.ScreenSize = new Vector2(960, 540);
        Frames(2);
        // Brings the layout up to date before the mark is read, so after is its place in the
        // 960x540 window.
        Canvas.UpdateLayout();
        var after = end.Transform.Position;
        // Without a real move of the mark, the distance check below would pass even if the hand
        // kept its old target.
        Assert.NotEqual(before, after);
        Frames(15);                               // just short of a whole slide: close to the mark's new place
        Assert.InRange(Vector3.Distance(hand.Transform.Position, after), 0f, 20f);
    }
}
