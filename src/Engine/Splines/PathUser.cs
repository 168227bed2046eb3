using Engine.Core;

namespace Engine.Splines;

/// <summary>
/// A component that works on one <see cref="SplinePath"/> from percent 0 up to its <see cref="clipEnd"/>.
/// Its evaluate, travel and length forward to the path and take the path's percents.
/// </summary>
public abstract class PathUser : Behaviour
{
    public SplinePath? path;

    /// <summary>The user works on the path from 0 up to this percent (clamped to [0, 1] where used).</summary>
    public double clipEnd = 1;

    public SplinePath? Path => path;

    /// <summary><see cref="clipEnd"/> limited to [0, 1].</summary>
    public double ClipEnd
    {
        get => clipEnd <= 0 || double.IsNaN(clipEnd) ? 0 : clipEnd >= 1 ? 1 : clipEnd;
        set => clipEnd = value <= 0 || double.IsNaN(value) ? 0 : value >= 1 ? 1 : value;
    }

    /// <summary>The user now works on <paramref name="newPath"/>.</summary>
    public void SetPath(SplinePath? newPath)
    {
        path = newPath;
        OnPathChanged();
    }

    protected virtual void OnPathChanged() { }

    public bool HasPath => path != null && path.IsAlive;

    public void Evaluate(double percent, PathSample sample) => RequirePath().Evaluate(percent, sample);

    public double Travel(double percent, float distance, bool forward = true) => RequirePath().Travel(percent, distance, forward);

    public float MeasureLength(double from = 0, double to = 1) => RequirePath().MeasureLength(from, to);

    /// <summary>The length of the used range, from 0 to the clip end.</summary>
    public float ClippedLength => HasPath ? path!.MeasureLength(0, ClipEnd) : 0f;

    protected SplinePath RequirePath() =>
        HasPath ? path! : throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' has no path.");
}
