using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// One live particle's motion, in its system's simulation space: what every frame reads and writes. What it looks
/// like (size, colour, a random phase) is set at birth and kept apart in <see cref="ParticleTraits"/>, so the
/// frame's loop runs over 40 bytes a particle.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Turn in the view plane, radians.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Min(Age / Lifetime, 1f) : 1f;
}

/// <summary>A particle's looks, fixed at birth; the same index as its <see cref="Particle"/>.</summary>
public struct ParticleTraits
{
    /// <summary>Size at birth (world units across); the system's size over lifetime scales it.</summary>
    public float Size;
    /// <summary>Colour at birth, 8 bits a channel as drawn; the system's colour over lifetime multiplies it.</summary>
    public Color32 Color;
    /// <summary>A random number in [0, 1) (phases of flutter and the like).</summary>
    public float Random;
}
