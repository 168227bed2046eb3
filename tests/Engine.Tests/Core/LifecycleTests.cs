/*
 * Checks the order in which the engine calls a behaviour's hooks, and what creating, switching and
 * destroying objects does to that order. Probe writes each hook call, with its object's name, to
 * one shared list, and the tests compare that list with the expected sequence. Most clear the list
 * after setting up, so that only the step under test is recorded. Frames run with zero time leave
 * out FixedUpdate and keep the sequences short.
 */
using Engine.Core;
using Engine.Logging;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static so that the calls of several objects fall into one sequence. It outlives each
        /// test, so the constructor of the test class empties it.
        /// </summary>
        public static readonly List<string> Calls = new();
        string Id => Owner.Name;
        public Action<Probe>? OnUpdate;
        public Action<Probe>? OnAwake = null;
        protected internal override void Awake() { Calls.Add(Id + ".Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        /// <summary>
        /// The call is recorded before the action runs, so whatever the action causes appears after
        /// this entry.
        /// </summary>
        protected internal override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class UpdateOnly : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    static List<string> Calls => Probe.Calls;

    public LifecycleTests() => Calls.Clear();

    static Probe Make(string id, Transform? parent = null, bool active = true)
    {
        var so = new SceneObject(id, parent);
        // Must come before AddComponent, which would wake the probe at once on an active object.
        if (!active) so.SetActive(false);
        return so.AddComponent<Probe>();
    }

    [Fact]
    public void HooksRunInDocumentedOrder()
    {
        var p = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        Calls.Clear();
        // A frame of 0.02 seconds is long enough for exactly one fixed step.
        Frames(1, 0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();
        // Destroy only marks the object. It lives through the next frame's Update and LateUpdate,
        // and OnDisable and OnDestroy follow after them.
        SceneObject.Destroy(p.Owner);
        Assert.True(p.Owner.IsAlive);
        Frames(1, 0f);
        Assert.False(p.Owner.IsAlive);
        Assert.False(p.IsAlive);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        Calls.Clear();
        Frames(2);
        Assert.Empty(Calls);
    }

    [Fact]
    public void BatchWakesAllObjectsBeforeAnyStarts()
    {
        // While the batch is open no hook runs. Closing it wakes the objects in the order they
        // were made, each with Awake and then OnEnable.
        using (ActivationBatch.Begin())
        {
            Make("a");
            Make("b");
            Assert.Empty(Calls);
        }
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Calls);
        Calls.Clear();
        // Both Start calls come before the first Update, so a behaviour can rely on its neighbours
        // having started.
        Frames(1, 0f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Calls);
    }

    [Fact]
    public void ObjectCreatedInsideUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        var spawner = Make("s");
        // Waits for the second frame, so the spawner's own Start is already over. The child wakes
        // inside this Update, but its Start, Update and LateUpdate wait for the next frame.
        spawner.OnUpdate = s => { if (Engine.Timing.Time.FrameCount == 2) Make("child"); };
        Frames(1, 0f);
        Calls.Clear();
        Frames(1, 0f);
        Assert.Equal(new[] { "s.Update", "child.Awake", "child.OnEnable", "s.LateUpdate" }, Calls);
        Calls.Clear();
        Frames(1, 0f);
        Assert.Equal(new[] { "child.Start", "s.Update", "child.Update", "s.LateUpdate", "child.LateUpdate" }, Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationOnly()
    {
        var p = Make("a", active: false);
        Assert.Empty(Calls);
        Frames(1, 0f);
        Assert.Empty(Calls);
        p.Owner.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        p.Owner.SetActive(false);
        // The second activation brings OnEnable alone, since Awake runs once in an object's life.
        p.Owner.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, Calls);
    }

    [Fact]
    public void DisabledBehaviourWakesButDoesNotStartOrUpdate()
    {
        Probe p;
        using (ActivationBatch.Begin())
        {
            p = new SceneObject("a").AddComponent<Probe>();
            // The batch leaves time to disable the probe before it wakes; without it, AddComponent
            // would already have called OnEnable.
            p.Enabled = false;
        }
        Frames(2, 0f);
        Assert.Equal(new[] { "a.Awake" }, Calls);
        // OnEnable runs here at once, while the delayed Start comes with the next frame, before
        // Update.
        p.Enabled = true;
        Frames(1, 0f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Calls);
    }

    [Fact]
    public void DeactivatingParentDisablesSubtreeAndChildActivityFollowsParents()
    {
        var root = Make("root");
        var child = Make("child", root.Transform);
        var grand = Make("grand", child.Transform);
        Frames(1, 0f);
        Calls.Clear();
        root.Owner.SetActive(false);
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable", "grand.OnDisable" }, Calls);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also needs every
        // parent to be on.
        Assert.True(grand.Owner.ActiveSelf);
        Assert.False(grand.Owner.ActiveInHierarchy);
        Calls.Clear();
        Frames(1, 0f);
        Assert.Empty(Calls);
        // Switched off while its parent is off, so no hook runs. When the root comes back, the
        // child's own switch keeps both child and grandchild disabled.
        child.Owner.SetActive(false);
        root.Owner.SetActive(true);
        Assert.Equal(new[] { "root.OnEnable" }, Calls);
    }

    [Fact]
    public void DisablingAndDestroyingOthersDuringUpdateIsSafe()
    {
        var killer = Make("k");
        var victims = Enumerable.Range(0, 5).Select(i => Make("v" + i)).ToArray();
        Frames(1, 0f);
        // The killer was made first and so updates first, which means these changes come before
        // the victims' turns. Only v1, whose destruction waits, and the untouched v4 still update.
        killer.OnUpdate = _ =>
        {
            victims[0].Enabled = false;
            SceneObject.Destroy(victims[1].Owner);           // deferred: still updates this frame
            SceneObject.DestroyImmediate(victims[2].Owner);
            victims[3].Owner.SetActive(false);
            // Clears itself so that the next frame does not act on the same victims again.
            killer.OnUpdate = null;
        };
        Calls.Clear();
        Frames(1, 0f);
        Assert.Equal(new[] { "k.Update", "v1.Update", "v4.Update" }, Calls.Where(c => c.EndsWith(".Update")));
        Assert.Equal(1, Calls.Count(c => c == "v1.OnDestroy"));
        Calls.Clear();
        Frames(1, 0f);
        Assert.Equal(new[] { "k.Update", "v4.Update" }, Calls.Where(c => c.EndsWith(".Update")));
    }

    [Fact]
    public void DestroyFromInsideUpdateOfEarlierBehaviourStopsLaterOnesThisFrameOnlyWhenImmediate()
    {
        // Declared before a, because a's action refers to b, which has to be made second to update
        // after a.
        Probe? b = null;
        var a = Make("a");
        // Immediate destruction runs b's OnDisable and OnDestroy inside a's Update, and b gets
        // neither Update nor LateUpdate in that frame.
        a.OnUpdate = _ => { if (Engine.Timing.Time.FrameCount == 2) SceneObject.DestroyImmediate(b!.Owner); };
        b = Make("b");
        Frames(1, 0f);
        Calls.Clear();
        Frames(1, 0f);
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate" }, Calls);
    }

    [Fact]
    public void ExceptionInHookIsLoggedWithObjectAndTypeAndFrameGoesOn()
    {
        using var log = new LogCapture();
        // Made first, so it throws before the good one's turn. If the exception ended the frame,
        // the good one would never count an update.
        var bad = new SceneObject("Broken").AddComponent<Thrower>();
        var good = new SceneObject("Fine").AddComponent<UpdateOnly>();
        Frames(3, 0f);
        Assert.Equal(3, good.Updates);
        // One error for each of the three frames shows that a behaviour that throws is still
        // called in the next frame.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains("Thrower.Update on 'Broken'", log.Errors.First());
        Assert.True(bad.IsAlive);
    }

    [Fact]
    public void DestroyedComponentIsGoneButObjectStays()
    {
        var p = Make("a");
        Frames(1, 0f);
        // Given a component instead of its object, Destroy removes only that component, again
        // after the frame.
        SceneObject.Destroy(p);
        Frames(1, 0f);
        Assert.False(p.IsAlive);
        Assert.True(p.Owner.IsAlive);
        Assert.Null(p.Owner.GetComponent<Probe>());
    }

    [Fact]
    public void ComponentsAreFoundOnObjectChildrenAndParents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var inactive = new SceneObject("inactive", root.Transform);
        inactive.SetActive(false);
        var u = child.AddComponent<UpdateOnly>();
        var hidden = inactive.AddComponent<Thrower>();
        Assert.Same(u, root.GetComponentInChildren<UpdateOnly>());
        // The thrower sits on an inactive object, and the search passes over it unless told to
        // include such objects.
        Assert.Null(root.GetComponentInChildren<Thrower>());
        Assert.Same(hidden, root.GetComponentInChildren<Thrower>(includeInactive: true));
        // The search upward begins with the component's own object, so u finds itself. From the
        // root it does not look down, hence the null below.
        Assert.Same(u, u.GetComponentInParent<UpdateOnly>());
        Assert.Null(root.GetComponentInParent<UpdateOnly>());
        Assert.Same(u, Engine.Scenes.SceneManager.FindObjectOfType<UpdateOnly>());
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }
}
