using System.Linq.Expressions;
using System.Reflection;

namespace Engine.SceneData;

/// <summary>
/// A public field or settable property that scene files set by its declared name. Members of classes are read
/// and written through compiled delegates (loads and clones set thousands of them); members of structs go
/// through reflection, which writes into the boxed copy.
/// </summary>
internal sealed class MemberSlot
{
    readonly MemberInfo member;
    TypeShape? shape;
    byte[]? utf8Name;
    Func<object, object?>? getter;
    Action<object, object?>? setter;

    public MemberSlot(FieldInfo f)
    {
        member = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    public MemberSlot(PropertyInfo p)
    {
        member = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }
    public MemberInfo Info => member;
    public byte[] Utf8Name => utf8Name ??= System.Text.Encoding.UTF8.GetBytes(Name);
    public Type Type { get; }
    public TypeShape Shape => shape ??= TypeShape.Of(Type);

    public object? Get(object owner) => (getter ??= MakeGetter())(owner);

    public void Set(object owner, object? value) => (setter ??= MakeSetter())(owner, value);

    Func<object, object?> MakeGetter()
    {
        var declaring = member.DeclaringType!;
        if (declaring.IsValueType) return member is FieldInfo f ? f.GetValue : ((PropertyInfo)member).GetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var access = Expression.MakeMemberAccess(Expression.Convert(o, declaring), member);
        return Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), o).Compile();
    }

    Action<object, object?> MakeSetter()
    {
        var declaring = member.DeclaringType!;
        if (declaring.IsValueType) return member is FieldInfo f ? f.SetValue : ((PropertyInfo)member).SetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var target = Expression.MakeMemberAccess(Expression.Convert(o, declaring), member);
        // Unbox.Any semantics: null into a value type fails as reflection would, with an exception.
        var assign = Expression.Assign(target, Expression.Convert(v, Type));
        return Expression.Lambda<Action<object, object?>>(assign, o, v).Compile();
    }
}
