/*
 * Measures one tween-engine update against a hand-written loop over equivalent work. Setup must
 * run first: it starts each engine tween and fills the matching slot of the plain array with the
 * same easing, duration and end values. The two benchmarks then advance their own state, one
 * inside the engine and one in the entries, so progress carries over from call to call. They write
 * to separate transforms but share one value callback.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Bench.Tweening;

/// <summary>
/// One frame of 500 running tweens (moves, scales, local turns and value tweens with update callbacks,
/// easings cycled through every curve), beside a plain loop that computes the same eased values for 500
/// entries in an array and writes them to the same transforms and callbacks. <see cref="Mix"/> runs the four
/// kinds together, or 500 float tweens alone, or 500 position tweens alone, so each kind's cost is measured.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TweenBench
{
    const int Count = TweenEngine.Capacity;
    /// <summary>
    /// Each object pair carries four tweens, so Count has to divide by 4 for every slot of the
    /// array to be filled.
    /// </summary>
    const int Objects = Count / 4;

    /// <summary>
    /// The order matters: a mixed run casts the inner loop index 0 to 3 straight to this enum.
    /// </summary>
    enum Kind { Move, Scale, Turn, Value }

    sealed class Entry
    {
        public Kind kind;
        public Transform t = null!;
        public TweenEase ease;
        /// <summary>
        /// Turn and Value use only the X of these vectors, for degrees and for the plain number.
        /// </summary>
        public Vector3 from, to, axis;
        public Quaternion start;
        public float time, passed;
        public bool back;
        public Action<float> onUpdate = null!;
    }

    public enum Kinds { Mixed, Float, Position }

    [Params(Kinds.Mixed, Kinds.Float, Kinds.Position)]
    public Kinds Mix;

    readonly Entry[] plain = new Entry[Count];
    float sink;
    float dt;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var eases = Enum.GetValues<TweenEase>();
        Action<float> onValue = v => sink += v;
        for (var i = 0; i < Objects; i++)
        {
            var tweened = new SceneObject("t" + i).Transform;
            var baseline = new SceneObject("b" + i).Transform;
            for (var k = 0; k < 4; k++)
            {
                var n = i * 4 + k;
                var ease = eases[n % eases.Length];
                // Durations run from 1 to 2.5 seconds so that turnarounds are spread out; n = 5
                // gives 2.25.
                var time = 1f + (n % 7) * 0.25f;
                var to = new Vector3(n % 5, 1 + n % 3, n % 11);
                var kind = Mix switch { Kinds.Float => Kind.Value, Kinds.Position => Kind.Move, _ => (Kind)k };
                var d = kind switch
                {
                    Kind.Move => TweenEngine.Move(tweened, to, time),
                    Kind.Scale => TweenEngine.Scale(tweened, Vector3.One * 2f, time),
                    Kind.Turn => TweenEngine.RotateAroundLocal(tweened, Vector3.UnitY, 180f, time),
                    _ => TweenEngine.Value(tweened.Owner, 0f, 10f, time).SetOnUpdate(onValue),
                };
                d.SetEase(ease).SetLoopPingPong();
                plain[n] = new Entry
                {
                    kind = kind, t = baseline, ease = ease, time = time, onUpdate = onValue,
                    from = kind == Kind.Scale ? Vector3.One : Vector3.Zero,
                    to = kind switch { Kind.Scale => Vector3.One * 2f, Kind.Turn => new Vector3(180f, 0, 0), Kind.Value => new Vector3(10f, 0, 0), _ => to },
                    axis = Vector3.UnitY, start = Quaternion.Identity,
                };
            }
        }
        EngineLoop.RunFrames(3);
        dt = 1f / 60f;
        // A tween that was refused or has already ended would make the comparison unequal, so
        // setup fails instead.
        if (TweenEngine.Count != Count) throw new InvalidOperationException($"{TweenEngine.Count} tweens running, expected {Count}.");
    }

    [Benchmark(Baseline = true)]
    public void PlainArray()
    {
        var a = plain;
        for (var i = 0; i < a.Length; i++)
        {
            var e = a[i];
            e.passed += dt;
            // Subtracting keeps the overshoot, and once is enough because dt is far below the
            // shortest duration. With time 1, passed 1.01 becomes 0.01 and the direction flips,
            // giving r = 0.99 below.
            if (e.passed >= e.time) { e.passed -= e.time; e.back = !e.back; }
            var r = e.passed / e.time;
            if (e.back) r = 1f - r;
            var k = Easing.Evaluate(e.ease, r);
            switch (e.kind)
            {
                case Kind.Move: e.t.Position = e.from + (e.to - e.from) * k; break;
                case Kind.Scale: e.t.LocalScale = e.from + (e.to - e.from) * k; break;
                case Kind.Turn: e.t.LocalRotation = e.start * Quaternion.CreateFromAxisAngle(e.axis, e.to.X * k * MathUtil.Deg2Rad); break;
                default: e.onUpdate(e.from.X + (e.to.X - e.from.X) * k); break;
            }
        }
    }

    [Benchmark]
    public void TweenEngineFrame() => TweenEngine.Update();
}
