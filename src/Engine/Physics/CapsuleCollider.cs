/*
 * Builds a Jitter capsule along local Y, or a sphere when no straight part remains, and
 * ShapeRotation turns it onto the chosen axis. KeepSettings records the values SettingsChanged
 * compares.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length including the caps,
/// along local X, Y or Z for <see cref="direction"/> 0, 1 or 2.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    float builtRadius, builtHeight;
    int builtDirection;
    Vector3 builtCenter;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float along, across;
        switch (direction)
        {
            // A capsule has one radius, so the larger cross-axis scale wins: scale (1, 2, 3) along
            // Y gives along 2, across 3.
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        var r = MathF.Max(MathF.Abs(radius) * across, 1e-4f);
        // Jitter's length excludes the caps: radius 0.5 and height 2 at scale 1 leave 1; height 1
        // leaves 0, hence a sphere.
        var length = MathF.Max(MathF.Abs(height) * along - 2 * r, 0f);
        return length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
    }

    /// <summary>
    /// Takes +Y to +X or +Z; its cases must match those in BuildShape, where other values also mean
    /// Y.
    /// </summary>
    internal override Quaternion ShapeRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override bool SettingsChanged() =>
        radius != builtRadius || height != builtHeight || direction != builtDirection || center != builtCenter;

    internal override void KeepSettings()
    {
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
        builtCenter = center;
    }
}
