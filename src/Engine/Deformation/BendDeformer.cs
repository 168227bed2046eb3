using System.Numerics;

namespace Engine.Deformation;

/// <summary>
/// Bends the stretch between <see cref="bottom"/> and <see cref="top"/> of the Y axis into an arc of
/// <see cref="angle"/> degrees toward +Z (negative bends toward −Z); points above the top follow the arc's end
/// straight on, points below the bottom stay.
/// </summary>
public sealed class BendDeformer : Deformer
{
    public float angle;
    public float top = 1f;
    public float bottom;

    static readonly DeformerProperty[] props = { DeformerProperty.Angle, DeformerProperty.Top, DeformerProperty.Bottom };
    public override ReadOnlySpan<DeformerProperty> Properties => props;

    protected override ref float Setting(DeformerProperty p)
    {
        if (p == DeformerProperty.Angle) return ref angle;
        return ref p == DeformerProperty.Top ? ref top : ref bottom;
    }

    protected override Vector3 Deform(Vector3 p) => Bend(p, angle * Deg2Rad, bottom, top);

    /// <summary>The arc: centre of curvature at (y = bottom, z = length / angle).</summary>
    internal static Vector3 Bend(Vector3 p, float radians, float bottom, float top)
    {
        var length = top - bottom;
        if (MathF.Abs(radians) < 1e-5f || length <= 1e-6f || p.Y <= bottom) return p;
        var r = length / radians;
        var s = MathF.Min(p.Y, top) - bottom;
        var (sin, cos) = MathF.SinCos(s / r);
        var y = bottom + (r - p.Z) * sin;
        var z = r - (r - p.Z) * cos;
        if (p.Y > top)
        {
            var past = p.Y - top;
            y += past * cos;
            z += past * sin;
        }
        return new Vector3(p.X, y, z);
    }
}
