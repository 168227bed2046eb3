using Engine.Core;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Scenes;

/// <summary>
/// The build list (index 0 the launcher, then the levels), the active scene and the persistent scene.
/// Loads are single-mode and happen at the end of the frame: the old scene's objects are destroyed,
/// the new scene's objects are made, then all wake; each starts before its first frame.
/// </summary>
public static class SceneManager
{
    static readonly List<BuildEntry> buildList = new();
    static Scene active = new("Untitled", -1);
    static Scene persistent = NewPersistent();
    static Scene? loading;
    static BuildEntry? pendingLoad;

    /// <summary>Builds scenes from files; set by the scene-file layer at start-up.</summary>
    public static ISceneSource? Source { get; set; }

    /// <summary>Raised after a scene has been loaded and its objects woke.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised before a scene's objects are destroyed by a load.</summary>
    public static event Action<Scene>? SceneUnloading;

    public static Scene ActiveScene => active;
    public static Scene PersistentScene => persistent;
    public static IReadOnlyList<BuildEntry> BuildList => buildList;
    public static int SceneCountInBuildSettings => buildList.Count;
    public static bool LoadPending => pendingLoad != null;

    internal static Scene SceneForNewObjects => loading ?? active;

    static Scene NewPersistent() => new("Persistent", -1) { IsPersistent = true };

    internal static void Reset()
    {
        buildList.Clear();
        active = new Scene("Untitled", -1);
        persistent = NewPersistent();
        loading = null;
        pendingLoad = null;
        Source = null;
        SceneLoaded = null;
        SceneUnloading = null;
    }

    public static void SetBuildList(IEnumerable<BuildEntry> entries)
    {
        buildList.Clear();
        buildList.AddRange(entries);
    }

    public static int IndexOf(string name) => buildList.FindIndex(e => string.Equals(e.Name, name, StringComparison.Ordinal));

    /// <summary>Asks for a load at the end of this frame. An index outside the build list is an error and is ignored.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            Log.Error($"Scene build index {buildIndex} is outside the build list (0..{buildList.Count - 1}).");
            return;
        }
        pendingLoad = buildList[buildIndex];
    }

    public static void LoadScene(string name)
    {
        var i = IndexOf(name);
        if (i < 0) { Log.Error($"No scene named '{name}' in the build list."); return; }
        pendingLoad = buildList[i];
    }

    /// <summary>Asks for a load of a scene outside the build list (a sandbox or test scene).</summary>
    public static void LoadScene(BuildEntry entry) => pendingLoad = entry;

    internal static void ProcessPendingLoad()
    {
        if (pendingLoad == null) return;
        var entry = pendingLoad;
        pendingLoad = null;
        LoadNow(entry);
    }

    /// <summary>Loads at once (start-up, tools and tests). Exceptions from the source propagate after the old scene is gone.</summary>
    public static Scene LoadNow(BuildEntry entry)
    {
        var old = active;
        SceneUnloading?.Invoke(old);
        old.DestroyAll();
        old.IsLoaded = false;

        var index = buildList.IndexOf(entry);
        var scene = new Scene(entry.Name, index, entry.Path) { Entry = entry };
        active = scene;
        loading = scene;
        Lifecycle.BeginBatch();
        try
        {
            if (entry.Builder != null) entry.Builder(scene);
            else if (entry.Path != null)
            {
                if (Source == null) throw new InvalidOperationException($"No scene source is set to read '{entry.Path}'.");
                Source.Populate(entry, scene);
            }
        }
        finally
        {
            loading = null;
            Lifecycle.EndBatch();
        }
        Time.MarkLevelLoaded();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public static Scene LoadNow(int buildIndex) => LoadNow(buildList[buildIndex]);

    internal static void MoveToPersistent(SceneObject so)
    {
        if (so.scene == persistent) return;
        so.scene?.RemoveRoot(so);
        so.MoveToScene(persistent);
        persistent.AddRoot(so);
    }

    // ---- finding ----

    // The active scene, then the persistent one; an index rather than an iterator so finding allocates nothing.
    const int LoadedSceneCount = 2;
    static Scene LoadedScene(int k) => k == 0 ? active : persistent;

    public static SceneObject? FindObject(string name) => Find(name, byTag: false);

    public static SceneObject? FindObjectWithTag(string tag) => Find(tag, byTag: true);

    static SceneObject? Find(string key, bool byTag)
    {
        for (var k = 0; k < LoadedSceneCount; k++)
        {
            var roots = LoadedScene(k).RootObjects;
            for (var i = 0; i < roots.Count; i++)
                if (FindIn(roots[i].Transform, key, byTag) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public static void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        for (var k = 0; k < LoadedSceneCount; k++)
        {
            var roots = LoadedScene(k).RootObjects;
            for (var i = 0; i < roots.Count; i++) CollectTagged(roots[i].Transform, tag, results);
        }
    }

    // Depth first in sibling order, active objects only.
    static SceneObject? FindIn(Transform t, string key, bool byTag)
    {
        var so = t.Owner;
        if (!so.ActiveSelf || so.IsDestroyed) return null;
        if (byTag ? so.CompareTag(key) : so.Name == key) return so;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindIn(t.GetChild(i), key, byTag) is { } found) return found;
        return null;
    }

    static void CollectTagged(Transform t, string tag, List<SceneObject> results)
    {
        var so = t.Owner;
        if (!so.ActiveSelf || so.IsDestroyed) return;
        if (so.CompareTag(tag)) results.Add(so);
        for (var i = 0; i < t.ChildCount; i++) CollectTagged(t.GetChild(i), tag, results);
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var k = 0; k < LoadedSceneCount; k++)
        {
            var roots = LoadedScene(k).RootObjects;
            for (var i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }
}
