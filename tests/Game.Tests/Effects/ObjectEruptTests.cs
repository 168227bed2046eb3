/*
 * Checks how ObjectErupt takes objects from a pool and flies them to a target, either one by one
 * with a gap (Erupt) or together (Spread). Erupter builds the scene, and the tests then count
 * through the pool: CountActive is what is out now, while the static ObjectPool.Spawns is the
 * running total, which the tests expect to start at zero. Spawned objects sit under a group object
 * until they go back to the pool.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Pooling;
using Game.Effects;

namespace Game.Tests.Effects;

public class ObjectEruptTests : GameTest
{
    // 1/16 s frames: a move time of 0.5 s is 8 frames.
    static ObjectErupt Erupter(bool pool = true, bool target = true)
    {
        // The pool's template is switched off, so it does not appear in the scene as a coin
        // itself.
        var coin = new SceneObject("coin");
        coin.SetActive(false);
        var so = SceneObject.Create("head", new Vector3(0, 1, 0));
        var e = so.AddComponent<ObjectErupt>();
        if (pool)
        {
            var p = new SceneObject("pool").AddComponent<ObjectPool>();
            p.original = coin;
            e.objectPool = p;
        }
        if (target) e.target = SceneObject.Create("platform", new Vector3(4, 0, 0)).Transform;
        return e;
    }

    static int Out(ObjectErupt e) => e.objectPool!.CountActive;

    [Fact]
    public void EruptOfOneSpawnsExactlyOneAtOnce()
    {
        var e = Erupter();
        e.Erupt(1, 0.25f);
        Assert.Equal(1, Out(e));
        Assert.Equal(ObjectErupt.SpawnGroupName, e.spawnGroup!.Name);
        Frames(20);
        // The total is still 1 after 20 frames, so a count of one leaves no timer behind that
        // spawns more.
        Assert.Equal(1, ObjectPool.Spawns);
    }

    [Fact]
    public void EruptSpawnsCountInAllOneEveryGapAndGlidesEachOntoTheTargetThenPoolsIt()
    {
        var e = Erupter();
        e.Erupt(3, 0.25f);                 // at 0, 0.25 and 0.5 s
        Assert.Equal(1, ObjectPool.Spawns);
        Frames(4);
        Assert.Equal(2, ObjectPool.Spawns);
        Frames(4);
        Assert.Equal(3, ObjectPool.Spawns);
        var group = e.spawnGroup!.Transform;
        // The newest object is the last child. It was spawned on the frame just run, so its glide
        // starts counting here.
        var last = group.GetChild(group.ChildCount - 1);
        Frames(7);                         // 7/8 of its glide, eased in-cubic: 0.875³ of the way
        // About 0.67, which puts the object near (2.68, 0.33, 0) on the line from the head to the
        // platform.
        var share = 0.875f * 0.875f * 0.875f;
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0) + (new Vector3(4, -1, 0) * share), last.Position) < 0.01f, $"at {last.Position}");
        Frames(30);
        Assert.Equal(3, ObjectPool.Spawns);
        Assert.Equal(0, Out(e));           // every one back in the pool
        Assert.Equal(0, group.ChildCount);
    }

    [Fact]
    public void SpreadSendsEveryObjectOnACurvedFlightAtOnce()
    {
        var e = Erupter();
        e.Spread(5, 0.2f);
        Assert.Equal(5, Out(e));
        Frames(30);
        Assert.Equal(0, Out(e));
        Assert.Equal(5, e.objectPool!.CountInactive);
    }

    [Fact]
    public void DestroyingItTakesEverySpawnedObjectBackAndRemovesTheGroup()
    {
        var e = Erupter();
        e.Erupt(10, 0.1f);
        // At 0.1875 s the spawns due at 0 and 0.1 s have happened and eight are still to come, so
        // both the objects and the timer have something to clean up.
        Frames(3);
        // Group and pool are fetched before the destroy because they are reached through the
        // component that goes away.
        var group = e.spawnGroup!;
        var pool = e.objectPool!;
        SceneObject.Destroy(e.Owner);
        Frames(1);
        Assert.False(group.IsAlive);
        Assert.Equal(0, pool.CountActive);
        var spawned = ObjectPool.Spawns;
        Frames(20);
        Assert.Equal(spawned, ObjectPool.Spawns);   // the timer stopped with it
    }

    /// <summary>
    /// NaN has its own row because any comparison with it is false, so a plain check for a gap
    /// below zero would let it through. The last column is a word the warning must contain.
    /// </summary>
    [Theory]
    [InlineData(false, true, 3, 0.1f, "objectPool")]
    [InlineData(true, false, 3, 0.1f, "target")]
    [InlineData(true, true, 0, 0.1f, "0 objects")]
    [InlineData(true, true, 3, -0.1f, "gap")]
    [InlineData(true, true, 3, float.NaN, "gap")]
    public void AnEruptItCannotMakeIsOneWarningAndNothingSpawned(bool pool, bool target, int count, float gap, string named)
    {
        using var log = new LogCapture();
        var e = Erupter(pool, target);
        e.Erupt(count, gap);
        Frames(20);
        Assert.Equal(0, ObjectPool.Spawns);
        Assert.Single(log.Warnings, w => w.Contains("head") && w.Contains(named));
    }
}
