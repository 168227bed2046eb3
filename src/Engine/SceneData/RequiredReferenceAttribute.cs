namespace Engine.SceneData;

/// <summary>
/// A field a scene or template must set: a reference that is not null, or a list or array with at least one
/// item. A file that leaves it unset is a problem naming the object, the component and the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredReferenceAttribute : Attribute
{
}
