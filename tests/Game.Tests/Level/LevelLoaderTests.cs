/*
 * Tests how the launcher and the level loader pick, store and replay levels. The constructor
 * registers a launcher scene at index 0 and five levels at 1 to 5, so a level's build index equals
 * its number. A test usually opens the settings, calls Launch to enter through the launcher scene,
 * then uses Win and Next and compares the active scene, the label and the stored progress.
 * Reopening the settings file shows what has really reached the disk, apart from what is held in
 * memory.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Engine.Settings;
using Engine.Ui;
using Game.Core;
using Game.Level;
using Game.Level.Ui;

namespace Game.Tests.Level;

/// <summary>A launcher scene and five level scenes built in code, with progress in a real settings file.</summary>
public class LevelLoaderTests : GameTest
{
    /// <summary>
    /// The random name gives each test its own folder, so no progress is left over from another
    /// test.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "level-loader-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");

    public LevelLoaderTests()
    {
        Directory.CreateDirectory(dir);
        var entries = new List<BuildEntry>
        {
            new("Launcher", Builder: _ =>
            {
                new SceneObject("launcher").AddComponent<GameLauncher>();
                new SceneObject("loader").AddComponent<LevelLoader>();
            }),
        };
        for (var i = 1; i <= 5; i++)
            entries.Add(new BuildEntry($"Level{i}", Builder: _ =>
            {
                var header = new SceneObject("header");
                header.AddComponent<LevelHeader>();
                // The label's Text sits on the header object itself, which is where Label looks
                // for it.
                header.AddComponent<LevelNumberLabel>().labels.Add(header.AddComponent<Text>());
            }));
        SceneManager.SetBuildList(entries);
    }

    public override void Dispose()
    {
        // The settings are let go before their folder is deleted, and a folder that cannot be
        // removed does not fail the test.
        Prefs.Use(null);
        base.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Called by the tests rather than the constructor, so a test can write its own settings file
    /// first or use another path.
    /// </summary>
    void OpenSettings() => Prefs.Use(SettingsStore.Open(SettingsPath));

    /// <summary>
    /// Enters as a player would: the launcher scene loads first and moves on to a level within two
    /// frames. The result is the build index of the scene reached.
    /// </summary>
    static int Launch()
    {
        SceneManager.LoadNow(0);
        Frames(2);
        return SceneManager.ActiveScene.BuildIndex;
    }

    static int Next()
    {
        LevelLoader.LoadNewLevel();
        Frames(2);
        return SceneManager.ActiveScene.BuildIndex;
    }

    [Fact]
    public void AFirstRunPlaysLevelOneAndEachWinStoresTheNextAtOnce()
    {
        OpenSettings();
        Assert.Equal(1, Launch());
        // Starting a level stores nothing; only moving on does.
        Assert.False(Prefs.HasKey(LevelLoader.LevelProgressKey));
        Assert.Equal(2, Next());
        Assert.Equal(2, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
        Assert.True(GameLauncher.isLoaded);
        Assert.Equal(5, LevelLoader.levelCount);

        // Loading the launcher scene again leaves the first pair in charge; the newcomers remove themselves.
        var launcher = GameLauncher.instance;
        var loader = LevelLoader.instance;
        SceneManager.LoadNow(0);
        Frames(2);
        Assert.Same(launcher, GameLauncher.instance);
        Assert.Same(loader, LevelLoader.instance);
        // Gives null when no object of that name is left or when the one found belongs to the
        // first launcher, so only a surviving newcomer fails the check.
        Assert.Null(SceneObject.Find("launcher") is { } l && l != launcher!.Owner ? l : null);
        // The second launcher must not start a level either, so the launcher scene stays active.
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void AfterTheLastLevelWinsKeepCountingAndLevelsComeAtRandomAndRetryKeepsTheSameOne()
    {
        OpenSettings();
        Prefs.SetInt(LevelLoader.LevelProgressKey, 5);
        Assert.Equal(5, Launch());
        Assert.False(LevelLoader.hasPlayedAllLevels);

        var random = Next();
        Assert.InRange(random, 1, 5);
        // The count goes on to 6 although there are five levels; being above levelCount is what
        // marks all levels as played.
        Assert.Equal(6, Prefs.GetInt(LevelLoader.LevelProgressKey));
        Assert.True(LevelLoader.hasPlayedAllLevels);

        LevelLoader.ReloadLevel();
        Frames(2);
        Assert.Equal(random, SceneManager.ActiveScene.BuildIndex);

        var seen = new HashSet<int>();
        for (var i = 0; i < 5; i++) seen.Add(Next());
        // Five more levels on top of 6 make 11, while the retry in between added nothing.
        Assert.Equal(11, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
        Assert.Equal(5, LevelLoader.instance!.levelBag.Count);
        // Six loads landing on one level would mean no real choice, but repeats are allowed, so
        // only two different levels are asked for.
        Assert.True(seen.Count >= 2);
    }

    static string Label() => SceneObject.Find("header")!.GetComponent<Text>()!.text;

    /// <summary>
    /// Sends the event that a finished level raises, without a sender, so the loader's reaction is
    /// tested without playing.
    /// </summary>
    static void Win() => TweenExt.Dispatch(null, GameEvent.LevelComplete);

    [Fact]
    public void AWinStoresTheNextLevelOnceAndAReplayAfterItStillShowsTheLevelReplayed()
    {
        OpenSettings();
        Prefs.SetInt(LevelLoader.LevelProgressKey, 3);
        Assert.Equal(3, Launch());
        Assert.Equal("LEVEL 3", Label());
        Win();
        // The win alone has to write the 4, before Next is called.
        Assert.Equal(4, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));

        // Esc on the win screen replays level 3: it is still level 3, and winning it again stores nothing new.
        LevelLoader.ReloadLevel();
        Frames(2);
        // The stored level is already 4, so the label must take its number from the level being
        // played and not from the progress.
        Assert.Equal("LEVEL 3", Label());
        Win();
        Assert.Equal(4, LevelLoader.level);

        // Next goes on to the level the win stored, without adding another.
        Assert.Equal(4, Next());
        Assert.Equal("LEVEL 4", Label());
        Assert.Equal(4, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
        // Next without a win (a button bound in a level) still moves on by one.
        Assert.Equal(5, Next());
    }

    [Fact]
    public void TheCountStopsAtTheLargestNumberInsteadOfWrapping()
    {
        OpenSettings();
        // Adding one to this value would wrap to a negative number, which would count as bad
        // progress on the next start.
        Prefs.SetInt(LevelLoader.LevelProgressKey, int.MaxValue);
        Assert.InRange(Launch(), 1, 5);
        Win();
        Assert.InRange(Next(), 1, 5);
        Assert.InRange(Next(), 1, 5);
        Assert.Equal(int.MaxValue, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
    }

    [Theory]
    [InlineData("Level4", "LEVEL 4")]       // a level of the list opened straight from its file
    [InlineData("Playground", "LEVEL")]     // a scene outside the list has no number
    public void WithoutALoaderTheLabelFindsTheLevelInTheBuildListByName(string scene, string shown)
    {
        // An entry loaded directly has build index -1, so the label can only match its name
        // against the build list: Level4 is at position 4 there, Playground is not in it.
        SceneManager.LoadNow(new BuildEntry(scene, Builder: _ =>
        {
            var header = new SceneObject("header");
            header.AddComponent<LevelNumberLabel>().labels.Add(header.AddComponent<Text>());
        }));
        Frames(1);
        Assert.Equal(-1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(shown, Label());
    }

    [Fact]
    public void WithoutALoaderNextReplaysTheCurrentLevel()
    {
        // Skips the launcher scene, so no loader exists to count levels or store progress.
        SceneManager.LoadNow(3);
        Frames(1);
        LevelLoader.LoadNewLevel();
        Frames(2);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
        Assert.False(Prefs.HasKey(LevelLoader.LevelProgressKey));
    }

    /// <summary>
    /// The rows cover zero, a negative number, a fraction and text; level numbers are whole and
    /// start at 1.
    /// </summary>
    [Theory]
    [InlineData("{\"formatVersion\":1,\"ints\":{\"LevelProgress\":0}}")]
    [InlineData("{\"formatVersion\":1,\"ints\":{\"LevelProgress\":-4}}")]
    [InlineData("{\"formatVersion\":1,\"floats\":{\"LevelProgress\":2.5}}")]
    [InlineData("{\"formatVersion\":1,\"strings\":{\"LevelProgress\":\"three\"}}")]
    public void BadStoredProgressStartsAtLevelOneWithOneWarningAndIsKeptUntilTheNextWin(string file)
    {
        File.WriteAllText(SettingsPath, file);
        OpenSettings();
        using var log = new LogCapture();
        Assert.Equal(1, Launch());
        Assert.Equal(1, LevelLoader.level);
        // Single requires exactly one such warning, even if the value is read several times during
        // the launch.
        Assert.Single(log.Warnings, w => w.Contains("LevelProgress", StringComparison.Ordinal));
        // The file must be the same to the last character: bad progress is ignored at the start,
        // not overwritten.
        Assert.Equal(file, File.ReadAllText(SettingsPath));

        Assert.Equal(2, Next());
        Assert.Equal(2, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
    }

    [Fact]
    public void ProgressThatCannotBeWrittenIsKeptForTheRunWithAWarning()
    {
        // A settings file under a plain file: its folder can never be made (read-only folders do not stop root).
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        Prefs.Use(SettingsStore.Open(Path.Combine(blocker, "settings.json")));
        using var log = new LogCapture();
        Assert.Equal(1, Launch());
        Assert.Equal(2, Next());
        Assert.Equal(3, Next());
        // Progress changes twice here and cannot be saved either time, yet the warning comes once,
        // while the level in memory still reaches 3.
        Assert.Single(log.Warnings, w => w.Contains("will not be kept", StringComparison.Ordinal));
        Assert.Equal(3, LevelLoader.level);
    }

    [Fact]
    public void DetachedProgressNeitherReadsNorWritesTheStoredOne()
    {
        OpenSettings();
        Prefs.SetInt(LevelLoader.LevelProgressKey, 4);
        // Set before Launch, because the launch already has to choose level 2 over the stored 4.
        LevelLoader.detachedLevel = 2;
        Assert.Equal(2, Launch());
        Assert.Equal(3, Next());
        Assert.Equal(4, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
    }
}
