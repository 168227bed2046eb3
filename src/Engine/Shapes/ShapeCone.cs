using System.Numerics;
using Engine.Rendering;

namespace Engine.Shapes;

/// <summary>A cone with its base of <see cref="radius"/> at the object's position and its tip <see cref="length"/> along local +Z.</summary>
public sealed class ShapeCone : SolidShape
{
    static readonly Mesh unit = Primitives.Cone(16);

    public float radius = 0.5f;
    public float length = 1f;

    public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition)
    {
        if (radius <= 0f || length <= 0f) return;
        // The unit cone stands on y = -0.5 with its tip at +0.5: lift it onto the base, then turn +Y onto +Z.
        var shape = Matrix4x4.CreateTranslation(0, 0.5f, 0) * Matrix4x4.CreateScale(radius * 2f, length, radius * 2f) * Matrix4x4.CreateRotationX(MathF.PI / 2f);
        AddMesh(geometry, unit, shape);
    }
}
