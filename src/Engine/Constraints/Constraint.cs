using Engine.Core;

namespace Engine.Constraints;

/// <summary>
/// What the position and parent constraints share: weighted sources, an overall weight, the lock and the
/// active flag. Solved by <see cref="ConstraintSolver"/> after every LateUpdate and before the cameras resolve,
/// so a weight tweened this frame shows in this frame's picture.
///
/// A constraint moves its object only while it is enabled, <see cref="constraintActive"/> and <see cref="locked"/>.
/// Unlocked, it measures instead of moving: each solve takes its rest pose and offsets from where the object
/// is, so the object can be placed by hand (or by code) and then locked there.
/// </summary>
public abstract class Constraint : Behaviour
{
    /// <summary>0: the object stays at rest; 1: fully at the sources' blend. Clamped to [0, 1] when solved.</summary>
    public float weight = 1f;
    public bool locked;
    public bool constraintActive = true;
    public List<ConstraintSource> sources = new();

    public int sourceCount => sources.Count;

    public void AddSource(ConstraintSource source) => sources.Add(source);

    public ConstraintSource GetSource(int index) => sources[index];

    public void SetSource(int index, ConstraintSource source) => sources[index] = source;

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public void SetSources(IReadOnlyList<ConstraintSource> list)
    {
        sources.Clear();
        for (var i = 0; i < list.Count; i++) sources.Add(list[i]);
    }

    /// <summary>Sum of the weights of the sources that count.</summary>
    public float TotalSourceWeight()
    {
        var sum = 0f;
        for (var i = 0; i < sources.Count; i++)
            if (sources[i].Counts) sum += sources[i].weight;
        return sum;
    }

    internal static float Clamp01(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    /// <summary>Places the object now (the solver calls it once a frame; tools and tests may call it directly).</summary>
    public void Solve()
    {
        if (!IsActiveAndEnabled || !constraintActive) return;
        if (locked) Apply();
        else Measure();
    }

    protected abstract void Apply();

    protected abstract void Measure();

    internal override void EngineEnable() => ConstraintSolver.Add(this);
    internal override void EngineDisable() => ConstraintSolver.Remove(this);
}
