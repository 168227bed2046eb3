using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// The impulses in flight, in a fixed pool: emitted by sources, sampled by listeners. Each contributes a
/// displacement that is exactly zero outside [start, start + duration).
/// </summary>
internal static class Impulses
{
    internal struct Entry
    {
        public double Start;
        public float Duration, Amplitude, Frequency, Dissipation, Phase;
        public ImpulseShape Shape;
        public Vector3 Position, Velocity, Across;
    }

    internal const int Capacity = 32;
    static readonly Entry[] entries = new Entry[Capacity];
    static int count;
    static uint emitted;

    internal static int Count => count;

    internal static void Reset()
    {
        count = 0;
        emitted = 0;
    }

    internal static void Emit(double now, ImpulseShape shape, float amplitude, float frequency, float duration, float dissipation,
        Vector3 position, Vector3 velocity)
    {
        if (!(duration > 0f) || amplitude == 0f || velocity.LengthSquared() == 0f) return;
        int slot;
        if (count < Capacity) slot = count++;
        else
        {
            // Full: the impulse nearest its end gives way.
            slot = 0;
            var soonest = double.MaxValue;
            for (var i = 0; i < count; i++)
            {
                var end = entries[i].Start + entries[i].Duration;
                if (end < soonest) { soonest = end; slot = i; }
            }
        }
        var side = Vector3.Cross(velocity, Vector3.UnitY);
        if (side.LengthSquared() < 1e-8f * velocity.LengthSquared()) side = Vector3.Cross(velocity, Vector3.UnitX);
        side = Vector3.Normalize(side) * velocity.Length();
        emitted++;
        entries[slot] = new Entry
        {
            Start = now,
            Duration = duration,
            Amplitude = amplitude,
            Frequency = frequency,
            Dissipation = dissipation,
            // A fixed spread of phases keeps simultaneous impulses apart without drawing from the game's random source.
            Phase = (emitted * 2.39996323f) % (2f * MathF.PI),
            Shape = shape,
            Position = position,
            Velocity = velocity,
            Across = side,
        };
    }

    /// <summary>Drops the impulses that have ended by <paramref name="now"/>.</summary>
    internal static void Prune(double now)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (now - entries[i].Start < entries[i].Duration) continue;
            entries[i] = entries[--count];
        }
    }

    /// <summary>The summed displacement at <paramref name="at"/> and time <paramref name="now"/>.</summary>
    internal static Vector3 Sample(Vector3 at, double now)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            ref readonly var e = ref entries[i];
            var t = (float)(now - e.Start);
            if (t < 0f || t >= e.Duration) continue;
            var gain = Attenuation(e, at);
            if (gain <= 0f) continue;
            var (along, across) = Signal(e.Shape, t, t / e.Duration, e.Frequency, e.Phase);
            sum += (e.Velocity * along + e.Across * across) * (e.Amplitude * gain);
        }
        return sum;
    }

    static float Attenuation(in Entry e, Vector3 at)
    {
        if (!(e.Dissipation > 0f)) return 1f;
        var d = Vector3.Distance(at, e.Position);
        if (d >= e.Dissipation) return 0f;
        return 0.5f * (1f + MathF.Cos(MathF.PI * d / e.Dissipation));
    }

    /// <summary>Displacement along and across the velocity at <paramref name="t"/> seconds, <paramref name="u"/> of the way through.</summary>
    internal static (float Along, float Across) Signal(ImpulseShape shape, float t, float u, float frequency, float phase)
    {
        var w = 2f * MathF.PI * frequency * t;
        var fade = (1f - u) * (1f - u);
        switch (shape)
        {
            case ImpulseShape.Recoil:
                return (fade * MathF.Cos(w), 0f);
            case ImpulseShape.Explosion:
                {
                    var env = MathF.Min(1f, u * 20f) * fade;
                    return (env * MathF.Sin(w + phase), env * 0.6f * MathF.Sin(1.37f * w + 2f * phase));
                }
            case ImpulseShape.Rumble:
                {
                    var env = MathF.Sin(MathF.PI * u);
                    return (env * MathF.Sin(w + phase), env * 0.7f * MathF.Sin(0.83f * w + 2f * phase));
                }
            default:
                return (MathF.Sin(MathF.PI * u), 0f);
        }
    }
}
