using System.Numerics;

namespace Engine.Constraints;

/// <summary>
/// Places its object at the weighted average of its sources' world positions plus <see cref="translationOffset"/>,
/// blended with <see cref="translationAtRest"/> by the overall <see cref="Constraint.weight"/>. With no source
/// that counts, the object goes to its rest position. Positions are world positions; rotation and scale are left alone.
/// </summary>
public sealed class PositionConstraint : Constraint
{
    /// <summary>World position the object takes when the weight is 0 or no source counts.</summary>
    public Vector3 translationAtRest;
    /// <summary>Added to the sources' average.</summary>
    public Vector3 translationOffset;

    /// <summary>Where the sources put the object (before the overall weight); false when no source counts.</summary>
    public bool TryGetSourcePosition(out Vector3 position)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Counts) continue;
            sum += s.sourceTransform!.Position * s.weight;
            total += s.weight;
        }
        position = total > 0f ? sum / total : default;
        return total > 0f;
    }

    protected override void Apply()
    {
        var goal = TryGetSourcePosition(out var p) ? p + translationOffset : translationAtRest;
        Transform.Position = Vector3.Lerp(translationAtRest, goal, Clamp01(weight));
    }

    protected override void Measure()
    {
        var at = Transform.Position;
        if (TryGetSourcePosition(out var p)) translationOffset = at - p;
        else translationAtRest = at;
    }
}
