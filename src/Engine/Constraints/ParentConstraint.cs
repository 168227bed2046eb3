using System.Numerics;
using Engine.Core;

namespace Engine.Constraints;

/// <summary>
/// Moves and turns its object as if it were the child of each source, blended by the sources' weights: source i
/// would put it at its position plus <see cref="translationOffsets"/>[i] turned by its rotation, turned by its
/// rotation times <see cref="rotationOffsets"/>[i] (Euler degrees). The blend is mixed with the rest pose by the
/// overall <see cref="Constraint.weight"/>. A missing offset is zero. Unlocked, the offsets are taken from the
/// object's present pose, so locking keeps it where it stands relative to its sources.
/// </summary>
public sealed class ParentConstraint : Constraint
{
    public Vector3 translationAtRest;
    /// <summary>Euler degrees.</summary>
    public Vector3 rotationAtRest;
    public List<Vector3> translationOffsets = new();
    /// <summary>Euler degrees, one per source.</summary>
    public List<Vector3> rotationOffsets = new();

    /// <summary>Takes every source's offsets from the object's present pose (what an unlocked solve does).</summary>
    public void TakeOffsetsFromPose()
    {
        Grow();
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        for (var i = 0; i < sources.Count; i++)
        {
            var t = sources[i].sourceTransform;
            if (t == null || !t.IsAlive) continue;
            var inv = Quaternion.Inverse(t.Rotation);
            translationOffsets[i] = Vector3.Transform(pos - t.Position, inv);
            rotationOffsets[i] = MathUtil.ToEulerDegrees(inv * rot);
        }
    }

    /// <summary>The pose the sources give (before the overall weight); false when no source counts.</summary>
    public bool TryGetSourcePose(out Vector3 position, out Quaternion rotation)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        rotation = Quaternion.Identity;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Counts) continue;
            var t = s.sourceTransform!;
            var r = t.Rotation;
            var offset = i < translationOffsets.Count ? translationOffsets[i] : Vector3.Zero;
            var turn = i < rotationOffsets.Count ? MathUtil.FromEulerDegrees(rotationOffsets[i]) : Quaternion.Identity;
            sum += (t.Position + Vector3.Transform(offset, r)) * s.weight;
            var q = r * turn;
            // Running slerp by the share of the weight so far: the order of sources does not change a two-way blend.
            rotation = total <= 0f ? q : Quaternion.Slerp(rotation, q, s.weight / (total + s.weight));
            total += s.weight;
        }
        position = total > 0f ? sum / total : default;
        return total > 0f;
    }

    protected override void Apply()
    {
        var restRot = MathUtil.FromEulerDegrees(rotationAtRest);
        var w = Clamp01(weight);
        if (!TryGetSourcePose(out var p, out var q)) { p = translationAtRest; q = restRot; }
        Transform.SetPositionAndRotation(Vector3.Lerp(translationAtRest, p, w), Quaternion.Slerp(restRot, q, w));
    }

    protected override void Measure()
    {
        if (TotalSourceWeight() > 0f) TakeOffsetsFromPose();
        else
        {
            translationAtRest = Transform.Position;
            rotationAtRest = MathUtil.ToEulerDegrees(Transform.Rotation);
        }
    }

    void Grow()
    {
        while (translationOffsets.Count < sources.Count) translationOffsets.Add(Vector3.Zero);
        while (rotationOffsets.Count < sources.Count) rotationOffsets.Add(Vector3.Zero);
    }
}
