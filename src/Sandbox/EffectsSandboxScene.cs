using System.Numerics;
using Engine.Particles;
using Engine.Scenes;
using Game.Effects;

namespace Sandbox;

/// <summary>
/// The three particle effects on the renderer sandbox, each with its sound: smoke rising from the red block
/// (the failing train's chimney), dust puffing up from the grass in front every 1.5 s, as a crate shattering there would, and confetti
/// bursting up over the road every 4 s; the music loop under it all.
/// </summary>
public static class EffectsSandboxScene
{
    public const string Name = "effects";

    public static BuildEntry Entry => new(Name, Builder: Build);

    public static readonly Vector3 SmokeAt = new(0f, 1.6f, 0f);
    public static readonly Vector3 ConfettiAt = new(0f, 0.3f, 6f);
    public static readonly Vector3 DustAt = new(1.8f, 0.2f, -2.6f);

    public static void Build(Scene scene)
    {
        SceneManager.Source!.Populate(new BuildEntry("Sandbox", SandboxScenes.SandboxPath), scene);
        var smoke = ParticlePresets.Create(GameParticles.Smoke, SmokeAt);
        smoke.seed = 101;
        var confetti = ParticlePresets.Create(GameParticles.Confetti, ConfettiAt);
        confetti.seed = 202;
        var director = new Engine.Core.SceneObject("Effects Director").AddComponent<EffectsDirector>();
        director.confetti = confetti;
        director.smoke = smoke;
        director.dustAt = DustAt;
    }
}
