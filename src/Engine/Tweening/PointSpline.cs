using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A smooth curve through every given point (Catmull-Rom; the ends are extended by mirroring).
/// Evaluated by ratio, each span between two points taking an equal share.
/// </summary>
public sealed class PointSpline
{
    readonly Vector3[] points;

    public PointSpline(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2) throw new ArgumentException("A spline needs at least two points.", nameof(points));
        this.points = (Vector3[])points.Clone();
    }

    public IReadOnlyList<Vector3> Points => points;
    public Vector3 Start => points[0];
    public Vector3 End => points[^1];

    public Vector3 Point(float ratio)
    {
        var spans = points.Length - 1;
        var f = Math.Clamp(ratio, 0f, 1f) * spans;
        var i = Math.Min((int)f, spans - 1);
        var t = f - i;
        var p1 = points[i];
        var p2 = points[i + 1];
        var p0 = i > 0 ? points[i - 1] : 2f * p1 - p2;
        var p3 = i + 2 < points.Length ? points[i + 2] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
