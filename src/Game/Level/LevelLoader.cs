using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Engine.Settings;
using Game.Core;

namespace Game.Level;

/// <summary>
/// Loads the levels, one per run: the first one becomes <see cref="instance"/> and survives scene loads, a later
/// one destroys its own object. Build indices 1 to <see cref="levelCount"/> are played in order; the stored
/// progress ("LevelProgress", the build index to play next) keeps counting after the last one, and from then on
/// levels come at random from <see cref="levelBag"/>.
/// A win stores the progress at once (the level after the one loaded), so closing the game on the win screen
/// loses nothing; the next-level button then only loads. Replaying a won level and winning it again stores nothing new.
/// Stored progress that is not a whole number of at least 1 is played as 1 (with one warning) and is left as it
/// is until the next win writes over it. A progress that cannot be written is kept for this run, with a warning.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public const string LevelProgressKey = "LevelProgress";

    public static LevelLoader? instance;

    /// <summary>
    /// When set, progress lives in memory for this run only, starting from this value, and the stored one is
    /// neither read nor written (a tester's run of one level must not move a player's place).
    /// </summary>
    public static int? detachedLevel;

    static bool warnedBadProgress, warnedNoSave;

    public ShuffleBag<int> levelBag = new();

    // The progress value of the level last loaded through the loader (-1 before the first).
    int playing = -1;

    /// <summary>
    /// The progress number of the level loaded last (what the player is told: it keeps counting past the last
    /// level); −1 before the first load. After a win <see cref="level"/> is already the next one.
    /// </summary>
    public int currentLevel => playing;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState()
    {
        instance = null;
        detachedLevel = null;
        warnedBadProgress = warnedNoSave = false;
    }

    public static int levelCount => Math.Max(SceneManager.SceneCountInBuildSettings - 1, 0);

    /// <summary>The build index of the level to play next (1 when never written).</summary>
    public static int level
    {
        get
        {
            if (detachedLevel is { } d) return d;
            return StoredWhole.Read(LevelProgressKey, 1, ref warnedBadProgress, "level progress", "starting at level 1") ?? 1;
        }
        set
        {
            if (detachedLevel != null)
            {
                detachedLevel = value;
                return;
            }
            // The store keeps the new value in memory whatever happens, so this run goes on from it.
            Prefs.SetInt(LevelProgressKey, value);
            if (warnedNoSave || Prefs.Store is not { AutoSave: true, LastSaveFailed: true }) return;
            warnedNoSave = true;
            Log.Warning("level progress: the settings cannot be written; progress will not be kept after this run.");
        }
    }

    public static bool hasPlayedAllLevels => level > levelCount;

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(Owner);
        this.Add(GameEvent.LevelComplete, OnLevelComplete);
    }

    void OnLevelComplete()
    {
        // An endless level (or a designed one served in its place) keeps its own progress.
        if (instance != this || playing < 0 || EndlessRunner.Playing != null) return;
        if (level < After(playing)) level = After(playing);
    }

    bool wonCurrent => playing >= 0 && level == After(playing);

    // The count stops at the largest int rather than wrapping to a negative progress.
    static int After(int n) => n == int.MaxValue ? n : n + 1;

    protected override void Start()
    {
        if (instance != this) return;
        InitLevelBag();
        LoadLevelOnStart();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void InitLevelBag()
    {
        for (var i = 1; i <= levelCount; i++) levelBag.Add(i);
    }

    public void LoadLevelOnStart()
    {
        playing = level;
        if (level > levelCount) LoadRandomLevel();
        else LoadNextLevel();
    }

    public void LoadNextLevel() => Load(level);

    public void LoadRandomLevel() => Load(levelBag.Next());

    // A build list without levels has nothing to load: the run refuses such a list before it starts.
    static void Load(int buildIndex)
    {
        if (buildIndex < 1 || buildIndex >= SceneManager.SceneCountInBuildSettings) return;
        EndlessRunner.Leave();
        SceneManager.LoadScene(buildIndex);
    }

    /// <summary>
    /// Advances to the next level (the next-level button): progress + 1, unless the win already stored it; without
    /// a loader, replays the current one. In the endless levels, the run's next one.
    /// </summary>
    public static void LoadNewLevel()
    {
        if (EndlessRunner.Playing != null)
        {
            EndlessRunner.Next();
            return;
        }
        var loader = instance;
        if (loader == null || !loader.IsAlive)
        {
            ReloadLevel();
            return;
        }
        // After a replay of an earlier level, "next" is the level the progress stands at, not one past it.
        if (!loader.wonCurrent && loader.playing >= level) level = After(level);
        loader.LoadLevelOnStart();
    }

    /// <summary>Plays an earlier level again (from the level map); the stored progress stays where it is.</summary>
    public static void Replay(int buildIndex)
    {
        var loader = instance;
        if (buildIndex < 1 || buildIndex > levelCount) return;
        if (loader != null && loader.IsAlive) loader.playing = buildIndex;
        Load(buildIndex);
    }

    /// <summary>Replays the active scene (the retry button); a scene opened from a file outside the build list, from its file.</summary>
    public static void ReloadLevel()
    {
        var index = SceneManager.ActiveScene.BuildIndex;
        if (index >= 0) SceneManager.LoadScene(index);
        else GameUtil.ReloadScene();
    }
}
