namespace Game.Core;

/// <summary>A rigid body's constraint flags (the bit mask of <see cref="Engine.Physics.RigidbodyConstraints"/>).</summary>
public record struct RigidbodyData(int constraints);
