using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Game.Core;

namespace Game.Level.Ui;

/// <summary>
/// The level's four screens and its result: exactly one of the start, in-game, fail and win panels is shown
/// at a time, over an optional black or white background. <see cref="totalScore"/> and <see cref="totalStar"/>
/// are class-wide; they start at 0 and 3 when a manager starts. The newest manager wins: on waking it destroys
/// an earlier live one.
/// </summary>
public sealed class UIManager : Behaviour
{
    public SceneObject? blackBG, whiteBG;
    public SceneObject? inGamePanel, failPanel, winPanel, startPanel;

    public static UIManager? instance;
    public static float totalScore;
    public static float totalStar = 3f;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState()
    {
        instance = null;
        totalScore = 0f;
        totalStar = 3f;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }

    protected override void Start()
    {
        ClearData();
        ShowStartPanel();
        // After the level's first frames, which have enough to do.
        this.After(PrepareEndScreensAfter, PrepareEndScreens).SetIgnoreTimeScale();
    }

    /// <summary>Seconds into a level when the end screens' images start painting.</summary>
    public const float PrepareEndScreensAfter = 0.5f;

    /// <summary>The end screens' shaped images are painted off the main thread, so their first show is not a slow frame.</summary>
    void PrepareEndScreens()
    {
        var shapes = new List<Hud.ShapeImage>();
        foreach (var panel in new[] { winPanel, failPanel })
            if (panel != null && panel.IsAlive) panel.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var s in shapes) s.Prepare();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowStartPanel()
    {
        HideBG();
        Panels(start: true, inGame: false, fail: false, win: false);
    }

    public void ShowInGamePanel()
    {
        HideBG();
        Panels(start: false, inGame: true, fail: false, win: false);
    }

    public void ShowFailPanel()
    {
        ShowBlackBG();
        Panels(start: false, inGame: false, fail: true, win: false);
        HideWorldLabels();
    }

    /// <summary>The backgrounds stay as they are.</summary>
    public void ShowWinPanel()
    {
        Panels(start: false, inGame: false, fail: false, win: true);
        HideWorldLabels();
    }

    static readonly List<TextLabel> worldLabels = new();

    /// <summary>Labels standing in the world (the seats over the train, the score over the pad) would show through an end screen's banner and card: they go.</summary>
    static void HideWorldLabels()
    {
        worldLabels.Clear();
        SceneManager.FindObjectsOfType(worldLabels);
        foreach (var l in worldLabels) l.Enabled = false;
        worldLabels.Clear();
    }

    public void ShowBlackBG()
    {
        Set(blackBG, true);
        Set(whiteBG, false);
    }

    public void ShowWhiteBG()
    {
        Set(blackBG, false);
        Set(whiteBG, true);
    }

    public void HideBG()
    {
        Set(blackBG, false);
        Set(whiteBG, false);
    }

    public static void ClearData()
    {
        totalScore = 0f;
        totalStar = 3f;
    }

    /// <summary>The panel shown now (null when none is set or all are off).</summary>
    public SceneObject? ShownPanel =>
        IsOn(startPanel) ? startPanel : IsOn(inGamePanel) ? inGamePanel : IsOn(failPanel) ? failPanel : IsOn(winPanel) ? winPanel : null;

    public bool IsShown(SceneObject? panel) => IsOn(panel);

    void Panels(bool start, bool inGame, bool fail, bool win)
    {
        Set(startPanel, start);
        Set(inGamePanel, inGame);
        Set(failPanel, fail);
        Set(winPanel, win);
    }

    static bool IsOn(SceneObject? so) => so != null && so.IsAlive && so.ActiveSelf;

    static void Set(SceneObject? so, bool on)
    {
        if (so != null && so.IsAlive) so.SetActive(on);
    }
}
