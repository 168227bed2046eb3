namespace Engine.Particles;

/// <summary>Where particles are born and which way they start, in the system's local space.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, along +Y spread by the cone angle.</summary>
    Point,
    /// <summary>Inside a sphere of the radius, outwards.</summary>
    Sphere,
    /// <summary>On a disc of the radius in the XZ plane, along +Y spread by the cone angle.</summary>
    Cone,
    /// <summary>Inside a box of the box size, along +Y spread by the cone angle.</summary>
    Box,
}
