/*
 * Covers the event table of TweenEngine, where each listener is registered under an event id with
 * an owning SceneObject and a callback. The tests add listeners, dispatch an event and compare the
 * order or number of calls. Slot order decides call order, and a destroyed owner silences its
 * listener and frees the slot for a later one. Failures such as a full event, a bad id or a
 * throwing callback are read back as logged errors, so the LogCapture must be open before the call
 * that logs.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EventListenerTests : EngineTest
{
    const int E = 3;

    [Fact]
    public void DispatchCallsLivingListenersInSlotOrderAndReusesFreedSlots()
    {
        var calls = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        TweenEngine.AddListener(a, E, r => calls.Add("a"));
        TweenEngine.AddListener(b, E, r => calls.Add("b"));
        TweenEngine.AddListener(c, E, r => calls.Add("c"));
        // Nothing removes the listener by hand; destroying its owner has to be enough for the next
        // dispatch to pass it over.
        SceneObject.DestroyImmediate(b);
        TweenEngine.DispatchEvent(E);
        Assert.Equal(new[] { "a", "c" }, calls);

        calls.Clear();
        var d = new SceneObject("d");
        TweenEngine.AddListener(d, E, r => calls.Add("d"));   // takes b's old slot, before c
        TweenEngine.DispatchEvent(E, "payload");
        Assert.Equal(new[] { "a", "d", "c" }, calls);
    }

    [Fact]
    public void EachListenerGetsItsOwnRecordWithTheIdAndPayload()
    {
        var a = new SceneObject("a");
        var records = new List<EventRecord>();
        // A listener changing its record changes nothing for the next one.
        TweenEngine.AddListener(a, E, r => { records.Add(r); r.data = "changed"; r.id = -1; });
        // Same owner but a different callback, so this is a second registration and not a
        // duplicate.
        TweenEngine.AddListener(a, E, r => records.Add(r));
        TweenEngine.DispatchEvent(E, 42);
        Assert.Equal(2, records.Count);
        // The first listener stored r before changing it, so its entry still reads 3 and 42 only
        // because the list holds a copy. If records were shared by reference, that entry would
        // read -1 and "changed".
        Assert.All(records, r => { Assert.Equal(E, r.id); Assert.Equal(42, r.data); });
    }

    [Fact]
    public void SameOwnerAndCallbackRegisterOnce()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var n = 0;
        void Handler(EventRecord r) => n++;
        Action<EventRecord> cb = Handler;
        TweenEngine.AddListener(a, E, cb);
        // Converting Handler again makes another delegate object, but delegates compare equal by
        // target and method, so this counts as a repeat of cb. Only the owner differs in the next
        // call, which does register, giving 2 calls.
        TweenEngine.AddListener(a, E, Handler);
        TweenEngine.AddListener(b, E, cb);
        TweenEngine.DispatchEvent(E);
        Assert.Equal(2, n);
    }

    [Fact]
    public void AFullEventLogsAnErrorAndDropsTheListener()
    {
        using var log = new LogCapture();
        var n = 0;
        // One owner each: lambdas of one method share their closure, so to the table they are the same callback.
        for (var i = 0; i < TweenEngine.ListenersPerEvent; i++) TweenEngine.AddListener(new SceneObject($"l{i}"), E, _ => n++);
        Assert.Empty(log.Errors);
        // Adds 100 instead of 1, so if the dropped listener were called after all, the total could
        // not match ListenersPerEvent.
        TweenEngine.AddListener(new SceneObject("late"), E, _ => n += 100);
        Assert.Single(log.Errors);
        TweenEngine.DispatchEvent(E);
        Assert.Equal(TweenEngine.ListenersPerEvent, n);
    }

    [Fact]
    public void NestedDispatchCompletesBeforeTheOuterGoesOn()
    {
        var a = new SceneObject("a");
        var calls = new List<string>();
        // The inner dispatch runs to its end inside this callback, so "inner" lands before the
        // second listener of event 1 is reached.
        TweenEngine.AddListener(a, 1, _ => { calls.Add("outer 1"); TweenEngine.DispatchEvent(2); });
        TweenEngine.AddListener(a, 1, _ => calls.Add("outer 2"));
        TweenEngine.AddListener(a, 2, _ => calls.Add("inner"));
        TweenEngine.DispatchEvent(1);
        Assert.Equal(new[] { "outer 1", "inner", "outer 2" }, calls);
    }

    [Fact]
    public void NobodyListeningAndOutOfRangeIdsDoNothing()
    {
        TweenEngine.DispatchEvent(5);
        TweenEngine.DispatchEvent(-1);
        // Valid ids run from 0 to EventIdCount - 1, so this is the first one past the end.
        // Dispatching to it is a quiet no-op, while adding a listener to it logs an error.
        TweenEngine.DispatchEvent(TweenEngine.EventIdCount);
        using var log = new LogCapture();
        TweenEngine.AddListener(new SceneObject("a"), TweenEngine.EventIdCount, _ => { });
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheTableOutlivesASceneReloadAndOnlyTheNewSceneHears()
    {
        var heard = new List<string>();
        var generation = 0;
        var entry = new BuildEntry("level", Builder: _ =>
        {
            generation++;
            // Each build needs its own copy for the lambda. Capturing generation itself would make
            // a surviving first listener report "gen 2" as well and hide the failure.
            var g = generation;
            var so = new SceneObject("listener");
            TweenEngine.AddListener(so, E, _ => heard.Add($"gen {g}"));
        });
        SceneManager.SetBuildList(new[] { entry });
        SceneManager.LoadNow(0);
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        TweenEngine.AddListener(keeper, E, _ => heard.Add("keeper"));
        // The second load destroys the generation 1 listener but not the keeper. The new listener
        // takes the freed slot ahead of the keeper, hence "gen 2" first in the expected order and
        // a count of 2.
        SceneManager.LoadNow(0);
        TweenEngine.DispatchEvent(E);
        Assert.Equal(new[] { "gen 2", "keeper" }, heard);
        Assert.Equal(2, TweenEngine.ListenerCount(E));
    }

    [Fact]
    public void AThrowingListenerDoesNotStopTheOthers()
    {
        using var log = new LogCapture();
        var a = new SceneObject("a");
        var n = 0;
        // Registered first, so it throws before the counting listener has had its turn.
        TweenEngine.AddListener(a, E, _ => throw new InvalidOperationException("x"));
        TweenEngine.AddListener(a, E, _ => n++);
        TweenEngine.DispatchEvent(E);
        Assert.Equal(1, n);
        Assert.Single(log.Errors);
    }
}
