/*
 * Checks the game's event and timer extensions: Add and Dispatch for events, and Every, After and
 * tween completions for timed calls. A Listener component registers its callbacks in Awake, which
 * has run by the time AddComponent returns, so events can be dispatched without a frame in
 * between. Timed tests then advance in frames of 1/16 s and count the calls.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Game.Core;

namespace Game.Tests.Core;

public class EventsAndTimersTests : GameTest
{
    sealed class Listener : Behaviour
    {
        public readonly List<object?> heard = new();
        public int plain;

        /// <summary>
        /// Each callback is added twice on purpose, to show how the two kinds of callback treat a
        /// repeated registration.
        /// </summary>
        protected override void Awake()
        {
            this.Add(GameEvent.LevelStart, OnRecord);
            this.Add(GameEvent.LevelStart, OnRecord);
            this.Add(GameEvent.LevelFail, OnPlain);
            this.Add(GameEvent.LevelFail, OnPlain);
        }

        void OnRecord(EventRecord r) => heard.Add(r.data);
        void OnPlain() => plain++;
    }

    /// <summary>
    /// One dispatch gives one entry in heard but raises plain to 2: the repeated record callback is
    /// ignored, the repeated argumentless one is kept.
    /// </summary>
    [Fact]
    public void RecordCallbacksRegisterOnceAndArgumentlessOnesEveryTime()
    {
        var l = new SceneObject("l").AddComponent<Listener>();
        l.Dispatch(GameEvent.LevelStart, "road");
        l.Dispatch(GameEvent.LevelFail);
        Assert.Equal(new object?[] { "road" }, l.heard);
        Assert.Equal(2, l.plain);
    }

    [Fact]
    public void AfterALevelReloadOnlyTheNewScenesListenersHear()
    {
        var listeners = new List<Listener>();
        // The builder runs at each load, so index 0 is the listener of the first scene and index 1
        // that of the reload.
        SceneManager.SetBuildList(new[] { new BuildEntry("level", Builder: _ => listeners.Add(new SceneObject("l").AddComponent<Listener>())) });
        SceneManager.LoadNow(0);
        SceneManager.LoadNow(0);
        ((Component?)null).Dispatch(GameEvent.LevelStart, 7);
        Assert.Empty(listeners[0].heard);
        Assert.Equal(new object?[] { 7 }, listeners[1].heard);
    }

    [Fact]
    public void ACompletionCanRaiseAnEvent()
    {
        var l = new SceneObject("l").AddComponent<Listener>();
        l.Tween(0f, 1f, 0.25f).setOnComplete(GameEvent.LevelStart);
        Frames(8);
        // The completion sends no data, so exactly one null is heard.
        Assert.Equal(new object?[] { null }, l.heard);
    }

    [Fact]
    public void EveryOnFramesWithIntervalOneCallsBackOncePerFrame()
    {
        var l = new SceneObject("l").AddComponent<Listener>();
        var n = 0;
        // With SetUseFrames the interval 1 counts frames; in seconds it would not be reached
        // within ten frames.
        l.Every(1f, () => n++).SetUseFrames();
        Frames(10);
        Assert.Equal(10, n);
    }

    [Fact]
    public void EveryRepeatsOnGameTimeUntilTheObjectIsDestroyed()
    {
        var l = new SceneObject("l").AddComponent<Listener>();
        var n = 0;
        l.Every(0.25f, () => n++);
        Frames(16);
        // 0.25 s is four frames, so sixteen frames give four calls.
        Assert.Equal(4, n);
        SceneObject.Destroy(l.Owner);
        Frames(16);
        Assert.Equal(4, n);
        // Destroying the owner must also remove the timer from the engine, not merely silence it.
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void AfterPassesItsArgumentAndRunsOnce()
    {
        var so = new SceneObject("o");
        var got = new List<object?>();
        so.After(0.5f, got.Add, "x");
        // Two seconds are four times the delay, so a repeating timer would show up as extra
        // entries.
        Frames(32);
        Assert.Equal(new object?[] { "x" }, got);
    }
}
