using Engine.Core;

namespace Engine.Scenes;

/// <summary>A set of root objects with a name and a build index (-1 for scenes outside the build list).</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex, string? path = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public string? Path { get; }
    /// <summary>The entry it was loaded from (null for the empty scenes of a reset): what loads it again.</summary>
    public BuildEntry? Entry { get; internal set; }
    public bool IsLoaded { get; internal set; } = true;
    public bool IsPersistent { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    bool unloading;

    // Callers add only objects that are not roots yet (new objects, ones just unparented or moved).
    internal void AddRoot(SceneObject so) => roots.Add(so);

    internal void RemoveRoot(SceneObject so)
    {
        if (!unloading) roots.Remove(so);
    }

    /// <summary>Destroys every object at once; skips the per-object root removal that would make this quadratic.</summary>
    internal void DestroyAll()
    {
        unloading = true;
        try
        {
            // Objects made by destroy hooks land at the end of the list and go too.
            for (var i = 0; i < roots.Count && i < 1_000_000; i++) SceneObject.DestroyImmediate(roots[i]);
        }
        finally
        {
            unloading = false;
            roots.Clear();
        }
    }
    internal int IndexOfRoot(SceneObject so) => roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!roots.Remove(so)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), so);
    }

    /// <summary>Every object of the scene, depth first in sibling order.</summary>
    public void CollectObjects(List<SceneObject> results, bool includeInactive = true)
    {
        foreach (var r in roots) Collect(r, results, includeInactive);
    }

    static void Collect(SceneObject so, List<SceneObject> results, bool includeInactive)
    {
        if (!includeInactive && !so.ActiveSelf) return;
        results.Add(so);
        // Indexed: foreach over the read-only view would box an enumerator per object.
        var children = so.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].Owner, results, includeInactive);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
