/*
 * Tests TweenSequence, which places existing tweens in time by setting their delays. The timing
 * rules can therefore be read from Delay right after the chain is built, without running a frame.
 * Later tests advance frames to check callback order, the chain id and the pool of sequence nodes.
 * An append starts where the last appended item ends, and a join starts together with that item
 * without moving the end.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenSequenceTests : EngineTest
{
    /// <summary>
    /// A tween that changes nothing visible; only its length matters to a chain.
    /// </summary>
    static TweenDescr Span(SceneObject so, float seconds) => TweenEngine.Value(so, 0f, 1f, seconds);

    [Fact]
    public void AnAppendAfterAJoinStartsWhenTheAppendedItemEnds()
    {
        var so = new SceneObject("s");
        var a = Span(so, 1f);
        var b = Span(so, 3f);
        var c = Span(so, 1f);
        // Here a takes 0 to 1 and b joins it at 0 and lasts until 3. Since a join does not move
        // the end, c starts at 1 while b is still running.
        TweenEngine.Sequence().append(a).join(b).append(c);
        Assert.Equal(0f, a.Delay);
        Assert.Equal(0f, b.Delay);
        Assert.Equal(1f, c.Delay);
    }

    [Fact]
    public void ASectionDelaysLaterAppendsAndJoinsStartWithIt()
    {
        var so = new SceneObject("s");
        var a = Span(so, 1f);
        var b = Span(so, 0.5f);
        var c = Span(so, 1f);
        // The section occupies 1 to 3. Joining it puts b at its start, 1, and c follows its end at
        // 1 + 2 = 3, whatever the length of b.
        TweenEngine.Sequence().append(a).appendSection(2f).join(b).append(c);
        Assert.Equal(1f, b.Delay);
        Assert.Equal(3f, c.Delay);
    }

    [Fact]
    public void AppendsChainAndGapsAddUp()
    {
        var so = new SceneObject("s");
        var a = Span(so, 1f);
        var b = Span(so, 2f);
        var c = Span(so, 1f);
        var d = Span(so, 1f);
        // Adds up as a from 0.5 to 1.5, b from 1.5 to 3.5, then a gap of 0.25, so c starts at 3.75
        // and d joins it there.
        TweenEngine.Sequence().append(0.5f).append(a).append(b).append(0.25f).append(c).join(d);
        Assert.Equal(0.5f, a.Delay);
        Assert.Equal(1.5f, b.Delay);
        Assert.Equal(3.75f, c.Delay);
        Assert.Equal(3.75f, d.Delay);
    }

    [Fact]
    public void CallbacksRunAtTheirPlaceInTime()
    {
        var so = new SceneObject("s");
        var log = new List<string>();
        TweenEngine.Sequence()
            .append(Span(so, 0.5f).SetOnComplete(() => log.Add("a")))
            .append(() => log.Add("after a"))
            .append(Span(so, 0.5f).SetOnComplete(() => log.Add("b")))
            .append(so, () => log.Add("after b"));
        Frames(8, 1f / 16f);
        // Eight frames are 0.5 s, exactly where the first span ends. Its completion and the
        // callback placed after it fall in the same frame and must still run in chain order.
        Assert.Equal(new[] { "a", "after a" }, log);
        Frames(8, 1f / 16f);
        Assert.Equal(new[] { "a", "after a", "b", "after b" }, log);
    }

    [Fact]
    public void SetScaleStretchesWhatWasPlaced()
    {
        var so = new SceneObject("s");
        var a = Span(so, 1f);
        var b = Span(so, 1f);
        // Scaling reaches tweens already in the chain: both lengths go from 1 to 2, and the start
        // of b moves from 1 to 2 with them.
        var seq = TweenEngine.Sequence().append(a).append(b).setScale(2f);
        Assert.Equal(2f, a.Time);
        Assert.Equal(2f, b.Time);
        Assert.Equal(2f, b.Delay);
        Assert.Equal(2f, seq.timeScale);
    }

    [Fact]
    public void AChainIdRunsUntilItsLastTweenEndsAndCancelStopsEveryTween()
    {
        var so = new SceneObject("s");
        var id = TweenEngine.NoId;
        var done = 0;
        TweenEngine.Sequence(ref id).append(Span(so, 0.25f)).append(Span(so, 0.25f).SetOnComplete(() => done++));
        Assert.True(TweenEngine.IsTweening(id));
        // At 0.375 s the first tween, due at 0.25, is over and the second runs until 0.5.
        Frames(6, 1f / 16f);
        Assert.True(TweenEngine.IsTweening(id));   // the first tween ended, the second still runs
        var again = id;
        // Starting a chain through a ref that holds a live id cancels that chain and stores the
        // new id. The copy goes in so that id still names the old chain for the next assert.
        TweenEngine.Sequence(ref again).append(Span(so, 1f));
        Assert.False(TweenEngine.IsTweening(id));
        // Past both 0.5 s and 1 s, so done would have risen if the cancelled chain's last tween
        // were still running.
        Frames(20, 1f / 16f);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenEngine.Count);
        Assert.False(TweenEngine.IsTweening(again));
    }

    [Fact]
    public void FinishedChainsGiveTheirNodesBackAndAFullPoolStillPlacesTweens()
    {
        using var log = new LogCapture();
        var so = new SceneObject("s");
        var seqs = new List<TweenSequence>();
        // Twelve chains of one tween use up the node pool exactly, as the next assert demands. A
        // change to SequenceCapacity, or to the nodes a chain takes, means changing this number.
        for (var i = 0; i < 12; i++) seqs.Add(TweenEngine.Sequence().append(Span(so, 0.1f)));
        Assert.Equal(TweenEngine.SequenceCapacity, TweenEngine.SequenceNodesInUse);
        var late = Span(so, 0.1f);
        var extra = TweenEngine.Sequence().append(Span(so, 0.5f)).append(late);
        // No node was left, so the chain has no usable id and cannot be tracked, yet it still
        // places its tweens: late starts at 0.5, after the first span. The shortage is logged
        // once.
        Assert.Equal(uint.MaxValue, extra.id);
        Assert.False(TweenEngine.IsTweening((int)extra.id));
        Assert.Equal(0.5f, late.Delay);
        Assert.Single(log.Errors);
        // Kept as a number before the nodes are released, to check at the end that a reused node
        // does not bring an old id back to life.
        var firstId = (int)seqs[0].id;

        // One second, longer than the last tween, which ends at 0.5 + 0.1 = 0.6. Nodes return to
        // the pool as their chains finish, with no call to release them.
        Frames(16, 1f / 16f);
        Assert.Equal(0, TweenEngine.SequenceNodesInUse);
        var fresh = TweenEngine.Sequence().append(Span(so, 1f));
        Assert.NotEqual(uint.MaxValue, fresh.id);
        Assert.True(TweenEngine.IsTweening((int)fresh.id));
        Assert.False(TweenEngine.IsTweening(firstId));
    }
}
