/*
 * Opens Level01 at four window sizes and takes it through seven screens in one continuous session,
 * checking that each active graphic of the shown panel stays within the window. A table pairs each
 * screen with the action that shows it and the panel to measure. The actions build on one another,
 * so the order of the table matters. The constructor and Dispose reset the static engine loop
 * around each case.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Ui;
using Game.Core;
using Game.Level.Ui;

namespace TrainGame.Tests;

/// <summary>The shipped screens at the window shapes players use: every widget of every screen on the screen.</summary>
public sealed class ScreensLayoutTests : IDisposable
{
    public ScreensLayoutTests()
    {
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData(540, 960)]      // the default portrait window
    [InlineData(960, 540)]      // landscape
    [InlineData(540, 1170)]     // a tall phone
    [InlineData(800, 1000)]     // a squarish tablet-like window
    public void EveryScreenFitsTheWindow(int width, int height)
    {
        // Must come before the load, since the window size for the layout is taken from this input
        // source.
        PlayerInput.Source = new ScriptedInput(new Vector2(width, height));
        SceneFiles.Load(Path.Combine(Content.Root, "Scenes", "Levels", "Level01.scene.json"));
        EngineLoop.RunFrames(1, 1f / 60f);
        var manager = UIManager.instance!;
        var pause = manager.GetComponent<PauseMenu>()!;
        var settings = manager.GetComponentInChildren<Game.Options.SettingsScreen>(includeInactive: true)!;
        var map = manager.GetComponentInChildren<Game.Options.LevelMap>(includeInactive: true)!;
        // The pause entry starts the level and runs a frame before pausing. The level map entry
        // first closes the settings that the entry before it opened.
        var screens = new (string Name, Action Show, SceneObject Panel)[]
        {
            ("pause", () => { manager.ShowInGamePanel(); pause.Dispatch(Game.Core.GameEvent.LevelStart); EngineLoop.RunFrame(1f / 60f); pause.Pause(); }, pause.panel!),
            ("start", manager.ShowStartPanel, manager.startPanel!),
            ("in game", manager.ShowInGamePanel, manager.inGamePanel!),
            ("fail", manager.ShowFailPanel, manager.failPanel!),
            ("win", manager.ShowWinPanel, manager.winPanel!),
            ("settings", () => { manager.ShowStartPanel(); settings.Open(); }, settings.Owner),
            ("level map", () => { settings.Close(); map.Open(); }, map.Owner),
        };
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var (name, show, panel) in screens)
        {
            show();
            EngineLoop.RunFrames(90, 1f / 60f);       // past every pop-in and half way through the hand's slide
            var drawn = 0;
            foreach (var g in panel.GetComponentsInChildren<Graphic>())
            {
                if (!g.IsActiveAndEnabled) continue;
                drawn++;
                g.RectTransform.GetWorldCorners(corners);
                foreach (var c in corners)
                {
                    // Half a pixel of tolerance on each side: at width 540, x may run from -0.5 to
                    // 540.5.
                    Assert.True(c.X >= -0.5f && c.X <= width + 0.5f && c.Y >= -0.5f && c.Y <= height + 0.5f,
                        $"{name} screen at {width}x{height}: '{g.Owner.Name}' reaches {c.X:0},{c.Y:0}");
                }
            }
            // A panel that never became visible would otherwise pass with nothing measured.
            Assert.True(drawn > 0, $"{name} screen draws something");
            // Lifts the pause before the next entry, so the remaining screens do not run in a
            // paused game.
            if (name == "pause") pause.Resume();
        }
    }
}
