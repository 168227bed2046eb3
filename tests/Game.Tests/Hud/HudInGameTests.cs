/*
 * Checks what the player is told during a level: popups over the train for boardings and lost
 * cabins, and a toast for a new best score. The popup test builds a label pool, then drives
 * SeatManager and the train's events and reads the label the pool hands out. The record tests go
 * through LevelRecords, which keeps best scores and stars in Prefs per level. Frames without a
 * step advances 1/16 s, which the grouping and display times are counted against.
 */
using System.Numerics;
using Engine.Core;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Settings;
using Engine.Ui;
using Game.Core;
using Game.Gameplay;
using Game.Hud;
using Game.Level;
using Game.Level.Ui;
using Game.Train;

namespace Game.Tests.Hud;

public class HudInGameTests : GameTest
{
    /// <summary>
    /// Makes a pool on the host from an inactive prototype label. Showing and leaving take 0.25 s
    /// each, so a label is back well within the 16 frames a test waits. The pool gets its original
    /// before LabelPool is added beside it.
    /// </summary>
    static ObjectPool LabelPoolIn(SceneObject host)
    {
        var proto = new SceneObject("label proto");
        proto.AddComponent<TextLabel>();
        var label = proto.AddComponent<TweenLabel>();
        label.hasExitAlpha = true;
        label.exitTime = 0.25f;
        label.showTime = 0.25f;
        proto.SetActive(false);
        var pool = host.AddComponent<ObjectPool>();
        pool.original = proto;
        host.AddComponent<LabelPool>();
        return pool;
    }

    /// <summary>
    /// The first boarding opens the group and two more follow one frame later. Five frames after
    /// the first, about 0.31 s, a single label carries the sum.
    /// </summary>
    [Fact]
    public void BoardingsCloseTogetherShowOneGroupedLabelThatLeaves()
    {
        var train = new SceneObject("train").AddComponent<PlayerTrain>();
        var seats = new SceneObject("seats").AddComponent<SeatManager>();
        var host = new SceneObject("popups");
        var pool = LabelPoolIn(host);
        var head = SceneObject.Create("head", new Vector3(2, 0, 5)).Transform;
        host.AddComponent<TrainPopups>().head = head;
        Frames(2);

        seats.Add();
        Frames(1);
        seats.Add();
        seats.Add();
        Frames(4);                                        // past the 0.25 s grouping
        Assert.Equal(1, pool.CountActive);
        var shown = host.GetComponentInChildren<TweenLabel>()!;
        Assert.Equal("+3", shown.text);
        // A fresh TrainPopups is made just to read its default offset, which the one on the host
        // has left unchanged.
        Assert.Equal(head.Position + new TrainPopups().offset, shown.Transform.Position);
        Frames(16);
        Assert.Equal(0, pool.CountActive);                // gone back to the pool

        train.Dispatch(GameEvent.LostTrainCabin, SceneObject.Create("hit", new Vector3(1, 0, 9)).Transform);
        // One frame is enough: a lost cabin is shown at once, not held back for grouping.
        Frames(1);
        var lost = host.GetComponentInChildren<TweenLabel>()!;
        Assert.Equal("-1", lost.text);
        Assert.Equal(new TrainPopups().lostColor, lost.textMesh!.color);
    }

    /// <summary>
    /// The level is loaded at build index 1, and that index is the key the records are read back
    /// under. The toast is created by the scene's builder, so it exists only after LoadNow.
    /// </summary>
    [Fact]
    public void ANewBestIsToldOnceAndKept()
    {
        Prefs.Use(null);
        SceneObject? toastPanelHolder = null;
        Toast? toast = null;
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("launcher", Builder: _ => { }),
            new BuildEntry("level1", Builder: _ =>
            {
                var canvas = new SceneObject("canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>();
                toastPanelHolder = new SceneObject("panel", canvas.Transform);
                var panel = toastPanelHolder.AddComponent<RectTransform>();
                var text = new SceneObject("text", toastPanelHolder.Transform).AddComponent<Text>();
                toast = canvas.AddComponent<Toast>();
                toast.panel = panel;
                toast.label = text;
                canvas.AddComponent<LevelMessages>();
            }),
            new BuildEntry("level2", Builder: _ => { }),
        });
        SceneManager.LoadNow(1);
        Frames(2);
        // The totals have to be in place before LevelComplete is sent, because the record is taken
        // from them when the event arrives.
        UIManager.totalScore = 4200f;
        UIManager.totalStar = 3f;
        // Sent from an unrelated object, as the listener on the canvas hears the event whoever
        // dispatches it.
        new SceneObject("ending").AddComponent<RectTransform>().Dispatch(GameEvent.LevelComplete);
        Assert.Equal("NEW BEST SCORE!", toast!.label!.text);
        Assert.Equal(4200, LevelRecords.BestScore(1));
        Assert.Equal(3, LevelRecords.BestStars(1));

        Frames(40);                                        // both messages told, the panel gone
        var shownBefore = toast.remainCount;
        // The totals are still 4200 and 3, and a tie is not a new best, so nothing may be queued.
        new SceneObject("ending again").AddComponent<RectTransform>().Dispatch(GameEvent.LevelComplete);
        Assert.Equal(shownBefore, toast.remainCount);      // the same score again is no new best
        Assert.Equal(4200, LevelRecords.BestScore(1));
    }

    [Theory]
    // stored, run, expected best, new best?
    [InlineData(null, 0, 0, false)]          // a first win with nothing scored is kept but not celebrated
    [InlineData(null, 300, 300, true)]
    [InlineData(500, 300, 500, false)]       // a record never goes down
    [InlineData(-4, 300, 300, true)]         // a hand-edited negative reads as no record
    public void RecordsOnlyGoUp(int? stored, int score, int best, bool newBest)
    {
        Prefs.Use(null);
        // A null row writes nothing, so it tests a missing key and not a stored zero.
        if (stored is { } s) Prefs.SetInt(LevelRecords.BestKey(2), s);
        Prefs.SetString(LevelRecords.BestKey(999), "text");   // another level's bad value stays as it is
        // The return value says whether to celebrate, separately from what is stored: a first
        // score of 0 is saved as the best yet returns false.
        Assert.Equal(newBest, LevelRecords.Record(2, score, 2));
        Assert.Equal(best, LevelRecords.BestScore(2));
        // Text where a number belongs reads as no record, and the check below shows that reading
        // did not overwrite it.
        Assert.Null(LevelRecords.BestScore(999));
        Assert.Equal("text", Prefs.GetString(LevelRecords.BestKey(999)));
    }
}
