/*
 * Checks that asking about or cancelling an object's tweens touches exactly the tweens that belong
 * to it. One test compares the engine with a hand-kept record of ids through 600 random moves; the
 * other two take fixed cases: a cancel from inside a callback, then sequences, destruction and an
 * engine reset. Time advances through Step alone, in sixteenths of a second.
 */
using System.Numerics;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Cancelling and asking by object, which go through each object's own list of running tweens.</summary>
public class TweenOwnerTests : EngineTest
{
    const float Dt = 1f / 16f;

    static void Step(int frames = 1) => Frames(frames, Dt);

    // Seeded random starts, rebinds, cancels, frames and tweens started from completions inside a pass,
    // checked after every move against the ids each object was given.
    [Fact]
    public void AnObjectsTweensAreExactlyTheOnesItWasGiven()
    {
        var objects = Enumerable.Range(0, 5).Select(i => new SceneObject("o" + i)).ToArray();
        // The expected ownership: ids are added when a tween is given to an object and stay after
        // it ends, so a check asks whether some recorded id is still running.
        var given = objects.ToDictionary(o => o, _ => new List<int>());
        var rng = new Random(7);
        for (var move = 0; move < 600; move++)
        {
            var so = objects[rng.Next(objects.Length)];
            var time = rng.Next(1, 6) * Dt;
            switch (rng.Next(6))
            {
                case 0: given[so].Add(TweenEngine.Move(so.Transform, Vector3.One, time).Id); break;
                case 1: given[so].Add(TweenEngine.Value(so, 0f, 1f, time).Id); break;
                case 2:
                    {
                        var other = objects[rng.Next(objects.Length)];
                        // The tween starts on one object and is bound to another, so it must
                        // answer to the second one from then on and no longer to the first.
                        given[other].Add(TweenEngine.Value(so, 0f, 1f, time).Bind(other).Id);
                        break;
                    }
                case 3:
                    {
                        // Taken before the cancel so that the same ids, in the same order, can be
                        // demanded afterwards.
                        var othersBefore = RunningOfOthers(so);
                        TweenEngine.Cancel(so);
                        Assert.DoesNotContain(given[so], TweenEngine.IsTweening);
                        Assert.Equal(othersBefore, RunningOfOthers(so));
                        break;
                    }
                case 4:
                    // Completion records a second id from inside a later frame, so the record
                    // grows during Step as well as here.
                    given[so].Add(TweenEngine.DelayedCall(so, time, () => given[so].Add(TweenEngine.Value(so, 0f, 1f, 2 * Dt).Id)).Id);
                    break;
                default: Step(); break;
            }
            foreach (var o in objects) Assert.Equal(given[o].Exists(TweenEngine.IsTweening), TweenEngine.IsTweening(o));
        }

        List<int> RunningOfOthers(SceneObject except) =>
            objects.Where(o => o != except).SelectMany(o => given[o]).Where(TweenEngine.IsTweening).ToList();
    }

    [Fact]
    public void CancelInsideAPassStopsTweensTheSamePassStarted()
    {
        var so = new SceneObject("s");
        var later = TweenEngine.NoId;
        var updates = 0;
        TweenEngine.DelayedCall(so, Dt, () =>
        {
            later = TweenEngine.Value(so, 0f, 1f, 1f).SetOnUpdate(_ => updates++).Id;
            TweenEngine.Cancel(so);
        });
        // The call fires once its one-frame delay is over; the remaining frames would give a
        // surviving tween time to update.
        Step(3);
        Assert.False(TweenEngine.IsTweening(later));
        Assert.False(TweenEngine.IsTweening(so));
        Assert.Equal(0, updates);
    }

    [Fact]
    public void ASequenceADestroyedObjectAndAnEngineResetLeaveNoTweenCounted()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var chain = TweenEngine.NoId;
        var kept = TweenEngine.Move(b.Transform, Vector3.One, 1f);
        TweenEngine.Sequence(ref chain).append(TweenEngine.Move(a.Transform, Vector3.One, 0.25f)).append(TweenEngine.Move(a.Transform, Vector3.Zero, 0.25f));
        TweenEngine.Cancel(a);
        Assert.False(TweenEngine.IsTweening(chain));
        Assert.False(TweenEngine.IsTweening(a));
        Assert.True(TweenEngine.IsTweening(kept.Id));

        TweenEngine.Value(a, 0f, 1f, 1f);
        SceneObject.DestroyImmediate(a);
        // Destroying a has already ended its tween, so this cancel finds nothing to stop and must
        // leave b's move counted.
        TweenEngine.Cancel(a);
        Assert.False(TweenEngine.IsTweening(a));
        Assert.Equal(1, TweenEngine.Count);

        EngineLoop.Reset();
        Assert.False(TweenEngine.IsTweening(b));
        var fresh = TweenEngine.Value(b, 0f, 1f, 1f);
        Assert.True(TweenEngine.IsTweening(b));
        TweenEngine.Cancel(b);
        Assert.False(TweenEngine.IsTweening(fresh.Id));
        // A reset that left an old tween in the count, or in b's list, would show here as a number
        // other than 0.
        Assert.Equal(0, TweenEngine.Count);
    }
}
