/*
 * Exercises the endless run from its stored keys up to loading scenes. EndlessProgress holds the
 * seed and the next place, EndlessRunner turns a request into a wait and then a loaded scene, and
 * EndlessEntry shows or hides the button. FakeLevels stands between them: a requested level stays
 * pending until a test puts it into ready, and the change is picked up by the following frames.
 * Static hooks for the new seed, the date and the level source make the results repeatable, so
 * they must be set before the call that reads them.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Engine.Settings;
using Game.Core;
using Game.Level;
using Game.Options;

namespace Game.Tests.Level;

/// <summary>
/// The endless run's progress and flow on a launcher and five designed levels built in code, settings in a real
/// file: the run keeps its own keys whatever state the file starts in, the entries are offered only once every
/// designed level is won, and a level not ready yet is waited for with the frame running.
/// </summary>
public sealed class EndlessFlowTests : GameTest
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so tests running side by side cannot
    /// share a settings file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "endless-flow-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");

    /// <summary>A source whose levels are ready when the test says.</summary>
    sealed class FakeLevels : IEndlessLevels
    {
        public readonly Dictionary<(int, int), EndlessLevel> ready = new();
        public readonly List<(int Seed, int N)> prepared = new();
        /// <summary>
        /// Only notes the request and makes nothing ready, so a test can tell what was asked for
        /// from what has arrived.
        /// </summary>
        public void Prepare(int seed, int n) => prepared.Add((seed, n));
        public EndlessLevel? Ready(int seed, int n) => ready.TryGetValue((seed, n), out var l) ? l : null;
        /// <summary>
        /// Consecutive days get different seeds, which is all the daily test relies on.
        /// </summary>
        public int DailySeed(DateOnly date) => date.DayNumber % 1000;
    }

    public EndlessFlowTests()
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
        // The launcher is entry 0, so a designed level's number equals its build index: Level3 is
        // scene 3.
        for (var i = 1; i <= 5; i++) entries.Add(new BuildEntry($"Level{i}", Builder: _ => new SceneObject("header").AddComponent<LevelHeader>()));
        SceneManager.SetBuildList(entries);
        // A fixed seed in place of a random one; wherever a test expects 4242, a new seed was
        // drawn.
        EndlessProgress.newSeed = () => 4242;
    }

    public override void Dispose()
    {
        // Lets go of the settings file before its folder is deleted; a folder that still cannot be
        // removed is left behind without failing the test.
        Prefs.Use(null);
        base.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The designed levels' own entries, present in every row so the test can show that the endless
    /// run leaves them alone.
    /// </summary>
    const string Designed = "\"LevelProgress\":4,\"Level Idx Pref\":2";

    /// <summary>
    /// A missing entry silently takes its default, while a bad one warns and falls back without
    /// touching the other: progress -5 with seed 99 gives place 1, seed 99 and one warning. A wrong
    /// type, such as the text "ten", counts as bad too.
    /// </summary>
    [Theory]
    // file's entries, then: seed, next place, warnings
    [InlineData("\"ints\":{" + Designed + "}", 4242, 1, 0)]
    [InlineData("\"ints\":{" + Designed + ",\"EndlessProgress\":7,\"EndlessSeed\":99}", 99, 7, 0)]
    [InlineData("\"ints\":{" + Designed + ",\"EndlessProgress\":0,\"EndlessSeed\":99}", 99, 1, 1)]
    [InlineData("\"ints\":{" + Designed + ",\"EndlessProgress\":-5,\"EndlessSeed\":99}", 99, 1, 1)]
    [InlineData("\"ints\":{" + Designed + ",\"EndlessSeed\":99},\"strings\":{\"EndlessProgress\":\"ten\"}", 99, 1, 1)]
    [InlineData("\"ints\":{" + Designed + ",\"EndlessProgress\":5,\"EndlessSeed\":-3}", 4242, 5, 1)]
    [InlineData("\"ints\":{" + Designed + ",\"EndlessProgress\":5},\"floats\":{\"EndlessSeed\":2.5}", 4242, 5, 1)]
    [InlineData("\"ints\":{" + Designed + "},\"strings\":{\"EndlessProgress\":\"x\",\"EndlessSeed\":\"y\"}", 4242, 1, 2)]
    public void TheRunKeepsItsOwnKeysAndABadValueFallsBackAlone(string entries, int seed, int next, int warnings)
    {
        // Written as raw text so that a key can sit under the wrong type, as in the rows with
        // strings or floats.
        File.WriteAllText(SettingsPath, "{\"formatVersion\":1," + entries + "}");
        Prefs.Use(SettingsStore.Open(SettingsPath));
        using var log = new LogCapture();
        Assert.Equal(seed, EndlessProgress.Seed);
        // Read twice on purpose: the second read must give the same value, and the count below
        // shows that it adds no second warning.
        Assert.Equal(seed, EndlessProgress.Seed);
        Assert.Equal(next, EndlessProgress.Next);
        Assert.Equal(next, EndlessProgress.Next);
        Assert.Equal(warnings, log.Warnings.Count());

        EndlessProgress.Won(next);
        // An earlier place won again moves nothing.
        EndlessProgress.Won(next - 1);
        // Opens the file anew instead of asking Prefs, so the values are proven to be on disk, a
        // freshly drawn seed included.
        var stored = SettingsStore.Open(SettingsPath);
        Assert.Equal(next + 1, stored.GetInt(EndlessProgress.ProgressKey));
        Assert.Equal(seed, stored.GetInt(EndlessProgress.SeedKey));
        Assert.Equal(4, stored.GetInt(LevelLoader.LevelProgressKey));
        Assert.Equal(2, stored.GetInt(LevelManager.SAVE_INDEX_PREF));
        Assert.Equal(4, LevelLoader.level);
        Assert.Equal(warnings, log.Warnings.Count());
    }

    /// <summary>
    /// Either kind of record is enough: progress 6 lies past the fifth and last level, and stars on
    /// all five count even with progress 1. Progress 5 with stars on 1 to 4 leaves level 5 unwon.
    /// </summary>
    [Theory]
    // progress, levels with stars on record, offered
    [InlineData(1, "", false)]
    [InlineData(5, "1,2,3,4", false)]
    [InlineData(6, "", true)]
    [InlineData(9, "", true)]
    [InlineData(1, "1,2,3,4,5", true)]
    [InlineData(3, "1,2,4,5", false)]
    public void EndlessIsOfferedOnlyOnceEveryDesignedLevelIsWon(int progress, string starred, bool offered)
    {
        Prefs.SetInt(LevelLoader.LevelProgressKey, progress);
        foreach (var s in starred.Split(',', StringSplitOptions.RemoveEmptyEntries)) Prefs.SetInt(LevelRecords.StarsKey(int.Parse(s)), 2);
        Assert.False(EndlessRunner.Unlocked);   // a run that cannot make endless levels offers none
        var levels = new FakeLevels();
        EndlessRunner.levels = levels;
        Assert.Equal(offered, EndlessRunner.Unlocked);

        var screen = new SceneObject("screen");
        // Kept inactive while it is built, so the entry has its button before it wakes.
        screen.SetActive(false);
        var button = new SceneObject("endless");
        button.Transform.SetParent(screen.Transform);
        var entry = screen.AddComponent<EndlessEntry>();
        entry.button = button;
        screen.SetActive(true);
        Frames(1);
        Assert.Equal(offered, button.ActiveSelf);
        // Shown, it starts making the run's next level ready; hidden, it makes nothing.
        Assert.Equal(offered, levels.prepared.Contains((4242, 1)));
        // Called directly, past the button, to show that Play itself refuses while endless is
        // locked.
        entry.Play();
        Assert.Equal(offered, EndlessRunner.Waiting != null);
    }

    [Fact]
    public void ALevelNotReadyIsWaitedForWithTheFrameRunningAndAWinMovesOnlyTheRun()
    {
        Prefs.Use(SettingsStore.Open(SettingsPath));
        Prefs.SetInt(LevelLoader.LevelProgressKey, 6);
        // Loads the launcher scene, whose GameLauncher and LevelLoader take part in the steps
        // below.
        SceneManager.LoadNow(0);
        Frames(2);
        var levels = new FakeLevels();
        EndlessRunner.levels = levels;
        var before = SceneManager.ActiveScene;

        EndlessRunner.PlayEndless();
        var frame = Engine.Timing.Time.FrameCount;
        // Had the wait blocked the loop, these frames could not run; the frame count must rise by
        // exactly 30 while the scene stays the same.
        Frames(30);
        Assert.Equal(frame + 30, Engine.Timing.Time.FrameCount);
        Assert.Equal(new EndlessRunner.Play(4242, 1, false), EndlessRunner.Waiting);
        Assert.Same(before, SceneManager.ActiveScene);

        // Ready: a designed level stands in for this place (as when none of its candidates was proven).
        levels.ready[(4242, 1)] = new EndlessLevel(4242, 1, null, 3);
        Frames(2);
        Assert.Null(EndlessRunner.Waiting);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
        // Entering place 1 already asks for place 2, so that "next" has less to wait for.
        Assert.Contains((4242, 2), levels.prepared);

        Engine.Tweening.TweenEngine.DispatchEvent((int)GameEvent.LevelComplete);
        Assert.Equal(2, EndlessProgress.Next);
        // The win happened in scene 3, yet the designed progress stays at 6: what counts is that
        // the run is being played, not which scene is loaded.
        Assert.Equal(6, LevelLoader.level);

        // "Next" goes on in the run; a designed level picked from the loader leaves it.
        levels.ready[(4242, 2)] = new EndlessLevel(4242, 2, null, 4);
        LevelLoader.LoadNewLevel();
        Frames(2);
        Assert.Equal(new EndlessRunner.Play(4242, 2, false), EndlessRunner.Playing);
        Assert.Equal(4, SceneManager.ActiveScene.BuildIndex);
        LevelLoader.Replay(1);
        Frames(2);
        Assert.Null(EndlessRunner.Playing);
        // The same event as before, now with no run being played, so the next place stays at 2.
        Engine.Tweening.TweenEngine.DispatchEvent((int)GameEvent.LevelComplete);
        Assert.Equal(2, EndlessProgress.Next);
    }

    [Fact]
    public void TheDaysLevelIsReadFromTheClockAtEntryAndWinningItLeavesTheRunWhereItWas()
    {
        var levels = new FakeLevels();
        EndlessRunner.levels = levels;
        var day = new DateOnly(2027, 1, 3);
        // The lambda reads the variable day at every call, so changing it below acts like the
        // clock passing midnight.
        EndlessRunner.today = () => day;
        EndlessRunner.PlayDaily();
        Assert.Equal(new EndlessRunner.Play(levels.DailySeed(day), EndlessRunner.DailyPlace, true), EndlessRunner.Waiting);
        day = day.AddDays(1);
        // A second request replaces the pending one, now with the new day's seed.
        EndlessRunner.PlayDaily();
        Assert.Equal(new EndlessRunner.Play(levels.DailySeed(day), EndlessRunner.DailyPlace, true), EndlessRunner.Waiting);

        // Only the second day's level becomes ready; the first day's request has been dropped.
        levels.ready[(levels.DailySeed(day), EndlessRunner.DailyPlace)] = new EndlessLevel(levels.DailySeed(day), EndlessRunner.DailyPlace, null, 2);
        Frames(2);
        Engine.Tweening.TweenEngine.DispatchEvent((int)GameEvent.LevelComplete);
        Assert.Equal(1, EndlessProgress.Next);
    }

    [Fact]
    public void ResettingTheProgressStartsANewEndlessRunToo()
    {
        Prefs.SetInt(EndlessProgress.ProgressKey, 9);
        Prefs.SetInt(EndlessProgress.SeedKey, 77);
        // Both keys must go: the place returns to 1, and the stored 77 gives way to a newly drawn
        // seed.
        SettingsScreen.ResetProgress();
        Assert.Equal(1, EndlessProgress.Next);
        Assert.Equal(4242, EndlessProgress.Seed);
    }

    [Fact]
    public void AWaitGivenUpLoadsNothingWhenTheLevelIsReady()
    {
        var levels = new FakeLevels();
        EndlessRunner.levels = levels;
        SceneManager.LoadNow(1);
        Frames(1);
        var before = SceneManager.ActiveScene;
        EndlessRunner.PlayEndless();
        Frames(1);
        // Given up before the level is ready, so its arrival below must find no one waiting and
        // must not pull the player out of the current scene.
        EndlessRunner.CancelWait();
        levels.ready[(4242, 1)] = new EndlessLevel(4242, 1, null, 3);
        Frames(3);
        Assert.Same(before, SceneManager.ActiveScene);
        Assert.Null(EndlessRunner.Playing);
        Assert.Null(EndlessRunner.Waiting);
    }

    [Fact]
    public void AWinStoredJustAfterTheWinScreenShowsStillOffersEndless()
    {
        EndlessRunner.levels = new FakeLevels();
        // Progress 5 means that level 5 is still to be won, so the button starts hidden.
        Prefs.SetInt(LevelLoader.LevelProgressKey, 5);
        var screen = new SceneObject("screen");
        screen.SetActive(false);
        var button = new SceneObject("endless");
        button.Transform.SetParent(screen.Transform);
        screen.AddComponent<EndlessEntry>().button = button;
        screen.SetActive(true);
        Frames(1);
        Assert.False(button.ActiveSelf);
        // The loader answers the same win after the screen did.
        Prefs.SetInt(LevelLoader.LevelProgressKey, 6);
        // The entry has to look again on later frames; deciding once when the screen opens would
        // leave the button hidden after the winning level is recorded.
        Frames(1);
        Assert.True(button.ActiveSelf);
    }
}
