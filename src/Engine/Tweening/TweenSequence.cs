using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// One node of a chain of tweens placed in time. Calls go to the chain's head (what
/// <see cref="TweenEngine.Sequence()"/> returns); <see cref="current"/> on the head is the open node the
/// next call fills. Each call sets the delay of the tween it places, so the chain needs no updating of
/// its own: offsets are seconds from the moment the chain was made.
/// </summary>
public sealed class TweenSequence
{
    /// <summary>Sequence node slots follow the tween slots, so one id space names both.</summary>
    public const uint SlotBase = TweenEngine.Capacity;

    public TweenSequence? previous;
    public TweenSequence current;
    public TweenDescr? tween;
    public float totalDelay;
    public float timeScale = 1f;
    public int debugIter;
    public uint counter;
    public bool isJoin;
    public bool toggle;
    public uint _id;

    internal TweenSequence head;
    internal bool pooled;
    internal bool reserved;
    internal int madeInPass;
    internal int tweenId = TweenEngine.NoId;
    internal float duration;
    internal float gap;

    internal TweenSequence(uint slot, bool pooled)
    {
        _id = slot;
        this.pooled = pooled;
        current = this;
        head = this;
    }

    /// <summary>The engine id of this node (slot | counter &lt;&lt; 16); all bits set for a node made when the pool was full.</summary>
    public uint id => pooled ? _id | (counter & 0xFFFF) << 16 : uint.MaxValue;

    internal void Init(TweenSequence chainHead, uint newCounter)
    {
        previous = null;
        current = this;
        head = chainHead;
        tween = null;
        totalDelay = 0f;
        timeScale = 1f;
        debugIter = 0;
        counter = newCounter;
        isJoin = false;
        toggle = true;
        reserved = true;
        tweenId = TweenEngine.NoId;
        duration = 0f;
        gap = 0f;
    }

    TweenSequence Open => head.current;

    // The node's own tween, unless its slot has since gone to another tween.
    TweenDescr? OwnTween => tween != null && tween.Id == tweenId && tween.IsRunning ? tween : null;

    void Fill(TweenSequence node, TweenDescr? t)
    {
        node.tween = t;
        node.tweenId = t?.Id ?? TweenEngine.NoId;
        node.duration = t?.Time ?? 0f;
    }

    // Opens the node after the one just filled; it starts from the filled node's recorded time.
    void OpenNext(TweenSequence filled, float carriedGap = 0f)
    {
        filled.toggle = false;
        var next = TweenEngine.TakeNode(head);
        next.previous = filled;
        next.totalDelay = filled.totalDelay + carriedGap;
        next.debugIter = filled.debugIter + 1;
        head.current = next;
    }

    float AppendStart(TweenSequence node)
    {
        var prev = node.previous;
        if (prev != null && prev.tween != null && !prev.isJoin) return prev.totalDelay + prev.duration + node.gap;
        return node.totalDelay;
    }

    /// <summary>Starts <paramref name="t"/> when the item appended before it ends (after any gap added since).</summary>
    public TweenSequence append(TweenDescr t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var node = Open;
        var start = AppendStart(node);
        node.totalDelay = start;
        t.SetDelay(start);
        Fill(node, t);
        OpenNext(node);
        return this;
    }

    /// <summary>Leaves a gap of <paramref name="delay"/> seconds before the next append.</summary>
    public TweenSequence append(float delay)
    {
        var node = Open;
        node.totalDelay += delay;
        node.gap += delay;
        return this;
    }

    public TweenSequence append(Action callback) => append(TweenEngine.DelayedCall(null, 0f, callback));
    public TweenSequence append(Action<object?> callback, object? obj) => append(TweenEngine.DelayedCall(null, 0f, callback, obj));
    public TweenSequence append(SceneObject so, Action callback) => append(TweenEngine.DelayedCall(so, 0f, callback));
    public TweenSequence append(SceneObject so, Action<object?> callback, object? obj) => append(TweenEngine.DelayedCall(so, 0f, callback, obj));

    /// <summary>A section of <paramref name="seconds"/>: later appends start after it, later joins start with it.</summary>
    public TweenSequence appendSection(float seconds) => append(TweenEngine.DelayedCall(null, seconds, static () => { }));

    /// <summary>
    /// Starts <paramref name="t"/> together with the last appended item; the next append still starts
    /// when that item ends, however long the joined tweens run.
    /// </summary>
    public TweenSequence join(TweenDescr t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var node = Open;
        node.isJoin = true;
        var item = LastItemBefore(node);
        t.SetDelay(item?.totalDelay ?? 0f);
        var pendingGap = node.gap;
        node.totalDelay = item != null ? item.totalDelay + item.duration : 0f;
        Fill(node, t);
        OpenNext(node, pendingGap);
        return this;
    }

    public TweenSequence join(Action callback) => join(TweenEngine.DelayedCall(null, 0f, callback));
    public TweenSequence join(Action<object?> callback, object? obj) => join(TweenEngine.DelayedCall(null, 0f, callback, obj));
    public TweenSequence join(SceneObject so, Action callback) => join(TweenEngine.DelayedCall(so, 0f, callback));
    public TweenSequence join(SceneObject so, Action<object?> callback, object? obj) => join(TweenEngine.DelayedCall(so, 0f, callback, obj));

    /// <summary>Places <paramref name="t"/> where an append would, without moving the chain's recorded time.</summary>
    public TweenSequence insert(TweenDescr t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var node = Open;
        t.SetDelay(AppendStart(node));
        Fill(node, t);
        OpenNext(node);
        return this;
    }

    /// <summary>Stretches everything placed so far by <paramref name="k"/> (recorded times, durations and delays).</summary>
    public TweenSequence setScale(float k)
    {
        var n = 0;
        for (var node = Open; node != null && n < 500; node = node.previous, n++)
        {
            node.totalDelay *= k;
            if (node.duration != 0f) node.duration *= k;
            var t = node.OwnTween;
            if (t == null) continue;
            if (t.Time != 0f) t.SetTime(t.Time * k);
            t.SetDelay(t.Delay * k);
        }
        head.timeScale = k;
        OpenNext(Open);
        return this;
    }

    public TweenSequence reverse()
    {
        OpenNext(Open);
        return this;
    }

    /// <summary>The end of the last appended item before <paramref name="node"/> (0 when there is none).</summary>
    public float GetJoinTotalDelay(TweenSequence node)
    {
        var item = LastItemBefore(node);
        return item != null ? item.totalDelay + item.duration : 0f;
    }

    /// <summary>The start of the last appended item before <paramref name="node"/> (0 when there is none).</summary>
    public float GetJoinDelay(TweenSequence node) => LastItemBefore(node)?.totalDelay ?? 0f;

    static TweenSequence? LastItemBefore(TweenSequence node)
    {
        for (var p = node.previous; p != null; p = p.previous)
            if (!p.isJoin) return p;
        return null;
    }

    internal bool AnyRunning()
    {
        for (var node = current; node != null; node = node.previous)
            if (node.tweenId != TweenEngine.NoId && TweenEngine.IsTweening(node.tweenId)) return true;
        return false;
    }

    internal void CancelAll()
    {
        for (var node = current; node != null; node = node.previous)
            if (node.tweenId != TweenEngine.NoId) TweenEngine.Cancel(node.tweenId);
    }

    public override string ToString() => $"sequence node {_id} #{debugIter} delay={totalDelay}{(isJoin ? " join" : "")}";
}
