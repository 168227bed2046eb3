/*
 * Turns size and world scale into a Jitter box, leaving center out of the shape; KeepSettings
 * stores the values that SettingsChanged later compares.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="size"/> (full extents, in local units) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    Vector3 builtSize, builtCenter;

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        // Abs drops the sign of a mirroring scale, and the floor keeps a zero extent above zero.
        var s = Vector3.Abs(size * scale);
        return new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
    }

    internal override bool SettingsChanged() => size != builtSize || center != builtCenter;

    internal override void KeepSettings()
    {
        builtSize = size;
        builtCenter = center;
    }
}
