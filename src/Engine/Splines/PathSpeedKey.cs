namespace Engine.Splines;

/// <summary>A region of the path, from <see cref="start"/> to <see cref="end"/> (percents), where a follower runs at <see cref="speed"/>.</summary>
public sealed class PathSpeedKey
{
    public double start;
    public double end = 1;
    public float speed = 1f;

    public PathSpeedKey() { }

    public PathSpeedKey(double start, double end, float speed)
    {
        this.start = start;
        this.end = end;
        this.speed = speed;
    }

    public bool Contains(double percent)
    {
        var s = Math.Clamp(start, 0, 1);
        var e = Math.Clamp(end, 0, 1);
        return s <= e && percent >= s && percent <= e;
    }
}
