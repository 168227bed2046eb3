/*
 * Runs LevelManager through real scene loads and checks which level it plays and what index it
 * stores. The constructor writes three templates and a list asset to a temporary folder, registers
 * two scene builders and points Prefs at a settings file there. A test fills data, and
 * placePreview if it wants it, before calling SceneManager.LoadNow, because the builder reads both
 * fields while the scene is being built. Build index 0 enters through the launcher, index 1 opens
 * the manager's scene directly. Results are then read from the manager's children, the settings
 * file and the captured log.
 */
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Settings;
using Engine.Tweening;
using Game.Core;
using Game.Level;

namespace Game.Tests.Level;

/// <summary>Three level templates in a data-asset file, a launcher and the manager's scene, progress in a real settings file.</summary>
public class LevelManagerTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and no stored index leaks into the next one.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "level-manager-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");
    string Content => Path.Combine(dir, "Content");
    LevelListData? data;
    bool placePreview;

    public LevelManagerTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Levels"));
        Assets.ContentRoot = Content;
        ComponentTypes.Register(typeof(LevelManager).Assembly);
        DataAssets.Register<LevelListData>();
        // In a $$ raw string only doubled braces interpolate, so single braces stay literal JSON.
        // Pass 1 writes L1.template.json with the object name "Level 1", the name Played later
        // reports.
        for (var i = 0; i < 3; i++)
            File.WriteAllText(Path.Combine(Content, "Levels", $"L{i}.template.json"), $$"""{ "format": 1, "objects": [ { "id": "level", "name": "Level {{i}}" } ] }""");
        // The order here fixes what a stored index means: 0 is L0, 1 is L1, 2 is L2, and 3 is
        // already past the end.
        WriteList("List.asset.json", "\"Levels/L0.template.json\", \"Levels/L1.template.json\", \"Levels/L2.template.json\"");
        SceneManager.SetBuildList(new List<BuildEntry>
        {
            new("Launcher", Builder: _ => new SceneObject("launcher").AddComponent<GameLauncher>()),
            new("Templates", Builder: _ =>
            {
                var so = new SceneObject("Levels");
                var manager = so.AddComponent<LevelManager>();
                manager.levelData = data;
                // Parented to the manager's own transform, so the placed level counts among the
                // children that Played and the ChildCount checks look at.
                if (placePreview) new SceneObject("placed level", so.Transform);
            }),
        });
        Prefs.Use(SettingsStore.Open(SettingsPath));
    }

    public override void Dispose()
    {
        // Prefs is shared static state, so it is detached from this store before the folder goes.
        // An IOException on deletion is swallowed, so a file still held cannot fail a test that
        // passed.
        Prefs.Use(null);
        base.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The items text goes into the JSON array as it is, so callers supply their own quotes. That
    /// also lets a test write a bare number where a path belongs.
    /// </summary>
    void WriteList(string name, string items) =>
        File.WriteAllText(Path.Combine(Content, name), $$"""{ "format": 1, "type": "LevelListData", "fields": { "levelList": [{{items}}] } }""");

    static LevelManager Manager() => SceneManager.FindObjectOfType<LevelManager>()!;

    /// <summary>The name of the level the manager cloned under itself (null when none).</summary>
    static string? Played()
    {
        var t = Manager().Transform;
        return t.ChildCount == 0 ? null : t.GetChild(t.ChildCount - 1).SceneObject.Name;
    }

    /// <summary>
    /// Ends the level by event, then asks for the next one. The frames let the load finish, so a
    /// later Manager() call finds the manager of the new scene.
    /// </summary>
    static void Win()
    {
        TweenEngine.DispatchEvent((int)GameEvent.LevelComplete);
        Manager().LoadNewLevel();
        Frames(2);
    }

    /// <summary>
    /// Opens the file afresh instead of asking Prefs, so the value must really have reached the
    /// disk. The default of -99 tells a missing key apart from a real index.
    /// </summary>
    int Stored() => SettingsStore.Open(SettingsPath).GetInt(LevelManager.SAVE_INDEX_PREF, -99);

    [Fact]
    public void EachWinStoresTheNextTemplateAndAfterTheLastTheyComeAtRandomButNeverTheFirst()
    {
        data = DataAssets.Load<LevelListData>(Path.Combine(Content, "List.asset.json"));
        Assert.Equal(3, data.levelList.Count);
        Assert.Equal("Levels/L1.template.json", data[1]!.Path);

        SceneManager.LoadNow(0);
        Frames(2);
        Assert.Equal("Level 0", Played());
        Assert.False(Prefs.HasKey(LevelManager.SAVE_INDEX_PREF));
        var stored = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            Win();
            stored.Add(Stored());
        }
        // The third win stores 3, which equals the list's count: no template has that index, and
        // it marks that the levels have all been played.
        Assert.Equal(new[] { 1, 2, 3 }, stored);
        Assert.True(Manager().hasPlayedAllLevels);

        var seen = new HashSet<string?>();
        for (var i = 0; i < 12; i++)
        {
            // Played is read before Win, so the first pass covers the level that the third win
            // brought in. The stored index stays 3 throughout, whichever template is drawn.
            seen.Add(Played());
            Win();
            Assert.Equal(3, Stored());
        }
        Assert.Equal(new HashSet<string?> { "Level 1", "Level 2" }, seen);
    }

    [Fact]
    public void ALossReplaysTheSameTemplateAndStoresNothing()
    {
        data = DataAssets.Load<LevelListData>(Path.Combine(Content, "List.asset.json"));
        SceneManager.LoadNow(0);
        Frames(2);
        // One win first, so index 1 is on disk and a replay of Level 1 can be told from a fall
        // back to Level 0.
        Win();
        TweenEngine.DispatchEvent((int)GameEvent.LevelFail);
        Manager().ReloadScene();
        Frames(2);
        Assert.Equal("Level 1", Played());
        Assert.Equal(1, Stored());
    }

    [Fact]
    public void OpeningTheSceneDirectlyClonesNothingAndPlaysThePlacedLevel()
    {
        data = DataAssets.Load<LevelListData>(Path.Combine(Content, "List.asset.json"));
        placePreview = true;
        SceneManager.LoadNow(1);
        Frames(2);
        Assert.Equal("placed level", Played());
        Assert.Equal(1, Manager().Transform.ChildCount);
        // Completing a level that was opened directly must leave progress alone, so the key still
        // does not exist afterwards.
        TweenEngine.DispatchEvent((int)GameEvent.LevelComplete);
        Assert.False(Prefs.HasKey(LevelManager.SAVE_INDEX_PREF));

        // From the launcher the placed level gives way to the served one before it wakes.
        SceneManager.LoadNow(0);
        Frames(2);
        Assert.Equal(1, Manager().Transform.ChildCount);
        Assert.Equal("Level 0", Played());
    }

    /// <summary>
    /// An index of -4 lies below the list: the first template plays and a warning names the key. An
    /// index of 7 lies above the last index, 2, and counts as all levels played, so one of Level 1
    /// and Level 2 comes up without a warning; the null stands for that open choice.
    /// </summary>
    [Theory]
    [InlineData(-4, "Level 0", true)]
    [InlineData(7, null, false)]
    public void AHandEditedIndexIsPlayedSafely(int index, string? expected, bool warns)
    {
        data = DataAssets.Load<LevelListData>(Path.Combine(Content, "List.asset.json"));
        Prefs.SetInt(LevelManager.SAVE_INDEX_PREF, index);
        using var log = new LogCapture();
        SceneManager.LoadNow(0);
        Frames(2);
        if (expected != null) Assert.Equal(expected, Played());
        else Assert.Contains(Played(), new[] { "Level 1", "Level 2" });
        Assert.Equal(warns, log.Contains(LevelManager.SAVE_INDEX_PREF));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AnEmptyListOrAMissingTemplateIsOneWarningAndNothingPlayed()
    {
        data = new LevelListData();
        using var log = new LogCapture();
        SceneManager.LoadNow(0);
        Frames(2);
        // A further Load on the same empty list must not add a second warning, which Assert.Single
        // would catch.
        Manager().Load();
        Assert.Null(Played());
        Assert.Single(log.Warnings, w => w.Contains("empty", StringComparison.Ordinal));

        // The nested initializer adds one null to the list, so its count is 1 and the manager gets
        // past the empty-list case to the missing-template one.
        data = new LevelListData { levelList = { null } };
        SceneManager.LoadNow(1);
        Frames(1);
        Manager().Load();
        Manager().Load();
        Assert.Null(Played());
        Assert.Single(log.Warnings, w => w.Contains("template 0 is missing", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ValidateNamesTheFileAndTheIndexOfAMissingOrBrokenTemplate()
    {
        // This is well-formed JSON with a component type that is not registered, so the problem
        // lies in the template's content and not in its syntax.
        File.WriteAllText(Path.Combine(Content, "Levels", "Broken.template.json"), """{ "format": 1, "objects": [ { "id": "level", "components": [ { "type": "NoSuchThing" } ] } ] }""");
        // The sound template stands at 0 and the absent one at 1, which is why the first check
        // expects levelList[1]. Validation also follows the paths into the templates, since the
        // unknown component is reported for Broken.template.json.
        WriteList("Bad.asset.json", "\"Levels/L0.template.json\", \"Levels/Gone.template.json\", \"Levels/Broken.template.json\"");
        var problems = SceneFiles.Validate(Path.Combine(Content, "Bad.asset.json")).Select(p => p.ToString()).ToList();
        Assert.Contains(problems, p => p.Contains("Bad.asset.json", StringComparison.Ordinal) && p.Contains("levelList[1]", StringComparison.Ordinal) && p.Contains("Gone.template.json", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("Broken.template.json", StringComparison.Ordinal) && p.Contains("NoSuchThing", StringComparison.Ordinal));
        Assert.Empty(SceneFiles.Validate(Path.Combine(Content, "List.asset.json")));

        WriteList("Wrong.asset.json", "3");
        Assert.Contains(SceneFiles.Validate(Path.Combine(Content, "Wrong.asset.json")), p => p.Field == "fields.levelList[0]");
        // An unregistered type is answered with a message that includes LevelListData, the type
        // the constructor registered.
        File.WriteAllText(Path.Combine(Content, "Unknown.asset.json"), """{ "format": 1, "type": "Nope", "fields": {} }""");
        Assert.Contains(SceneFiles.Validate(Path.Combine(Content, "Unknown.asset.json")), p => p.Message.Contains("LevelListData", StringComparison.Ordinal));
    }
}
