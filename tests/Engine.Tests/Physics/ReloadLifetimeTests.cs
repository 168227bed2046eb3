/*
 * Loads a scene of mixed physics objects over and over, then checks that the world's body count
 * returns to its earlier value and that the first load's colliders, shapes and bodies can be
 * collected. The constructor registers two scenes: index 0 is empty and gives the baseline, index
 * 1 holds the objects. LoadAndTrack loads index 1 and hands back only weak references and names,
 * so the test itself keeps none of the objects alive.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>
/// A scene loaded again and again leaves nothing of its earlier loads in the physics world: its bodies and shapes
/// (dynamic, kinematic, static, triggers, and a body parked by disabling its object) are gone from the world
/// and unreachable after a full collection.
/// </summary>
public class ReloadLifetimeTests : PhysicsTestBase
{
    public ReloadLifetimeTests()
    {
        SceneManager.SetBuildList(new[]
        {
            new BuildEntry("Empty", Builder: _ => { }),
            new BuildEntry("Pile", Builder: _ =>
            {
                Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
                for (var i = 0; i < 6; i++) Body(Box("crate" + i, new Vector3(i % 3 - 1, 1 + i, 0), Vector3.One));
                Body(Box("lift", new Vector3(4, 1, 0), Vector3.One), kinematic: true);
                Listen(Box("gate", new Vector3(0, 1, 3), new Vector3(4, 2, 1), trigger: true));
                Body(Box("parked", new Vector3(-4, 1, 0), Vector3.One)).Owner.AddComponent<ParkOnStart>();
            }),
        });
    }

    sealed class ParkOnStart : Behaviour
    {
        /// <summary>
        /// Counts fixed updates; the tenth disables the object, well inside the 60 steps that
        /// LoadAndTrack runs before it looks for the parked body.
        /// </summary>
        int frames;
        protected internal override void FixedUpdate() { if (++frames == 10) Owner.SetActive(false); }
    }

    /// <summary>
    /// Kept out of line so that the strong references in its locals end with its stack frame;
    /// inlined, they could stay reachable from the test and make the final check fail.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(WeakReference Ref, string What)> LoadAndTrack()
    {
        SceneManager.LoadNow(1);
        Steps(60);
        var tracked = new List<(WeakReference Ref, string What)>();
        var objects = new List<SceneObject>();
        SceneManager.ActiveScene.CollectObjects(objects);
        foreach (var so in objects)
        {
            var c = so.GetComponent<Collider>()!;
            tracked.Add((new WeakReference(c), so.Name));
            if (c.sim?.Shape is { } shape) tracked.Add((new WeakReference(shape), so.Name + " shape"));
            if (c.sim?.Body?.Body is { } body) tracked.Add((new WeakReference(body), so.Name + " body"));
            var rb = so.GetComponent<Rigidbody>();
            if (rb?.parked?.Body is { } parked) tracked.Add((new WeakReference(parked), so.Name + " parked body"));
        }
        // Makes sure the parked case really came about; otherwise the test could pass without
        // covering it.
        Assert.Contains(tracked, t => t.What == "parked parked body");
        return tracked;
    }

    [Fact]
    public void ReloadingASceneLeavesNoneOfItsBodiesOrShapesBehind()
    {
        SceneManager.LoadNow(0);
        Steps(2);
        var emptyWorld = PhysicsWorld.World.RigidBodies.Count;
        var tracked = LoadAndTrack();
        var loaded = PhysicsWorld.World.RigidBodies.Count;
        for (var i = 0; i < 10; i++)
        {
            SceneManager.LoadNow(1);
            Steps(30);
        }
        // The same scene loaded anew holds as many bodies as the first time, not more.
        Assert.Equal(loaded, PhysicsWorld.World.RigidBodies.Count);
        SceneManager.LoadNow(0);
        Steps(2);
        Assert.Equal(emptyWorld, PhysicsWorld.World.RigidBodies.Count);
        // Objects with finalizers outlive the first collection along with what they refer to; the
        // second can take them once the finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alive = tracked.Where(t => t.Ref.IsAlive).Select(t => t.What).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of {tracked.Count} still reachable: {string.Join(", ", alive)}");
    }
}
