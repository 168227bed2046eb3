using System.Numerics;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// The curve behind a <see cref="SplinePath"/>, without a scene object: piecewise cubic Bézier segments whose
/// handles come from the points' tangents where set and from chord-length Catmull–Rom directions elsewhere,
/// with a table of arc-length samples per segment. A percent is a fraction of arc length, so percents are
/// proportional to distance and <see cref="Travel"/> and <see cref="MeasureLength"/> agree exactly.
/// Usable on its own for a curve through a point array (moves along points, flights).
/// </summary>
public sealed class PathCurve
{
    const int MinSegmentSamples = 4;
    const int MaxSegmentSamples = 64;
    // Travel results this close to an end snap to it, so that float distances reach the ends exactly.
    const double EndSnap = 1e-7;

    // Grown only, so rebuilding a path of the same size allocates nothing.
    PathPoint[] points = Array.Empty<PathPoint>();
    bool closed;
    float resolution = 4f;
    Vector3[] wPos = Array.Empty<Vector3>();
    Vector3[] wNorm = Array.Empty<Vector3>();
    Color[] wCol = Array.Empty<Color>();
    float[] wSize = Array.Empty<float>();
    float[] chord = Array.Empty<float>();
    Vector3[] c1 = Array.Empty<Vector3>();
    Vector3[] c2 = Array.Empty<Vector3>();
    Vector3[] segCenter = Array.Empty<Vector3>();
    float[] segRadius = Array.Empty<float>();
    // How far the curve can stray from the chord of one of the segment's sample intervals.
    float[] segSag = Array.Empty<float>();
    double[] segStart = Array.Empty<double>();
    int[] segFirst = Array.Empty<int>();
    int[] segSamples = Array.Empty<int>();
    double[] sampS = Array.Empty<double>();
    Vector3[] sampP = Array.Empty<Vector3>();

    int builtPointCount;
    int segCount;
    double length;
    bool boundsValid;

    public int PointCount => builtPointCount;
    public int SegmentCount => segCount;
    public bool Closed => closed;

    /// <summary>Length from percent 0 to 1.</summary>
    public double Length => length;

    /// <summary>Rebuilds an open curve through these positions (tangents automatic).</summary>
    public void Build(ReadOnlySpan<Vector3> positions, bool closedPath = false, float samplesPerUnit = 4f)
    {
        Grow(ref scratch, positions.Length);
        for (var i = 0; i < positions.Length; i++) scratch[i] = new PathPoint(positions[i]);
        Build(scratch.AsSpan(0, positions.Length), closedPath, samplesPerUnit);
    }

    PathPoint[] scratch = Array.Empty<PathPoint>();

    /// <summary>The percent of point <paramref name="index"/>; evaluating there gives the point's position.</summary>
    public double GetPointPercent(int index)
    {
        if (length <= 0 || builtPointCount < 2) return 0;
        if ((uint)index >= (uint)builtPointCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= segCount) return 1;
        return segStart[index] / length;
    }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> units from <paramref name="percent"/>,
    /// forward (towards 1) or backward; never beyond 0 or 1.
    /// </summary>
    public double Travel(double percent, float distance, bool forward = true)
    {
        percent = Clamp01(percent);
        if (distance == 0 || float.IsNaN(distance)) return percent;
        if (!forward) distance = -distance;
        if (length <= 1e-9) return distance > 0 ? 1 : 0;
        var r = percent + distance / length;
        if (r >= 1 - EndSnap) return 1;
        if (r <= EndSnap) return 0;
        return r;
    }

    /// <summary>Length between two percents (in either order).</summary>
    public float MeasureLength(double from = 0, double to = 1)
    {
        return (float)(Math.Abs(Clamp01(to) - Clamp01(from)) * length);
    }

    /// <summary>Evaluates the curve at <paramref name="percent"/> into <paramref name="sample"/>.</summary>
    public void Evaluate(double percent, PathSample sample)
    {
        var p = Clamp01(percent);
        sample.Percent = p;
        var n = builtPointCount;
        if (n == 0)
        {
            sample.Position = Vector3.Zero;
            sample.Forward = Vector3.UnitZ;
            sample.Up = Vector3.UnitY;
            sample.Color = Color.White;
            sample.Size = 1f;
            return;
        }
        if (segCount == 0)
        {
            sample.Position = wPos[0];
            var f0 = Vector3.UnitZ;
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

    /// <summary>The position at <paramref name="percent"/>.</summary>
    public Vector3 EvaluatePosition(double percent)
    {
        if (builtPointCount == 0) return Vector3.Zero;
        if (segCount == 0) return wPos[0];
        Locate(Clamp01(percent) * length, out var seg, out var t);
        var b = seg + 1 == builtPointCount ? 0 : seg + 1;
        return BezierPoint(wPos[seg], c1[seg], c2[seg], wPos[b], (float)t);
    }

    /// <summary>
    /// The percent of the point of the curve nearest to <paramref name="point"/>, searched within [from, to].
    /// Exact up to rounding at any distance from the curve, also where it comes back near itself; allocates nothing.
    /// </summary>
    public double GetNearestPercent(Vector3 point, double from = 0, double to = 1)
    {
        if (segCount == 0 || length <= 0) return 0;
        from = Clamp01(from);
        to = Clamp01(to);
        if (to < from) (from, to) = (to, from);
        var sFrom = from * length;
        var sTo = to * length;
        EnsureBounds();

        // Each arc-length sample interval is a chord the curve stays within the segment's sag of, so the chord's
        // distance less the sag bounds the curve's distance there from below, plus the sag from above.
        // First find the interval with the least upper bound and solve it exactly on the curve; that
        // distance then rules out nearly every other interval, and the few left are solved too.
        var bestUpper = float.MaxValue;
        int bestSeg = -1, bestJ = -1;
        // The path's own points in range are on the curve: the nearest one gives the first pass a bound
        // to skip whole segments by.
        for (var seg = 0; seg < segCount; seg++)
        {
            if (segStart[seg] < sFrom || segStart[seg] > sTo) continue;
            var d = Vector3.Distance(point, wPos[seg]) + segSag[seg];
            if (d < bestUpper) { bestUpper = d; bestSeg = seg; bestJ = 0; }
        }
        for (var seg = 0; seg < segCount; seg++)
        {
            if (segStart[seg + 1] < sFrom || segStart[seg] > sTo) continue;
            if (Vector3.Distance(point, segCenter[seg]) - segRadius[seg] >= bestUpper) continue;
            var sag = segSag[seg];
            var first = segFirst[seg];
            var k = segSamples[seg];
            for (var j = 0; j < k; j++)
            {
                if (!ChordDistance(point, first + j, sFrom, sTo, out var dc)) continue;
                if (dc + sag < bestUpper) { bestUpper = dc + sag; bestSeg = seg; bestJ = j; }
            }
        }
        if (bestSeg < 0) return from;

        var bestD2 = double.MaxValue;
        var bestS = sFrom;
        SolveInterval(point, bestSeg, bestJ, sFrom, sTo, ref bestD2, ref bestS);
        for (var seg = 0; seg < segCount; seg++)
        {
            if (segStart[seg + 1] < sFrom || segStart[seg] > sTo) continue;
            var best = Math.Sqrt(bestD2);
            if (Vector3.Distance(point, segCenter[seg]) - segRadius[seg] >= best) continue;
            var sag = segSag[seg];
            var first = segFirst[seg];
            var k = segSamples[seg];
            for (var j = 0; j < k; j++)
            {
                if (seg == bestSeg && j == bestJ) continue;
                if (!ChordDistance(point, first + j, sFrom, sTo, out var dc)) continue;
                if (dc - sag >= best) continue;
                SolveInterval(point, seg, j, sFrom, sTo, ref bestD2, ref bestS);
                best = Math.Sqrt(bestD2);
            }
        }
        return Clamp01(bestS / length);
    }

    /// <summary>Distance from <paramref name="point"/> to the chord of sample interval <paramref name="i"/>, clipped to [sFrom, sTo]; false when outside.</summary>
    bool ChordDistance(Vector3 point, int i, double sFrom, double sTo, out float distance)
    {
        var s0 = sampS[i];
        var s1 = sampS[i + 1];
        distance = 0f;
        if (s1 < sFrom || s0 > sTo) return false;
        var a = sampP[i];
        var ab = sampP[i + 1] - a;
        var ds = s1 - s0;
        float u0 = 0f, u1 = 1f;
        if (ds > 0)
        {
            if (s0 < sFrom) u0 = (float)((sFrom - s0) / ds);
            if (s1 > sTo) u1 = (float)((sTo - s0) / ds);
        }
        var l2 = ab.LengthSquared();
        var u = l2 > 0 ? Math.Clamp(Vector3.Dot(point - a, ab) / l2, u0, u1) : u0;
        distance = Vector3.Distance(point, a + ab * u);
        return true;
    }

    /// <summary>
    /// The nearest point of the curve to <paramref name="point"/> over sample interval <paramref name="j"/> of
    /// segment <paramref name="seg"/> (clipped to [sFrom, sTo]); taken when nearer than <paramref name="bestD2"/>.
    /// </summary>
    void SolveInterval(Vector3 point, int seg, int j, double sFrom, double sTo, ref double bestD2, ref double bestS)
    {
        var first = segFirst[seg];
        var k = segSamples[seg];
        var s0 = sampS[first + j];
        var s1 = sampS[first + j + 1];
        var ds = s1 - s0;
        // Arc length maps linearly onto the curve parameter within an interval (as Locate reads it back).
        double u0 = 0, u1 = 1;
        if (ds > 0)
        {
            u0 = Math.Clamp((sFrom - s0) / ds, 0, 1);
            u1 = Math.Clamp((sTo - s0) / ds, 0, 1);
        }
        else u1 = 0;
        var c = new Cubic(wPos[seg], c1[seg], c2[seg], wPos[Next(seg)], point);
        var ta = (j + u0) / k;
        var tb = (j + u1) / k;
        double t;
        var ga = c.Slope(ta);
        var gb = c.Slope(tb);
        if (tb <= ta || (ga >= 0 && gb <= 0)) t = c.Distance2(ta) <= c.Distance2(tb) ? ta : tb;
        else if (ga >= 0) t = ta;
        else if (gb <= 0) t = tb;
        else t = c.Root(ta, tb, ga, gb);
        var d2 = c.Distance2(t);
        if (d2 >= bestD2) return;
        bestD2 = d2;
        bestS = ds > 0 ? s0 + (t * k - j) * ds : s0;
        if (bestS < sFrom) bestS = sFrom;
        else if (bestS > sTo) bestS = sTo;
    }

    /// <summary>A segment's cubic in power form, relative to a query point, in double precision.</summary>
    readonly struct Cubic
    {
        // B(t) − point = ((a t + b) t + c) t + d, per axis.
        readonly double ax, ay, az, bx, by, bz, cx, cy, cz, dx, dy, dz;

        public Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 point)
        {
            ax = -(double)p0.X + 3.0 * p1.X - 3.0 * p2.X + p3.X;
            ay = -(double)p0.Y + 3.0 * p1.Y - 3.0 * p2.Y + p3.Y;
            az = -(double)p0.Z + 3.0 * p1.Z - 3.0 * p2.Z + p3.Z;
            bx = 3.0 * p0.X - 6.0 * p1.X + 3.0 * p2.X;
            by = 3.0 * p0.Y - 6.0 * p1.Y + 3.0 * p2.Y;
            bz = 3.0 * p0.Z - 6.0 * p1.Z + 3.0 * p2.Z;
            cx = 3.0 * ((double)p1.X - p0.X);
            cy = 3.0 * ((double)p1.Y - p0.Y);
            cz = 3.0 * ((double)p1.Z - p0.Z);
            dx = (double)p0.X - point.X;
            dy = (double)p0.Y - point.Y;
            dz = (double)p0.Z - point.Z;
        }

        public double Distance2(double t)
        {
            var x = ((ax * t + bx) * t + cx) * t + dx;
            var y = ((ay * t + by) * t + cy) * t + dy;
            var z = ((az * t + bz) * t + cz) * t + dz;
            return x * x + y * y + z * z;
        }

        /// <summary>Half the derivative of the squared distance: (B − point) · B′.</summary>
        public double Slope(double t) => Slope(t, out _);

        double Slope(double t, out double curvature)
        {
            var x = ((ax * t + bx) * t + cx) * t + dx;
            var y = ((ay * t + by) * t + cy) * t + dy;
            var z = ((az * t + bz) * t + cz) * t + dz;
            var x1 = (3 * ax * t + 2 * bx) * t + cx;
            var y1 = (3 * ay * t + 2 * by) * t + cy;
            var z1 = (3 * az * t + 2 * bz) * t + cz;
            var x2 = 6 * ax * t + 2 * bx;
            var y2 = 6 * ay * t + 2 * by;
            var z2 = 6 * az * t + 2 * bz;
            curvature = x1 * x1 + y1 * y1 + z1 * z1 + x * x2 + y * y2 + z * z2;
            return x * x1 + y * y1 + z * z1;
        }

        /// <summary>The parameter in (lo, hi) where the slope crosses zero upwards (a minimum): Newton's steps kept inside a shrinking bracket.</summary>
        public double Root(double lo, double hi, double gLo, double gHi)
        {
            var t = lo + (hi - lo) * (gLo / (gLo - gHi));
            for (var it = 0; it < 60; it++)
            {
                var g = Slope(t, out var g1);
                if (g == 0) return t;
                if (g < 0) lo = t; else hi = t;
                var next = g1 > 0 ? t - g / g1 : double.NaN;
                if (!(next > lo && next < hi)) next = 0.5 * (lo + hi);
                if (Math.Abs(next - t) <= 1e-13 || hi - lo <= 1e-13) return next;
                t = next;
            }
            return t;
        }
    }

    int CountSamples() => segCount == 0 ? 1 : Math.Max(1, segFirst[segCount - 1] + segSamples[segCount - 1] - segCount + 1);

    static double Clamp01(double v) => v <= 0 || double.IsNaN(v) ? 0 : v >= 1 ? 1 : v;

    /// <summary>Rebuilds the curve through <paramref name="source"/> (in the curve's own space).</summary>
    public void Build(ReadOnlySpan<PathPoint> source, bool closedPath, float samplesPerUnit)
    {
        var n = source.Length;
        Grow(ref points, n);
        source.CopyTo(points);
        closed = closedPath;
        resolution = samplesPerUnit;
        builtPointCount = n;
        Grow(ref wPos, n);
        Grow(ref wNorm, n);
        Grow(ref wCol, n);
        Grow(ref wSize, n);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref points[i];
            wPos[i] = p.position;
            var l2 = p.normal.LengthSquared();
            wNorm[i] = l2 <= 1e-12f ? Vector3.UnitY : MathF.Abs(l2 - 1f) < 1e-5f ? p.normal : p.normal / MathF.Sqrt(l2);
            wCol[i] = p.color;
            wSize[i] = p.size;
        }

        segCount = n < 2 ? 0 : closed && n > 2 ? n : n - 1;
        length = 0;
        Grow(ref segStart, segCount + 1);
        segStart[0] = 0;
        if (segCount == 0) return;

        Grow(ref chord, segCount);
        Grow(ref c1, segCount);
        Grow(ref c2, segCount);
        Grow(ref segCenter, segCount);
        Grow(ref segRadius, segCount);
        Grow(ref segSag, segCount);
        Grow(ref segFirst, segCount);
        Grow(ref segSamples, segCount);
        for (var i = 0; i < segCount; i++) chord[i] = Vector3.Distance(wPos[i], wPos[Next(i)]);

        var total = 0;
        for (var i = 0; i < segCount; i++)
        {
            var b = Next(i);
            c1[i] = OutHandle(i);
            c2[i] = InHandle(b);
            var p0 = wPos[i];
            var p3 = wPos[b];
            // An upper bound of the control polygon's length (a + b + c <= sqrt(3 (a² + b² + c²))), for the sample count.
            var poly = MathF.Sqrt(3f * (Vector3.DistanceSquared(p0, c1[i]) + Vector3.DistanceSquared(c1[i], c2[i]) + Vector3.DistanceSquared(c2[i], p3)));
            var k = (int)MathF.Ceiling(poly * MathF.Max(resolution, 0f));
            k = Math.Clamp(k, MinSegmentSamples, MaxSegmentSamples);
            segSamples[i] = k;
            segFirst[i] = total;
            total += k + 1;
        }
        boundsValid = false;

        Grow(ref sampS, total);
        Grow(ref sampP, total);
        var s = 0.0;
        for (var i = 0; i < segCount; i++)
        {
            var b = Next(i);
            var p0 = wPos[i];
            var h1 = c1[i];
            var h2 = c2[i];
            var p3 = wPos[b];
            var k = segSamples[i];
            var first = segFirst[i];
            var inv = 1f / k;
            var prev = p0;
            sampS[first] = s;
            sampP[first] = p0;
            for (var j = 1; j <= k; j++)
            {
                var q = j == k ? p3 : BezierPoint(p0, h1, h2, p3, j * inv);
                s += Vector3.Distance(prev, q);
                sampS[first + j] = s;
                sampP[first + j] = q;
                prev = q;
            }
            segStart[i + 1] = s;
        }
        length = s;
    }

    /// <summary>A sphere around each segment (its control points' hull) and its chords' sag, made when a nearest-point search first needs them.</summary>
    void EnsureBounds()
    {
        if (boundsValid) return;
        for (var i = 0; i < segCount; i++)
        {
            var p0 = wPos[i];
            var p3 = wPos[Next(i)];
            var center = (p0 + c1[i] + c2[i] + p3) * 0.25f;
            segCenter[i] = center;
            segRadius[i] = MathF.Sqrt(MathF.Max(MathF.Max(Vector3.DistanceSquared(center, p0), Vector3.DistanceSquared(center, p3)),
                MathF.Max(Vector3.DistanceSquared(center, c1[i]), Vector3.DistanceSquared(center, c2[i]))));
            // A chord over a parameter step h is off the curve by at most h²/8 · max|B″|, and |B″| is at most
            // 6 × the larger second difference of the control points; a little is added for rounding.
            var h = 1f / segSamples[i];
            var second = MathF.Max((p0 - 2f * c1[i] + c2[i]).Length(), (c1[i] - 2f * c2[i] + p3).Length());
            segSag[i] = 0.75f * h * h * second * 1.0001f + 1e-5f;
        }
        boundsValid = true;
    }

    int Next(int i) => i + 1 == builtPointCount ? 0 : i + 1;
    int Prev(int i) => i == 0 ? builtPointCount - 1 : i - 1;
    bool HasPrev(int i) => i > 0 || segCount == builtPointCount;
    bool HasNext(int i) => i < segCount;

    /// <summary>Automatic direction at a point: chord-length weighted Catmull–Rom, one-sided at open ends.</summary>
    Vector3 AutoDirection(int i)
    {
        var hasPrev = HasPrev(i);
        var hasNext = HasNext(i);
        var lIn = hasPrev ? chord[i == 0 ? segCount - 1 : i - 1] : 0f;
        var lOut = hasNext ? chord[i] : 0f;
        var p = wPos[i];
        // An open end takes the direction of a parabola through it and its two neighbours, so a path
        // sampled from a circle starts along the circle rather than along its first chord.
        if (!hasPrev)
        {
            if (lOut <= 0) return Vector3.Zero;
            var chordDir = (wPos[Next(i)] - p) / lOut;
            return segCount < 2 ? chordDir : LimitToUnit(2f * chordDir - InnerDirection(Next(i)));
        }
        if (!hasNext)
        {
            if (lIn <= 0) return Vector3.Zero;
            var chordDir = (p - wPos[Prev(i)]) / lIn;
            return segCount < 2 ? chordDir : LimitToUnit(2f * chordDir - InnerDirection(Prev(i)));
        }
        return InnerDirection(i);
    }

    Vector3 InnerDirection(int i)
    {
        var lIn = chord[i == 0 ? segCount - 1 : i - 1];
        var lOut = chord[i];
        var sum = lIn + lOut;
        return sum > 0 ? (wPos[Next(i)] - wPos[Prev(i)]) / sum : Vector3.Zero;
    }

    static Vector3 LimitToUnit(Vector3 v)
    {
        var l2 = v.LengthSquared();
        return l2 > 1f ? v / MathF.Sqrt(l2) : v;
    }

    /// <summary>The handle after point <paramref name="i"/> (start of segment i).</summary>
    Vector3 OutHandle(int i)
    {
        ref readonly var pt = ref points[i];
        var p = wPos[i];
        var lOut = chord[i];
        if (pt.type == PathPointType.Linear) return p + (wPos[Next(i)] - p) / 3f;
        if (pt.HasTangent2) return p + pt.tangent2Offset;
        if (pt.HasTangent)
        {
            var t = pt.tangentOffset;
            if (pt.type == PathPointType.SmoothMirrored) return p - t;
            if (pt.type == PathPointType.Smooth && t.LengthSquared() > 1e-12f) return p - Vector3.Normalize(t) * (lOut / 3f);
        }
        return p + AutoDirection(i) * (lOut / 3f);
    }

    /// <summary>The handle before point <paramref name="i"/> (end of the segment that arrives at it).</summary>
    Vector3 InHandle(int i)
    {
        ref readonly var pt = ref points[i];
        var p = wPos[i];
        var inSeg = i == 0 ? segCount - 1 : i - 1;
        var lIn = chord[inSeg];
        if (pt.type == PathPointType.Linear) return p + (wPos[Prev(i)] - p) / 3f;
        if (pt.HasTangent) return p + pt.tangentOffset;
        if (pt.HasTangent2)
        {
            var t = pt.tangent2Offset;
            if (pt.type == PathPointType.SmoothMirrored) return p - t;
            if (pt.type == PathPointType.Smooth && t.LengthSquared() > 1e-12f) return p - Vector3.Normalize(t) * (lIn / 3f);
        }
        return p - AutoDirection(i) * (lIn / 3f);
    }

    /// <summary>Segment and curve parameter at arc length <paramref name="s"/>; zero-length segments are skipped.</summary>
    void Locate(double s, out int seg, out double t)
    {
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (segStart[mid] <= s) lo = mid; else hi = mid - 1;
        }
        seg = lo;
        var first = segFirst[seg];
        var k = segSamples[seg];
        int a = 0, z = k - 1;
        while (a < z)
        {
            var mid = (a + z + 1) >> 1;
            if (sampS[first + mid] <= s) a = mid; else z = mid - 1;
        }
        var s0 = sampS[first + a];
        var ds = sampS[first + a + 1] - s0;
        var f = ds > 0 ? Math.Clamp((s - s0) / ds, 0, 1) : 0;
        t = (a + f) / k;
    }

    static Vector3 BezierPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        var uu = u * u;
        var tt = t * t;
        return p0 * (uu * u) + p1 * (3f * uu * t) + p2 * (3f * u * tt) + p3 * (tt * t);
    }

    static void Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, out Vector3 pos, out Vector3 derivative)
    {
        var u = 1f - t;
        var uu = u * u;
        var tt = t * t;
        pos = p0 * (uu * u) + p1 * (3f * uu * t) + p2 * (3f * u * tt) + p3 * (tt * t);
        derivative = (p1 - p0) * (3f * uu) + (p2 - p1) * (6f * u * t) + (p3 - p2) * (3f * tt);
    }

    /// <summary>Direction where the curve's derivative vanishes (coincident points or handles).</summary>
    Vector3 FallbackForward(int seg)
    {
        var b = Next(seg);
        var d = wPos[b] - wPos[seg];
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        for (var i = seg + 1; i < segCount; i++)
        {
            d = wPos[Next(i)] - wPos[i];
            if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        }
        for (var i = seg - 1; i >= 0; i--)
        {
            d = wPos[Next(i)] - wPos[i];
            if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        }
        return Vector3.UnitZ;
    }

    /// <summary>The normal made perpendicular to the forward direction.</summary>
    static Vector3 MakeUp(Vector3 normal, Vector3 forward)
    {
        var up = normal - forward * Vector3.Dot(normal, forward);
        if (up.LengthSquared() > 1e-10f) return Vector3.Normalize(up);
        up = Vector3.UnitY - forward * forward.Y;
        if (up.LengthSquared() > 1e-10f) return Vector3.Normalize(up);
        up = Vector3.UnitZ - forward * forward.Z;
        return Vector3.Normalize(up);
    }

    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
    }
}
