/*
 * Times three small game components, each against a hand-written baseline in the same benchmark
 * class. In the first two classes the set-up builds 200 objects and runs two frames. Both
 * benchmarks then call the same `Move`, after which one loops over the transforms itself and the
 * other runs one engine frame. Positions, velocities and the frame counter carry over from call to
 * call, so each call continues the motion instead of restarting it. The spline class runs no
 * engine frames: it calls the component's layout directly and compares it with sampling the same
 * tracer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;
using Engine.Splines;
using Engine.Timing;
using Engine.Tweening;
using Game.Components;
using Game.Core;
using Game.Tweens;

namespace Engine.Bench.Components;

/// <summary>
/// 200 objects turning to face their way (<see cref="LastPos"/> + <see cref="LookForward"/>), moved a little each
/// frame along a circle: one engine frame, beside a hand-written loop doing the same maths on the same transforms
/// (the baseline), both with the same moves.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LookForwardBench
{
    const int Count = 200;
    const float Dt = 1f / 60f;
    readonly Transform[] objects = new Transform[Count];
    readonly Vector3[] last = new Vector3[Count];
    /// <summary>
    /// Latest direction of travel per object, written only when the object has moved.
    /// </summary>
    readonly Vector3[] nonZero = new Vector3[Count];
    readonly Quaternion[] vel = new Quaternion[Count];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        GameModule.Install();
        EngineLoop.IsPlaying = true;
        for (var i = 0; i < Count; i++)
        {
            var so = SceneObject.Create("o" + i, new Vector3(i, 0, 0));
            so.AddComponent<LookForward>();
            objects[i] = so.Transform;
            last[i] = so.Transform.Position;
        }
        // Two frames before timing, so first-frame work of the new components stays out of the
        // measurement.
        EngineLoop.RunFrames(2, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    void Move()
    {
        // The heading turns 0.05 rad a frame while the step is 0.05 long, so the path closes after
        // about 126 frames on a circle of radius about 1, and the objects stay near their start
        // however long the run.
        frame++;
        var a = frame * 0.05f;
        var step = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.05f;
        for (var i = 0; i < Count; i++) objects[i].Position += step;
    }

    [Benchmark(Baseline = true)]
    public void HandWritten()
    {
        Move();
        for (var i = 0; i < Count; i++)
        {
            var t = objects[i];
            var p = t.Position;
            var dir = p - last[i];
            // An object that has not moved gives no direction: normalising a zero vector would
            // yield NaN, so its rotation is left alone.
            if (dir.LengthSquared() <= 1e-15f) continue;
            nonZero[i] = dir;
            // The reference point advances only after more than 0.01 of travel, so slower movement
            // adds up: at 0.004 a frame the offset reads 0.004, 0.008, 0.012, and only then is it
            // reset. The 0.05 step used here resets it on each call.
            if (dir.Length() > 0.01f) last[i] = p;
            var goal = MathUtil.LookRotation(Vector3.Normalize(nonZero[i]), Vector3.UnitY);
            t.Rotation = GameUtil.SmoothDamp(t.Rotation, goal, ref vel[i], 0.04f, float.PositiveInfinity);
        }
    }

    [Benchmark]
    public void Components()
    {
        Move();
        EngineLoop.RunFrames(1, Dt);
    }
}

/// <summary>
/// 200 objects following moving targets with <see cref="FollowPosition"/> (damp, the whole position: one follow tween
/// each): one engine frame, beside a hand-written damp of the same transforms toward the same targets (the baseline).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FollowPositionBench
{
    const int Count = 200;
    const float Dt = 1f / 60f;
    readonly Transform[] objects = new Transform[Count];
    readonly Transform[] targets = new Transform[Count];
    /// <summary>
    /// Damping velocity per object, passed by ref so that it persists between calls.
    /// </summary>
    readonly Vector4[] vel = new Vector4[Count];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        GameModule.Install();
        EngineLoop.IsPlaying = true;
        for (var i = 0; i < Count; i++)
        {
            targets[i] = SceneObject.Create("t" + i, new Vector3(i, 0, 3)).Transform;
            var so = SceneObject.Create("o" + i, new Vector3(i, 0, 0));
            // Inactive while the fields are filled, so the component first becomes active with its
            // target and properties already set.
            so.SetActive(false);
            var f = so.AddComponent<FollowPosition>();
            f.target = targets[i];
            f.properties = FollowPosition.Property.PositionX | FollowPosition.Property.PositionY | FollowPosition.Property.PositionZ;
            so.SetActive(true);
            objects[i] = so.Transform;
        }
        EngineLoop.RunFrames(2, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    void Move()
    {
        frame++;
        // The steps sum to about 1 - cos(0.05 * frame), so the targets swing in Z between 3 and
        // about 5 and never drift away.
        var step = new Vector3(0f, 0f, MathF.Sin(frame * 0.05f) * 0.05f);
        for (var i = 0; i < Count; i++) targets[i].Position += step;
    }

    [Benchmark(Baseline = true)]
    public void HandWritten()
    {
        Move();
        for (var i = 0; i < Count; i++)
        {
            var t = objects[i];
            // The position is widened to four components with W zero at both ends, and W is
            // dropped again when writing back.
            var p = Smoothing.Damp(new Vector4(t.Position, 0f), new Vector4(targets[i].Position, 0f), ref vel[i], 0.2f, -1f, Dt);
            t.Position = new Vector3(p.X, p.Y, p.Z);
        }
    }

    [Benchmark]
    public void Components()
    {
        Move();
        EngineLoop.RunFrames(1, Dt);
    }
}

/// <summary>
/// <see cref="PlaceOnSpline"/> laying out 1,000 children along a curved path (its edit-time layout: gaps, counts,
/// places), beside evaluating the same path 1,000 times at the same percents (the baseline).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PlaceOnSplineBench
{
    const int Count = 1000;
    PlaceOnSpline place = null!;
    PathTracer tracer = null!;
    readonly PathSample sample = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var road = new SceneObject("path");
        var path = road.AddComponent<SplinePath>();
        path.SetPoints(new[] { new PathPoint(Vector3.Zero), new PathPoint(new Vector3(20, 0, 40)), new PathPoint(new Vector3(-10, 0, 90)), new PathPoint(new Vector3(0, 0, 140)) });
        tracer = road.AddComponent<PathTracer>();
        tracer.path = path;
        var so = new SceneObject("row");
        place = so.AddComponent<PlaceOnSpline>();
        place.tracer = tracer;
        // 2 * 5 * 100 = 1000, matching the number of children created below; change them together.
        place.count = new Vector3(2, 5, 100);
        for (var i = 0; i < Count; i++) new SceneObject("c", so.Transform);
        place.OnValidate();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public Vector3 Evaluate()
    {
        var sum = Vector3.Zero;
        // 100 places have 99 gaps, so index 0 falls on the start of the path and index 99 on its
        // full length.
        var step = tracer.MeasureLength(0, 1) / 99f;
        for (var i = 0; i < Count; i++)
        {
            // The index wraps every 100, so each of the 100 distances is evaluated ten times, once
            // per 2 * 5 cell. The one `sample` object is reused, which keeps allocation of samples
            // out of the baseline.
            tracer.Evaluate(tracer.Travel(0, step * (i % 100)), sample);
            sum += sample.Position;
        }
        // Returned so that the evaluations cannot be optimised away as unused.
        return sum;
    }

    [Benchmark]
    public void LayOut() => place.OnValidate();
}
