/*
 * Walks a compiled blueprint object by object and adds a problem for each component that lacks a
 * neighbour or a field value its type demands. Check does the walk; what a type demands is read
 * from its attributes by Of and Needs, which keep the answer per type for the life of the process.
 * The blueprint is only read, and the caller's list only grows.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.SceneData;

/// <summary>
/// Checks a compiled blueprint for fields marked <see cref="RequiredReferenceAttribute"/> that it leaves unset, and for
/// components marked <see cref="RequiresComponentAttribute"/> whose object lacks the component they need.
/// </summary>
internal static class RequiredFields
{
    // Looked up once per type, read without a lock: a level checks thousands of components.
    static readonly ConcurrentDictionary<Type, string[]> byType = new();
    static readonly ConcurrentDictionary<Type, Type[]> needsByType = new();

    static string[] Of(Type t) => byType.GetOrAdd(t, static t =>
    {
        var list = new List<string>();
        // The pattern takes in both member kinds before the attribute test applies, so a field
        // needs the mark just as a property does.
        foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.Instance))
            if (m is FieldInfo or PropertyInfo && m.IsDefined(typeof(RequiredReferenceAttribute), true)) list.Add(m.Name);
        return list.ToArray();
    });

    static Type[] Needs(Type t) => needsByType.GetOrAdd(t, static t =>
        t.GetCustomAttributes(typeof(RequiresComponentAttribute), true).Cast<RequiresComponentAttribute>().Select(a => a.Type).ToArray());

    public static void Check(Blueprint bp, List<SceneProblem> problems)
    {
        foreach (var o in bp.Objects)
        {
            foreach (var c in o.Components)
            {
                // With no resolved type there are no attributes to ask about.
                if (c.Type == null) continue;
                foreach (var need in Needs(c.Type))
                {
                    var found = false;
                    // A derived type satisfies the need, and order on the object does not matter.
                    foreach (var other in o.Components) found |= other.Type != null && need.IsAssignableFrom(other.Type);
                    if (!found) problems.Add(new SceneProblem(bp.File, o.Id, c.TypeName, null, $"needs a {need.Name} on its object"));
                }
                var required = Of(c.Type);
                foreach (var name in required)
                {
                    ValuePlan? value = null;
                    // The last plan of that name counts when a field appears twice.
                    foreach (var f in c.Fields) if (f.Member.Name == name) value = f.Value;
                    // No plan means the file never set the field, a null constant that it wrote
                    // null, and a list plan with Count 0 that it wrote [].
                    var message = value switch
                    {
                        null => "must be set",
                        ConstantPlan { Value: null } => "must not be null",
                        ListPlan { Count: 0 } => "needs at least one item",
                        _ => null,
                    };
                    if (message != null) problems.Add(new SceneProblem(bp.File, o.Id, c.TypeName, name, message));
                }
            }
        }
    }
}
