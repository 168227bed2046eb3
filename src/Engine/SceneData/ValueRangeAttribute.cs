namespace Engine.SceneData;

/// <summary>
/// The values a scene or template may give a number field; one outside is a problem naming the object, the
/// component and the field. <see cref="MaxExclusive"/>: the maximum itself is not allowed.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(double min, double max) { Min = min; Max = max; }
    public double Min { get; }
    public double Max { get; }
    public bool MaxExclusive { get; init; }
}

/// <summary>
/// A list of path points (items with a "position"): the scene reader holds its point count and its length to
/// <see cref="WorldLimits"/>, so what it accepts can be sampled and meshed in bounded time and memory.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class WorldPathAttribute : Attribute
{
}
