using System.Numerics;
using Engine.Physics;

namespace Game.Road;

/// <summary>The extent of a collider along two world directions, with its object's scale and rotation.</summary>
public static class Footprint
{
    /// <summary>A nominal lane's size, for a thing without a live collider.</summary>
    public const float Nominal = 1f;

    public static (float Width, float Depth) Of(Collider? c, Vector3 across, Vector3 along)
    {
        if (c == null || !c.IsAlive) return (Nominal, Nominal);
        var tf = c.Transform;
        var scale = Vector3.Abs(tf.LossyScale);
        var rot = tf.Rotation;
        switch (c)
        {
            case BoxCollider box:
                {
                    var half = box.size * scale * 0.5f;
                    var ax = Vector3.Transform(Vector3.UnitX, rot) * half.X;
                    var ay = Vector3.Transform(Vector3.UnitY, rot) * half.Y;
                    var az = Vector3.Transform(Vector3.UnitZ, rot) * half.Z;
                    return (Span(ax, ay, az, across), Span(ax, ay, az, along));
                }
            case SphereCollider sphere:
                {
                    var d = 2f * sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    return (d, d);
                }
            case CapsuleCollider capsule:
                {
                    var d = 2f * capsule.radius * MathF.Max(scale.X, scale.Z);
                    var lying = capsule.direction != 1 ? capsule.height * MathF.Max(scale.X, scale.Z) : d;
                    return (MathF.Max(d, lying), MathF.Max(d, lying));
                }
            default:
                return (Nominal, Nominal);
        }
    }

    static float Span(Vector3 ax, Vector3 ay, Vector3 az, Vector3 d) =>
        2f * (MathF.Abs(Vector3.Dot(ax, d)) + MathF.Abs(Vector3.Dot(ay, d)) + MathF.Abs(Vector3.Dot(az, d)));

    /// <summary>Where a collider acts from: its centre in the world, or else <paramref name="fallback"/>.</summary>
    public static Vector3 Centre(Collider? c, Vector3 fallback) =>
        c != null && c.IsAlive ? c.Transform.TransformPoint(c.center) : fallback;
}
