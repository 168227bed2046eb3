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
        var scene = new Scene(entry.Name, index, entry.Path);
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

    static IEnumerable<Scene> LoadedScenes()
    {
        yield return active;
        yield return persistent;
    }

    public static SceneObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenes())
        {
            var found = FindIn(scene.RootObjects, so => so.Name == name);
            if (found != null) return found;
        }
        return null;
    }

    public static SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var scene in LoadedScenes())
        {
            var found = FindIn(scene.RootObjects, so => so.CompareTag(tag));
            if (found != null) return found;
        }
        return null;
    }

    public static void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        var all = new List<SceneObject>();
        foreach (var scene in LoadedScenes()) scene.CollectObjects(all, includeInactive: false);
        foreach (var so in all) if (so.CompareTag(tag) && so.ActiveInHierarchy) results.Add(so);
    }

    static SceneObject? FindIn(IReadOnlyList<SceneObject> list, Func<SceneObject, bool> match)
    {
        foreach (var so in list)
        {
            if (!so.ActiveInHierarchy) continue;
            if (match(so)) return so;
            var children = new List<SceneObject>();
            foreach (var c in so.Transform.Children) children.Add(c.Owner);
            var found = FindIn(children, match);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
                root.GetComponentsInChildren(results, includeInactive);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }
}
