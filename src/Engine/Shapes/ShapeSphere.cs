/*
 * Draws a sphere by scaling one mesh, shared by all instances, to the diameter; AddMesh then
 * applies the object's transform and colour.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>A sphere of <see cref="radius"/> around the object's position.</summary>
public sealed class ShapeSphere : SolidShape
{
    static readonly Mesh unit = Primitives.Sphere(16, 12);

    public float radius = 0.5f;

    public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition)
    {
        if (radius <= 0f) return;
        AddMesh(geometry, unit, Matrix4x4.CreateScale(radius * 2f));
    }
}
