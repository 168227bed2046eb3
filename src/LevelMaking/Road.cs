using System.Numerics;
using Engine.Splines;

namespace LevelMaking;

/// <summary>
/// A road drawn like a turtle walks: straights and turns from a start heading along +Z. It keeps the control
/// points the level file lists and, once built, the engine's curve through them for measuring and placing.
/// </summary>
public sealed class Road
{
    readonly List<Vector3> points = new();
    Vector3 position;
    float heading; // degrees, 0 = +Z, positive turns right (+X)
    PathCurve? curve;

    /// <summary>Half the drawn road's width; scenery keeps two more units clear of it.</summary>
    public const float HalfWidth = 2.5f;

    public Road(float lead = 20f)
    {
        position = new Vector3(0, 0, -lead);
        points.Add(position);
    }

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>A straight of <paramref name="length"/> units.</summary>
    public Road Straight(float length) => Go(length, 0f);

    /// <summary>
    /// <paramref name="length"/> units bending by <paramref name="turn"/> degrees in all (right when positive),
    /// a control point every 8 units or so, so the curve stays round.
    /// </summary>
    public Road Go(float length, float turn)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (turn == 0 ? 24f : 8f)));
        for (var i = 0; i < steps; i++)
        {
            heading += turn / steps / 2f;
            position += Direction(heading) * (length / steps);
            heading += turn / steps / 2f;
            points.Add(Round(position));
        }
        curve = null;
        return this;
    }

    /// <summary>An S-bend: right then left (or the reverse when <paramref name="angle"/> is negative).</summary>
    public Road Bend(float length, float angle) => Go(length / 2, angle).Go(length / 2, -angle);

    static Vector3 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), 0, MathF.Round(v.Z, 2));

    public PathCurve Curve
    {
        get
        {
            if (curve == null)
            {
                curve = new PathCurve();
                curve.Build(points.ToArray());
            }
            return curve;
        }
    }

    public float Length => (float)Curve.Length;

    /// <summary>The percent at <paramref name="distance"/> units from the road's start.</summary>
    public double PercentAt(float distance) => Curve.Travel(0, Math.Clamp(distance, 0, Length));

    /// <summary>Where a point <paramref name="side"/> units right of the centre at that distance lies, and the heading there.</summary>
    public (Vector3 Position, float Yaw) Frame(float distance, float side = 0f)
    {
        var p = PercentAt(distance);
        var sample = new PathSample();
        Curve.Evaluate(p, sample);
        var forward = sample.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return (sample.Position + right * side, yaw);
    }

    /// <summary>The right-hand direction at a distance along the road.</summary>
    public Vector3 Right(float distance)
    {
        var (_, yaw) = Frame(distance);
        var r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
    }

    /// <summary>How far a point lies from the road's centre line (the nearest part of the whole road).</summary>
    public float DistanceTo(Vector3 point)
    {
        var p = Curve.GetNearestPercent(point);
        var q = Curve.EvaluatePosition(p);
        q.Y = 0;
        point.Y = 0;
        return Vector3.Distance(point, q);
    }
}
