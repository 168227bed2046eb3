using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;

namespace Game.Hud;

/// <summary>
/// A screen text that counts down through <see cref="stringList"/> (for example "3", "2", "1", "GO!"): the
/// first string at the start, one more each second; with the last shown it raises <see cref="endEvent"/> with
/// its <see cref="UID"/> and empties itself a second later. With a <see cref="UID"/> it starts on
/// <see cref="startEvent"/>; without one it starts only when told. An empty list warns once and ends at once,
/// so a flow waiting for the end is never left hanging.
/// </summary>
public sealed class CountDownLabel : Behaviour
{
    public Text? label;
    public List<string> stringList = new();
    public string UID = "";
    public GameEvent startEvent = GameEvent.CountDownStart;
    public GameEvent endEvent = GameEvent.CountDownEnd;
    public int index;
    public TweenID countDownTween;

    public const float Step = 1f;

    Action? updatedText, clear;
    bool warned;

    public bool listenToEvent => !string.IsNullOrEmpty(UID);

    protected override void Awake()
    {
        label ??= GetComponent<Text>();
        updatedText = UpdatedText;
        clear = Clear;
        if (listenToEvent) this.Add(startEvent, StartCountDown);
    }

    public void StartCountDown()
    {
        index = 0;
        if (stringList.Count == 0)
        {
            if (!warned) { warned = true; Log.Warning($"CountDownLabel on '{Name}': no strings to count; it ends at once."); }
            this.Dispatch(endEvent, UID);
            return;
        }
        UpdatedText();
        if (index < stringList.Count)
            this.After(Step, updatedText!).SetRepeat(stringList.Count).setTweenId(ref countDownTween);
    }

    public void UpdatedText()
    {
        if (index >= stringList.Count) return;
        SetText(stringList[index]);
        index++;
        if (index == stringList.Count) OnCountDownEnd();
    }

    public void OnCountDownEnd()
    {
        this.After(Step, clear!).setTweenId(ref countDownTween);
        this.Dispatch(endEvent, UID);
    }

    /// <summary>Starts the count when a record-taking registration hears its <see cref="UID"/>.</summary>
    public void OnStartEvent(EventRecord e)
    {
        if (listenToEvent && e.data is string id && id == UID) StartCountDown();
    }

    void Clear() => SetText("");

    void SetText(string s)
    {
        if (label != null && label.IsAlive) label.text = SceneLabelManager.Printable(s);
    }
}
