using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Particles;
using Engine.Runtime;

namespace Engine.Bench.Particles;

/// <summary>
/// One frame of 2,000 live particles (gravity, drag, ageing, spin) in the engine's particle system, beside a
/// plain loop over 2,000 structs doing the same physics, and the same loop over the engine's own particle structs.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    const int Count = 2000;
    const float Dt = 1f / 60f;

    struct Plain
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Rotation, AngularVelocity;
    }

    ParticleSystem system = null!;
    Plain[] plain = null!;
    int plainCount;
    // A light wind beside gravity: every velocity settles on a non-zero drift. Without it the sideways speeds decay
    // into denormal floats over the benchmark's millions of frames and the CPU's slow path is what gets measured.
    readonly Vector3 gravity = new(0.5f, -9.81f, 0.3f);
    const float Drag = 0.4f;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        system = new SceneObject("bench particles").AddComponent<ParticleSystem>();
        system.playOnStart = false;
        system.maxParticles = Count;
        system.rateOverTime = 0f;
        system.seed = 1;
        system.simulationSpace = ParticleSpace.World;
        system.startLifetime = new Vector2(1e6f, 1e6f);
        system.startSpeed = new Vector2(1f, 4f);
        system.angularVelocity = new Vector2(-90f, 90f);
        system.gravity = gravity;
        system.drag = Drag;
        system.Emit(Count);

        plain = new Plain[Count];
        var src = system.Particles;
        for (var i = 0; i < Count; i++)
            plain[i] = new Plain { Position = src[i].Position, Velocity = src[i].Velocity, Lifetime = src[i].Lifetime, AngularVelocity = src[i].AngularVelocity };
        plainCount = Count;
        engineParticles = src.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public int PlainStructLoop()
    {
        var dv = gravity * Dt;
        var damp = MathF.Exp(-Drag * Dt);
        var p = plain;
        var n = plainCount;
        var i = 0;
        while (i < n)
        {
            ref var q = ref p[i];
            q.Age += Dt;
            if (q.Age >= q.Lifetime) { p[i] = p[--n]; continue; }
            q.Velocity = (q.Velocity + dv) * damp;
            q.Position += q.Velocity * Dt;
            q.Rotation += q.AngularVelocity * Dt;
            i++;
        }
        plainCount = n;
        return n;
    }

    Particle[] engineParticles = null!;

    [Benchmark]
    public int PlainLoopOverEngineParticles()
    {
        var dv = gravity * Dt;
        var damp = MathF.Exp(-Drag * Dt);
        var p = engineParticles;
        var n = p.Length;
        var i = 0;
        while (i < n)
        {
            ref var q = ref p[i];
            q.Age += Dt;
            if (q.Age >= q.Lifetime) { p[i] = p[--n]; continue; }
            q.Velocity = (q.Velocity + dv) * damp;
            q.Position += q.Velocity * Dt;
            q.Rotation += q.AngularVelocity * Dt;
            i++;
        }
        return n;
    }

    [Benchmark]
    public int ParticleSystemFrame()
    {
        system.Simulate(Dt);
        return system.ParticleCount;
    }
}
