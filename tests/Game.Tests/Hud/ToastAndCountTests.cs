/*
 * Checks the small HUD behaviours over simulated time: the toast queue, the countdown label, the
 * progress bar and the ranking. Objects are built in code, a static call or a dispatched event
 * sets them going, and Frames moves time on by 1/16 s a frame, so 8 frames are 0.5 s and 16 are
 * one second. Expected frame numbers come from that step and would change with it. Warnings are
 * read by replacing Log.Sink with a collector, which has to be in place before the behaviour
 * warns.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Hud;

namespace Game.Tests.Hud;

public class ToastAndCountTests : GameTest
{
    /// <summary>
    /// The panel and its text sit under the canvas, while the Toast is on an object of its own and
    /// reaches them through its fields. Those are filled before a frame runs; Toast.Show is static
    /// and needs no reference to the returned toast.
    /// </summary>
    static Toast MakeToast()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var panelObject = new SceneObject("panel", canvas.Transform);
        var panel = panelObject.AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(900, 200);
        var textObject = new SceneObject("text", panelObject.Transform);
        textObject.AddComponent<RectTransform>();
        var text = textObject.AddComponent<Text>();
        var toast = new SceneObject("toast").AddComponent<Toast>();
        toast.panel = panel;
        toast.label = text;
        return toast;
    }

    [Fact]
    public void ThreeMessagesInOneFrameShowInTurnAndThePanelHidesAfterTheLast()
    {
        var toast = MakeToast();
        Frames(1);
        var shown = new List<(int Frame, string Text)>();
        Toast.Show("one");
        Toast.Show("two");
        Toast.Show("three");
        Assert.Equal("one", toast.label!.text);   // the first at once
        string last = "one";
        int? hidden = null;
        for (var f = 1; f <= 64; f++)
        {
            Frames(1);
            // Notes a text only when it differs from the last one, with the frame it appeared on;
            // "one" was set before the loop and is not in the list.
            if (toast.label.text != last) { last = toast.label.text; shown.Add((f, last)); }
            // A read pointer of -1 means no message is being shown; only the first such frame is
            // kept.
            if (hidden == null && toast.strReadPointer == -1) hidden = f;
        }
        Assert.Equal(new[] { "two", "three" }, shown.Select(s => s.Text));
        Assert.InRange(shown[0].Frame, 1, 8);                   // within 0.5 s
        Assert.Equal(8, shown[1].Frame - shown[0].Frame);        // 0.5 s later
        // 1.6 s are 25.6 frames of 1/16 s, so the wait ends on the 26th: a third message seen on
        // frame 16 is gone on frame 42.
        Assert.Equal(shown[1].Frame + 26, hidden);               // 1.6 s after the third (on the frame after)
        Assert.Equal(toast.invisiblePos, toast.panel!.LocalPosition, new Near(1e-3f));
    }

    [Fact]
    public void TheSixteenthQueuedMessageOverwritesTheOldestSlot()
    {
        var toast = MakeToast();
        Frames(1);
        // The queue is a ring of 15 slots: m0 to m14 fill slots 0 to 14 and m15 wraps round to
        // slot 0. The write pointer stays on the slot written last, and remainCount goes on
        // counting the overwritten message.
        for (var i = 0; i < 16; i++) toast.AddStr($"m{i}");
        Assert.Equal(0, toast.strWritePointer);
        Assert.Equal("m15", toast.stringArray[0]);
        Assert.Equal("m1", toast.stringArray[1]);
        Assert.Equal(16u, toast.remainCount);
    }

    [Fact]
    public void WithoutAPanelAToastWarnsOnceAndShowsNothing()
    {
        var warnings = new List<string>();
        Log.Sink = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        var toast = new SceneObject("bare toast").AddComponent<Toast>();
        Frames(1);
        Toast.Show("hello");
        Toast.Show("again");
        Frames(3);
        // Two messages and four frames must give a single warning, and it has to carry the
        // object's name so the faulty scene object can be found.
        Assert.Single(warnings, w => w.Contains("'bare toast'"));
        Assert.False(toast.showNextTween.isTweening);
    }

    [Fact]
    public void AMessageToldBeforeTheFirstFrameIsShownFromIt()
    {
        var toast = MakeToast();
        // No frame has run yet, so the message has to wait in the queue until the toast is ready
        // to show it.
        Toast.Show("NEW BEST!");
        Frames(1);
        Assert.Equal("NEW BEST!", toast.label!.text);
        Assert.True(toast.delayTween.isTweening);
    }

    /// <summary>
    /// Builds a label on an active object, then switches the object off and on so that the label is
    /// enabled again with its UID and strings in place.
    /// </summary>
    static CountDownLabel MakeCount(string uid, params string[] strings)
    {
        var so = new SceneObject("count");
        so.AddComponent<RectTransform>();
        var text = so.AddComponent<Text>();
        var count = so.AddComponent<CountDownLabel>();
        count.label = text;
        count.UID = uid;
        count.stringList.AddRange(strings);
        // Fields as a scene sets them: before waking.
        so.SetActive(false);
        so.SetActive(true);
        return count;
    }

    [Fact]
    public void ThreeStringsCountOneASecondEndAtTheLastAndClearASecondLater()
    {
        var so = new SceneObject("count");
        // Inactive from the start, so the label first wakes with all its fields set.
        so.SetActive(false);
        so.AddComponent<RectTransform>();
        var text = so.AddComponent<Text>();
        var count = so.AddComponent<CountDownLabel>();
        count.label = text;
        count.UID = "start";
        count.stringList.AddRange(new[] { "3", "2", "1" });
        so.SetActive(true);
        var ends = new List<(int Frame, object? Data)>();
        var frame = 0;
        // The lambda captures the variable frame, not its value, so an event is stamped with the
        // frame the loop below has reached.
        TweenEngine.AddListener(new SceneObject("listener"), (int)GameEvent.CountDownEnd, e => ends.Add((frame, e.data)));
        Frames(1);
        new SceneObject("flow").AddComponent<RectTransform>().Dispatch(GameEvent.CountDownStart);
        Assert.Equal("3", text.text);
        var seen = new List<(int, string)>();
        var last = "3";
        // Runs 8 frames past the last expected change at 48, so a late extra change or a second
        // end event would be caught.
        for (frame = 1; frame <= 56; frame++)
        {
            Frames(1);
            if (text.text != last) { last = text.text; seen.Add((frame, last)); }
        }
        Assert.Equal(new[] { (16, "2"), (32, "1"), (48, "") }, seen);
        Assert.Single(ends);
        // The end event comes when the last string appears, two seconds in, not when it is
        // cleared, and carries the label's UID as data.
        Assert.Equal((32, (object?)"start"), ends[0]);
    }

    [Fact]
    public void AnEmptyUidNeverStartsAndAnEmptyListWarnsAndEndsAtOnce()
    {
        var silent = MakeCount("", "3", "2", "1");
        Frames(1);
        new SceneObject("flow").AddComponent<RectTransform>().Dispatch(GameEvent.CountDownStart);
        Frames(20);
        Assert.Equal("", silent.label!.text);

        var warnings = new List<string>();
        Log.Sink = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        var ended = 0;
        TweenEngine.AddListener(new SceneObject("listener"), (int)GameEvent.CountDownEnd, _ => ended++);
        var empty = MakeCount("go");
        empty.StartCountDown();
        // No frame runs between the call and this check, so an empty list must send the end event
        // from inside StartCountDown.
        Assert.Equal(1, ended);
        Assert.Single(warnings, w => w.Contains("'count'"));
    }

    /// <summary>
    /// Records what ProgressBar asks its subclass to draw. UpdateUI also writes the drawn ratio
    /// into data.tweenRatio, so the bar's data agrees with what is on show.
    /// </summary>
    sealed class Bar : ProgressBar
    {
        public readonly List<float> shown = new();
        public int inits, ends;
        public override void InitUI() => inits++;
        public override void UpdateUI(float ratio) { shown.Add(ratio); data.tweenRatio = ratio; }
        public override void UpdateUIEnd() => ends++;
    }

    [Fact]
    public void ABarStartsAtHalfClampsItsValueAndAnimatesFromTheShownRatio()
    {
        var bar = new SceneObject("bar").AddComponent<Bar>();
        // AddComponent alone has already initialised the bar, so the explicit Init below must not
        // call InitUI again.
        Assert.Equal(1, bar.inits);
        Assert.Equal(0.5f, bar.value);
        bar.Init();
        Assert.Equal(1, bar.inits);                    // once only

        bar.SetProgress(2f);
        Assert.Equal(1f, bar.value);
        Assert.Equal(1f, bar.data.ratio);
        bar.SetMinMax(0f, 10f);
        // In the range 0 to 10 the value 5 is ratio 0.5, while 1.0 is still on show from
        // SetProgress; the animation has to run downwards between the two.
        bar.AnimateProgress(5f);
        Frames(1);
        Assert.InRange(bar.shown[^1], 0.5f, 0.99f);    // from the shown 1.0 toward 0.5
        Frames(8);
        Assert.Equal(0.5f, bar.shown[^1], 3);
        Assert.Equal(1, bar.ends);

        // Minimum and maximum are both 2, so dividing by the range would divide by zero; the ratio
        // is defined as 0 instead.
        var empty = new ProgressBar.ProgressData(3f, 2f, 2f, 0f);
        Assert.Equal(0f, empty.ratio);                 // no range, no ratio
    }

    /// <summary>
    /// Rank 0 is the first place. For the data 1, 9, 5, descending order gives 9 rank 0, 5 rank 1
    /// and 1 rank 2, hence { 2, 0, 1 } in unit order; ascending gives { 0, 2, 1 }.
    /// </summary>
    [Theory]
    [InlineData(RankManager.RankType.Descendant, new[] { 2, 0, 1 })]
    [InlineData(RankManager.RankType.Ascendant, new[] { 0, 2, 1 })]
    public void RanksFollowTheNumbers(RankManager.RankType type, int[] expected)
    {
        var manager = new SceneObject("ranks").AddComponent<RankManager>();
        manager.rankType = type;
        var units = new[] { 1f, 9f, 5f }.Select((d, i) =>
        {
            var u = new SceneObject("u" + i).AddComponent<RankUnit>();
            u.data = d;
            return u;
        }).ToArray();
        Frames(5);                                      // the units join before their first frame, the ranking every 0.2 s
        Assert.Equal(expected, units.Select(u => u.rank));
        units[1].data = 0f;
        Frames(4);                                      // the next ranking, 0.2 s later
        Assert.Equal(type == RankManager.RankType.Descendant ? 2 : 0, units[1].rank);   // the 9 became the smallest
    }

    [Fact]
    public void AUnitWithoutAManagerWarns()
    {
        var warnings = new List<string>();
        Log.Sink = (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        new SceneObject("lonely").AddComponent<RankUnit>();
        Frames(1);
        Assert.Single(warnings, w => w.Contains("'lonely'"));
    }

    sealed class Near(float d) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= d;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must share a hash, which no hash of
        /// their coordinates could promise, so it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
