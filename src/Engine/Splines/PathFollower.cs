using Engine.Scenes;
using Engine.Timing;

namespace Engine.Splines;

/// <summary>
/// Carries its object forward along the path at <see cref="speed"/> world units per second while
/// <see cref="following"/> is on, up to the clip end, where it stops and raises <see cref="onReachEnd"/> once.
/// Inside a speed key's region the first key that holds the current percent sets the speed instead.
/// </summary>
public sealed class PathFollower : PathTracer
{
    public float speed = 5f;
    public bool following = true;
    public List<PathSpeedKey> speedKeys = new();

    /// <summary>Raised once when the follower arrives at the clip end.</summary>
    public SceneEvent onReachEnd = new();

    bool atEnd;

    /// <summary>True once the follower has arrived at the clip end (until it is moved back).</summary>
    public bool ReachedEnd => atEnd;

    /// <summary>Start of the first speed key's region, clamped to [0, 1]; nothing without keys.</summary>
    public double FirstSpeedKeyStart
    {
        get => speedKeys.Count > 0 ? speedKeys[0].start : 0;
        set { if (speedKeys.Count > 0) speedKeys[0].start = value <= 0 || double.IsNaN(value) ? 0 : value >= 1 ? 1 : value; }
    }

    public void SetFirstSpeedKeyStart(double value) => FirstSpeedKeyStart = value;

    public bool Following { get => following; set => following = value; }

    public void StartFollowing() => following = true;
    public void StopFollowing() => following = false;

    /// <summary>The speed in force at <paramref name="at"/>.</summary>
    public float SpeedAt(double at)
    {
        for (var i = 0; i < speedKeys.Count; i++)
            if (speedKeys[i].Contains(at)) return speedKeys[i].speed;
        return speed;
    }

    /// <summary>Moves the follower to <paramref name="at"/> (limited to [0, clip end]) and places its object there.</summary>
    public void SetPercent(double at)
    {
        var end = ClipEnd;
        percent = Math.Clamp(at, 0, end);
        if (percent < end) atEnd = false;
        Place();
    }

    /// <summary>Back to the start of the path (for a scene binding that loops a follower at its end).</summary>
    public void Restart() => SetPercent(0);

    protected override void OnPathChanged()
    {
        atEnd = false;
        if (HasPath) SetPercent(percent);
    }

    protected internal override void Start() => Place();

    protected internal override void Update()
    {
        if (!HasPath) return;
        var end = ClipEnd;
        if (percent > end) percent = end;
        if (following && Time.DeltaTime > 0)
        {
            var step = SpeedAt(percent) * Time.DeltaTime;
            if (step != 0)
            {
                var next = path!.Travel(percent, MathF.Abs(step), step > 0);
                percent = Math.Min(next, end);
            }
        }
        PlaceAt(percent);
        if (percent >= end)
        {
            if (!atEnd)
            {
                atEnd = true;
                onReachEnd.Invoke();
            }
        }
        else atEnd = false;
    }

}
