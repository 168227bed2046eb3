using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Engine.Cameras;

/// <summary>
/// Emits one shake signal to every listening virtual camera when asked. The displacement runs along the
/// emitted velocity (scaled by <see cref="amplitude"/>), shaped over <see cref="duration"/> seconds of game
/// time, and fades out with the listener's distance from where it was emitted.
/// </summary>
public class ImpulseSource : Behaviour
{
    public ImpulseShape shape = ImpulseShape.Bump;
    /// <summary>World units of displacement per unit of velocity at the signal's peak.</summary>
    public float amplitude = 0.5f;
    /// <summary>Oscillations per second, for the shapes that oscillate.</summary>
    public float frequency = 12f;
    public float duration = 0.3f;
    /// <summary>Distance at which the shake has faded to nothing; 0 or less shakes every listener fully.</summary>
    public float dissipationDistance = 100f;
    /// <summary>The velocity of <see cref="GenerateImpulse()"/>.</summary>
    public Vector3 defaultVelocity = new(0f, -1f, 0f);


    public void GenerateImpulse() => GenerateImpulseAt(Transform.Position, defaultVelocity);

    public void GenerateImpulse(Vector3 velocity) => GenerateImpulseAt(Transform.Position, velocity);

    /// <summary><see cref="defaultVelocity"/> scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulseWithForce(float force) => GenerateImpulseAt(Transform.Position, defaultVelocity * force);

    public void GenerateImpulseAt(Vector3 position, Vector3 velocity)
    {
        if (!IsAlive) return;
        Impulses.Emit(Time.TimeSinceStart, shape, amplitude, frequency, duration, dissipationDistance, position, velocity);
    }
}
