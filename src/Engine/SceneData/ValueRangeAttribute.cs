namespace Engine.SceneData;

/// <summary>
/// The range a number field may hold, inclusive; a scene file setting it outside is a problem naming the field.
/// Code may still write anything: the component must cope at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }
}
