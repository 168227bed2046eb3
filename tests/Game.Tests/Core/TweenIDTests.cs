/*
 * Covers TweenID, a handle that wraps a tween's integer id and can be kept in a field. setTweenId
 * takes the handle by reference because it cancels the tween stored there before it stores the new
 * one. A handle whose tween has ended goes stale, and its operations then do nothing, even if
 * another tween has taken over the slot.
 */
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Core;

public class TweenIDTests : GameTest
{
    sealed class Holder : Behaviour
    {
        public TweenID moveTween;
    }

    [Fact]
    public void SettingAHandleCancelsTheRunningTweenWithoutItsCompletion()
    {
        var h = new SceneObject("h").AddComponent<Holder>();
        var firstDone = 0;
        h.Transform.TweenPosX(5f, 1f).SetOnComplete(() => firstDone++).setTweenId(ref h.moveTween);
        // The id is kept apart because the handle is overwritten below.
        var first = h.moveTween.unwrapValue;
        Frames(4);
        h.Transform.TweenPosX(-5f, 1f).setTweenId(ref h.moveTween);
        Assert.False(TweenEngine.IsTweening(first));
        Assert.True(h.moveTween.isTweening);
        // Two seconds cover both tweens, so the first one's completion would show up if it had
        // only been replaced and not cancelled.
        Frames(32);
        Assert.Equal(0, firstDone);
        Assert.Equal(-5f, h.Transform.Position.X, 4);
    }

    [Fact]
    public void AnEmptyHandleCancelsNothingAndStoringTheSameTweenAgainKeepsIt()
    {
        var so = new SceneObject("h");
        var other = so.Transform.TweenPosY(1f, 1f);
        var handle = new TweenID();
        Assert.Equal(TweenID.NULL_TWEEN_ID, handle.unwrapValue);
        Assert.Null(handle.tween);
        handle.Cancel();
        var d = so.Transform.TweenPosX(1f, 1f).setTweenId(ref handle);
        // Storing the tween the handle already holds must not cancel it, or the tween would end
        // itself here.
        d.setTweenId(ref handle);
        Assert.True(handle.isTweening);
        Assert.True(TweenEngine.IsTweening(other.Id));
        Assert.Same(d, handle.tween);
    }

    [Fact]
    public void AFinishedHandleGoesStaleAndLeavesTheReusedSlotAlone()
    {
        var so = new SceneObject("h");
        TweenID handle = so.Transform.TweenPosX(1f, 0.25f).Id;
        Frames(8);
        Assert.True(handle.isNotTweening);
        var next = so.Transform.TweenPosZ(3f, 1f);
        // The low 16 bits are the slot. The rest of the id has to tell the two tweens apart, since
        // the old handle no longer matches.
        Assert.Equal(handle.unwrapValue & 0xFFFF, next.Id & 0xFFFF);   // same slot
        handle.Cancel();
        handle.SkipToEnd();
        Assert.Null(handle.UpdateRatio(0.5f));
        Assert.Null(handle.tween);
        Assert.True(TweenEngine.IsTweening(next.Id));
        // No frame has run since the new tween began, so a z other than 0 would mean SkipToEnd or
        // UpdateRatio had reached it.
        Assert.Equal(0f, so.Transform.Position.Z);
    }

    [Fact]
    public void UpdateRatioAndRatioOperationsApplyAtOnce()
    {
        var so = new SceneObject("h");
        var handle = new TweenID();
        so.Transform.TweenPosX(10f, 2f).setTweenId(ref handle);
        handle.UpdateRatio(0.25f);
        Assert.Equal(2.5f, so.Transform.Position.X, 4);
        var d = handle.tween!;
        // Ratios add up: 0.25 + 0.5 = 0.75, which is 7.5 of 10. Another 0.5 would give 1.25 and -1
        // would give -0.25; both fall outside 0 to 1 and leave the position alone.
        d.AddRatio(0.5f);
        Assert.Equal(7.5f, so.Transform.Position.X, 4);
        d.AddRatio(0.5f);   // would pass the end: ignored
        Assert.Equal(7.5f, so.Transform.Position.X, 4);
        d.AddRatio(-1f);    // would go before the start: ignored
        Assert.Equal(7.5f, so.Transform.Position.X, 4);
    }

    [Fact]
    public void ConversionsRoundTrip()
    {
        TweenID h = 1234;
        int back = h;
        Assert.Equal(1234, back);
        // A new handle converts to -1, the id that stands for no tween.
        Assert.Equal(-1, (int)new TweenID());
    }
}
