/*
 * Drives the real screens of level 1 by scripted keys and checks both the live options and the
 * settings file behind them. Keys go from ScriptedInput through PlayerInput.Source into the frames
 * EngineLoop runs, and the tests read the result from UiFocus, the panels and PlayerOptions. What
 * was saved is checked by opening the file again from its path. The loop, the prefs, the input
 * source and the scene manager are static, so the constructor resets the loop and sets up the
 * content before a test, and Dispose resets the loop and detaches the store. A store has to be
 * opened before a level is loaded or an option is set.
 */
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Settings;
using Engine.Ui;
using Game.Camera;
using Game.Core;
using Game.Gameplay;
using Game.Level;
using Game.Level.Ui;
using Game.Options;
using TrainGame.Tests.Bot;

namespace TrainGame.Tests;

/// <summary>
/// The player's own controls on the shipped screens of level 1, with a throw-away settings file: keys alone reach
/// every button of every screen, each setting changes what it names and is in the file at once, the map shows
/// the played levels with their stars, a replay from it keeps the progress, and bad values fall back one by one.
/// </summary>
public sealed class PlayerOptionsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "options-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(dir, "settings.json");
    readonly ScriptedInput input = new(new Vector2(540, 960));

    public PlayerOptionsTests()
    {
        Directory.CreateDirectory(dir);
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // Prefs is static too: the store is detached before its folder goes, so a later test can't
        // write through it.
        Prefs.Use(null);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Puts the file behind Prefs first, because PlayerOptions.Load takes its values from there.
    /// Called again after a reset, it acts out the start of a new run on the same file.
    /// </summary>
    void OpenStore()
    {
        Prefs.Use(SettingsStore.Open(SettingsPath));
        // The map test depends on this key not going down: level 2 is won while 5 is stored, and 5
        // must remain.
        Prefs.NeverLower(LevelLoader.LevelProgressKey);
        PlayerOptions.Load();
    }

    /// <summary>
    /// The store is opened before the scene loads, so the level comes up with the stored options in
    /// force. Two frames then run before the scene's manager is handed out.
    /// </summary>
    UIManager LoadLevel1()
    {
        OpenStore();
        SceneManager.SetBuildList(Content.BuildList(new List<SceneProblem>()));
        PlayerInput.Source = input;
        SceneFiles.Load(Path.Combine(Content.Root, "Scenes", "Levels", "Level01.scene.json"));
        Frames(2);
        return UIManager.instance!;
    }

    static void Frames(int n) => EngineLoop.RunFrames(n, 1f / 60f);

    /// <summary>
    /// One frame held and one released, so the engine sees a whole press. The released frame also
    /// keeps two taps of the same key in a row apart, as in Left(); Left().
    /// </summary>
    void Tap(Action<ScriptedInput, bool> set)
    {
        set(input, true);
        Frames(1);
        set(input, false);
        Frames(1);
    }

    void Tab() => Tap((i, on) => i.SetKey(InputKey.Tab, on));
    void Confirm() => Tap((i, on) => i.Confirm = on);
    void Esc() => Tap((i, on) => i.Esc = on);
    void Down() => Tap((i, on) => i.Vertical = on ? -1 : 0);
    void Right() => Tap((i, on) => i.Horizontal = on ? 1 : 0);
    void Left() => Tap((i, on) => i.Horizontal = on ? -1 : 0);

    /// <summary>
    /// The cast needs each focusable to be a component as well; one that is not would throw here.
    /// </summary>
    static string Name(IFocusable w) => ((Component)w).Owner.Name;

    /// <summary>Every widget of the panel a click could reach.</summary>
    static HashSet<string> Widgets(SceneObject panel) =>
        panel.GetComponentsInChildren<Button>().Where(b => b.IsInteractable).Select(b => b.Owner.Name)
            .Concat(panel.GetComponentsInChildren<Slider>().Where(s => s.IsInteractable).Select(s => s.Owner.Name)).ToHashSet();

    /// <summary>Tab round the screen until the focus comes back to where it began; the names in the order met.</summary>
    List<string> WalkWithTab()
    {
        // The first Tab only finds a starting point, so the walk begins one stop after the present
        // focus. With the focus on "music", the list starts at the next widget and "music" comes
        // last. The limit of 50 ends the walk if Tab never gets back to that start.
        var seen = new List<string>();
        Tab();
        var first = UiFocus.Focused;
        Assert.NotNull(first);
        do
        {
            seen.Add(Name(UiFocus.Focused!));
            Tab();
        } while (UiFocus.Focused != first && seen.Count < 50);
        return seen;
    }

    /// <summary>
    /// The panel is inactive until it is opened, and a plain search would not find it.
    /// </summary>
    SettingsScreen Settings(UIManager m) => m.GetComponentInChildren<SettingsScreen>(includeInactive: true)!;
    LevelMap Map(UIManager m) => m.GetComponentInChildren<LevelMap>(includeInactive: true)!;

    [Fact]
    public void KeysAloneReachEveryButtonOfEveryScreen()
    {
        var m = LoadLevel1();

        // The start screen: Tab reaches the map and the gear; the arrows are still the level's.
        var start = WalkWithTab();
        // Comparing sets works both ways: a button Tab misses fails, and so does a stop that a
        // click could not reach.
        Assert.Equal(Widgets(m.startPanel!), start.ToHashSet());
        Assert.False(UiFocus.Scope != null);
        Esc();
        Assert.Null(UiFocus.Focused);

        // Settings, opened with Enter on the gear: it takes the focus itself, Tab and the arrows go round it all.
        while (UiFocus.Focused is not Button { Owner.Name: "settingsButton" }) Tab();
        Confirm();
        var settings = Settings(m);
        Assert.True(settings.Owner.ActiveInHierarchy);
        Assert.Equal("music", Name(UiFocus.Focused!));
        var all = Widgets(settings.Owner);
        // The answers to the reset question are taken out of the expected set, since Tab must not
        // reach them while the question is closed.
        all.ExceptWith(Widgets(settings.confirmPanel!));
        Assert.Equal(all, WalkWithTab().ToHashSet());
        // Down the column from the top: every row, then the bottom buttons.
        UiFocus.Focus(settings.musicSlider);
        var down = new List<string> { "music" };
        // Seven presses lead from "music" to "touches", the eighth reaches the bottom buttons, and
        // the last two must leave the focus down there. Distinct drops the repeats before the rows
        // are compared.
        for (var i = 0; i < 10; i++) { Down(); down.Add(Name(UiFocus.Focused!)); }
        Assert.Equal(new[] { "music", "sound", "motion", "colours", "post", "fxaa", "fullscreen", "touches" }, down.Distinct().Take(8));
        Assert.Contains(down.Last(), new[] { "reset", "close" });
        // Down may have ended on either bottom button; Left must settle on "reset" from both.
        Left();
        Assert.Equal("reset", Name(UiFocus.Focused!));
        Right();
        Assert.Equal("close", Name(UiFocus.Focused!));   // not up to the row above
        // Back to "reset", which the Confirm below presses.
        Left();

        // The question before a reset: only its two answers, and Esc keeps the progress.
        Confirm();
        Assert.True(settings.confirmPanel!.ActiveSelf);
        // The focus starts on the harmless answer, so a second Enter does not wipe the progress.
        Assert.Equal("no", Name(UiFocus.Focused!));
        Assert.Equal(new HashSet<string> { "yes", "no" }, WalkWithTab().ToHashSet());
        Esc();
        // One Esc closes one layer only: the question here, the settings with the next.
        Assert.False(settings.confirmPanel.ActiveSelf);
        Assert.Equal("reset", Name(UiFocus.Focused!));

        // Esc closes the settings and the focus goes back to the gear.
        Esc();
        Assert.False(settings.Owner.ActiveInHierarchy);
        Assert.Equal("settingsButton", Name(UiFocus.Focused!));
        Assert.True(m.startPanel!.ActiveInHierarchy); // Esc did not reload the level

        // The map.
        Map(m).Open();
        Frames(1);
        Assert.Equal(Widgets(Map(m).Owner), WalkWithTab().ToHashSet());
        Esc();
        Assert.False(Map(m).Owner.ActiveInHierarchy);

        // The pause panel: resume first, its gear opens the settings over it, Esc from there leaves it paused.
        UiFocus.Focus(null);
        var pause = m.GetComponent<PauseMenu>()!;
        m.ShowInGamePanel();
        // Tells the menu by hand that the level has started, since no tap on the start screen did.
        pause.Dispatch(GameEvent.LevelStart);
        Frames(2);
        pause.Pause();
        Frames(2);
        Assert.Equal("resumeButton", Name(UiFocus.Focused!));
        Assert.Equal(Widgets(pause.panel!), WalkWithTab().ToHashSet());
        while (Name(UiFocus.Focused!) != "pauseSettings") Tab();
        Confirm();
        Assert.True(settings.Owner.ActiveInHierarchy);
        Esc();
        Assert.False(settings.Owner.ActiveInHierarchy);
        // The Esc that closed the settings must not also reach the pause panel beneath them.
        Assert.True(pause.paused);
        Assert.Equal("pauseSettings", Name(UiFocus.Focused!));
        // With the settings gone, the same key now ends the pause.
        Esc();
        Assert.False(pause.paused);
    }

    [Fact]
    public void EachSettingChangesWhatItNamesAtOnceAndIsInTheFileForTheNextRun()
    {
        var m = LoadLevel1();
        var s = Settings(m);
        s.Open();
        Frames(2);
        Assert.Equal("music", Name(UiFocus.Focused!));
        // A new file starts at full volume and each press takes off 0.1, so three leave 0.7. The
        // comparison to three decimals allows for float rounding.
        Left(); Left(); Left();
        Assert.Equal(0.7f, AudioSystem.MusicVolume, 3);
        Down(); Left();
        Assert.Equal(0.9f, AudioSystem.EffectsVolume, 3);
        // Listed in the order Down meets the rows, since the loop moves one row per entry. The
        // values are functions, so each is read at the time of the call, not when the list is
        // made.
        var switches = new (string Button, Func<bool> Value)[]
        {
            ("motion", () => PlayerOptions.ReducedMotion), ("colours", () => PlayerOptions.SafeColourLook),
            ("post", () => PlayerOptions.PostProcess), ("fxaa", () => PlayerOptions.Fxaa),
            ("fullscreen", () => PlayerOptions.Fullscreen), ("touches", () => PlayerOptions.ShowTouches),
        };
        // The values are kept first so that each switch is checked for having flipped, whatever
        // its default is.
        var before = switches.Select(w => w.Value()).ToArray();
        foreach (var (button, _) in switches)
        {
            Down();
            Assert.Equal(button, Name(UiFocus.Focused!));
            Confirm();
        }
        for (var i = 0; i < switches.Length; i++) Assert.Equal(!before[i], switches[i].Value());
        Assert.Equal("ON", s.reducedMotionLabel!.text);

        // A new run reads the same choices from the file.
        var file = SettingsStore.Open(SettingsPath);
        // This store was opened anew from the path, so these lines show what reached the disk and
        // not what Prefs holds in memory.
        Assert.Equal(0.7f, file.GetFloat(PlayerOptions.MusicKey), 3);
        Assert.Equal(0.9f, file.GetFloat(PlayerOptions.EffectsKey), 3);
        Assert.Equal(1, file.GetInt(PlayerOptions.ReducedMotionKey));
        Assert.Equal(PlayerOptions.SafeColours, file.GetString(PlayerOptions.ColoursKey));
        Assert.Equal(0, file.GetInt(PlayerOptions.PostProcessKey));
        Assert.Equal(0, file.GetInt(PlayerOptions.FxaaKey));   // on by default, so the switch turned it off
        Assert.Equal(1, file.GetInt(PlayerOptions.FullscreenKey));
        Assert.Equal(1, file.GetInt(PlayerOptions.ShowTouchesKey));
        EngineLoop.Reset();
        OpenStore();
        Assert.True(PlayerOptions.ReducedMotion && PlayerOptions.SafeColourLook && PlayerOptions.Fullscreen && PlayerOptions.ShowTouches);
        Assert.False(PlayerOptions.PostProcess || PlayerOptions.Fxaa);
        Assert.Equal(0.7f, AudioSystem.MusicVolume, 3);
    }

    [Fact]
    public void ResetAsksFirstThenForgetsProgressAndRecordsButKeepsTheSettings()
    {
        var m = LoadLevel1();
        // Progress and a record that the reset must remove, then a setting that it must leave
        // alone.
        Prefs.SetInt(LevelLoader.LevelProgressKey, 5);
        LevelRecords.Record(2, 900, 3);
        PlayerOptions.SetReducedMotion(true);
        var s = Settings(m);
        s.Open();
        s.AskReset();
        Frames(2);
        Esc();                                  // no: nothing goes
        Assert.Equal(5, LevelLoader.level);
        s.AskReset();
        Frames(2);
        // The focus opens on "no", so one Tab moves it to "yes".
        Tab();
        Assert.Equal("yes", Name(UiFocus.Focused!));
        Confirm();
        var file = SettingsStore.Open(SettingsPath);
        // The keys must be gone, not set to zero, so that a later read gets its default: level 1
        // below.
        Assert.False(file.HasKey(LevelLoader.LevelProgressKey));
        Assert.False(file.HasKey(LevelRecords.BestKey(2)) || file.HasKey(LevelRecords.StarsKey(2)));
        Assert.Equal(1, file.GetInt(PlayerOptions.ReducedMotionKey));
        Assert.Equal(1, LevelLoader.level);
    }

    [Fact]
    public void ReducedMotionLeavesTheCameraStillThroughAHeavyHit()
    {
        // The round with motion on shows that the shake can be measured at all; without it, a zero
        // in the reduced round would prove nothing.
        foreach (var reduced in new[] { false, true })
        {
            LoadLevel1();
            PlayerOptions.SetReducedMotion(reduced);
            Frames(30);                         // the start screen: the train waits, the camera settles
            // The view the player sees: the brain's pose with the shake on top.
            var brain = Engine.Cameras.Camera.Main!.GetComponent<Engine.Cameras.CameraBrain>()!;
            // Taken once the camera has settled, or its own settling would count as shake.
            var still = brain.State.FinalPosition;
            ScreenShake.HeavyShake();
            var hitStop = UIManager.instance!.GetComponent<Game.Effects.HitStop>()!;
            hitStop.Hit();
            var moved = 0f;
            for (var i = 0; i < 40; i++)
            {
                Frames(1);
                // The largest distance is kept because a shake swings back through its rest pose,
                // so the last frame alone could look still.
                moved = MathF.Max(moved, Vector3.Distance(still, brain.State.FinalPosition));
            }
            // Exactly zero, with no tolerance: reduced motion must leave out the shake, not just
            // weaken it.
            if (reduced) Assert.Equal(0f, moved);
            else Assert.True(moved > 0.01f, "the shake moves the camera when motion is not reduced");
            // The same pair of calls as in the constructor, so the second round loads its level
            // into a fresh engine.
            EngineLoop.Reset();
            Content.Setup();
        }
    }

    [Fact]
    public void TheSafeColourLookDarkensHazardsLightensPassengersAndGoesBackExactly()
    {
        OpenStore();
        var block = MeshRegistry.Get(PropModels.BlockName);
        var passenger = MeshRegistry.Get(GameplayModels.PassengerName + "0");
        // The range takes a copy, which keeps the old colours while the mesh is repainted in
        // place. It stops at VertexCount, so only colours of vertices in use are compared.
        var blockBefore = block.Colors[..block.VertexCount];
        var passengerBefore = passenger.Colors[..passenger.VertexCount];
        var version = block.Version;
        PlayerOptions.SetSafeColourLook(true);
        // Setting the option is followed by Apply, which repaints the registered meshes; no scene
        // has to be loaded for this.
        ColourLook.Apply();
        // The repaint changes the mesh under the same name, so a higher version is the sign that
        // its data is new.
        Assert.True(block.Version > version);
        // Brightness from 0 to 255 with the Rec. 709 weights, which add up to 1. White gives 255,
        // while pure blue gives only 0.0722 × 255, about 18.
        static float Luma(Color32 c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        // The blue body goes dark; its white stripes stay.
        Assert.Contains(block.Colors[..block.VertexCount], c => Luma(c) < 60);
        Assert.Contains(block.Colors[..block.VertexCount], c => Luma(c) > 230);
        // The colour is swapped index for index: passenger 0 loses its normal colour and wears the
        // safe colour at the same place in the list.
        Assert.DoesNotContain(GameplayModels.PassengerColors[0].ToColor32(), passenger.Colors[..passenger.VertexCount]);
        Assert.Contains(ColourLook.SafePassengerColors[0].ToColor32(), passenger.Colors[..passenger.VertexCount]);
        PlayerOptions.SetSafeColourLook(false);
        ColourLook.Apply();
        // Compared colour by colour, so a repaint that only comes close to the old look fails.
        Assert.Equal(blockBefore, block.Colors[..block.VertexCount]);
        Assert.Equal(passengerBefore, passenger.Colors[..passenger.VertexCount]);
    }

    [Fact]
    public void TheMapListsExactlyThePlayedLevelsWithTheirStarsAndAReplayKeepsTheProgress()
    {
        var m = LoadLevel1();
        Prefs.SetInt(LevelLoader.LevelProgressKey, 5);
        // Records for levels 1 to 4 while the progress stands at 5: the fifth tile has no record,
        // shows 0 stars and is the only one marked as next.
        var stars = new[] { 3, 2, 1, 3 };
        for (var i = 0; i < stars.Length; i++) LevelRecords.Record(i + 1, 1000 * (i + 1), stars[i]);
        Prefs.SetInt(LevelRecords.BestKey(999), 5);   // no such level: not on the map
        var map = Map(m);
        map.Open();
        Frames(1);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, map.Tiles.Select(t => t.Level));
        Assert.Equal(new[] { 3, 2, 1, 3, 0 }, map.Tiles.Select(t => t.Stars));
        Assert.Equal(new[] { false, false, false, false, true }, map.Tiles.Select(t => t.IsNext));
        // Tiles count from 0, so index 1 is level 2, whose score was 1000 × (1 + 1).
        Assert.Equal("2000", map.Tiles[1].best!.text);
        Assert.True(map.Tiles[4].nextBadge!.ActiveSelf && !map.Tiles[3].nextBadge!.ActiveSelf);

        // A loader as the launcher makes it: replay level 2 from its tile, win it, go on.
        var loader = new SceneObject("Loader").AddComponent<LevelLoader>();
        // The loader is made before the scene changes and used after them, so it has to outlive
        // both loads below.
        Frames(1);
        // Build index and level number agree in this list: entry 1 is level 1, and the checks
        // below read index 2 as level 2.
        SceneManager.LoadNow(SceneManager.BuildList[1]);
        LoadLevel1Map().Tiles[1].GetComponent<Button>()!.Click();
        Frames(3);
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        // Winning level 2 would normally lead to 3, but the stored 5 is further on and stays.
        loader.Dispatch(GameEvent.LevelComplete);
        Assert.Equal(5, LevelLoader.level);
        LevelLoader.LoadNewLevel();
        Frames(3);
        // Going on from the replay returns to the stored level 5, not to the one after the
        // replayed level.
        Assert.Equal(5, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(5, SettingsStore.Open(SettingsPath).GetInt(LevelLoader.LevelProgressKey));
    }

    /// <summary>
    /// Opens the map of whichever scene is loaded by now. It asks for the manager again because a
    /// scene change replaces the panels, so a map found earlier must not be reused.
    /// </summary>
    LevelMap LoadLevel1Map()
    {
        Frames(2);
        var map = Map(UIManager.instance!);
        map.Open();
        Frames(1);
        return map;
    }

    [Fact]
    public void BadValuesFallBackKeyByKeyWithOneWarningEach()
    {
        // Good and bad values mixed: 7 and -1 for switches, volumes outside 0 to 1, a negative
        // score and an unknown colour name, beside good values that must survive.
        File.WriteAllText(SettingsPath, """
            {"formatVersion": 1,
             "ints": {"motion.reduced": 7, "window.fullscreen": 1, "LevelBest.3": -5, "LevelBest.999": 10, "LevelStars.2": 2, "input.showtouches": -1},
             "floats": {"audio.music": 7, "audio.effects": -1, "audio.master": 0.5},
             "strings": {"display.colours": "purple"}}
            """);
        // Capturing starts before the store is opened, so warnings given while the options load
        // are counted too.
        using var log = new LogCapture();
        OpenStore();
        // Read three times over, so a warning repeated on each read would break the single count
        // below.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(PlayerOptions.ReducedMotion);
            Assert.False(PlayerOptions.SafeColourLook);
            Assert.False(PlayerOptions.ShowTouches);
            Assert.True(PlayerOptions.Fullscreen);               // good keys are kept
            Assert.Equal(1f, AudioSystem.MusicVolume);
            Assert.Equal(1f, AudioSystem.EffectsVolume);
            Assert.Equal(0.5f, AudioSystem.MasterVolume);
            // A bad record reads as no record at all, not as a score of 0.
            Assert.Null(LevelRecords.BestScore(3));
            Assert.Equal(2, LevelRecords.BestStars(2));
        }
        foreach (var key in new[] { "motion.reduced", "display.colours", "input.showtouches", "audio.music", "audio.effects", "LevelBest.3" })
            Assert.Single(log.Warnings, w => w.Contains($"\"{key}\""));
        // The total shows that the good keys raised no warning, nor did the record of level 999.
        Assert.Equal(6, log.Warnings.Count());
    }

    /// <summary>
    /// Monitors are given as x, y, width and height. Centring a 600 × 960 window on the primary
    /// screen gives (1920 − 600) / 2 = 660 and (1080 − 960) / 2 = 60. At (1910, 1420) only 20
    /// pixels of the window's top lie above the second screen's lower edge at 1440, so it is moved.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 100, 100)]            // on the primary screen: stays
    [InlineData(2500, 300, 2500, 300)]          // on the second screen: stays
    [InlineData(-5000, 200, 660, 60)]           // off every screen: centred on the primary one
    [InlineData(1900, 200, 1900, 200)]          // straddling both screens: reachable, stays
    [InlineData(1910, 1420, 660, 60)]           // its top strip hangs under the second screen: centred on the primary one
    [InlineData(100, 1070, 660, 60)]            // its top below the primary's bottom edge
    public void AWindowPlaceOffEveryScreenOpensOnThePrimaryOne(int x, int y, int wantX, int wantY)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };
        Assert.Equal((wantX, wantY), WindowHabits.Place((x, y), (600, 960), monitors));
        // With no monitors listed there is nothing to judge the place by, so it comes back
        // unchanged.
        Assert.Equal((x, y), WindowHabits.Place((x, y), (600, 960), new List<(int, int, int, int)>()));
    }

    [Fact]
    public void TheBotWinsEveryLevelWithThreeStarsWithEverySettingOn()
    {
        OpenStore();
        Prefs.SetInt(PlayerOptions.ReducedMotionKey, 1);
        Prefs.SetString(PlayerOptions.ColoursKey, PlayerOptions.SafeColours);
        Prefs.SetInt(PlayerOptions.PostProcessKey, 1);
        Prefs.SetInt(PlayerOptions.FxaaKey, 1);
        Prefs.SetInt(PlayerOptions.FullscreenKey, 1);
        Prefs.SetInt(PlayerOptions.ShowTouchesKey, 1);
        Prefs.SetFloat(PlayerOptions.MusicKey, 0.3f);
        Prefs.SetFloat(PlayerOptions.EffectsKey, 0.4f);
        // The choices now stand in the file. Detaching the store leaves each run below to open
        // that file itself, as a launched game does.
        Prefs.Use(null);
        foreach (var level in AutoplayRunTests.LevelIndices())
        {
            var n = level.ToString(CultureInfo.InvariantCulture);
            // A run of the whole program for each level, with a fixed seed so that each run gets
            // the same one.
            var (code, output, err) = AutoplayRunTests.Run("--headless", "--autoplay", "--until-end", "--level", n, "--seed", "5", "--settings", SettingsPath);
            Assert.True(code == 0, err);
            Assert.Matches($"^result: level={level} outcome=win stars=3 score=\\d+ frames=\\d+$", AutoplayRunTests.ResultLine(output));
        }
        // Still set after the last run, so none of the levels was played with the setting dropped
        // from the file.
        Assert.True(SettingsStore.Open(SettingsPath).GetInt(PlayerOptions.ReducedMotionKey) == 1);
    }
}
