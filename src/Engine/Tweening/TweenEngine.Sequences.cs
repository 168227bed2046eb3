using Engine.Logging;

namespace Engine.Tweening;

public static partial class TweenEngine
{
    public const int SequenceCapacity = 20;

    static readonly TweenSequence[] nodes = MakeNodes();
    static uint nodeCounter;
    static bool nodesLogged;

    static TweenSequence[] MakeNodes()
    {
        var a = new TweenSequence[SequenceCapacity];
        for (var i = 0; i < a.Length; i++) a[i] = new TweenSequence(TweenSequence.SlotBase + (uint)i, pooled: true);
        return a;
    }

    static void ResetSequences()
    {
        foreach (var n in nodes) { n.reserved = false; n.toggle = false; n.tween = null; n.previous = null; n.current = n; n.head = n; }
        nodesLogged = false;
    }

    /// <summary>Starts a new chain. With every node in use the chain still places its tweens, but its id names nothing.</summary>
    public static TweenSequence Sequence()
    {
        var head = TakeNode(null);
        head.madeInPass = updating ? pass : pass - 1;
        return head;
    }

    /// <summary>Cancels what <paramref name="id"/> names, starts a new chain and stores its id there.</summary>
    public static TweenSequence Sequence(ref int id)
    {
        Cancel(id);
        var s = Sequence();
        id = (int)s.id;
        return s;
    }

    internal static TweenSequence TakeNode(TweenSequence? chainHead)
    {
        TweenSequence? node = null;
        // A chain whose head is outside the pool stays outside it: only pooled heads release their nodes.
        var untracked = chainHead != null && !chainHead.pooled;
        for (var i = 0; i < nodes.Length && !untracked; i++)
        {
            if (nodes[i].reserved) continue;
            node = nodes[i];
            break;
        }
        if (node == null)
        {
            if (!nodesLogged && !untracked)
            {
                nodesLogged = true;
                Log.Error($"All {SequenceCapacity} sequence nodes are in use; further chains run untracked (their ids name nothing).");
            }
            node = new TweenSequence(uint.MaxValue, pooled: false);
        }
        nodeCounter = (nodeCounter + 1) & 0xFFFF;
        node.Init(chainHead ?? node, nodeCounter);
        return node;
    }

    static TweenSequence? ChainOf(int id)
    {
        var index = SlotOf(id) - (int)TweenSequence.SlotBase;
        if (index < 0 || index >= SequenceCapacity) return null;
        var n = nodes[index];
        return n.reserved && ReferenceEquals(n.head, n) && (n.counter & 0xFFFF) == CounterOf(id) ? n : null;
    }

    static bool ChainRunning(TweenSequence head) => head.AnyRunning();

    static void CancelChain(TweenSequence head) => head.CancelAll();

    // A chain is released as a whole once none of its tweens runs (not in the update it was made in).
    static void ReleaseFinishedChains()
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            var h = nodes[i];
            if (!h.reserved || !ReferenceEquals(h.head, h) || h.madeInPass == pass) continue;
            if (h.AnyRunning()) continue;
            for (var n = h.current; n != null; n = n.previous) n.reserved = false;
        }
    }

    /// <summary>Sequence nodes reserved now.</summary>
    public static int SequenceNodesInUse
    {
        get
        {
            var n = 0;
            foreach (var s in nodes) if (s.reserved) n++;
            return n;
        }
    }
}
