/*
 * Checks what SceneCloner.Instantiate carries over to a copy: references, lists, event bindings,
 * pose, states and life-cycle calls. Each test builds a small hierarchy, clones it and compares
 * the copy with the original. The main rule is that a reference to something inside the cloned
 * subtree is redirected to its counterpart in the copy, while a reference to something outside it
 * stays as it is.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

public class CloneTests : EngineTest
{
    /// <summary>
    /// The log is static and xunit makes a new instance of this class for each test, so every test
    /// starts with an empty log.
    /// </summary>
    public CloneTests() => Watcher.Log.Clear();

    [Fact]
    public void ReferencesInsideTheSubtreePointToTheClonesAndOutsideStay()
    {
        var outside = new SceneObject("Outside");
        var outsideReceiver = outside.AddComponent<Receiver>();

        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root.Transform);
        var inner = child.AddComponent<Receiver>();
        inner.value = 6;
        var k = root.AddComponent<Kitchen>();
        k.receiver = inner;
        k.other = outside;
        k.anchor = child.Transform;
        k.anyComponent = outsideReceiver;
        // Mixes a receiver from inside the subtree with one from outside, so the remap has to
        // decide for each entry and not for the list as a whole.
        k.receivers = new List<Receiver> { inner, outsideReceiver };
        // The marker sits two levels down, in an object inside a list, so the remap has to reach
        // through both.
        k.route = new List<Waypoint> { new() { marker = child.Transform, wait = 1 } };
        k.home = new Waypoint { marker = outside.Transform };
        k.numbers = new List<int> { 1, 2 };
        k.onDone.AddBinding(inner, nameof(Receiver.Hit));
        k.onDone.AddBinding(outsideReceiver, nameof(Receiver.Hit));
        var listened = 0;
        k.onDone.AddListener(() => listened++);

        var copy = SceneCloner.Instantiate(root);
        var ck = copy.GetComponent<Kitchen>()!;
        var cChild = copy.Transform.GetChild(0).Owner;
        var cInner = cChild.GetComponent<Receiver>()!;

        Assert.NotSame(root, copy);
        Assert.Equal(("Root", 6), (copy.Name, cInner.value));
        Assert.Same(cInner, ck.receiver);
        Assert.Same(cChild.Transform, ck.anchor);
        Assert.Same(outside, ck.other);
        Assert.Same(outsideReceiver, ck.anyComponent);
        Assert.Equal(new[] { cInner, outsideReceiver }, ck.receivers);
        Assert.Same(cChild.Transform, ck.route[0].marker);
        Assert.Same(outside.Transform, ck.home!.marker);

        // Lists and records are the clone's own.
        Assert.NotSame(k.numbers, ck.numbers);
        Assert.NotSame(k.route, ck.route);
        Assert.NotSame(k.route[0], ck.route[0]);
        Assert.NotSame(k.home, ck.home);
        ck.numbers.Add(3);
        Assert.Equal(new[] { 1, 2 }, k.numbers);

        // Bindings follow the remap; listeners added at run time belong to the original only.
        ck.onDone.Invoke();
        // The clone's event reaches cInner in place of inner and still reaches the outside
        // receiver, while the listener count stays at 0.
        Assert.Equal((0, 1, 1, 0), (inner.hits, cInner.hits, outsideReceiver.hits, listened));
        k.onDone.Invoke();
        // The original's event now hits inner, the outside receiver for the second time and the
        // listener; cInner stays at 1, so the two events share no targets inside the subtree.
        Assert.Equal((1, 1, 2, 1), (inner.hits, cInner.hits, outsideReceiver.hits, listened));

        // The original is untouched.
        Assert.Same(inner, k.receiver);
        Assert.Same(child.Transform, k.anchor);
    }

    [Fact]
    public void ClonesWakeOnceWholeAndStartBeforeTheirFirstFrame()
    {
        var root = new SceneObject("W");
        var receiverHolder = new SceneObject("R", root.Transform);
        var watched = receiverHolder.AddComponent<Receiver>();
        watched.value = 11;
        var watcher = root.AddComponent<Watcher>();
        watcher.watched = watched;
        Frames(1);
        // The original has logged its own life-cycle calls by now. Clearing them leaves only
        // entries made from the cloning onwards.
        Watcher.Log.Clear();

        var copy = SceneCloner.Instantiate(root);
        var cw = copy.GetComponent<Watcher>()!;
        Assert.Equal(11, cw.seenValue);
        // Awake has already run, and only once, when Instantiate returns; Start waits for the next
        // frame, as the second look at the log shows.
        Assert.Equal(new[] { "W.Awake" }, Watcher.Log);
        Assert.Equal(1, cw.starts); // the counter is copied; Start itself has not run on the clone yet
        Frames(1);
        Assert.Equal(new[] { "W.Awake", "W.Start" }, Watcher.Log);
        // The clone's counter began at the copied 1 and its own Start raised it to 2. The original
        // did not start again and stays at 1.
        Assert.Equal((1, 2), (watcher.starts, cw.starts));
    }

    [Fact]
    public void ParentPoseActiveAndEnabledStatesCarryOver()
    {
        var holder = new SceneObject("Holder");
        // The holder is moved and turned so that local and world poses differ; under an identity
        // parent, mixing up the two would go unnoticed.
        holder.Transform.Position = new Vector3(0, 0, 10);
        holder.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var root = new SceneObject("Root") { Tag = "Coin", Layer = 10 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var off = new SceneObject("Off", root.Transform);
        // Must come before the watcher is added, so that the watcher has no chance to wake on an
        // active object.
        off.SetActive(false);
        var offWatcher = off.AddComponent<Watcher>();
        var disabled = root.AddComponent<Receiver>();
        disabled.Enabled = false;

        var kept = SceneCloner.Instantiate(root, holder.Transform);
        Assert.Same(holder.Transform, kept.Transform.Parent);
        // With only a parent given, the local pose is kept, so the copy's world pose follows from
        // the holder.
        Assert.Equal(new Vector3(1, 2, 3), kept.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), kept.Transform.LocalScale);
        Assert.Equal(("Coin", 10), (kept.Tag, kept.Layer));
        Assert.False(kept.GetComponent<Receiver>()!.Enabled);
        var keptOff = kept.Transform.GetChild(0).Owner;
        Assert.False(keptOff.ActiveSelf);
        Assert.Equal(-1, keptOff.GetComponent<Watcher>()!.seenValue); // inactive: never woke
        Assert.Equal(-1, offWatcher.seenValue);

        // With a pose given, it is taken in world space: although the holder is at (0, 0, 10) and
        // turned by 90 degrees, the copy ends at (5, 0, 0) unrotated. The tolerances below absorb
        // rounding from the conversion through the parent.
        var placed = SceneCloner.Instantiate(root, holder.Transform, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), placed.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, placed.Transform.Rotation) < 1e-3f);

        // Cloning by component hands back the copy's matching component.
        var second = root.AddComponent<Receiver>();
        // The object now has two receivers, so a lookup by type alone would return the first. The
        // value 99 and index 1 show that the matching one is returned.
        second.value = 99;
        var copied = SceneCloner.Instantiate(second);
        Assert.Equal(99, copied.value);
        Assert.NotSame(second, copied);
        Assert.Same(copied, copied.Owner.GetComponents<Receiver>()[1]);
    }

    [Fact]
    public void DestroyedPartsAreNotCopied()
    {
        var root = new SceneObject("Root");
        var gone = new SceneObject("Gone", root.Transform);
        var k = root.AddComponent<Kitchen>();
        var r = root.AddComponent<Receiver>();
        // No frame runs between the destruction and the cloning, so the removed parts must already
        // be out of the cloner's sight without any later clean-up.
        SceneObject.DestroyImmediate(r);
        SceneObject.DestroyImmediate(gone);
        var copy = SceneCloner.Instantiate(root);
        Assert.Equal(0, copy.Transform.ChildCount);
        Assert.Null(copy.GetComponent<Receiver>());
        // The component that was left alive beside the destroyed one is still copied, so only what
        // is gone is skipped.
        Assert.NotNull(copy.GetComponent<Kitchen>());
        Assert.NotSame(k, copy.GetComponent<Kitchen>());
    }
}
