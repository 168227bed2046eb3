using Engine.Core;

namespace Engine.Physics;

/// <summary>A shape that takes part in contacts and triggers. Concrete shapes and the simulation come with the physics layer.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
