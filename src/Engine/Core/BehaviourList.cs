namespace Engine.Core;

/// <summary>
/// Registration-ordered list of live behaviours for one per-frame hook. Removal leaves a hole that is
/// compacted after iteration, so adding or removing from inside a hook is safe and nothing allocates.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, Fixed, Late }

    readonly Kind kind;
    readonly List<Behaviour?> items = new(256);
    int holes;
    int iterating;

    public BehaviourList(Kind kind) { this.kind = kind; }

    public int Count => items.Count - holes;

    ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Kind.Update: return ref b.updateSlot;
            case Kind.Fixed: return ref b.fixedSlot;
            default: return ref b.lateSlot;
        }
    }

    public void Add(Behaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (iterating == 0) Compact();
    }

    public void Clear()
    {
        foreach (var b in items) if (b != null) Slot(b) = -1;
        items.Clear();
        holes = 0;
    }

    public void Run(Action<Behaviour> call)
    {
        iterating++;
        try
        {
            // Items added during the pass are visited too; they are skipped until started.
            for (var i = 0; i < items.Count; i++)
            {
                var b = items[i];
                if (b == null || !b.started || !b.live) continue;
                call(b);
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0) Compact();
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            Slot(b) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
