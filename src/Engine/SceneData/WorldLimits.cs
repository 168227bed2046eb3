using System.Numerics;
using System.Reflection;

namespace Engine.SceneData;

/// <summary>
/// What the world can hold. A scene file past these is refused by the scene reader (so by --validate too): a
/// coordinate near the float limit turns into infinity in the first sum, and a road billions of units long is
/// sampled and meshed by the unit until memory runs out. The limits sit far above any real level (a few
/// hundred units long, a few thousand across).
/// </summary>
public static class WorldLimits
{
    /// <summary>The largest coordinate (and vector component) a field or an object's position may have.</summary>
    public const float MaxCoordinate = 100_000f;
    /// <summary>The largest magnitude of a plain number field.</summary>
    public const double MaxNumber = 1_000_000;
    /// <summary>The largest factor of an object's scale.</summary>
    public const float MaxScale = 10_000f;
    /// <summary>The most points a path may have.</summary>
    public const int MaxPathPoints = 4096;
    /// <summary>The longest a path may be, point to point.</summary>
    public const float MaxPathLength = 20_000f;

    /// <summary>Adds a problem for every value of the blueprint the world cannot hold.</summary>
    internal static void Check(Blueprint bp, List<SceneProblem> problems)
    {
        foreach (var o in bp.Objects)
        {
            if (!Within(o.Position, MaxCoordinate)) problems.Add(new SceneProblem(bp.File, o.Id, null, "position", $"a coordinate is beyond ±{MaxCoordinate:0}, more than the world holds"));
            if (!Within(o.Scale, MaxScale)) problems.Add(new SceneProblem(bp.File, o.Id, null, "scale", $"a factor is beyond ±{MaxScale:0}, more than the world holds"));
            foreach (var c in o.Components)
            {
                if (c.Type == null) continue;
                foreach (var f in c.Fields)
                    if (Problem(f.Member, f.Value) is { } why) problems.Add(new SceneProblem(bp.File, o.Id, c.TypeName, f.Member.Name, why));
            }
        }
    }

    static (ValueRangeAttribute? Range, bool Path) Marks(MemberSlot member) => member.Marks;

    static string? Problem(MemberSlot member, ValuePlan value)
    {
        var (range, isPath) = Marks(member);
        if (range != null && value is ConstantPlan { Value: { } v } && RangeValue(v) is { } n
            && (n < range.Min || n > range.Max || (range.MaxExclusive && n >= range.Max)))
            return $"{n.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside {range.Min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {range.Max.ToString(System.Globalization.CultureInfo.InvariantCulture)}{(range.MaxExclusive ? " (the end itself excluded)" : "")}";
        if (isPath && value is ListPlan path && PathProblem(path) is { } p) return p;
        return ValueProblem(value);
    }

    static string? ValueProblem(ValuePlan value)
    {
        switch (value)
        {
            case ConstantPlan { Value: { } v }:
                if (Number(v) is { } n && !(Math.Abs(n) <= MaxNumber)) return $"the number is beyond ±{MaxNumber:0}, more than the world holds";
                if (!VectorWithin(v)) return $"a coordinate is beyond ±{MaxCoordinate:0}, more than the world holds";
                return null;
            case ListPlan list:
                foreach (var item in list.Items) if (ValueProblem(item) is { } why) return why;
                return null;
            case RecordPlan record:
                foreach (var f in record.Fields) if (Problem(f.Member, f.Value) is { } why) return $"{f.Member.Name}: {why}";
                return null;
            default:
                return null;
        }
    }

    static string? PathProblem(ListPlan path)
    {
        if (path.Count > MaxPathPoints) return $"{path.Count} points; a path holds at most {MaxPathPoints}";
        var length = 0.0;
        Vector3? previous = null;
        foreach (var item in path.Items)
        {
            if (item is not RecordPlan point) continue;
            foreach (var f in point.Fields)
            {
                if (f.Member.Name != "position" || f.Value is not ConstantPlan { Value: Vector3 p }) continue;
                if (!Within(p, MaxCoordinate)) return $"a point's coordinate is beyond ±{MaxCoordinate:0}, more than the world holds";
                if (previous is { } q) length += Vector3.Distance(p, q);
                previous = p;
            }
        }
        return length > MaxPathLength ? $"the path is {length:0} units long; at most {MaxPathLength:0} fit in the world" : null;
    }

    static double? Number(object v) => v switch
    {
        float f => f,
        double d => d,
        _ => null,
    };

    static double? RangeValue(object v) => v switch
    {
        int i => i,
        long l => l,
        _ => Number(v),
    };

    static bool VectorWithin(object v) => v switch
    {
        Vector2 a => float.IsFinite(a.X) && float.IsFinite(a.Y) && MathF.Abs(a.X) <= MaxCoordinate && MathF.Abs(a.Y) <= MaxCoordinate,
        Vector3 b => Within(b, MaxCoordinate),
        Vector4 c => Within(new Vector3(c.X, c.Y, c.Z), MaxCoordinate) && float.IsFinite(c.W) && MathF.Abs(c.W) <= MaxCoordinate,
        _ => true,
    };

    static bool Within(Vector3 v, float limit) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;
}
