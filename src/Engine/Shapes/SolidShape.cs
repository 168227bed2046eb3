using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>A flat-coloured solid of the shape kit (sphere, torus, cone), drawn with the other shapes.</summary>
public abstract class SolidShape : Shape
{
    /// <summary>Adds the triangles of a unit mesh under the object's transform times <paramref name="shape"/>.</summary>
    protected void AddMesh(ShapeGeometry geometry, Mesh unit, in Matrix4x4 shape)
    {
        var m = shape * Transform.LocalToWorldMatrix;
        var c = color.ToColor32();
        for (var i = 0; i + 2 < unit.IndexCount; i += 3)
            geometry.Triangle(Vector3.Transform(unit.Vertices[unit.Indices[i]], m), Vector3.Transform(unit.Vertices[unit.Indices[i + 1]], m),
                Vector3.Transform(unit.Vertices[unit.Indices[i + 2]], m), c);
    }
}
