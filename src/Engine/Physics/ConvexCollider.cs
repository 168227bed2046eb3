using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The convex hull of <see cref="points"/> (local units, around <see cref="Collider.center"/>), or, when no points
/// are given, of the points another component of the object lends it (<see cref="IHullPoints"/>: a mesh filter's vertices). Repeated points (the split corners of
/// a flat-shaded mesh) are merged first. Built on Jitter2's point-cloud shape, which suits hulls of up to a few
/// hundred points. The body turns about the object's origin: put it near the hull's middle (fractured pieces
/// are made so). Points that span no volume (fewer than four, or all in one plane) give a thin box around them, so a bad
/// hull never stops the level.
/// </summary>
public sealed class ConvexCollider : Collider
{
    /// <summary>Hull points in the object's local space; empty: the mesh's vertices.</summary>
    public List<Vector3> points = new();

    Vector3 builtCenter;
    int builtPointsVersion = -1, builtSourceVersion = -1, pointsVersion;
    object? builtSource;

    /// <summary>Call after changing <see cref="points"/> in place, so the shape is rebuilt before the next step.</summary>
    public void MarkPointsChanged() => pointsVersion++;

    /// <summary>The distinct hull points the shape is built from, in local units.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public List<Vector3> DistinctPoints()
    {
        var result = new List<Vector3>();
        if (points.Count > 0) AddDistinct(result, points, points.Count);
        else if (Owner.GetComponent<IHullPoints>() is { HullSource: not null } lent) AddDistinct(result, lent.HullPoints, lent.HullPointCount);
        return result;
    }

    static void AddDistinct(List<Vector3> into, IReadOnlyList<Vector3> from, int count)
    {
        const float q = 1e-4f;
        var seen = new HashSet<(int, int, int)>();
        for (var i = 0; i < count; i++)
        {
            var p = from[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            if (seen.Add(((int)MathF.Round(p.X / q), (int)MathF.Round(p.Y / q), (int)MathF.Round(p.Z / q)))) into.Add(p);
        }
    }

    // Hulls already built, by their points and scale: a level of breakable crates makes the same pieces' hulls
    // dozens of times, and working out a hull's mass and support costs far more than a copy sharing its points.
    static readonly Dictionary<int, List<(Vector3[] Points, Vector3 Scale, PointCloudShape Shape)>> hulls = new();

    /// <summary>Forgets the built hulls (engine reset).</summary>
    internal static void ForgetHulls() => hulls.Clear();

    internal override RigidBodyShape BuildShape(Vector3 scale)
    {
        if (points.Count == 0) return BuildHull(scale);
        var hash = new HashCode();
        hash.Add(scale);
        foreach (var p in points) hash.Add(p);
        var key = hash.ToHashCode();
        if (hulls.TryGetValue(key, out var same))
            foreach (var h in same)
                if (h.Scale == scale && SamePoints(h.Points)) return h.Shape.Clone();
        var built = BuildHull(scale);
        if (built is PointCloudShape cloud)
        {
            if (same == null) hulls[key] = same = new(1);
            same.Add((points.ToArray(), scale, cloud));
        }
        return built;
    }

    bool SamePoints(Vector3[] other)
    {
        if (other.Length != points.Count) return false;
        for (var i = 0; i < other.Length; i++) if (other[i] != points[i]) return false;
        return true;
    }

    RigidBodyShape BuildHull(Vector3 scale)
    {
        var pts = DistinctPoints();
        if (pts.Count >= 4)
        {
            var scaled = new JVector[pts.Count];
            for (var i = 0; i < pts.Count; i++) scaled[i] = pts[i] * scale;
            try
            {
                return new PointCloudShape(scaled);
            }
            catch (InvalidOperationException) { }   // flat or degenerate: the box below
        }
        return FlatBox(pts, scale);
    }

    // The bounding box of the points, a little thicker along any axis they do not span, as a point cloud too,
    // so the shape stays placed where the object has the points.
    static RigidBodyShape FlatBox(List<Vector3> pts, Vector3 scale)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in pts)
        {
            min = Vector3.Min(min, p * scale);
            max = Vector3.Max(max, p * scale);
        }
        if (pts.Count == 0) min = max = Vector3.Zero;
        var pad = Vector3.Max(new Vector3(5e-4f) - (max - min) / 2, Vector3.Zero);
        min -= pad;
        max += pad;
        var corners = new JVector[8];
        for (var i = 0; i < 8; i++)
            corners[i] = new JVector((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
        return new PointCloudShape(corners);
    }

    internal override bool SettingsChanged()
    {
        if (center != builtCenter || pointsVersion != builtPointsVersion) return true;
        if (points.Count > 0) return false;
        var lent = Owner.GetComponent<IHullPoints>();
        var source = lent?.HullSource;
        return !ReferenceEquals(source, builtSource) || (source != null && lent!.HullVersion != builtSourceVersion);
    }

    internal override void KeepSettings()
    {
        builtCenter = center;
        builtPointsVersion = pointsVersion;
        var lent = points.Count > 0 ? null : Owner.GetComponent<IHullPoints>();
        builtSource = lent?.HullSource;
        builtSourceVersion = builtSource != null ? lent!.HullVersion : -1;
    }
}
