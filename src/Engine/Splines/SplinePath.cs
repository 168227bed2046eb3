using System.Numerics;
using Engine.Core;

namespace Engine.Splines;

/// <summary>
/// A path through an ordered list of points (a <see cref="PathCurve"/> on a scene object). Points are kept in
/// the object's local space (<see cref="points"/>, as a scene authors them) and evaluated in world space, so
/// the path moves with its object. A percent is the fraction of arc length from the first point (0) to the
/// last (1): percents are proportional to distance, and <see cref="Travel"/> and <see cref="MeasureLength"/>
/// agree exactly. The curve rebuilds when the points or the object's transform change (lazily on the next
/// query, or at once with <see cref="Rebuild"/>).
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>The points in this object's local space. After editing the list directly, call <see cref="MarkDirty"/>.</summary>
    [SceneData.WorldPath]
    public List<PathPoint> points = new();

    /// <summary>A closed path has a last segment back to the first point. Open by default.</summary>
    public bool closed;

    /// <summary>Arc-length samples per world unit of a segment (at least 4 and at most 64 per segment).</summary>
    public float resolution = 4f;

    readonly PathCurve curve = new();
    PathPoint[] world = Array.Empty<PathPoint>();
    bool dirty = true;
    int builtTransformVersion = int.MinValue;
    int builtCount = -1;
    int version;

    public int PointCount => points.Count;

    /// <summary>Grows on every rebuild; users compare it to see whether the path changed.</summary>
    public int Version { get { EnsureBuilt(); return version; } }

    /// <summary>World length from percent 0 to 1.</summary>
    public float Length { get { EnsureBuilt(); return (float)curve.Length; } }

    public int SegmentCount { get { EnsureBuilt(); return curve.SegmentCount; } }

    /// <summary>The curve in world space, as of the last rebuild.</summary>
    public PathCurve Curve { get { EnsureBuilt(); return curve; } }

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
        var tf = Transform;
        var tv = tf.Version;
        var n = points.Count;
        if (!dirty && tv == builtTransformVersion && builtCount == n) return;
        var src = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points);
        var m = tf.LocalToWorldMatrix;
        if (m.IsIdentity) curve.Build(src, closed, resolution);
        else
        {
            if (world.Length < n) world = new PathPoint[Math.Max(n, world.Length * 2)];
            var rot = tf.Rotation;
            for (var i = 0; i < n; i++) world[i] = Convert(src[i], m, rot);
            curve.Build(world.AsSpan(0, n), closed, resolution);
        }
        builtTransformVersion = tv;
        builtCount = n;
        dirty = false;
        version++;
    }

    // ---- queries, in world space ----

    /// <summary>The percent of point <paramref name="index"/>; evaluating there gives the point's position.</summary>
    public double GetPointPercent(int index) { EnsureBuilt(); return curve.GetPointPercent(index); }

    /// <summary>
    /// The percent reached by moving <paramref name="distance"/> world units from <paramref name="percent"/>,
    /// forward (towards 1) or backward; never beyond 0 or 1.
    /// </summary>
    public double Travel(double percent, float distance, bool forward = true) { EnsureBuilt(); return curve.Travel(percent, distance, forward); }

    /// <summary>World length between two percents (in either order).</summary>
    public float MeasureLength(double from = 0, double to = 1) { EnsureBuilt(); return curve.MeasureLength(from, to); }

    /// <summary>Evaluates the path at <paramref name="percent"/> into <paramref name="sample"/>.</summary>
    public void Evaluate(double percent, PathSample sample)
    {
        EnsureBuilt();
        curve.Evaluate(percent, sample);
        var n = curve.PointCount;
        if (n >= 2 && curve.Length > 0) return;
        // No extent to take a direction from: the object's own pose stands in.
        var tf = Transform;
        var f = tf.Forward;
        if (n == 0) { sample.Position = tf.Position; sample.Forward = f; sample.Up = tf.Up; return; }
        var up = sample.Up - f * Vector3.Dot(sample.Up, f);
        sample.Forward = f;
        sample.Up = up.LengthSquared() > 1e-10f ? Vector3.Normalize(up) : tf.Up;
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
        return curve.PointCount == 0 ? Transform.Position : curve.EvaluatePosition(percent);
    }

    /// <summary>The position at <paramref name="percent"/> in this object's local space.</summary>
    public Vector3 EvaluateLocalPosition(double percent) => Transform.InverseTransformPoint(EvaluatePosition(percent));

    /// <summary>The percent of the point of the path nearest to <paramref name="worldPoint"/>, searched within [from, to].</summary>
    public double GetNearestPercent(Vector3 worldPoint, double from = 0, double to = 1)
    {
        EnsureBuilt();
        return curve.GetNearestPercent(worldPoint, from, to);
    }

    /// <summary>The world position nearest to <paramref name="worldPoint"/> on the path.</summary>
    public Vector3 GetNearestPoint(Vector3 worldPoint) => EvaluatePosition(GetNearestPercent(worldPoint));
}
