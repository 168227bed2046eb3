using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    float builtRadius;
    Vector3 builtCenter;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        var k = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return new SphereShape(MathF.Max(MathF.Abs(radius) * k, 1e-4f));
    }

    internal override bool SettingsChanged() => radius != builtRadius || center != builtCenter;

    internal override void KeepSettings()
    {
        builtRadius = radius;
        builtCenter = center;
    }
}
