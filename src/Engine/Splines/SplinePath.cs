using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// A path through an ordered list of points: piecewise cubic Bézier segments whose handles come from the
/// points' tangents where set and from chord-length Catmull–Rom directions elsewhere. Points are kept in the
/// object's local space (<see cref="points"/>, as a scene authors them) and evaluated in world space.
///
/// A percent is the fraction of the path's arc length from the first point (0) to the last (1), so percents
/// are proportional to distance, and <see cref="Travel"/> and <see cref="MeasureLength"/> agree exactly.
/// Arc length comes from a table of samples per segment, rebuilt when the points or the object's
/// transform change (lazily on the next query, or at once with <see cref="Rebuild"/>).
/// </summary>
public sealed partial class SplinePath : Component
{
    /// <summary>The points in this object's local space. After editing the list directly, call <see cref="MarkDirty"/>.</summary>
    public List<PathPoint> points = new();

    /// <summary>A closed path has a last segment back to the first point. Open by default.</summary>
    public bool closed;

    /// <summary>Arc-length samples per world unit of a segment (at least 4 and at most 64 per segment).</summary>
    public float resolution = 4f;

    const int MinSegmentSamples = 4;
    const int MaxSegmentSamples = 64;
    // Travel results this close to an end snap to it, so that float distances reach the ends exactly.
    const double EndSnap = 1e-7;

    // World-space cache, grown only.
    Vector3[] wPos = Array.Empty<Vector3>();
    Vector3[] wNorm = Array.Empty<Vector3>();
    Color[] wCol = Array.Empty<Color>();
    float[] wSize = Array.Empty<float>();
    float[] chord = Array.Empty<float>();
    Vector3[] c1 = Array.Empty<Vector3>();
    Vector3[] c2 = Array.Empty<Vector3>();
    Vector3[] segCenter = Array.Empty<Vector3>();
    float[] segRadius = Array.Empty<float>();
    double[] segStart = Array.Empty<double>();
    int[] segFirst = Array.Empty<int>();
    int[] segSamples = Array.Empty<int>();
    double[] sampS = Array.Empty<double>();
    Vector3[] sampP = Array.Empty<Vector3>();

    int builtPointCount;
    int segCount;
    double length;
    bool dirty = true;
    int builtTransformVersion = int.MinValue;
    int version;
    Matrix4x4 toWorld = Matrix4x4.Identity;
    Quaternion toWorldRot = Quaternion.Identity;
    bool identity = true;
    bool boundsValid;

    public int PointCount => points.Count;

    /// <summary>Grows on every rebuild; users compare it to see whether the path changed.</summary>
    public int Version { get { EnsureBuilt(); return version; } }

    /// <summary>World length from percent 0 to 1.</summary>
    public float Length { get { EnsureBuilt(); return (float)length; } }

    public int SegmentCount { get { EnsureBuilt(); return segCount; } }

    // ---- points ----

    /// <summary>Replaces the points with these, given in world space. The path runs through them, first to last.</summary>
    public void SetPoints(ReadOnlySpan<PathPoint> worldPoints)
    {
        var tf = Transform;
        var m = tf.LocalToWorldMatrix;
        points.Clear();
        if (points.Capacity < worldPoints.Length) points.Capacity = worldPoints.Length;
        if (m.IsIdentity)
        {
            for (var i = 0; i < worldPoints.Length; i++) points.Add(worldPoints[i]);
        }
        else
        {
            Matrix4x4.Invert(m, out var inv);
            var invRot = Quaternion.Inverse(tf.Rotation);
            for (var i = 0; i < worldPoints.Length; i++) points.Add(Convert(worldPoints[i], inv, invRot));
        }
        dirty = true;
    }

    public void SetPoints(List<PathPoint> worldPoints) => SetPoints(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(worldPoints));

    public void SetPoints(PathPoint[] worldPoints) => SetPoints(worldPoints.AsSpan());

    /// <summary>A copy of the points in world space.</summary>
    public PathPoint[] GetPoints()
    {
        var result = new PathPoint[points.Count];
        GetPoints(result);
        return result;
    }

    /// <summary>Writes the points in world space into <paramref name="into"/> (cleared first).</summary>
    public void GetPoints(List<PathPoint> into)
    {
        into.Clear();
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        var id = m.IsIdentity;
        for (var i = 0; i < points.Count; i++) into.Add(id ? points[i] : Convert(points[i], m, rot));
    }

    /// <summary>Writes the points in world space into <paramref name="into"/>; returns how many were written.</summary>
    public int GetPoints(Span<PathPoint> into)
    {
        var m = Transform.LocalToWorldMatrix;
        var rot = Transform.Rotation;
        var id = m.IsIdentity;
        var n = Math.Min(into.Length, points.Count);
        for (var i = 0; i < n; i++) into[i] = id ? points[i] : Convert(points[i], m, rot);
        return n;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public PathPoint GetPoint(int index)
    {
        var m = Transform.LocalToWorldMatrix;
        return m.IsIdentity ? points[index] : Convert(points[index], m, Transform.Rotation);
    }

    static PathPoint Convert(PathPoint p, in Matrix4x4 m, Quaternion rot)
    {
        p.position = Vector3.Transform(p.position, m);
        p.tangentOffset = Vector3.TransformNormal(p.tangentOffset, m);
        p.tangent2Offset = Vector3.TransformNormal(p.tangent2Offset, m);
        p.normal = Vector3.Transform(p.normal, rot);
        return p;
    }

    /// <summary>The next query rebuilds (after <see cref="points"/> or settings were edited directly).</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Rebuilds now; the next evaluation sees the current points.</summary>
    public void Rebuild()
    {
        dirty = true;
        EnsureBuilt();
    }

    void EnsureBuilt()
    {
        var tv = Transform.Version;
        if (!dirty && tv == builtTransformVersion && builtPointCount == points.Count) return;
        Build();
        builtTransformVersion = tv;
        dirty = false;
        version++;
    }

    // ---- queries ----

    /// <summary>The percent of point <paramref name="index"/>; evaluating there gives the point's position.</summary>
    public double GetPointPercent(int index)
    {
        EnsureBuilt();
        if (length <= 0 || builtPointCount < 2) return 0;
        if ((uint)index >= (uint)builtPointCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= segCount) return 1;
        return segStart[index] / length;
    }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> world units from <paramref name="percent"/>,
    /// forward (towards 1) or backward; never beyond 0 or 1.
    /// </summary>
    public double Travel(double percent, float distance, bool forward = true)
    {
        EnsureBuilt();
        percent = Clamp01(percent);
        if (distance == 0 || float.IsNaN(distance)) return percent;
        if (!forward) distance = -distance;
        if (length <= 1e-9) return distance > 0 ? 1 : 0;
        var r = percent + distance / length;
        if (r >= 1 - EndSnap) return 1;
        if (r <= EndSnap) return 0;
        return r;
    }

    /// <summary>World length between two percents (in either order).</summary>
    public float MeasureLength(double from = 0, double to = 1)
    {
        EnsureBuilt();
        return (float)(Math.Abs(Clamp01(to) - Clamp01(from)) * length);
    }

    /// <summary>Evaluates the path at <paramref name="percent"/> into <paramref name="sample"/>.</summary>
    public void Evaluate(double percent, PathSample sample)
    {
        EnsureBuilt();
        var p = Clamp01(percent);
        sample.Percent = p;
        var n = builtPointCount;
        if (n == 0)
        {
            var tf = Transform;
            sample.Position = tf.Position;
            sample.Forward = tf.Forward;
            sample.Up = tf.Up;
            sample.Color = Color.White;
            sample.Size = 1f;
            return;
        }
        if (segCount == 0)
        {
            sample.Position = wPos[0];
            var f0 = Transform.Forward;
            sample.Forward = f0;
            sample.Up = MakeUp(wNorm[0], f0);
            sample.Color = wCol[0];
            sample.Size = wSize[0];
            return;
        }
        Locate(p * length, out var seg, out var t);
        var a = seg;
        var b = seg + 1 == n ? 0 : seg + 1;
        Bezier(wPos[a], c1[seg], c2[seg], wPos[b], (float)t, out var pos, out var d);
        var fwd = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : FallbackForward(seg);
        sample.Position = pos;
        sample.Forward = fwd;
        var ft = (float)t;
        sample.Up = MakeUp(Vector3.Lerp(wNorm[a], wNorm[b], ft), fwd);
        sample.Color = Color.LerpUnclamped(wCol[a], wCol[b], ft);
        sample.Size = wSize[a] + (wSize[b] - wSize[a]) * ft;
    }

    /// <summary>A new sample at <paramref name="percent"/> (allocates; loops should reuse one).</summary>
    public PathSample Evaluate(double percent)
    {
        var s = new PathSample();
        Evaluate(percent, s);
        return s;
    }

    /// <summary>The world position at <paramref name="percent"/>.</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBuilt();
        if (builtPointCount == 0) return Transform.Position;
        if (segCount == 0) return wPos[0];
        Locate(Clamp01(percent) * length, out var seg, out var t);
        var b = seg + 1 == builtPointCount ? 0 : seg + 1;
        return BezierPoint(wPos[seg], c1[seg], c2[seg], wPos[b], (float)t);
    }

    /// <summary>The percent of the point of the path nearest to <paramref name="worldPoint"/>, searched within [from, to].</summary>
    public double GetNearestPercent(Vector3 worldPoint, double from = 0, double to = 1)
    {
        EnsureBuilt();
        if (segCount == 0 || length <= 0) return 0;
        from = Clamp01(from);
        to = Clamp01(to);
        if (to < from) (from, to) = (to, from);
        var sFrom = from * length;
        var sTo = to * length;
        EnsureBounds();
        var bestD2 = float.MaxValue;
        var bestS = sFrom;
        for (var seg = 0; seg < segCount; seg++)
        {
            if (segStart[seg + 1] < sFrom || segStart[seg] > sTo) continue;
            var lb = Vector3.Distance(worldPoint, segCenter[seg]) - segRadius[seg];
            if (lb > 0 && lb * lb >= bestD2) continue;
            var first = segFirst[seg];
            var k = segSamples[seg];
            for (var j = 0; j < k; j++)
            {
                var s0 = sampS[first + j];
                var s1 = sampS[first + j + 1];
                if (s1 < sFrom || s0 > sTo) continue;
                var a = sampP[first + j];
                var ab = sampP[first + j + 1] - a;
                var l2 = ab.LengthSquared();
                var u = l2 > 0 ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / l2, 0f, 1f) : 0f;
                var s = Math.Clamp(s0 + (s1 - s0) * u, sFrom, sTo);
                var q = l2 > 0 ? a + ab * (float)((s - s0) / Math.Max(s1 - s0, 1e-12)) : a;
                var d2 = Vector3.DistanceSquared(worldPoint, q);
                if (d2 < bestD2) { bestD2 = d2; bestS = s; }
            }
        }
        // Refine on the curve itself: a couple of steps along the tangent line.
        var spacing = length / CountSamples();
        var lo = Math.Max(sFrom, bestS - 2 * spacing);
        var hi = Math.Min(sTo, bestS + 2 * spacing);
        for (var it = 0; it < 2; it++)
        {
            Locate(bestS, out var seg, out var t);
            var b = seg + 1 == builtPointCount ? 0 : seg + 1;
            Bezier(wPos[seg], c1[seg], c2[seg], wPos[b], (float)t, out var pos, out var d);
            if (d.LengthSquared() < 1e-12f) break;
            var step = Vector3.Dot(worldPoint - pos, Vector3.Normalize(d));
            bestS = Math.Clamp(bestS + step, lo, hi);
        }
        return bestS / length;
    }

    /// <summary>The world position nearest to <paramref name="worldPoint"/> on the path.</summary>
    public Vector3 GetNearestPoint(Vector3 worldPoint) => EvaluatePosition(GetNearestPercent(worldPoint));

    int CountSamples() => segCount == 0 ? 1 : Math.Max(1, segFirst[segCount - 1] + segSamples[segCount - 1] - segCount + 1);

    static double Clamp01(double v) => v <= 0 || double.IsNaN(v) ? 0 : v >= 1 ? 1 : v;
}
