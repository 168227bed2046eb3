/*
 * Checks how a SceneEvent calls its bindings, which name a public method on a component as a
 * string, and its listeners, which are delegates. Target records the calls it gets, so the tests
 * bind it, invoke the event and read the record. They cover destroyed targets, an argument, calls
 * without allocation, and a binding that fails without stopping the later ones.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class SceneEventTests : EngineTest
{
    public sealed class Target : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Retry() => Calls.Add("Retry");
        public void Show(string what) => Calls.Add("Show " + what);
        public void Fail() => throw new InvalidOperationException("bad button");
        /// <summary>
        /// A plain number, since adding to Calls could grow the list and spoil the allocation
        /// count.
        /// </summary>
        public int Counted;
        public void Count() => Counted++;
    }

    [Fact]
    public void BindingsAndListenersRunInOrderSkippingDestroyedTargets()
    {
        var a = new SceneObject("a").AddComponent<Target>();
        var gone = new SceneObject("gone").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddBinding(a, "Retry");
        e.AddBinding(gone, "Retry");
        var heard = 0;
        e.AddListener(() => heard++);
        // Destroyed after it was bound, so the event still holds the binding and must pass over it
        // when invoked.
        SceneObject.DestroyImmediate(gone.Owner);

        e.Invoke();

        Assert.Equal(new[] { "Retry" }, a.Calls);
        Assert.Empty(gone.Calls);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void APreparedEventCallsItsParameterlessBindingsWithoutAllocating()
    {
        var a = new SceneObject("a").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddBinding(a, "Count");
        e.AddBinding(a, "Count");
        // Must come before the first reading, so that what it allocates is not counted.
        e.Prepare();
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        e.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two bindings times two calls.
        Assert.Equal(4, a.Counted);
    }

    [Fact]
    public void ArgumentGoesToOneParameterMethod()
    {
        var a = new SceneObject("a").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddBinding(a, "Show");
        e.Invoke("win");
        Assert.Equal(new[] { "Show win" }, a.Calls);
    }

    [Fact]
    public void ThrowingOrMissingTargetIsLoggedAndTheRestStillRun()
    {
        var a = new SceneObject("panel").AddComponent<Target>();
        var e = new SceneEvent();
        e.AddBinding(a, "Fail");
        e.AddBinding(a, "Nope");
        // Bound last, so its call shows that neither failure before it ended the run.
        e.AddBinding(a, "Retry");
        using var log = new LogCapture();
        e.Invoke();
        Assert.Equal(new[] { "Retry" }, a.Calls);
        var errors = log.Errors.ToList();
        // One error for the method that threw and one for the name that was not found.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Target.Fail on 'panel'", errors[0]);
        Assert.Contains("no public method 'Nope'", errors[1]);
    }
}
