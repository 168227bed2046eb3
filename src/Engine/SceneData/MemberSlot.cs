using System.Linq.Expressions;
using System.Reflection;

namespace Engine.SceneData;

/// <summary>
/// A public field or settable property that scene files set by its declared name. A member is resolved once per
/// process (its slot lives in the type's cached shape). Members of classes are read and written through
/// reflection for their first <see cref="CompileAfter"/> uses, then through compiled delegates: compiling costs
/// far more than a use, and most members are set a handful of times in a level's load, while the busy ones
/// (loads and clones set thousands) soon pay it back. Members of structs always go through reflection, which
/// writes into the boxed copy.
/// </summary>
internal sealed class MemberSlot
{
    readonly MemberInfo member;
    TypeShape? shape;
    byte[]? utf8Name;
    Func<object, object?>? getter;
    Action<object, object?>? setter;
    int gets, sets;

    /// <summary>Uses of a member through reflection before its delegate is compiled.</summary>
    public const int CompileAfter = 32;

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

    /// <summary>The member's range and path marks for <see cref="WorldLimits"/>, looked up once: a level checks thousands of fields.</summary>
    internal (ValueRangeAttribute? Range, bool Path) Marks => marks ??= (member.GetCustomAttribute<ValueRangeAttribute>(), member.IsDefined(typeof(WorldPathAttribute)));

    (ValueRangeAttribute? Range, bool Path)? marks;

    public object? Get(object owner)
    {
        if (getter != null) return getter(owner);
        if (++gets > CompileAfter) return (getter = MakeGetter())(owner);
        return member is FieldInfo f ? f.GetValue(owner) : ((PropertyInfo)member).GetValue(owner);
    }

    public void Set(object owner, object? value)
    {
        if (setter != null) { setter(owner, value); return; }
        if (++sets > CompileAfter) { (setter = MakeSetter())(owner, value); return; }
        // Reflection would write a value type's default for null; the compiled setter fails, and so does this.
        if (value == null && Type.IsValueType && Nullable.GetUnderlyingType(Type) == null)
            throw new NullReferenceException($"{Name} ({Type.Name}) cannot be set to null.");
        if (member is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)member).SetValue(owner, value);
    }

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
