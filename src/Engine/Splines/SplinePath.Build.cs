/*
 * Turns the local-space points into world-space cubic Bezier segments and a table of running arc
 * length, which Locate searches to turn a distance into a segment and curve parameter. Build has
 * to run first: it converts the points, measures the chords, derives two handles per segment, then
 * samples the curves and sums the distances between samples. The helpers read the arrays Build
 * fills. Those arrays can be longer than needed, so segCount and builtPointCount, not the array
 * lengths, bound the valid entries.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Splines;

public sealed partial class SplinePath
{
    void Build()
    {
        var tf = Transform;
        toWorld = tf.LocalToWorldMatrix;
        toWorldRot = tf.Rotation;
        identity = toWorld.IsIdentity;
        var n = points.Count;
        // Next and Prev wrap on this count, so it is set before anything below walks the points.
        builtPointCount = n;
        Grow(ref wPos, n);
        Grow(ref wNorm, n);
        Grow(ref wCol, n);
        Grow(ref wSize, n);
        var src = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref src[i];
            wPos[i] = identity ? p.position : Vector3.Transform(p.position, toWorld);
            // A near-zero normal has no direction to normalize, so the Y axis stands in. The
            // normal then gets the rotation only, not the full matrix, so a non-uniform scale does
            // not tilt it.
            var nm = p.normal.LengthSquared() > 1e-12f ? p.normal : Vector3.UnitY;
            wNorm[i] = Vector3.Normalize(identity ? nm : Vector3.Transform(nm, toWorldRot));
            wCol[i] = p.color;
            wSize[i] = p.size;
        }

        // Four points give 3 segments open and 4 closed. Two points give one segment even when
        // closed, and fewer give none, which ends the build below with length 0.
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
        Grow(ref segFirst, segCount);
        Grow(ref segSamples, segCount);
        // All chords come before the first handle, because an automatic handle reads the chords on
        // both sides of its point and, at an open end, those of the neighbour too.
        for (var i = 0; i < segCount; i++) chord[i] = Vector3.Distance(wPos[i], wPos[Next(i)]);

        var total = 0;
        for (var i = 0; i < segCount; i++)
        {
            var b = Next(i);
            c1[i] = OutHandle(i);
            c2[i] = InHandle(b);
            var p0 = wPos[i];
            var p3 = wPos[b];
            // The handle polygon is at least as long as the curve, so it serves as a cheap length
            // estimate for choosing the sample count. A polygon of 2.5 units at resolution 4 asks
            // for 10 steps.
            var poly = Vector3.Distance(p0, c1[i]) + Vector3.Distance(c1[i], c2[i]) + Vector3.Distance(c2[i], p3);
            var k = (int)MathF.Ceiling(poly * MathF.Max(resolution, 0f));
            k = Math.Clamp(k, MinSegmentSamples, MaxSegmentSamples);
            segSamples[i] = k;
            segFirst[i] = total;
            // k steps need k + 1 entries, since both ends are stored: with k = 10 the next segment
            // starts 11 slots later. Neighbouring segments therefore each hold their shared point.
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
                // The last sample is the end point itself, so rounding in the polynomial leaves no
                // gap before the next segment.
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

    /// <summary>A sphere around each segment (its control points' hull), made when a nearest-point search first needs it.</summary>
    void EnsureBounds()
    {
        if (boundsValid) return;
        for (var i = 0; i < segCount; i++)
        {
            var p0 = wPos[i];
            var p3 = wPos[Next(i)];
            // The curve stays within the hull of its four control points, so a sphere around their
            // mean that reaches the farthest of them encloses the whole segment.
            var center = (p0 + c1[i] + c2[i] + p3) * 0.25f;
            segCenter[i] = center;
            segRadius[i] = MathF.Sqrt(MathF.Max(MathF.Max(Vector3.DistanceSquared(center, p0), Vector3.DistanceSquared(center, p3)),
                MathF.Max(Vector3.DistanceSquared(center, c1[i]), Vector3.DistanceSquared(center, c2[i]))));
        }
        boundsValid = true;
    }

    int Next(int i) => i + 1 == builtPointCount ? 0 : i + 1;
    int Prev(int i) => i == 0 ? builtPointCount - 1 : i - 1;
    /// <summary>
    /// Point 0 has a predecessor only on a closed path, where there are as many segments as points.
    /// </summary>
    bool HasPrev(int i) => i > 0 || segCount == builtPointCount;
    bool HasNext(int i) => i < segCount;

    Vector3 ToWorldVector(Vector3 v) => identity ? v : Vector3.TransformNormal(v, toWorld);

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
            // Twice the chord direction minus the neighbour's direction gives the parabola's
            // direction at the end. On a straight, evenly directed run this is d * 2 - d = d; at a
            // sharp bend it can exceed unit length, which would stretch the handle, hence the
            // limit.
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

    /// <summary>
    /// Needs a segment on both sides of the point. The result is at most 1 long and shrinks as the
    /// path bends: two unit chords at a right angle give about 0.71, so handles shorten at corners.
    /// </summary>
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
        ref readonly var pt = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)[i];
        var p = wPos[i];
        var lOut = chord[i];
        if (pt.type == PathPointType.Linear) return p + (wPos[Next(i)] - p) / 3f;
        // The point's own outgoing tangent wins. Without one, the incoming tangent is reversed:
        // SmoothMirrored keeps its length, while Smooth keeps only its direction and takes a third
        // of this chord. Other cases use the automatic direction.
        if (pt.HasTangent2) return p + ToWorldVector(pt.tangent2Offset);
        if (pt.HasTangent)
        {
            var t = ToWorldVector(pt.tangentOffset);
            if (pt.type == PathPointType.SmoothMirrored) return p - t;
            if (pt.type == PathPointType.Smooth && t.LengthSquared() > 1e-12f) return p - Vector3.Normalize(t) * (lOut / 3f);
        }
        return p + AutoDirection(i) * (lOut / 3f);
    }

    /// <summary>The handle before point <paramref name="i"/> (end of the segment that arrives at it).</summary>
    Vector3 InHandle(int i)
    {
        ref readonly var pt = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)[i];
        var p = wPos[i];
        // Point 0 is reached only by the closing segment, the last one.
        var inSeg = i == 0 ? segCount - 1 : i - 1;
        var lIn = chord[inSeg];
        if (pt.type == PathPointType.Linear) return p + (wPos[Prev(i)] - p) / 3f;
        if (pt.HasTangent) return p + ToWorldVector(pt.tangentOffset);
        if (pt.HasTangent2)
        {
            var t = ToWorldVector(pt.tangent2Offset);
            if (pt.type == PathPointType.SmoothMirrored) return p - t;
            if (pt.type == PathPointType.Smooth && t.LengthSquared() > 1e-12f) return p - Vector3.Normalize(t) * (lIn / 3f);
        }
        return p - AutoDirection(i) * (lIn / 3f);
    }

    /// <summary>Segment and curve parameter at arc length <paramref name="s"/>; zero-length segments are skipped.</summary>
    void Locate(double s, out int seg, out double t)
    {
        // Finds the last segment starting at or before s. With starts 0, 2, 2 and s = 2 it picks
        // segment 2, passing over the empty segment 1. Rounding mid up is what lets the loop end
        // when lo and hi are adjacent. At least one segment must exist.
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (segStart[mid] <= s) lo = mid; else hi = mid - 1;
        }
        seg = lo;
        var first = segFirst[seg];
        var k = segSamples[seg];
        // Stops at k - 1 so that the entry after a still belongs to this segment.
        int a = 0, z = k - 1;
        while (a < z)
        {
            var mid = (a + z + 1) >> 1;
            if (sampS[first + mid] <= s) a = mid; else z = mid - 1;
        }
        var s0 = sampS[first + a];
        var ds = sampS[first + a + 1] - s0;
        // Interpolates between two samples; the clamp holds an s outside the path at its ends.
        // With k = 4, a = 1 and s halfway between the samples, t = 1.5 / 4 = 0.375.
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

    /// <summary>
    /// The derivative is per unit of t, not of distance, so it is not unit length. It is zero at t
    /// = 0 when the first handle sits on the start point.
    /// </summary>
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
        // Tries this segment's chord, then later segments, then earlier ones, and last the
        // object's forward.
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
        return Transform.Forward;
    }

    /// <summary>The normal made perpendicular to the forward direction.</summary>
    static Vector3 MakeUp(Vector3 normal, Vector3 forward)
    {
        // Expects a unit forward. If the normal is parallel to it, Y is tried, then Z, which
        // cannot also be parallel once Y was.
        var up = normal - forward * Vector3.Dot(normal, forward);
        if (up.LengthSquared() > 1e-10f) return Vector3.Normalize(up);
        up = Vector3.UnitY - forward * forward.Y;
        if (up.LengthSquared() > 1e-10f) return Vector3.Normalize(up);
        up = Vector3.UnitZ - forward * forward.Z;
        return Vector3.Normalize(up);
    }

    /// <summary>
    /// Old contents are dropped on growth, so callers refill the array. Doubling keeps repeated
    /// small growth from allocating each time.
    /// </summary>
    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
    }
}
