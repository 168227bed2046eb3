using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// <see cref="Material.Lerp"/> into one target, for an effect that lerps between the same two materials every
/// frame: which properties the pair shares and which only one of them has is worked out once (and again only after
/// either of them changes), so a frame writes each value with one look-up instead of walking and searching both
/// ends. Same results as <see cref="Material.Lerp"/>; allocates nothing once the plan's lists have grown.
/// </summary>
public sealed class MaterialLerp
{
    readonly Material target;
    Material? start, end;
    int startVersion, endVersion;
    // Interpolated (shared, or start's own with itself at both ends) and copied (only the end has it).
    readonly List<(string Name, Color A, Color B)> colors = new();
    readonly List<(string Name, Color V)> endColors = new();
    readonly List<(string Name, float A, float B)> floats = new();
    readonly List<(string Name, float V)> endFloats = new();
    readonly List<(string Name, Vector4 A, Vector4 B)> vectors = new();
    readonly List<(string Name, Vector4 V)> endVectors = new();

    public MaterialLerp(Material target) => this.target = target;

    public Material Target => target;

    public void Apply(Material start, Material end, float t)
    {
        // Lerping into one of its own ends reads what it writes: the plan's copies would be stale.
        if (ReferenceEquals(start, target) || ReferenceEquals(end, target))
        {
            target.Lerp(start, end, t);
            return;
        }
        if (!ReferenceEquals(start, this.start) || !ReferenceEquals(end, this.end) || start.Version != startVersion || end.Version != endVersion)
            Plan(start, end);
        t = Math.Clamp(t, 0f, 1f);
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(colors))
            CollectionsMarshal.GetValueRefOrAddDefault(target.colors, p.Name, out _) = Color.LerpUnclamped(p.A, p.B, t);
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(endColors))
            CollectionsMarshal.GetValueRefOrAddDefault(target.colors, p.Name, out _) = p.V;
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(floats))
            CollectionsMarshal.GetValueRefOrAddDefault(target.floats, p.Name, out _) = p.A + (p.B - p.A) * t;
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(endFloats))
            CollectionsMarshal.GetValueRefOrAddDefault(target.floats, p.Name, out _) = p.V;
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(vectors))
            CollectionsMarshal.GetValueRefOrAddDefault(target.vectors, p.Name, out _) = Vector4.Lerp(p.A, p.B, t);
        foreach (ref readonly var p in CollectionsMarshal.AsSpan(endVectors))
            CollectionsMarshal.GetValueRefOrAddDefault(target.vectors, p.Name, out _) = p.V;
        target.Changed();
    }

    /// <summary>Works out the plan for this pair now (at set-up), so the first lerp in play grows nothing.</summary>
    public void Plan(Material start, Material end)
    {
        this.start = start;
        this.end = end;
        startVersion = start.Version;
        endVersion = end.Version;
        Pair(start.colors, end.colors, colors, endColors);
        Pair(start.floats, end.floats, floats, endFloats);
        Pair(start.vectors, end.vectors, vectors, endVectors);
    }

    static void Pair<T>(Dictionary<string, T> a, Dictionary<string, T> b, List<(string, T, T)> lerped, List<(string, T)> copied)
    {
        lerped.Clear();
        copied.Clear();
        foreach (var kv in a) lerped.Add((kv.Key, kv.Value, b.TryGetValue(kv.Key, out var e) ? e : kv.Value));
        foreach (var kv in b) if (!a.ContainsKey(kv.Key)) copied.Add((kv.Key, kv.Value));
    }
}
