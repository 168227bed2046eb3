using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Physics;

namespace Game.Gameplay;

/// <summary>
/// Asks the physics which colliders on <see cref="layerMask"/> lie within <see cref="radius"/> of the object,
/// into a buffer of <see cref="resultMax"/> slots made before the first frame; nothing is allocated per query.
/// It runs nothing by itself: callers poll it. Whether triggers count is the physics' global rule.
/// </summary>
public sealed class OverlapSphere : Behaviour
{
    public int resultMax = 20;
    public float radius = 5f;
    /// <summary>Bit mask of the layers that count; 0 (the default) counts none.</summary>
    public int layerMask;
    [JsonIgnore] public int overlapCount;
    [JsonIgnore] public Collider?[] hitResult = Array.Empty<Collider?>();

    public bool hasOverlaped => overlapCount > 0;

    protected override void Start() => EnsureBuffer();

    /// <summary>Overwrites the buffer from slot 0 with at most <see cref="resultMax"/> colliders; true when any.</summary>
    public bool Overlap()
    {
        EnsureBuffer();
        overlapCount = layerMask == 0 || hitResult.Length == 0 ? 0 : Physics.OverlapSphere(Transform.Position, radius, hitResult!, layerMask);
        return overlapCount > 0;
    }

    /// <summary>Keeps <paramref name="newRadius"/> for later queries too.</summary>
    public bool Overlap(float newRadius)
    {
        radius = newRadius;
        return Overlap();
    }

    // Made once; a query before the first frame (another object's start) makes it early.
    void EnsureBuffer()
    {
        if (hitResult.Length == 0 && resultMax > 0) hitResult = new Collider?[resultMax];
    }
}
