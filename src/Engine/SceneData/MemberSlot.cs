using System.Reflection;

namespace Engine.SceneData;

/// <summary>A public field or settable property that scene files set by its declared name.</summary>
internal sealed class MemberSlot
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;
    TypeShape? shape;

    public MemberSlot(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    public MemberSlot(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }
    public TypeShape Shape => shape ??= TypeShape.Of(Type);

    public object? Get(object owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (field != null) field.SetValue(owner, value);
        else property!.SetValue(owner, value);
    }
}
