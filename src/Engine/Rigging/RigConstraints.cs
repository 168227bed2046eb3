using Engine.Core;
using Engine.Timing;

namespace Engine.Rigging;

/// <summary>
/// The constraint stage: after every LateUpdate the live constraints are solved once, a constraint whose
/// constrained object lies under another's before it in hierarchy depth order, so a chain of bones trails
/// link by link in one frame. Its row in the engine's module table runs it first in the camera stage.
/// </summary>
public static class RigConstraints
{
    static readonly List<DampedTransform> live = new();
    static readonly List<int> depths = new();
    static bool orderDirty;

    public static int LiveCount => live.Count;

    internal static void Add(DampedTransform c)
    {
        if (live.Contains(c)) return;
        live.Add(c);
        orderDirty = true;
    }

    internal static void Remove(DampedTransform c)
    {
        if (live.Remove(c)) orderDirty = true;
    }

    /// <summary>Solves every live constraint for this frame's delta time.</summary>
    public static void Solve() => Solve(Time.DeltaTime);

    public static void Solve(float dt)
    {
        if (live.Count == 0) return;
        if (orderDirty) Order();
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsAlive) c.Solve(dt);
        }
    }

    // Insertion sort by depth: the list is short and changes rarely; no comparer delegate per call.
    static void Order()
    {
        orderDirty = false;
        depths.Clear();
        for (var i = 0; i < live.Count; i++) depths.Add(Depth(live[i].Constrained));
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
