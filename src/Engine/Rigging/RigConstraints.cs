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
    static readonly DepthOrderedSet<DampedTransform> live = new(static c => c.Constrained);

    public static int LiveCount => live.Count;

    internal static void Add(DampedTransform c) => live.Add(c);

    internal static void Remove(DampedTransform c) => live.Remove(c);

    /// <summary>Solves every live constraint for this frame's delta time.</summary>
    public static void Solve() => Solve(Time.DeltaTime);

    public static void Solve(float dt)
    {
        if (live.Count == 0) return;
        var ordered = live.Ordered();
        for (var i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (c.IsAlive) c.Solve(dt);
        }
    }

    /// <summary>Forgets every constraint (engine reset).</summary>
    public static void Reset() => live.Clear();
}
