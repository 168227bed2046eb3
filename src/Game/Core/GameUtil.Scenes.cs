using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Engine.Timing;

namespace Game.Core;

public static partial class GameUtil
{
    public static T GetOrAddComponent<T>(SceneObject so) where T : Component, new() =>
        so.GetComponent<T>() ?? so.AddComponent<T>();

    public static bool Is(Collider collider, string tag) => collider.CompareTag(tag);
    public static bool Is(Collision collision, string tag) => collision.SceneObject.CompareTag(tag);
    public static bool IsNot(Collider collider, string tag) => !Is(collider, tag);
    public static bool IsNot(Collision collision, string tag) => !Is(collision, tag);

    /// <summary>Loads the active scene again (by name; a scene opened from a file outside the build list, by its file).</summary>
    public static void ReloadScene()
    {
        var active = SceneManager.ActiveScene;
        if (SceneManager.IndexOf(active.Name) < 0 && active.Path != null)
        {
            SceneManager.LoadScene(new BuildEntry(active.Name, active.Path));
            return;
        }
        // A scene made in code or from text (a generated level) loads again the way it was made.
        if (SceneManager.IndexOf(active.Name) < 0 && active.Entry?.Builder != null)
        {
            SceneManager.LoadScene(active.Entry);
            return;
        }
        OpenScene(active.Name);
    }

    /// <summary>Loads the named scene in single mode, at the end of the frame.</summary>
    public static void OpenScene(string sceneName) => SceneManager.LoadScene(sceneName);

    /// <summary>Editor hook: flags an edited template object as changed. Nothing to do in the game.</summary>
    public static void MarkPrefabDirty(object? _) { }

    /// <summary>Editor hook: folds or unfolds an object in the hierarchy view. Nothing to do in the game.</summary>
    public static void SetExpandedRecursive(SceneObject? _, bool expand) { }

    /// <summary>A new empty object at the origin that survives scene loads.</summary>
    public static SceneObject NewSingleton(string name)
    {
        var so = new SceneObject(name);
        SceneObject.DontDestroyOnLoad(so);
        return so;
    }

    /// <summary>A new component <typeparamref name="T"/> on a new object named "~" + its full type name, surviving scene loads.</summary>
    public static T NewSingleton<T>() where T : Component, new()
    {
        var so = new SceneObject("~" + typeof(T).FullName);
        SceneObject.DontDestroyOnLoad(so);
        return so.AddComponent<T>();
    }

    /// <summary>Keeps the physics step in proportion to the time scale (0.02 s at scale 1).</summary>
    public static void UpdatePhysicsTimeScale() => Time.FixedDeltaTime = Time.TimeScale * 0.02f;
}
