using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;
using Game.Core;
using Game.Input;

namespace Game.Level.Ui;

/// <summary>
/// Ties the screens to the level: the first touch (not on a widget) leaves the start screen, the chosen events
/// switch to the in-game, fail and win screens when <see cref="listenToGameEvent"/> is set, and retry and next
/// go through the level loader or the callback lists. On the fail and win screens the "Confirm" button presses
/// the screen's button (or retries / goes on when it has none), as desktop players expect.
/// </summary>
public sealed class UIController : Behaviour
{
    public UIManager? mainManager;
    public bool hideStartPanelOnTouch = true;
    public bool useLevelLoader = true;
    public bool listenToGameEvent;
    public GameEvent levelStartEvent = GameEvent.LevelStart;
    public GameEvent levelFailEvent = GameEvent.LevelFail;
    public GameEvent levelCompleteEvent = GameEvent.LevelComplete;
    public SceneEvent resetCallback = new();
    public SceneEvent nextLevelCallback = new();

    protected override void Awake()
    {
        if (!listenToGameEvent) return;
        this.Add(levelStartEvent, () => Manager()?.ShowInGamePanel());
        this.Add(levelFailEvent, () => Manager()?.ShowFailPanel());
        this.Add(levelCompleteEvent, () => Manager()?.ShowWinPanel());
    }

    UIManager? Manager() => mainManager != null && mainManager.IsAlive ? mainManager : null;

    protected override void Update()
    {
        var manager = Manager();
        if (manager == null) return;
        if (hideStartPanelOnTouch && PlayerInput.PointerDown && !EventSystem.IsPointerOverUI)
        {
            hideStartPanelOnTouch = false;
            manager.ShowInGamePanel();
            return;
        }
        if (!GameInput.Button.Confirm() || UiFocus.TookInput) return;
        if (manager.IsShown(manager.failPanel)) { if (!PressButtonIn(manager.failPanel!)) ResetLevel(); }
        else if (manager.IsShown(manager.winPanel)) { if (!PressButtonIn(manager.winPanel!)) NextLevel(); }
    }

    // The key does what a tap on the screen's button does (its sound and click list: retry or next, whatever the
    // level bound); a screen without a button still retries or goes on.
    static bool PressButtonIn(SceneObject panel)
    {
        foreach (var button in panel.GetComponentsInChildren<Engine.Ui.Button>())
        {
            if (!button.IsInteractable) continue;
            button.Click();
            return true;
        }
        return false;
    }

    public void ResetLevel()
    {
        if (useLevelLoader) LevelLoader.ReloadLevel();
        else resetCallback.Invoke();
    }

    public void NextLevel()
    {
        if (useLevelLoader) LevelLoader.LoadNewLevel();
        else nextLevelCallback.Invoke();
    }
}
