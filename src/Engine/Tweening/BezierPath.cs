using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Cubic bezier segments given as control points: start, two handles, end, then two handles and an end
/// for each further segment (3n + 1 points). Evaluated by ratio over the whole path, each segment
/// taking an equal share.
/// </summary>
public sealed class BezierPath
{
    readonly Vector3[] points;

    public BezierPath(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 4 || (points.Length - 1) % 3 != 0)
            throw new ArgumentException($"A bezier path needs 3n + 1 control points (4, 7, 10, …); got {points.Length}.", nameof(points));
        this.points = (Vector3[])points.Clone();
    }

    public int SegmentCount => (points.Length - 1) / 3;
    public IReadOnlyList<Vector3> Points => points;
    public Vector3 Start => points[0];
    public Vector3 End => points[^1];

    public Vector3 Point(float ratio)
    {
        var n = SegmentCount;
        var f = Math.Clamp(ratio, 0f, 1f) * n;
        var seg = Math.Min((int)f, n - 1);
        var t = f - seg;
        var i = seg * 3;
        var u = 1f - t;
        return u * u * u * points[i] + 3f * u * u * t * points[i + 1] + 3f * u * t * t * points[i + 2] + t * t * t * points[i + 3];
    }
}
