using Engine.Core;
using Engine.Input;
using Engine.Timing;
using Game.Core;
using Game.Effects;
using Game.Input;

namespace Game.Level.Ui;

/// <summary>
/// Pauses a level in play: "Esc", the "Pause" button (the pad's start button) or the window losing the focus stop
/// the game clock (<see cref="TimeScale.Pause"/>) and show <see cref="panel"/>; "Esc", "Pause" or the panel's resume
/// button start it again exactly where it stood. While paused nothing of the level moves and the player's input
/// reaches only the panel. Retry reloads the level through <see cref="uiController"/>. A level only pauses between
/// <see cref="GameEvent.LevelStart"/> and its end (fail or complete); each level starts with the clock running.
/// <see cref="settingsButton"/> is the panel's place for a settings screen, shown when set.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public SceneObject? panel;
    public UIController? uiController;
    public SceneObject? settingsButton;
    public bool pauseOnFocusLost = true;

    bool playing;
    int startedFrame = -1;

    /// <summary>The class-wide pause this menu holds.</summary>
    public bool paused => TimeScale.mainLoopPause;

    protected override void Awake()
    {
        TimeScale.ResetTimeScale();
        if (panel != null) panel.SetActive(false);
        this.Add(GameEvent.LevelStart, OnLevelStart);
        this.Add(GameEvent.LevelFail, OnLevelEnd);
        this.Add(GameEvent.LevelComplete, OnLevelEnd);
    }

    void OnLevelStart()
    {
        playing = true;
        startedFrame = Time.FrameCount;
    }

    void OnLevelEnd()
    {
        playing = false;
        if (paused) Resume();
    }

    protected override void Update()
    {
        // The press that started the level is not also a pause.
        if (!playing || Time.FrameCount == startedFrame) return;
        // Esc that closed a screen over the panel (settings) is that screen's.
        if (Engine.Ui.UiFocus.TookInput) return;
        var toggle = GameInput.Button.Esc() || PlayerInput.GetButtonDown(InputBindings.Pause);
        if (paused)
        {
            if (toggle) Resume();
        }
        else if (toggle || (pauseOnFocusLost && PlayerInput.FocusLost)) Pause();
    }

    public void Pause()
    {
        if (!playing || paused) return;
        TimeScale.Pause();
        if (panel != null && panel.IsAlive) panel.SetActive(true);
        if (settingsButton != null && settingsButton.IsAlive) settingsButton.SetActive(true);
    }

    public void Resume()
    {
        if (panel != null && panel.IsAlive) panel.SetActive(false);
        if (!paused) return;
        TimeScale.Recover();
    }

    public void Retry()
    {
        playing = false;
        TimeScale.ResetTimeScale();
        if (panel != null && panel.IsAlive) panel.SetActive(false);
        if (uiController != null && uiController.IsAlive) uiController.ResetLevel();
        else GameUtil.ReloadScene();
    }

    protected override void OnDestroy()
    {
        if (paused) TimeScale.ResetTimeScale();
    }
}
