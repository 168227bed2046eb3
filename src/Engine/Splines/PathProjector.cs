using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// Holds its object on the path: every frame while <see cref="autoProjection"/> is on, the object is placed at
/// the point of the path (up to the clip end) nearest to where it stands, with the motion offset.
/// </summary>
public sealed class PathProjector : PathTracer
{
    public bool autoProjection = true;

    Vector3 appliedOffset;

    public bool AutoProjection { get => autoProjection; set => autoProjection = value; }

    /// <summary>Places the object at the nearest point now, whatever <see cref="autoProjection"/> says.</summary>
    public void Project()
    {
        if (!HasPath) return;
        var tf = Transform;
        // Search from where the object would sit without its offset, so the offset does not drift the result.
        var at = path!.GetNearestPercent(tf.Position - appliedOffset, 0, ClipEnd);
        percent = at;
        PlaceAt(at);
        appliedOffset = OffsetVector(sample);
    }

    protected override void OnPathChanged() => appliedOffset = Vector3.Zero;

    protected internal override void Start()
    {
        if (autoProjection) Project();
    }

    protected internal override void LateUpdate()
    {
        if (autoProjection) Project();
    }
}
