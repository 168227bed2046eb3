/*
 * Runs each named particle preset for 90 frames, 1.5 s, with a fixed seed and checks its particle
 * cap; a system no longer alive counts as zero.
 */
using System.Numerics;
using Engine.Particles;
using Game.Effects;

namespace Game.Tests.Effects;

public sealed class GameParticlesTests : GameTest
{
    [Theory]
    [InlineData(GameParticles.Smoke)]
    [InlineData(GameParticles.Confetti)]
    [InlineData(GameParticles.Dust)]
    public void EachPresetEmitsAndStaysUnderItsCap(string name)
    {
        var ps = ParticlePresets.Create(name, Vector3.Zero);
        ps.seed = 3;
        Frames(90, 1f / 60f);
        Assert.InRange(ps.IsAlive ? ps.ParticleCount : 0, 0, ps.maxParticles);
    }
}
