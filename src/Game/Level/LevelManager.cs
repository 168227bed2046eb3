using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Settings;
using Game.Core;

namespace Game.Level;

/// <summary>
/// The second way of serving levels: one scene holds this manager, which clones the current level from
/// <see cref="levelData"/> under itself before its first frame. Progress is its own setting "Level Idx Pref" (the
/// template index to play, 0 when never written; the same settings store as "LevelProgress"). After the last
/// template every load draws from <see cref="levelBag"/> (templates 1 to count − 1; template 0 is never drawn).
/// Only a run started from the launcher is served: a scene opened on its own plays the level placed in it, and
/// a served run drops that placed level before it wakes (the manager's other children).
/// A win stores the next index at once, as the level loader does, so the screens' next button only reloads.
/// An empty list, a missing template or a hand-edited index below 0 is one warning and never a throw.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string SAVE_INDEX_PREF = "Level Idx Pref";

    [RequiredReference] public LevelListData? levelData;
    public ShuffleBag<int> levelBag = new();

    static readonly List<SceneTemplate?> NoLevels = new();
    static bool warnedBadIndex, warnedEmpty, warnedMissing;

    /// <summary>The manager that cloned the level being played, if any.</summary>
    public static LevelManager? current;

    // The template index cloned by this manager (-1 before any), and whether it came from the stored index.
    int loaded = -1;
    bool loadedFromSave;

    /// <summary>The number shown for the level being played (its template index + 1), or 0 when none was served.</summary>
    public int currentLevel => loaded + 1;

    internal static void ResetClassState()
    {
        current = null;
        warnedBadIndex = warnedEmpty = warnedMissing = false;
    }

    public List<SceneTemplate?> levelList => levelData?.levelList ?? NoLevels;

    /// <summary>The template index to play; a stored value below 0 (or not a whole number) is played as 0, with one warning.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int saveIndex
    {
        get
        {
            if (!Prefs.HasKey(SAVE_INDEX_PREF)) return 0;
            var stored = Prefs.GetInt(SAVE_INDEX_PREF, int.MinValue);
            if (stored >= 0) return stored;
            if (!warnedBadIndex)
            {
                warnedBadIndex = true;
                var what = stored == int.MinValue ? "not a whole number" : stored.ToString(CultureInfo.InvariantCulture);
                Log.Warning($"level manager: stored \"{SAVE_INDEX_PREF}\" is {what}; starting at the first template.");
            }
            return 0;
        }
        set => Prefs.SetInt(SAVE_INDEX_PREF, value);
    }

    public bool hasPlayedAllLevels => saveIndex >= levelList.Count;

    public bool notInTestScene => GameLauncher.isLoaded;

    protected override void Awake()
    {
        InitLevelBag();
        this.Add(GameEvent.LevelComplete, OnLevelComplete);
        if (!notInTestScene) return;
        // The level placed for a designer's direct run goes before it wakes: the served one replaces it.
        var t = Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    protected override void Start()
    {
        if (notInTestScene) LoadLevelByIndex(GetLevelIndex());
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    void OnLevelComplete()
    {
        if (!loadedFromSave || !notInTestScene || current != this) return;
        loadedFromSave = false;
        if (saveIndex == loaded) saveIndex = loaded + 1;
    }

    public void InitLevelBag()
    {
        levelBag = new ShuffleBag<int>();
        for (var i = 1; i < levelList.Count; i++) levelBag.Add(i);
    }

    public void Load() => LoadLevelByIndex(GetLevelIndex());

    public int GetLevelIndex() => hasPlayedAllLevels ? RandomLevelIdx() : saveIndex;

    /// <summary>A template drawn from the bag (template 0 when the list has fewer than two).</summary>
    public int RandomLevelIdx()
    {
        var index = levelBag.Next();
        // In the random phase the stored index is past the list, so this never draws twice; kept for a bag filled by hand.
        for (var tries = 0; index == saveIndex && levelBag.Count > 1 && tries < 8; tries++) index = levelBag.Next();
        return index;
    }

    public void LoadLevelByIndex(int index)
    {
        var list = levelList;
        if (list.Count == 0)
        {
            if (!warnedEmpty) { warnedEmpty = true; Log.Warning($"level manager '{Owner.Name}': its level list is empty (or not set); nothing to play."); }
            return;
        }
        if (index < 0 || index >= list.Count) return;
        var template = list[index];
        if (template == null)
        {
            if (!warnedMissing) { warnedMissing = true; Log.Warning($"level manager '{Owner.Name}': level template {index} is missing; nothing cloned."); }
            return;
        }
        // Known before the level wakes: its number label asks which level it is.
        loaded = index;
        loadedFromSave = !hasPlayedAllLevels && index == saveIndex;
        current = this;
        RunReport.Level = index + 1;
        var level = SceneCloner.Instantiate(template, Transform);
        level.Transform.SetAsLastSibling();
        level.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>On to the next level: the stored index + 1 (unless the win stored it already), then the scene again.</summary>
    public void LoadNewLevel()
    {
        if (GameLauncher.isLoaded && !hasPlayedAllLevels && loadedFromSave) saveIndex += 1;
        loadedFromSave = false;
        ReloadScene();
    }

    /// <summary>Loads the active scene again (a scene outside the build list, from its file).</summary>
    public void ReloadScene()
    {
        var index = SceneManager.ActiveScene.BuildIndex;
        if (index >= 0) SceneManager.LoadScene(index);
        else GameUtil.ReloadScene();
    }
}
