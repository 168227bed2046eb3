using Engine.Core;

namespace Engine.Physics;

/// <summary>What a collision hook is told about the other side of a contact.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.Owner;
    public Transform Transform => Collider.Transform;
}
