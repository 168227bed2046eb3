using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Straight lines through every given point, first to last, evaluated by ratio of the distance along them
/// (so a move along it keeps an even speed however the points are spaced).
/// </summary>
public sealed class PolylinePath
{
    readonly Vector3[] points;
    // Distance from the first point to each point; the last is the whole length.
    readonly float[] reach;

    public PolylinePath(ReadOnlySpan<Vector3> points)
    {
        if (points.Length < 2) throw new ArgumentException($"A line through points needs at least two; got {points.Length}.", nameof(points));
        this.points = points.ToArray();
        reach = new float[points.Length];
        for (var i = 1; i < points.Length; i++) reach[i] = reach[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public IReadOnlyList<Vector3> Points => points;
    public Vector3 Start => points[0];
    public Vector3 End => points[^1];
    public float Length => reach[^1];

    public Vector3 Point(float ratio)
    {
        var total = reach[^1];
        // All points in one place: nowhere to go but there.
        if (total <= 0f) return points[0];
        if (ratio <= 0f) return points[0];
        if (ratio >= 1f) return points[^1];
        var d = ratio * total;
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (reach[mid] <= d) lo = mid; else hi = mid - 1;
        }
        var span = reach[lo + 1] - reach[lo];
        var f = span > 0f ? (d - reach[lo]) / span : 0f;
        return Vector3.Lerp(points[lo], points[lo + 1], f);
    }
}
