using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// The particle effects the game places, one row per preset, registered with the engine's
/// <see cref="ParticlePresets"/> by name: <see cref="Smoke"/> (a failing train's chimney: light grey puffs that
/// rise, swell and fade, left behind in the world), <see cref="Confetti"/> (the ending: bright paper pieces that
/// burst up, turn over and flutter down) and <see cref="Dust"/> (a shattered obstacle: one warm puff that settles,
/// then the object goes).
/// </summary>
public static class GameParticles
{
    public const string Smoke = "Smoke";
    public const string Confetti = "Confetti";
    public const string Dust = "Dust";

    static readonly (string Name, Action<ParticleSystem> Apply)[] Presets =
    {
        (Smoke, ApplySmoke),
        (Confetti, ApplyConfetti),
        (Dust, ApplyDust),
    };

    public static void Register()
    {
        foreach (var (name, apply) in Presets) ParticlePresets.Register(name, apply);
    }

    static Gradient Fade(float peak, float fadeInEnd, float holdEnd) => new(
        new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) },
        new[] { new GradientAlphaKey(fadeInEnd > 0f ? 0f : peak, 0f), new GradientAlphaKey(peak, Math.Max(fadeInEnd, 0.001f)), new GradientAlphaKey(peak, holdEnd), new GradientAlphaKey(0f, 1f) });

    static void ApplySmoke(ParticleSystem ps)
    {
        // Chugs: two puffs every 0.18 s, each swelling and fading, so the column reads as round puffs; light grey,
        // which stands out over the road and the grass alike.
        ps.maxParticles = 120;
        ps.duration = 0.9f;
        ps.looping = true;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 2, 5, 0.18f) };
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.12f;
        ps.coneAngle = 18f;
        ps.startLifetime = new Vector2(1.6f, 2.3f);
        ps.startSpeed = new Vector2(1.6f, 2.2f);
        ps.startSize = new Vector2(0.45f, 0.7f);
        ps.startRotation = new Vector2(0f, 360f);
        ps.angularVelocity = new Vector2(-40f, 40f);
        ps.startColorA = Color.FromHex("#9CA2AD");
        ps.startColorB = Color.FromHex("#E4E7EC");
        ps.startColors = Array.Empty<Color>();
        ps.gravity = new Vector3(0f, 1.2f, 0f);
        ps.drag = 0.7f;
        ps.colorOverLifetime = Fade(0.95f, 0.05f, 0.5f);
        ps.sizeOverLifetime = new Vector2(0.7f, 2.8f);
        ps.simulationSpace = ParticleSpace.World;
        ps.look = ParticleLook.SoftDisc;
        ps.aspect = 1f;
        ps.flutter = 0f;
        ps.destroyWhenDone = false;
    }

    static void ApplyConfetti(ParticleSystem ps)
    {
        ps.maxParticles = 400;
        ps.duration = 3f;
        ps.looping = false;
        ps.rateOverTime = 30f;
        ps.bursts = new[] { new ParticleBurst(0f, 150), new ParticleBurst(0.4f, 60, 2, 0.4f) };
        ps.shape = ParticleShape.Box;
        ps.boxSize = new Vector3(5f, 0.2f, 3f);
        ps.coneAngle = 30f;
        ps.startLifetime = new Vector2(3f, 4.5f);
        ps.startSpeed = new Vector2(9f, 15f);
        ps.startSize = new Vector2(0.16f, 0.24f);
        ps.startRotation = new Vector2(0f, 360f);
        ps.angularVelocity = new Vector2(-360f, 360f);
        ps.startColors = new[]
        {
            Color.FromHex("#FF6B6B"), Color.FromHex("#4ECDC4"), Color.FromHex("#FFD93D"),
            Color.FromHex("#6C5CE7"), Color.FromHex("#FF9FF3"), Color.FromHex("#2EC27E"),
        };
        ps.gravity = new Vector3(0f, -3f, 0f);
        ps.drag = 2f;
        ps.colorOverLifetime = Fade(1f, 0f, 0.85f);
        ps.sizeOverLifetime = Vector2.One;
        ps.simulationSpace = ParticleSpace.World;
        ps.look = ParticleLook.Rectangle;
        ps.aspect = 0.55f;
        ps.flutter = 2.5f;
        ps.destroyWhenDone = false;
    }

    static void ApplyDust(ParticleSystem ps)
    {
        ps.maxParticles = 60;
        ps.duration = 0.5f;
        ps.looping = false;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 36) };
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.45f;
        ps.coneAngle = 75f;
        ps.startLifetime = new Vector2(0.7f, 1.2f);
        ps.startSpeed = new Vector2(2f, 4.5f);
        ps.startSize = new Vector2(0.35f, 0.6f);
        ps.startRotation = new Vector2(0f, 360f);
        ps.angularVelocity = new Vector2(-90f, 90f);
        ps.startColorA = Color.FromHex("#D2A46C");
        ps.startColorB = Color.FromHex("#F2E3C6");
        ps.startColors = Array.Empty<Color>();
        ps.gravity = new Vector3(0f, -2f, 0f);
        ps.drag = 3f;
        ps.colorOverLifetime = Fade(0.9f, 0.04f, 0.35f);
        ps.sizeOverLifetime = new Vector2(0.6f, 2f);
        ps.simulationSpace = ParticleSpace.World;
        ps.look = ParticleLook.SoftDisc;
        ps.aspect = 1f;
        ps.flutter = 0f;
        ps.destroyWhenDone = true;
    }
}
