using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>
/// What scene files can say about a type: its value kind and, for components and records, the members set by
/// name (public instance fields that are not read-only, and public properties with a public setter; members of
/// the engine's base component types and members marked [NonSerialized] or [JsonIgnore] are left out).
/// </summary>
internal sealed class TypeShape
{
    static readonly ConcurrentDictionary<Type, TypeShape> cache = new();

    /// <summary>
    /// Null for kinds without members, so Find must test it first.
    /// </summary>
    readonly Dictionary<string, MemberSlot>? byName;
    TypeShape? element;
    Func<object>? create;

    static readonly ConcurrentDictionary<Type, TypeShape> records = new();

    TypeShape(Type type, bool asRecord = false)
    {
        Type = type;
        Type? elementType = null;
        Kind = asRecord ? ValueKind.Record : Classify(type, out elementType);
        ElementType = elementType;
        if (Kind == ValueKind.Record || typeof(Component).IsAssignableFrom(type))
        {
            var list = new List<MemberSlot>();
            CollectMembers(type, list);
            Members = list.ToArray();
            byName = new Dictionary<string, MemberSlot>(StringComparer.Ordinal);
            foreach (var m in Members) byName.TryAdd(m.Name, m);
        }
        else Members = Array.Empty<MemberSlot>();
    }

    public Type Type { get; }
    public ValueKind Kind { get; }
    /// <summary>
    /// Set for nullables, lists and one-dimensional arrays, even if the element then makes the
    /// whole type unsupported; otherwise null.
    /// </summary>
    public Type? ElementType { get; }
    /// <summary>
    /// Looked up on first use and kept. Ask only when ElementType is set.
    /// </summary>
    public TypeShape Element => element ??= Of(ElementType!);
    public MemberSlot[] Members { get; }

    public bool IsFlags => Kind == ValueKind.FlagsEnum;

    /// <summary>A concrete type with a public constructor without parameters (components and records are made so).</summary>
    public bool CanCreate => canCreate ??= !Type.IsAbstract && (Type.IsValueType || Type.GetConstructor(Type.EmptyTypes) != null);

    bool? canCreate;

    /// <summary>
    /// Two threads may both build a shape for a new type, but one is stored and returned to both. A
    /// shape handed out before Forget keeps its old kind, so ask again afterwards.
    /// </summary>
    public static TypeShape Of(Type type) => cache.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>The type read as a record of its fields, even when fields elsewhere hold it as a shared asset (a data-asset file's own contents).</summary>
    public static TypeShape RecordOf(Type type) => records.GetOrAdd(type, static t => new TypeShape(t, asRecord: true));

    /// <summary>Forgets every shape (a type became an asset type).</summary>
    public static void Forget()
    {
        cache.Clear();
        records.Clear();
    }

    /// <summary>
    /// Names are matched exactly, including case; an unknown name or a type without members gives
    /// null.
    /// </summary>
    public MemberSlot? Find(string name) => byName != null && byName.TryGetValue(name, out var m) ? m : null;

    /// <summary>The member named by the property the reader is on (matched on its bytes as written; an escaped name by its text).</summary>
    public MemberSlot? Find(ref System.Text.Json.Utf8JsonReader r)
    {
        if (r.ValueIsEscaped) return Find(r.GetString()!);
        var raw = r.ValueSpan;
        foreach (var m in Members) if (raw.SequenceEqual(m.Utf8Name)) return m;
        return null;
    }

    /// <summary>
    /// Whether a value of this shape names objects or files (references, events, assets, or lists, nullables and
    /// records holding them): such a value is read once every object of the file is known.
    /// </summary>
    public bool NamesObjects => namesObjects ??= FindNamesObjects(new HashSet<TypeShape>());

    bool? namesObjects;

    bool FindNamesObjects(HashSet<TypeShape> seen)
    {
        if (namesObjects is { } known) return known;
        switch (Kind)
        {
            case ValueKind.ObjectRef or ValueKind.TransformRef or ValueKind.ComponentRef or ValueKind.Event or ValueKind.Asset:
                return true;
            case ValueKind.Nullable or ValueKind.List or ValueKind.Array:
                return Element.FindNamesObjects(seen);
            case ValueKind.Record:
                // A record that holds itself is taken to name objects: read late, it reads the same.
                if (!seen.Add(this)) return true;
                foreach (var m in Members) if (m.Shape.FindNamesObjects(seen)) return true;
                return false;
            default:
                return false;
        }
    }

    /// <summary>A new instance of a record type.</summary>
    public object Create()
    {
        // The factory is chosen once and kept. A struct need not declare a constructor, so it goes
        // through Activator; the result is a boxed copy whose members are then set in place.
        create ??= Type.IsValueType ? () => Activator.CreateInstance(Type)! : CreateFactory(Type);
        return create();
    }

    static Func<object> CreateFactory(Type t)
    {
        // Classes are classed as records only if they have this public constructor, so the lookup
        // succeeds for them.
        var ctor = t.GetConstructor(Type.EmptyTypes)!;
        return () => ctor.Invoke(null);
    }

    /// <summary>
    /// Tests the declaring type, so what a component inherits from these bases is dropped while the
    /// members it adds itself are kept.
    /// </summary>
    static bool IsEngineBase(Type? declaring) =>
        declaring == typeof(Component) || declaring == typeof(Behaviour) || declaring == typeof(object) || declaring == typeof(ValueType);

    /// <summary>
    /// Fields come before properties, and this is also the order in which members are written.
    /// </summary>
    static void CollectMembers(Type type, List<MemberSlot> list)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsLiteral || IsEngineBase(f.DeclaringType)) continue;
            if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            list.Add(new MemberSlot(f));
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (IsEngineBase(p.DeclaringType) || p.GetIndexParameters().Length > 0) continue;
            // Both accessors must be public. An init accessor counts as a setter here, because
            // reflection reports it as one.
            if (p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
            if (p.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            list.Add(new MemberSlot(p));
        }
    }

    /// <summary>
    /// Containers are judged by their element, at any depth: DateTime is a framework type and so
    /// unsupported, which makes List&lt;DateTime&gt; and List&lt;List&lt;DateTime&gt;&gt;
    /// unsupported too.
    /// </summary>
    static ValueKind Classify(Type t, out Type? element)
    {
        var kind = ClassifyOne(t, out element);
        // A list, array or nullable of something files cannot hold is not scene data either.
        if (kind is ValueKind.List or ValueKind.Array or ValueKind.Nullable && Of(element!).Kind == ValueKind.Unsupported) return ValueKind.Unsupported;
        return kind;
    }

    /// <summary>
    /// The order of the tests matters: exact types come before the general rules that would also
    /// match them. Transform is itself a Component, string is enumerable, and the vectors live in a
    /// System namespace that is refused further down.
    /// </summary>
    static ValueKind ClassifyOne(Type t, out Type? element)
    {
        element = null;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Float;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return t.IsDefined(typeof(FlagsAttribute)) ? ValueKind.FlagsEnum : ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(Color32)) return ValueKind.Color32;
        if (Nullable.GetUnderlyingType(t) is { } under) { element = under; return ValueKind.Nullable; }
        if (t == typeof(SceneObject)) return ValueKind.ObjectRef;
        if (t == typeof(Transform)) return ValueKind.TransformRef;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.ComponentRef;
        if (t == typeof(SceneEvent)) return ValueKind.Event;
        if (t.IsArray && t.GetArrayRank() == 1) { element = t.GetElementType(); return ValueKind.Array; }
        // Only List<T> itself matches. Dictionaries, sets and classes derived from List<T> go on
        // to the enumerable test below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { element = t.GetGenericArguments()[0]; return ValueKind.List; }
        // A data type may register its own loader in its static constructor: run it before asking.
        if (!t.IsValueType && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && !IsFramework(t))
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        // Asked before the abstract and record tests, so an asset type is written by name even if
        // it is abstract or has public fields.
        if (Assets.IsAssetType(t)) return ValueKind.Asset;
        // Primitives not named above, such as char, are refused here.
        if (t.IsPointer || t.IsByRef || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition || t.IsPrimitive) return ValueKind.Unsupported;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t) || t == typeof(object)) return ValueKind.Unsupported;
        // Framework types (dates, random sources, …) are not scene data.
        if (IsFramework(t)) return ValueKind.Unsupported;
        if (t.IsValueType) return ValueKind.Record;
        // A class that cannot be created without arguments could not be rebuilt from a file;
        // structs need no such test.
        if (t.GetConstructor(Type.EmptyTypes) == null) return ValueKind.Unsupported;
        return ValueKind.Record;
    }

    /// <summary>
    /// The dot in the prefix keeps a namespace such as SystemTools from counting as framework. A
    /// type without a namespace does not count either.
    /// </summary>
    static bool IsFramework(Type t) => t.Namespace == "System" || (t.Namespace?.StartsWith("System.", StringComparison.Ordinal) ?? false);

    /// <summary>Kinds whose values are immutable or shared, so one produced value serves every instance.</summary>
    public bool IsShared => Kind is ValueKind.Bool or ValueKind.Integer or ValueKind.Float or ValueKind.String or ValueKind.Enum
        or ValueKind.FlagsEnum or ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Vector4 or ValueKind.Quaternion
        or ValueKind.Color or ValueKind.Color32 or ValueKind.Asset;

    /// <summary>
    /// Says in words what a file may hold for this type. Containers add their element's text:
    /// List&lt;int?&gt; gives "an array of null or a whole number (Int32)".
    /// </summary>
    public string Describe() => Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer => $"a whole number ({Type.Name})",
        ValueKind.Float => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"one of {string.Join(", ", Enum.GetNames(Type).Select(n => '"' + n + '"'))}",
        ValueKind.FlagsEnum => $"a list of names from {string.Join(", ", Enum.GetNames(Type))}",
        ValueKind.Vector2 => "an array of 2 numbers",
        ValueKind.Vector3 => "an array of 3 numbers",
        ValueKind.Vector4 => "an array of 4 numbers",
        ValueKind.Quaternion => "an array of 3 Euler angles in degrees",
        ValueKind.Color => "a colour \"#RRGGBB\" or \"#RRGGBBAA\" (or an array of 3 or 4 numbers)",
        ValueKind.Color32 => "a colour \"#RRGGBB\" or \"#RRGGBBAA\"",
        ValueKind.Nullable => $"null or {Element.Describe()}",
        ValueKind.List or ValueKind.Array => $"an array of {Element.Describe()}",
        ValueKind.ObjectRef or ValueKind.TransformRef => "a reference \"#id\"",
        ValueKind.ComponentRef => $"a reference \"#id:{Type.Name}\"",
        ValueKind.Event => "an array of {\"target\": \"#id:TypeName\", \"method\": \"Name\"}",
        ValueKind.Asset => $"the name or content path of a {Type.Name}",
        ValueKind.Record => $"an object with the fields of {Type.Name}",
        _ => $"nothing: {Type.Name} cannot be set from a scene file",
    };
}
