using Engine.Cameras;

namespace Engine.PostProcessing;

/// <summary>
/// Blends the live <see cref="PostProcessVolume"/>s for the main camera once a frame, after the cameras take their
/// view: from <see cref="PostProcessSettings.Neutral"/>, volumes in ascending priority (equal priorities in the
/// order they were enabled) each move every effect they set toward their own values by their influence.
/// The back end draws <see cref="Current"/>; with <see cref="Enabled"/> off (slow machines) it stays neutral.
/// </summary>
public static class PostProcessStack
{
    static readonly List<PostProcessVolume> live = new();
    static readonly List<PostProcessVolume> sorted = new();
    static bool order;

    /// <summary>Off: no volume counts and the back end draws no pass.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The look for this frame's view.</summary>
    public static PostProcessSettings Current { get; private set; } = PostProcessSettings.Neutral;

    public static IReadOnlyList<PostProcessVolume> Live => live;

    internal static void Add(PostProcessVolume v) { live.Add(v); order = false; }
    internal static void Remove(PostProcessVolume v) { live.Remove(v); order = false; }

    internal static void Reset()
    {
        live.Clear();
        sorted.Clear();
        order = false;
        Enabled = true;
        Current = PostProcessSettings.Neutral;
    }

    /// <summary>The frame's blend for the main camera (neutral without one).</summary>
    internal static void Resolve()
    {
        var cam = Camera.Main;
        Current = Enabled && cam != null ? BlendAt(cam.Transform.Position) : PostProcessSettings.Neutral;
    }

    /// <summary>The blended look for a camera at <paramref name="point"/>.</summary>
    public static PostProcessSettings BlendAt(System.Numerics.Vector3 point)
    {
        var s = PostProcessSettings.Neutral;
        if (!Enabled) return s;
        SortByPriority();
        for (var i = 0; i < sorted.Count; i++)
        {
            var v = sorted[i];
            var w = v.InfluenceAt(point);
            if (w > 0f) s.BlendToward(v, w);
        }
        return s;
    }

    // Priorities can change between frames: re-sorted each time (insertion sort, stable, no allocation).
    static void SortByPriority()
    {
        if (!order)
        {
            sorted.Clear();
            sorted.AddRange(live);
            order = true;
        }
        for (var i = 1; i < sorted.Count; i++)
        {
            var v = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].priority > v.priority) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = v;
        }
    }
}
