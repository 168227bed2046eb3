using System.Reflection;

namespace Engine.SceneData;

/// <summary>
/// Checks a compiled blueprint for fields marked <see cref="RequiredReferenceAttribute"/> that it leaves unset, and for
/// components marked <see cref="RequiresComponentAttribute"/> whose object lacks the component they need, and for
/// numbers set outside a <see cref="ValueRangeAttribute"/>.
/// </summary>
internal static class RequiredFields
{
    static readonly Dictionary<Type, string[]> byType = new();

    static string[] Of(Type t)
    {
        lock (byType)
        {
            if (byType.TryGetValue(t, out var names)) return names;
            var list = new List<string>();
            foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.Instance))
                if (m is FieldInfo or PropertyInfo && m.IsDefined(typeof(RequiredReferenceAttribute), true)) list.Add(m.Name);
            names = list.ToArray();
            byType[t] = names;
            return names;
        }
    }

    static readonly Dictionary<Type, Type[]> needsByType = new();

    static Type[] Needs(Type t)
    {
        lock (needsByType)
        {
            if (needsByType.TryGetValue(t, out var needs)) return needs;
            needs = t.GetCustomAttributes(typeof(RequiresComponentAttribute), true).Cast<RequiresComponentAttribute>().Select(a => a.Type).ToArray();
            needsByType[t] = needs;
            return needs;
        }
    }

    static readonly Dictionary<Type, (string Name, ValueRangeAttribute Range)[]> rangesByType = new();

    static (string Name, ValueRangeAttribute Range)[] Ranges(Type t)
    {
        lock (rangesByType)
        {
            if (rangesByType.TryGetValue(t, out var ranges)) return ranges;
            var list = new List<(string, ValueRangeAttribute)>();
            foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.Instance))
                if (m is FieldInfo or PropertyInfo && m.GetCustomAttribute<ValueRangeAttribute>(true) is { } r) list.Add((m.Name, r));
            ranges = list.ToArray();
            rangesByType[t] = ranges;
            return ranges;
        }
    }

    public static void Check(Blueprint bp, List<SceneProblem> problems)
    {
        foreach (var o in bp.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c.Type == null) continue;
                foreach (var need in Needs(c.Type))
                {
                    var found = false;
                    foreach (var other in o.Components) found |= other.Type != null && need.IsAssignableFrom(other.Type);
                    if (!found) problems.Add(new SceneProblem(bp.File, o.Id, c.TypeName, null, $"needs a {need.Name} on its object"));
                }
                foreach (var (name, range) in Ranges(c.Type))
                {
                    foreach (var f in c.Fields)
                    {
                        if (f.Member.Name != name || f.Value is not ConstantPlan { Value: { } v }) continue;
                        var x = Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture);
                        if (x < range.Min || x > range.Max)
                            problems.Add(new SceneProblem(bp.File, o.Id, c.TypeName, name, $"{x.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {RangeText(range)}"));
                    }
                }
                var required = Of(c.Type);
                foreach (var name in required)
                {
                    ValuePlan? value = null;
                    foreach (var f in c.Fields) if (f.Member.Name == name) value = f.Value;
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

    static string RangeText(ValueRangeAttribute r) =>
        r.Max == float.MaxValue ? $"the allowed range (at least {r.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)})"
        : $"the allowed range [{r.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {r.Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}]";
}
