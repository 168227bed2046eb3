/*
 * Sweeps a circle of 10 sides around 32 ring steps and emits one quad per grid cell, with At
 * computing each corner in world space.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>A ring-shaped solid in the local XY plane: <see cref="radius"/> to the tube's centre, tube <see cref="thickness"/> across.</summary>
public sealed class ShapeTorus : SolidShape
{
    const int Segments = 32, Sides = 10;

    public float radius = 1f;
    public float thickness = 0.2f;

    public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition)
    {
        var tube = thickness * 0.5f;
        if (radius <= 0f || tube <= 0f) return;
        var m = Transform.LocalToWorldMatrix;
        var c = color.ToColor32();
        for (var i = 0; i < Segments; i++)
            for (var j = 0; j < Sides; j++)
            {
                var a = At(m, i, j, tube);
                var b = At(m, i + 1, j, tube);
                var d = At(m, i, j + 1, tube);
                var e = At(m, i + 1, j + 1, tube);
                // Corners go round the cell's edge (a, b, e, d), since Quad splits along its first
                // and third; swapping d and e would fold it.
                geometry.Quad(a, b, e, d, c);
            }
    }

    Vector3 At(in Matrix4x4 m, int i, int j, float tube)
    {
        // Step i = Segments is a full turn, so the last cells meet the first. With radius 1 and
        // tube 0.1, j = 0 lies 1.1 from the axis and j = 5 lies 0.9.
        var (s, co) = MathF.SinCos(MathF.Tau * i / Segments);
        var (ts, tc) = MathF.SinCos(MathF.Tau * j / Sides);
        var radial = new Vector3(co, s, 0f);
        return Vector3.Transform(radial * (radius + tube * tc) + Vector3.UnitZ * (tube * ts), m);
    }
}
