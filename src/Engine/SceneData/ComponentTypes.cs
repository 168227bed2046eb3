using System.Reflection;
using Engine.Core;

namespace Engine.SceneData;

/// <summary>
/// Finds component types by the name a scene file gives: the simple type name, or the full name when two
/// registered assemblies define the same simple name. The engine's own assembly is registered from the start;
/// a game registers its assemblies at start-up.
/// </summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    static readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types) Add(t);
        }
    }

    /// <summary>Registers one type (types made at run time, or a type of an assembly not registered whole).</summary>
    public static void Register(Type type)
    {
        lock (gate) Add(type);
    }

    static void Add(Type t)
    {
        if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition) return;
        var full = FullName(t);
        if (byFullName.ContainsKey(full)) return;
        byFullName[full] = t;
        if (!bySimpleName.TryGetValue(t.Name, out var list)) bySimpleName[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    /// <summary>Full name with '.' for nested types, as written in files.</summary>
    public static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    /// <summary>The name a file should use for <paramref name="t"/>: the simple name unless it is ambiguous.</summary>
    public static string NameOf(Type t)
    {
        lock (gate)
        {
            if (!byFullName.ContainsKey(FullName(t))) Add(t);
            return bySimpleName.TryGetValue(t.Name, out var list) && list.Count == 1 ? t.Name : FullName(t);
        }
    }

    /// <summary>Looks a type up; on failure <paramref name="error"/> says why (unknown, or which full names to choose from).</summary>
    public static bool TryFind(string name, out Type? type, out string error)
    {
        lock (gate)
        {
            error = "";
            if (byFullName.TryGetValue(name, out type)) return true;
            if (bySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) { type = list[0]; return true; }
                error = $"component type name '{name}' is ambiguous; use one of: {string.Join(", ", list.Select(FullName))}";
                type = null;
                return false;
            }
            error = $"unknown component type '{name}'";
            type = null;
            return false;
        }
    }
}
