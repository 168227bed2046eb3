/*
 * Checks that solving constraints and cycling pooled objects allocates nothing once everything is
 * running steadily. The test sets up 50 position and 50 parent constraints on three shared anchors
 * and a pool of ten clones, runs a few warming frames, then measures five more.
 */
using System.Numerics;
using Engine.Constraints;
using Engine.Core;
using Engine.Pooling;

namespace Engine.Tests.Constraints;

public class ConstraintAllocationTests : EngineTest
{
    [Fact]
    public void SteadyFramesOfConstraintsAndPoolCyclesAllocateNothing()
    {
        var anchors = new Transform[3];
        for (var i = 0; i < 3; i++) anchors[i] = SceneObject.Create("anchor" + i, new Vector3(i, 0, 0)).Transform;
        for (var i = 0; i < 50; i++)
        {
            var pc = new SceneObject("placed" + i).AddComponent<PositionConstraint>();
            pc.locked = true;
            foreach (var a in anchors) pc.AddSource(new ConstraintSource(a, 1 + i % 3));
            var parent = new SceneObject("parented" + i).AddComponent<ParentConstraint>();
            parent.AddSource(new ConstraintSource(anchors[i % 3], 1));
        }
        var original = new SceneObject("figure");
        original.SetActive(false);
        var pool = new SceneObject("pool").AddComponent<ObjectPool>();
        pool.original = original;
        pool.Prewarm(10);
        // Made once outside Frame, since an array created in there would count as an allocation.
        var taken = new SceneObject[10];
        void Frame()
        {
            for (var i = 0; i < taken.Length; i++) taken[i] = pool.Spawn(new Vector3(i, 0, 0))!;
            for (var i = 0; i < taken.Length; i++) pool.Release(taken[i]);
            // A moving anchor gives the constraints a new result to work out each frame.
            anchors[0].Position += Vector3.UnitY;
            Frames(1);
        }
        for (var i = 0; i < 5; i++) Frame();   // warm: first solves order the list, first spawns wake the clones
        Assert.Equal(0, Allocations.Least(() => { for (var i = 0; i < 5; i++) Frame(); }));
        // Each frame takes and returns ten objects, so the ten prewarmed clones are enough; a
        // higher count would mean Spawn had cloned instead of reusing.
        Assert.Equal(10, ObjectPool.ClonesMade);
    }
}
