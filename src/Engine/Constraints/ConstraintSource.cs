using Engine.Core;

namespace Engine.Constraints;

/// <summary>One weighted source of a constraint. A source without a live transform, or with a weight of 0 or less, does not count.</summary>
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;

    public ConstraintSource(Transform? sourceTransform, float weight)
    {
        this.sourceTransform = sourceTransform;
        this.weight = weight;
    }

    /// <summary>Counts toward the blend: a live transform and a positive, finite weight.</summary>
    public readonly bool Counts => sourceTransform != null && sourceTransform.IsAlive && weight > 0f && float.IsFinite(weight);

    public override readonly string ToString() => $"({sourceTransform?.Name ?? "none"}, {weight})";
}
