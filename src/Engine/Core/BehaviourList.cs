namespace Engine.Core;

/// <summary>
/// Registration-ordered list of started, live behaviours for one per-frame hook. Removal leaves a hole that is
/// compacted after iteration, so adding or removing from inside a hook is safe and nothing allocates.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, Fixed, Late }

    readonly Kind kind;
    Behaviour?[] items = new Behaviour?[256];
    int count;
    int holes;
    int iterating;

    public BehaviourList(Kind kind) { this.kind = kind; }

    public int Count => count - holes;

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
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = b;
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
        for (var i = 0; i < count; i++) if (items[i] is { } b) Slot(b) = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    /// <summary>Which hook a pass calls; a struct type parameter lets the JIT make one direct loop per hook.</summary>
    public interface IHook
    {
        static abstract void Call(Behaviour b);
        static abstract string Name { get; }
    }

    public struct UpdateHook : IHook
    {
        public static void Call(Behaviour b) => b.Update();
        public static string Name => "Update";
    }

    public struct FixedHook : IHook
    {
        public static void Call(Behaviour b) => b.FixedUpdate();
        public static string Name => "FixedUpdate";
    }

    public struct LateHook : IHook
    {
        public static void Call(Behaviour b) => b.LateUpdate();
        public static string Name => "LateUpdate";
    }

    int cursor;

    public void Run<THook>() where THook : struct, IHook
    {
        iterating++;
        var from = 0;
        try
        {
            while (true)
            {
                // The loop itself has no guarded region (that would keep its index in memory); a throwing hook
                // is reported here and the pass goes on after it.
                try
                {
                    Loop<THook>(from);
                    break;
                }
                catch (Exception ex)
                {
                    var b = items[cursor];
                    if (b != null) Lifecycle.Report(b, THook.Name, ex);
                    from = cursor + 1;
                }
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0 && holes > 0) Compact();
        }
    }

    void Loop<THook>(int from) where THook : struct, IHook
    {
        // Only started, live behaviours are listed; ones added during the pass are visited too.
        for (var i = from; i < count; i++)
        {
            var b = items[i];
            if (b == null) continue;
            cursor = i;
            THook.Call(b);
            Runtime.FrameProbe.Mark(THook.Name, b);
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            Slot(b) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
