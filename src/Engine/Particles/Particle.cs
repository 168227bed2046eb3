using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Size at birth (world units across); the system's size over lifetime scales it.</summary>
    public float Size;
    /// <summary>Colour at birth; the system's colour over lifetime multiplies it.</summary>
    public Color Color;
    /// <summary>Turn in the view plane, radians.</summary>
    public float Rotation;
    public float AngularVelocity;
    /// <summary>A random number in [0, 1) fixed at birth (phases of flutter and the like).</summary>
    public float Random;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}
