using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// A kind whose result is blended with the point it started from by <see cref="factor"/>: 0 leaves the mesh as
/// it was, 1 is the full shape, values past 1 overshoot it.
/// </summary>
public abstract class FactorDeformer : Deformer
{
    public float factor = 1f;

    public override bool HasFactor => true;

    internal override void Apply(Span<Vector3> points, in Matrix4x4 meshToLocal, in Matrix4x4 localToMesh)
    {
        if (factor == 0f) return;
        base.Apply(points, meshToLocal, localToMesh);
    }

    protected sealed override Vector3 Deform(Vector3 p) => Vector3.Lerp(p, Shape(p), factor);

    /// <summary>The point at full strength, in this deformer's local space.</summary>
    protected abstract Vector3 Shape(Vector3 p);

    protected sealed override ref float Setting(DeformerProperty property) =>
        ref property == DeformerProperty.Factor ? ref factor : ref KindSetting(property);

    /// <summary>The kind's own settings (the factor is answered here).</summary>
    protected abstract ref float KindSetting(DeformerProperty property);
}
