/*
 * Exercises ObjectPool from the first clone to the last refusal. Pool builds a small pool around
 * an inactive original carrying a Passenger, whose recorded calls show which hooks ran and in what
 * order. The tests then spawn, release, respawn and destroy clones, stepping time with Frames
 * wherever tweens, routines or physics must get a chance to act. One test feeds the pool from a
 * template file instead, and one gives it nothing to clone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Pooling;
using Engine.Tweening;

namespace Engine.Tests.Pooling;

public class ObjectPoolTests : EngineTest
{
    /// <summary>Counts its hooks and keeps a field a user might change.</summary>
    public sealed class Passenger : Behaviour, IPoolable
    {
        /// <summary>
        /// Starts at 1 so that a test can set another value and see whether a trip through the pool
        /// resets it.
        /// </summary>
        public int seats = 1;
        /// <summary>
        /// Hooks append here in the order they run, so comparing the whole list checks order,
        /// repeats and missing calls at once.
        /// </summary>
        public readonly List<string> calls = new();
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        public void OnSpawn() => calls.Add("OnSpawn");
        public void OnRelease() => calls.Add("OnRelease");
    }

    /// <summary>
    /// The pool's owner stays inactive until original and prewarmCount are set, because prewarming
    /// happens during the activation on the last step and needs both. The original is inactive too,
    /// so its own Passenger does not wake. shape runs before the pool exists, so whatever it adds
    /// is part of every clone.
    /// </summary>
    static ObjectPool Pool(int prewarm = 0, Action<SceneObject>? shape = null)
    {
        var original = new SceneObject("passenger");
        original.SetActive(false);
        original.AddComponent<Passenger>();
        shape?.Invoke(original);
        var so = new SceneObject("pool");
        so.SetActive(false);
        var pool = so.AddComponent<ObjectPool>();
        pool.original = original;
        pool.prewarmCount = prewarm;
        so.SetActive(true);
        return pool;
    }

    [Fact]
    public void PrewarmedClonesSleepUntilSpawnedAndSpawningThemClonesNothing()
    {
        var pool = Pool(prewarm: 3);
        Assert.Equal(3, pool.CountInactive);
        // ClonesMade and Spawns are static, so these exact figures hold only when the counters
        // start each test at zero.
        Assert.Equal(3, ObjectPool.ClonesMade);
        // The pool's first child is the store and the waiting clones are the store's children,
        // hence two GetChild steps.
        var waiting = pool.Transform.GetChild(0).GetChild(0).Owner.GetComponent<Passenger>()!;
        Assert.Empty(waiting.calls);   // not awake in the store

        var a = pool.Spawn(new Vector3(1, 2, 3), MathUtil.FromEulerDegrees(0, 90, 0))!;
        Assert.Equal(3, ObjectPool.ClonesMade);
        // Start is missing because no frame has run yet.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawn" }, a.GetComponent<Passenger>()!.calls);
        Assert.Null(a.Transform.Parent);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal((2, 1), (pool.CountInactive, pool.CountActive));

        // Two clones are still waiting, so the first two spawns use them up and the third must
        // clone: 3 + 1 = 4 clones made, against 1 + 3 = 4 spawns.
        for (var i = 0; i < 3; i++) pool.Spawn();
        Assert.Equal(4, ObjectPool.ClonesMade);   // the fourth had to be made
        Assert.Equal(4, ObjectPool.Spawns);
    }

    [Fact]
    public void ReleaseTakesBackAtOnceAndTheNextSpawnReusesIt()
    {
        var pool = Pool();
        var so = pool.Spawn()!;
        var p = so.GetComponent<Passenger>()!;
        // One frame lets Start run before the release, which fixes its place in the list checked
        // at the end.
        Frames(1);
        SceneObject? again = null;
        // Taken back inside a tween's completion, then spawned in the same frame: no destroy, no new clone.
        TweenEngine.DelayedCall(null, 0.01f, () =>
        {
            Assert.True(pool.Release(so));
            Assert.False(so.ActiveInHierarchy);
            again = pool.Spawn();
        });
        // These frames must carry time past the 0.01 s delay; if the callback had not run, again
        // would still be null and the next check would fail.
        Frames(2);
        Assert.Same(so, again);
        Assert.True(so.IsAlive);
        Assert.Equal(1, ObjectPool.ClonesMade);
        // Awake and Start appear once although the object was spawned twice: reuse repeats only
        // the enable and spawn hooks. OnDisable comes before OnRelease, and OnEnable before
        // OnSpawn, so the pool's hooks see the active state already switched.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawn", "Start", "OnDisable", "OnRelease", "OnEnable", "OnSpawn" }, p.calls);
    }

    [Fact]
    public void ATakenBackObjectLosesItsPlaceTweensRoutinesAndVelocityAndKeepsTheRest()
    {
        // The shaped original has a scale other than one, a child and a body, so each kind of
        // state has something to lose or keep. Gravity is off because it would move the body
        // during the last frames and spoil the exact position check.
        var pool = Pool(shape: o =>
        {
            o.Transform.LocalScale = new Vector3(2, 2, 2);
            var hat = new SceneObject("hat", o.Transform);
            hat.Transform.LocalPosition = new Vector3(0, 1, 0);
            o.AddComponent<SphereCollider>();
            o.AddComponent<Rigidbody>().useGravity = false;
        });
        var holder = new SceneObject("holder");
        var so = pool.Spawn(Vector3.Zero, Quaternion.Identity, holder.Transform)!;
        Assert.Same(holder.Transform, so.Transform.Parent);
        // These references are taken before the release and stay good afterwards, since the same
        // object comes back from the pool.
        var body = so.GetComponent<Rigidbody>()!;
        var p = so.GetComponent<Passenger>()!;
        Frames(1, 0.02f);
        body.velocity = new Vector3(0, 0, 5);
        so.Transform.LocalScale = Vector3.Zero;                    // a flight shrinks it to nothing
        so.Transform.GetChild(0).LocalPosition = new Vector3(0, 3, 0);
        p.seats = 7;
        // The move lasts one second and a single 0.02 s frame follows, so it is still under way
        // when the object is released.
        var moved = TweenEngine.Move(so.Transform, new Vector3(100, 0, 0), 1f);
        var ticks = 0;
        p.StartRoutine(Count(() => ticks++));
        Frames(1, 0.02f);
        var ticksAtRelease = ticks;

        pool.Release(so);
        Assert.Same(pool.Transform, so.Transform.Parent!.Parent);  // in the store
        Assert.False(TweenEngine.IsTweening(so));
        // Three frames would add three ticks if the routine had survived the release.
        Frames(3, 0.02f);
        Assert.Equal(ticksAtRelease, ticks);

        var back = pool.Spawn(new Vector3(0, 0, 50))!;
        Assert.Same(so, back);
        Assert.Null(back.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 2), back.Transform.LocalScale);       // scale as made
        Assert.Equal(new Vector3(0, 3, 0), back.Transform.GetChild(0).LocalPosition);  // children as left
        Assert.Equal(7, p.seats);                                          // fields as left
        Assert.Equal(Vector3.Zero, body.velocity);
        Frames(2, 0.02f);
        Assert.Equal(new Vector3(0, 0, 50), back.Transform.Position);      // no old tween or velocity moves it
        // Asks by the old tween's id, which would catch it even if it were no longer tied to the
        // object.
        Assert.False(TweenEngine.IsTweening(moved.Id));
    }

    /// <summary>
    /// Ticks once each time it is resumed and never finishes by itself, so a tick count that stands
    /// still means the routine was stopped from outside.
    /// </summary>
    static IEnumerator<object?> Count(Action tick)
    {
        while (true) { tick(); yield return null; }
    }

    [Fact]
    public void WhatItCannotTakeBackIsRefusedAndDestroyedClonesAreForgotten()
    {
        var pool = Pool(prewarm: 2);
        using var log = new LogCapture();
        var stranger = new SceneObject("stranger");
        // A refused object is left as it was, still active, and the warning carries its name.
        Assert.False(pool.Release(stranger));
        Assert.True(stranger.ActiveInHierarchy);
        Assert.Contains(log.Warnings, w => w.Contains("stranger"));
        Assert.False(pool.Release(null));

        var so = pool.Spawn()!;
        Assert.True(pool.Release(so));
        Assert.False(pool.Release(so));   // already waiting
        // The second release must not queue the clone twice; a duplicate entry would make this 3
        // and could hand one object to two callers.
        Assert.Equal(2, pool.CountInactive);

        // One of the two clones is now out and then destroyed, which leaves a total of one: the
        // clone still waiting.
        var gone = pool.Spawn()!;
        SceneObject.DestroyImmediate(gone);
        Assert.False(pool.Release(gone));
        Assert.Equal(1, pool.CountAll);
        SceneObject.DestroyImmediate(pool.Transform.GetChild(0).GetChild(0).Owner);   // one destroyed while waiting
        // Both prewarmed clones are dead by now, so Spawn has to pass over the destroyed one in
        // the store and make another: 2 + 1 = 3 clones.
        var fresh = pool.Spawn();
        Assert.NotNull(fresh);
        Assert.True(fresh!.IsAlive);
        Assert.Equal(3, ObjectPool.ClonesMade);
    }

    [Fact]
    public void ATemplatePoolClonesTheTemplateAndItsTakenBackClonesKeepTheirFields()
    {
        using var content = new Engine.Tests.SceneData.TempContent();
        content.Write("Templates/Figure.template.json", """
            { "format": 1, "objects": [
              { "id": "root", "name": "Figure", "scale": [0.5, 0.5, 0.5],
                "components": [ { "type": "Receiver", "fields": { "value": 3 } } ] },
              { "id": "hat", "name": "Hat", "parent": "root", "position": [0, 1, 0] }
            ] }
            """);
        var so = new SceneObject("pool");
        // Inactive for the same reason as in Pool: template and prewarmCount must be in place when
        // the pool wakes.
        so.SetActive(false);
        var pool = so.AddComponent<ObjectPool>();
        pool.template = Engine.SceneData.SceneFiles.LoadTemplate("Templates/Figure.template.json");
        pool.prewarmCount = 2;
        so.SetActive(true);
        Assert.Equal(2, pool.CountInactive);
        var a = pool.Spawn(new Vector3(1, 0, 0))!;
        Assert.Equal("Figure", a.Name);
        Assert.Equal(new Vector3(0.5f), a.Transform.LocalScale);
        Assert.Equal(1, a.Transform.ChildCount);
        var r = a.GetComponent<Engine.Tests.SceneData.Receiver>()!;
        Assert.Equal(3, r.value);
        r.value = 9;
        pool.Release(a);
        var again = pool.Spawn()!;
        Assert.Same(a, again);
        // The file says 3, so reading 9 shows that the clone was reused as it stood and not filled
        // from the template again.
        Assert.Equal(9, again.GetComponent<Engine.Tests.SceneData.Receiver>()!.value);
    }

    [Fact]
    public void APoolWithNothingToCloneSpawnsNothingAndSaysSo()
    {
        using var log = new LogCapture();
        // Neither original nor template is set, and the object is active from the start, so the
        // pool wakes with no source. Spawn answers with null instead of throwing, and Prewarm adds
        // nothing.
        var pool = new SceneObject("empty pool").AddComponent<ObjectPool>();
        Assert.Null(pool.Spawn());
        pool.Prewarm(3);
        Assert.Equal(0, pool.CountAll);
        Assert.Contains(log.Warnings, w => w.Contains("empty pool"));
    }
}
