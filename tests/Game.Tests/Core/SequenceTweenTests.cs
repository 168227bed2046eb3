/*
 * Checks how SequenceTween turns a chain of tweens into start delays. An append starts at the
 * current totalTime and extends it, while a join starts at joinTime, where the last append began.
 * AddCallback and JoinCallback use the same two points in time, and Cancel ends the pending tweens
 * and callbacks without running them.
 */
using Engine.Core;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Core;

public class SequenceTweenTests : GameTest
{
    [Fact]
    public void JoinOnAnEmptySequenceLeavesTheTweenUndelayedAndUntracked()
    {
        var so = new SceneObject("s");
        var seq = new SequenceTween();
        var t = so.Tween(0f, 1f, 1f).SetDelay(0f);
        seq.JoinTween(t);
        Assert.Empty(seq.tweenIDs);
        Assert.Equal(0f, t.Delay);
        Assert.Equal(0f, seq.totalTime);
    }

    [Fact]
    public void AppendsFollowEachOtherAndJoinsStartWithTheLastAppend()
    {
        var so = new SceneObject("s");
        var seq = new SequenceTween();
        var a = so.Tween(0f, 1f, 1f).AppendTo(seq);
        var b = so.Tween(0f, 1f, 2f).AppendTo(seq);
        var c = so.Tween(0f, 1f, 5f).JoinTo(seq);
        // The first tween fills 0 to 1 s and the second 1 to 3 s; the joined one starts with the
        // second and, though 5 s long, leaves totalTime at 3.
        Assert.Equal(0f, a.Delay);
        Assert.Equal(1f, b.Delay);
        Assert.Equal(1f, c.Delay);
        Assert.Equal(3f, seq.totalTime);
        Assert.Equal(1f, seq.joinTime);

        seq.AddTime(0.5f);
        Assert.Equal(3.5f, seq.totalTime);
        // The last append's 2 s are swapped for 4 s, so 3.5 - 2 + 4 = 5.5, while lastTweenTime
        // keeps the 2.
        seq.SetLastSectionTime(4f);
        Assert.Equal(5.5f, seq.totalTime);
        Assert.Equal(2f, seq.lastTweenTime);
    }

    [Fact]
    public void CallbacksRunAtTheEndOrAtTheJoinTimeAndCancelStopsAll()
    {
        var so = new SceneObject("s");
        var seq = new SequenceTween();
        var log = new List<string>();
        so.Tween(0f, 1f, 0.5f).AppendTo(seq);
        so.Tween(0f, 1f, 0.5f).AppendTo(seq);
        seq.JoinCallback(() => log.Add("join"));
        seq.AddCallback(() => log.Add("end"));
        // joinTime is 0.5 s (frame 8) and totalTime is 1 s (frame 16), so frame 10 falls between
        // the two callbacks.
        Frames(10);
        Assert.Equal(new[] { "join" }, log);
        Frames(8);
        Assert.Equal(new[] { "join", "end" }, log);

        var seq2 = new SequenceTween();
        var done = 0;
        so.Tween(0f, 1f, 0.5f).SetOnComplete(() => done++).AppendTo(seq2);
        seq2.AddCallback(() => done++);
        seq2.Cancel();
        Frames(20);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenEngine.Count);
    }
}
