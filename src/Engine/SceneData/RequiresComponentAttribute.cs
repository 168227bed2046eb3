namespace Engine.SceneData;

/// <summary>
/// A component that works only beside another on its own object (a trap beside its collider). A scene or template
/// whose object carries the component without one of the given type (or a type derived from it) is a problem
/// naming the object and the component.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type type) => Type = type;

    public Type Type { get; }
}
