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
    static readonly DepthOrderedSet<Constraint> live = new(static c => c.Transform);

    public static int LiveCount => live.Count;

    internal static void Add(Constraint c) => live.Add(c);

    internal static void Remove(Constraint c) => live.Remove(c);

    /// <summary>Solves every live constraint once.</summary>
    public static void Solve()
    {
        if (live.Count == 0) return;
        var ordered = live.Ordered();
        for (var i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (c.IsAlive) c.Solve();
        }
    }

    /// <summary>Forgets every constraint (engine reset).</summary>
    public static void Reset() => live.Clear();
}
