namespace Engine.Particles;

/// <summary>Local: particles move with their system's object. World: they stay where they were born (trails).</summary>
public enum ParticleSpace
{
    Local,
    World,
}
