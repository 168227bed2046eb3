using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Hud;

/// <summary>
/// The scene's message panel: <see cref="Show"/> queues a message; the panel slides in from above with the
/// first, a poll every 0.5 s moves on to the next queued one, and 1.6 s after the last it slides out. The queue
/// is a ring of 15: a 16th message queued before the panel hides overwrites the oldest slot. The newest toast
/// wins; without one, <see cref="Show"/> does nothing, and a toast without its panel or label warns once and
/// shows nothing. Messages told before its first frame are shown from it. Before the first frame the panel is put out of sight above its place (its height, or
/// <see cref="moveOffset"/> if that is more), so it never shows half-hidden.
/// </summary>
public sealed class Toast : Behaviour
{
    public Text? label;
    public RectTransform? panel;
    public Vector3 visiblePos;
    public float moveOffset = 60f;
    public TweenID showTween, hideTween, delayTween, showNextTween;

    public static Toast? instance;

    public const int Slots = 15;
    public const float PollInterval = 0.5f;
    public const float HoldTime = 1.6f;

    public string[] stringArray = Array.Empty<string>();
    public int strReadPointer = -1;
    public int strWritePointer = -1;
    public uint remainCount;

    Action? showNextOrHide, hidePanel;
    bool ready, warned;

    public Vector3 invisiblePos => visiblePos + new Vector3(0f, 1f, 0f) * moveOffset;

    public string currentStr => strReadPointer >= 0 && strReadPointer < stringArray.Length ? stringArray[strReadPointer] ?? "" : "";

    internal static void ResetClassState() => instance = null;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
        stringArray = new string[Slots];
        showNextOrHide = ShowNextOrHide;
        hidePanel = HidePanel;
    }

    protected override void Start()
    {
        if (panel == null || !panel.IsAlive || label == null || !label.IsAlive)
        {
            warned = true;
            Log.Warning($"Toast on '{Name}': no {(panel == null || !panel.IsAlive ? "panel" : "label")}; messages are not shown.");
            return;
        }
        visiblePos = panel.LocalPosition;
        var height = panel.sizeDelta.Y;
        panel.LocalPosition = visiblePos + new Vector3(0f, MathF.Max(moveOffset, height), 0f);
        panel.Owner.SetActive(true);
        moveOffset = height;
        ready = true;
        // Messages told before the first frame (a scene's own start-up) wait for it rather than being lost.
        if (remainCount == 0) ClearPointer();
        else Begin();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues a message on the scene's toast; nothing without one.</summary>
    public static void Show(string str)
    {
        if (instance != null && instance.IsAlive) instance._Show(str);
    }

    public void _Show(string str)
    {
        if (!ready && !warned)
        {
            AddStr(str);
            return;
        }
        if (!Usable()) return;
        AddStr(str);
        Begin();
    }

    void Begin()
    {
        if (!delayTween.isTweening)
        {
            ShowPanel();
            ShowNextOrHide();
        }
        if (!showNextTween.isTweening) this.Every(PollInterval, showNextOrHide!).setTweenId(ref showNextTween);
    }

    public void AddStr(string str)
    {
        remainCount++;
        strWritePointer = strWritePointer >= Slots - 1 ? 0 : strWritePointer + 1;
        stringArray[strWritePointer] = SceneLabelManager.Printable(str);
    }

    public void ShowPanel()
    {
        if (!Usable()) return;
        panel!.LocalPosition = invisiblePos;
        panel.Transform.TweenLocalPos(visiblePos, 0.5f).SetEase(TweenEase.OutElastic).setTweenId(ref showTween);
    }

    public void ShowNextOrHide()
    {
        if (remainCount == 0 || !Usable()) return;
        remainCount--;
        strReadPointer = strReadPointer < strWritePointer ? strReadPointer + 1 : 0;
        label!.text = currentStr;
        this.After(HoldTime, hidePanel!).setTweenId(ref delayTween);
    }

    public void HidePanel()
    {
        ClearPointer();
        if (!Usable()) return;
        panel!.LocalPosition = visiblePos;
        panel.Transform.TweenLocalPos(invisiblePos, 0.2f).SetEase(TweenEase.InBack).setTweenId(ref hideTween);
    }

    public void ClearPointer()
    {
        strReadPointer = -1;
        strWritePointer = -1;
    }

    /// <summary>Shows the local time, for trying the panel out by hand.</summary>
    public void Test() => _Show(DateTime.Now.ToString("hh:mm:ss", CultureInfo.InvariantCulture));

    bool Usable()
    {
        if (ready && panel != null && panel.IsAlive && label != null && label.IsAlive) return true;
        if (!warned) { warned = true; Log.Warning($"Toast on '{Name}': its panel or label is gone; messages are not shown."); }
        return false;
    }
}
