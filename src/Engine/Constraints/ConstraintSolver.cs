using Engine.Core;

namespace Engine.Constraints;

/// <summary>
/// The constraint stage: after every LateUpdate each live position and parent constraint is solved once,
/// constraints on objects higher in the hierarchy first, so one whose source is itself constrained sees its
/// source's new place. Its row in the engine's module table runs it at the head of the camera stage, so the
/// cameras (and the rig constraints after it) see the placed objects in the same frame.
/// </summary>
public static class ConstraintSolver
{
    static readonly List<Constraint> live = new();
    static readonly List<int> depths = new();
    static bool orderDirty;

    public static int LiveCount => live.Count;

    internal static void Add(Constraint c)
    {
        if (live.Contains(c)) return;
        live.Add(c);
        orderDirty = true;
    }

    internal static void Remove(Constraint c)
    {
        if (live.Remove(c)) orderDirty = true;
    }

    /// <summary>Solves every live constraint once.</summary>
    public static void Solve()
    {
        if (live.Count == 0) return;
        if (orderDirty) Order();
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsAlive) c.Solve();
        }
    }

    // Insertion sort by depth, stable for equal depths: the list changes rarely and no comparer is made per call.
    static void Order()
    {
        orderDirty = false;
        depths.Clear();
        for (var i = 0; i < live.Count; i++) depths.Add(Depth(live[i].Transform));
        for (var i = 1; i < live.Count; i++)
        {
            var c = live[i];
            var d = depths[i];
            var j = i - 1;
            while (j >= 0 && depths[j] > d)
            {
                live[j + 1] = live[j];
                depths[j + 1] = depths[j];
                j--;
            }
            live[j + 1] = c;
            depths[j + 1] = d;
        }
    }

    static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Forgets every constraint (engine reset).</summary>
    public static void Reset()
    {
        live.Clear();
        depths.Clear();
        orderDirty = false;
    }
}
