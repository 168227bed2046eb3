using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Particles;

/// <summary>
/// Emits and moves particles, headless; the back end draws the live ones as camera-facing quads.
/// <para>Emission: <see cref="rateOverTime"/> particles a second while playing, plus <see cref="bursts"/> at times
/// within each cycle of <see cref="duration"/> s (cycles repeat when <see cref="looping"/>). Never more than
/// <see cref="maxParticles"/> live: births beyond the cap are dropped.</para>
/// <para>Birth: lifetime, speed, size, rotation and spin drawn from their (min, max) ranges, colour between
/// <see cref="startColorA"/> and <see cref="startColorB"/>, position and direction from <see cref="shape"/>.
/// Motion each frame: velocity += <see cref="gravity"/> · dt, then × e^(−<see cref="drag"/> · dt); position += velocity · dt.
/// Over its life a particle's colour is multiplied by <see cref="colorOverLifetime"/> and its size by the linear
/// <see cref="sizeOverLifetime"/> (start, end).</para>
/// <para>Random draws come from the system's own source, seeded by <see cref="seed"/> (0: a seed from the global
/// source) on every <see cref="Play"/>: the same seed gives the same particles. Time is the scaled frame time
/// unless <see cref="useUnscaledTime"/>.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static readonly List<ParticleSystem> liveSystems = new();

    /// <summary>The module's reset: an engine reset drops every object without disabling them one by one.</summary>
    internal static void ResetLive()
    {
        liveSystems.Clear();
        reserved.Clear();
    }

    /// <summary>Systems enabled on active objects, for the back end.</summary>
    public static IReadOnlyList<ParticleSystem> Live => liveSystems;

    string presetName = "";

    /// <summary>
    /// Setting it sets every field to the named preset (<see cref="ParticlePresets"/>): in a scene file give it first,
    /// and the fields after it adjust the preset. An unknown name is an error naming the known ones.
    /// </summary>
    public string preset
    {
        get => presetName;
        set
        {
            ParticlePresets.Apply(this, value);
            presetName = value;
        }
    }

    public int maxParticles = 500;
    public float duration = 1f;
    public bool looping = true;
    public bool playOnStart = true;
    /// <summary>Destroy the object once a non-looping system has emitted everything and its particles are gone.</summary>
    public bool destroyWhenDone;
    public bool useUnscaledTime;
    public int seed;

    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();

    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.2f;
    /// <summary>Half-angle of the cone of start directions around +Y, degrees.</summary>
    public float coneAngle = 20f;
    public Vector3 boxSize = Vector3.One;

    public Vector2 startLifetime = new(1f, 1.5f);
    public Vector2 startSpeed = new(1f, 2f);
    public Vector2 startSize = new(0.2f, 0.3f);
    /// <summary>Start turn in the view plane, degrees.</summary>
    public Vector2 startRotation = Vector2.Zero;
    /// <summary>Spin, degrees per second.</summary>
    public Vector2 angularVelocity = Vector2.Zero;
    public Color startColorA = Color.White;
    public Color startColorB = Color.White;
    /// <summary>When not empty, each particle takes one of these at random instead of a blend of A and B (confetti).</summary>
    public Color[] startColors = Array.Empty<Color>();

    /// <summary>World-space acceleration (units/s²), e.g. (0, −9.81, 0).</summary>
    public Vector3 gravity = Vector3.Zero;
    /// <summary>Velocity lost per second: the speed falls by e^(−drag · t).</summary>
    public float drag;
    public Gradient? colorOverLifetime;
    /// <summary>Size multiplier at birth (x) and at death (y), linear between.</summary>
    public Vector2 sizeOverLifetime = Vector2.One;
    public ParticleSpace simulationSpace = ParticleSpace.Local;

    public ParticleLook look = ParticleLook.SoftDisc;
    /// <summary>Width per unit of height of a rectangle particle.</summary>
    public float aspect = 1f;
    /// <summary>Rectangles that turn over as they fall: their width swings with this many turns a second (0: none).</summary>
    public float flutter;

    Particle[] particles = Array.Empty<Particle>();
    ParticleTraits[] traits = Array.Empty<ParticleTraits>();
    int count;
    bool playing;
    bool emitting;
    float cycleTime;
    float emitDebt;
    int[] burstsDone = Array.Empty<int>();
    uint state = 1;
    bool everPlayed;

    public int ParticleCount => count;

    /// <summary>Back-end data (the GPU mesh of its quads), as on meshes, materials and textures; Engine code never reads it.</summary>
    public object? GpuData { get; set; }

    /// <summary>The live particles, in simulation space (see <see cref="simulationSpace"/>). Valid until the next change.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The live particles' looks, index for index with <see cref="Particles"/>.</summary>
    public ReadOnlySpan<ParticleTraits> Traits => traits.AsSpan(0, count);


    public bool IsPlaying => playing && (emitting || count > 0);
    public bool IsEmitting => emitting;

    /// <summary>Starts (or restarts) emission from the beginning of a cycle, re-seeding the random source. Particles alive stay.</summary>
    public void Play()
    {
        EnsureCapacity();
        playing = true;
        emitting = true;
        everPlayed = true;
        cycleTime = 0f;
        emitDebt = 0f;
        Array.Clear(burstsDone);
        state = seed != 0 ? (uint)seed : Rng.NextUInt();
        if (state == 0) state = 0x9E3779B9;
        // The bursts of time 0 go out at once, so a one-shot effect shows in the frame it was played.
        EmitBursts(0f);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (up to the cap), whether or not the system plays.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        if (!everPlayed && state == 1 && seed != 0) state = (uint)seed;
        for (var i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    protected internal override void Awake() => EnsureCapacity();

    /// <summary>Sizes the particle store for <see cref="maxParticles"/> now (a system made ahead, asleep), so waking it allocates nothing.</summary>
    public void Reserve()
    {
        EnsureCapacity();
        if (TrackReserved) reserved.Add(this);
    }

    static readonly List<ParticleSystem> reserved = new();

    /// <summary>Set by a back end that wants <see cref="ReservedSinceLook"/>; off, nothing is kept.</summary>
    public static bool TrackReserved { get; set; }

    /// <summary>Systems reserved since the back end last called <see cref="ForgetReserved"/>: it makes their meshes ahead too.</summary>
    public static IReadOnlyList<ParticleSystem> ReservedSinceLook => reserved;

    public static void ForgetReserved() => reserved.Clear();

    protected internal override void Start()
    {
        if (playOnStart && !everPlayed) Play();
    }

    protected internal override void OnEnable() => liveSystems.Add(this);
    protected internal override void OnDisable() => liveSystems.Remove(this);

    protected internal override void Update()
    {
        Simulate(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        if (destroyWhenDone && everPlayed && !looping && !emitting && count == 0) SceneObject.Destroy(Owner);
    }

    void EnsureCapacity()
    {
        var cap = Math.Max(0, maxParticles);
        if (particles.Length != cap)
        {
            var next = new Particle[cap];
            var nextTraits = new ParticleTraits[cap];
            count = Math.Min(count, cap);
            Array.Copy(particles, next, count);
            Array.Copy(traits, nextTraits, count);
            particles = next;
            traits = nextTraits;
        }
        if (burstsDone.Length != bursts.Length) burstsDone = new int[bursts.Length];
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, ageing, motion.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (particles.Length != Math.Max(0, maxParticles) || burstsDone.Length != bursts.Length) EnsureCapacity();
        Integrate(dt);
        if (emitting) Emission(dt);
    }

    void Integrate(float dt)
    {
        var g = gravity;
        if (simulationSpace == ParticleSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var dv = g * dt;
        var damp = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var p = particles;
        var n = count;
        var i = 0;
        while (i < n)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                // Out of line: the loop itself then touches the motion array only.
                Remove(i, --n);
                continue;
            }
            q.Velocity = (q.Velocity + dv) * damp;
            q.Position += q.Velocity * dt;
            q.Rotation += q.AngularVelocity * dt;
            i++;
        }
        count = n;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void Remove(int i, int last)
    {
        particles[i] = particles[last];
        traits[i] = traits[last];
    }

    void Emission(float dt)
    {
        var before = cycleTime;
        cycleTime += dt;
        var end = MathF.Max(duration, 1e-3f);
        var span = MathF.Min(cycleTime, end) - before;
        if (span > 0f && rateOverTime > 0f)
        {
            emitDebt += rateOverTime * span;
            var n = (int)emitDebt;
            emitDebt -= n;
            for (var k = 0; k < n; k++) Spawn();
        }
        EmitBursts(MathF.Min(cycleTime, end));
        if (cycleTime >= end)
        {
            if (looping)
            {
                cycleTime -= end;
                Array.Clear(burstsDone);
                EmitBursts(cycleTime);
            }
            else emitting = false;
        }
    }

    void EmitBursts(float upTo)
    {
        for (var b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            var cycles = Math.Max(1, burst.cycles);
            while (burstsDone[b] < cycles && burst.time + burstsDone[b] * MathF.Max(burst.interval, 0f) <= upTo)
            {
                burstsDone[b]++;
                for (var k = 0; k < burst.count; k++) Spawn();
            }
        }
    }

    void Spawn()
    {
        // Births past the cap are dropped, not queued.
        if (count >= particles.Length) return;
        ref var t = ref traits[count];
        ref var q = ref particles[count++];
        Vector3 position, direction;
        switch (shape)
        {
            case ParticleShape.Sphere:
                direction = UnitVector();
                position = direction * (shapeRadius * MathF.Cbrt(Next()));
                break;
            case ParticleShape.Box:
                position = new Vector3((Next() - 0.5f) * boxSize.X, (Next() - 0.5f) * boxSize.Y, (Next() - 0.5f) * boxSize.Z);
                direction = ConeDirection();
                break;
            case ParticleShape.Cone:
                var angle = Next() * MathF.Tau;
                var r = shapeRadius * MathF.Sqrt(Next());
                position = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                direction = ConeDirection();
                break;
            default:
                position = Vector3.Zero;
                direction = ConeDirection();
                break;
        }
        var velocity = direction * Range(startSpeed);
        if (simulationSpace == ParticleSpace.World)
        {
            var world = Transform.LocalToWorldMatrix;
            position = Vector3.Transform(position, world);
            velocity = Vector3.TransformNormal(velocity, world);
        }
        q.Position = position;
        q.Velocity = velocity;
        q.Age = 0f;
        q.Lifetime = MathF.Max(Range(startLifetime), 1e-4f);
        t.Size = MathF.Max(Range(startSize), 0f);
        t.Color = (startColors.Length > 0
            ? startColors[Math.Min((int)(Next() * startColors.Length), startColors.Length - 1)]
            : Color.LerpUnclamped(startColorA, startColorB, Next())).ToColor32();
        q.Rotation = Range(startRotation) * (MathF.PI / 180f);
        q.AngularVelocity = Range(angularVelocity) * (MathF.PI / 180f);
        t.Random = Next();
    }

    Vector3 ConeDirection()
    {
        var a = Math.Clamp(coneAngle, 0f, 180f) * (MathF.PI / 180f);
        // Uniform over the spherical cap of half-angle a around +Y.
        var y = 1f - Next() * (1f - MathF.Cos(a));
        var s = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        var phi = Next() * MathF.Tau;
        return new Vector3(MathF.Cos(phi) * s, y, MathF.Sin(phi) * s);
    }

    Vector3 UnitVector()
    {
        var y = Next() * 2f - 1f;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        var phi = Next() * MathF.Tau;
        return new Vector3(MathF.Cos(phi) * s, y, MathF.Sin(phi) * s);
    }

    float Range(Vector2 r) => r.X + (r.Y - r.X) * Next();

    float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>The particle's colour now: its start colour × the colour over lifetime.</summary>
    public Color ColorOf(in Particle p, in ParticleTraits t) => colorOverLifetime == null ? t.Color.ToColor() : t.Color.ToColor() * colorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The particle's size now: its start size × the size over lifetime.</summary>
    public float SizeOf(in Particle p, in ParticleTraits t)
    {
        var age = p.NormalizedAge;
        return t.Size * (sizeOverLifetime.X + (sizeOverLifetime.Y - sizeOverLifetime.X) * age);
    }
}
