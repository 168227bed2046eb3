/*
 * Start begins the music, sounds both cues and puffs dust at once; Update then advances two
 * independent clocks, so confetti waits a full period for its first replay from here.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Timing;
using Game.Effects;

namespace Sandbox;

/// <summary>Replays the sandbox's effects on a fixed beat (scaled time), each with its sound.</summary>
public sealed class EffectsDirector : Behaviour
{
    public ParticleSystem? confetti;
    public ParticleSystem? smoke;
    public Vector3 dustAt;
    public float dustEvery = 1.5f;
    public float confettiEvery = 4f;

    float dustClock, confettiClock;
    ParticleSystem? dust;

    protected override void Start()
    {
        GameSounds.StartMusic();
        GameSounds.Play(GameSounds.Fail);
        GameSounds.Play(GameSounds.Win);
        Puff();
    }

    protected override void Update()
    {
        dustClock += Time.DeltaTime;
        confettiClock += Time.DeltaTime;
        if (dustClock >= dustEvery)
        {
            // Subtracting the period keeps the overshoot, so the beat does not drift: 1.52 leaves
            // 0.02.
            dustClock -= dustEvery;
            Puff();
        }
        // The clock keeps growing while confetti is null, so assigning it late gives a burst per
        // frame until caught up.
        if (confettiClock >= confettiEvery && confetti != null)
        {
            confettiClock -= confettiEvery;
            confetti.Play();
            GameSounds.Play(GameSounds.Win);
        }
    }

    void Puff()
    {
        // One system replayed: the sandbox measures steady frames, which allocate nothing.
        if (dust == null)
        {
            // dustAt is read only here, so later changes do not move the puff.
            dust = ParticlePresets.Create(GameParticles.Dust, dustAt);
            dust.destroyWhenDone = false;
            dust.seed = 303;
        }
        dust.Play();
        GameSounds.Play(GameSounds.Shatter);
    }
}
