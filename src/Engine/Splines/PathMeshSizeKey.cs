namespace Engine.Splines;

/// <summary>
/// Adds <see cref="size"/> · <see cref="gain"/> to a <see cref="PathMesh"/>'s thickness between <see cref="start"/>
/// and <see cref="end"/> (clamped to [0, 1] where used), weighted smoothly from 0 at an inner edge of the range to 1
/// inside it. A size of 0 changes nothing. The gain is the scene's weighting of a key that code animates over a
/// fixed range (a swell of 0 to 1 that should only widen the body by a third).
/// </summary>
public sealed class PathMeshSizeKey
{
    public double start;
    public double end;
    public float size;
    /// <summary>Share of the range (0 to 0.5) over which the weight rises at each edge; an edge at 0 or 1 does not ramp.</summary>
    public float blend = 0.25f;
    /// <summary>How much of <see cref="size"/> the key adds.</summary>
    public float gain = 1f;

    public PathMeshSizeKey() { }

    public PathMeshSizeKey(double start, double end, float size)
    {
        this.start = start;
        this.end = end;
        this.size = size;
    }

    /// <summary>Sets all three, clamping start and end to [0, 1].</summary>
    public void Set(double newStart, double newEnd, float newSize)
    {
        start = Clamp01(newStart);
        end = Clamp01(newEnd);
        size = newSize;
    }

    /// <summary>The weight (0..1) at <paramref name="at"/>.</summary>
    public float Weight(double at)
    {
        var s = Clamp01(start);
        var e = Clamp01(end);
        if (e <= s || at < s || at > e) return 0f;
        var u = (float)((at - s) / (e - s));
        var b = Math.Clamp(blend, 0f, 0.5f);
        if (b <= 0) return 1f;
        var wIn = s <= 0 ? 1f : Smooth(u / b);
        var wOut = e >= 1 ? 1f : Smooth((1f - u) / b);
        return MathF.Min(wIn, wOut);
    }

    static float Smooth(float x) => x >= 1f ? 1f : x <= 0f ? 0f : x * x * (3f - 2f * x);

    static double Clamp01(double v) => v <= 0 || double.IsNaN(v) ? 0 : v >= 1 ? 1 : v;
}
