using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Timing;

namespace Game.Level;

/// <summary>
/// The launcher scene's starter, one per run: the first one becomes <see cref="instance"/> and survives scene
/// loads, a later one destroys its own object. Before its first frame it asks for 60 frames a second, starts the
/// music loop and loads
/// build index 1 (a level loader started after it in the same frame loads the stored level instead: the last
/// load asked for in a frame is the one made). With <see cref="firstScene"/> set it loads that scene file instead
/// (the template levels' scene, which serves every level itself).
/// </summary>
public sealed class GameLauncher : Behaviour
{
    public static GameLauncher? instance;

    /// <summary>A content path of the scene to start instead of build index 1; empty for the build list's first level.</summary>
    public string firstScene = "";

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    public static bool isLoaded => instance != null && instance.IsAlive;
    public static bool notLoaded => !isLoaded;

    protected override void Awake()
    {
        if (isLoaded && instance != this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(Owner);
    }

    protected override void Start()
    {
        if (instance != this) return;
        Time.TargetFrameRate = 60;
        // The light music loop runs under every scene from here on (its player survives scene loads).
        Effects.GameSounds.StartMusic();
        if (firstScene.Length > 0) SceneManager.LoadScene(new BuildEntry(BuildListFile.SceneName(firstScene), firstScene));
        else if (SceneManager.SceneCountInBuildSettings > 1) SceneManager.LoadScene(1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
