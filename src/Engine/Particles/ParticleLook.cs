namespace Engine.Particles;

/// <summary>How the back end draws each particle's camera-facing quad.</summary>
public enum ParticleLook
{
    /// <summary>A round blob fading out at its rim (smoke, dust).</summary>
    SoftDisc,
    /// <summary>A flat rectangle <see cref="ParticleSystem.aspect"/> wide per unit high (confetti).</summary>
    Rectangle,
}
