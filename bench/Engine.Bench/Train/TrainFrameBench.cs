using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Splines;
using Game.Input;
using Game.Train;

namespace Engine.Bench.Train;

/// <summary>
/// One frame of the moving train with 10 cabins, as a level lays it out (the train template's settings): the
/// follower carries the head along a long road, the steering smooths toward a swinging drag, the trail shifts
/// and rebuilds both paths, resamples its points, the drawn train rebuilds (head + 9 cabins of the game's own
/// models) and the collider nodes are placed. It runs as a whole engine frame with nothing else in the scene.
/// The baseline is a plain loop doing the same amount of raw work: it copies the drawn train's vertex count
/// (positions, normals, colours, uvs, indices) and makes as many cubic evaluations as the frame evaluates the
/// trail (both paths' arc-length tables, the resampling, the mesh's rings and the nodes).
/// <see cref="TrainWork"/> is the train's own work alone (the claim beside the baseline): the head steps on and
/// steers, the trail updates, the nodes are placed. <see cref="MovingTrainFrame"/> adds the rest of an engine
/// frame (input, physics step, tweens, cameras) around the same work.
/// </summary>
[MemoryDiagnoser]
[MedianColumn, MinColumn]
// More iterations than a short run, and the minimum beside the mean: the machine is shared and the mean is noisy.
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class TrainFrameBench
{
    const int Cabins = 10;
    const int Points = 24;
    const int NodeCount = 10;

    TrainSplineMesh mesh = null!;
    TrainRenderer trail = null!;
    TrainTarget steering = null!;
    TrainNodes nodes = null!;
    Transform headRoot = null!;
    float xVel;
    Vector3[] raw = Array.Empty<Vector3>();
    Mesh head = null!, cabin = null!, copy = null!;
    int evaluations;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        head = TrainModels.Head();
        cabin = TrainModels.Cabin();
        using (ActivationBatch.Begin())
        {
            var road = new SceneObject("Road").AddComponent<SplinePath>();
            road.points.Add(new PathPoint(Vector3.Zero));
            road.points.Add(new PathPoint(new Vector3(0, 0, 100_000)));
            var root = new SceneObject("Train");
            var headRoot = new SceneObject("Head Root", root.Transform);
            var input = new SceneObject("Input Target", headRoot.Transform);
            var headObj = new SceneObject("Head", input.Transform);
            var trail = new SceneObject("Trail", root.Transform);
            var refPath = new SceneObject("Trail Reference", trail.Transform).AddComponent<SplinePath>();
            var tail = new SceneObject("Tail", root.Transform);

            var follower = headRoot.AddComponent<PathFollower>();
            follower.SetPath(road);
            follower.speed = 6f;
            follower.following = true;
            var target = headRoot.AddComponent<TrainTarget>();
            target.follower = follower;
            target.inputTarget = input.Transform;
            target.xRange = new Vector2(-1.5f, 1.5f);

            var path = trail.AddComponent<SplinePath>();
            var pm = trail.AddComponent<PathMesh>();
            pm.path = path;
            pm.keySpace = PathKeySpace.ClipRange;
            pm.autoRebuild = false;
            pm.vertexCapacity = 12000;
            pm.channels.Add(new PathMeshChannel(cabin, Cabins - 1, 0.1) { scale = new Vector3(1, 1, 0.9f), reverse = true });
            pm.channels.Add(new PathMeshChannel(head, 1, 0, 0.125) { reverse = true });
            pm.sizeKeys.Add(new PathMeshSizeKey(0, 0, 0) { blend = 0.5f });
            pm.sizeKeys.Add(new PathMeshSizeKey(0, 0, 0) { blend = 0.15f });
            trail.AddComponent<MeshFilter>();
            trail.AddComponent<MeshRenderer>();
            var renderer = trail.AddComponent<TrainRenderer>();
            renderer.splineCPU = path;
            renderer.splineREF = refPath;
            renderer.splineMesh = pm;
            renderer.target = headObj.Transform;
            renderer.trainTarget = target;
            renderer.pointCount = Points;
            mesh = trail.AddComponent<TrainSplineMesh>();
            mesh.splineMesh = pm;
            mesh.splineCPU = path;
            mesh.cabinCount = Cabins;
            var nodes = trail.AddComponent<TrainNodes>();
            nodes.splineCPU = path;
            for (var i = 0; i < NodeCount; i++) nodes.nodes.Add(new SceneObject("Node " + i, root.Transform).Transform);

            var tailPath = tail.AddComponent<SplinePath>();
            var tailMesh = tail.AddComponent<PathMesh>();
            tailMesh.path = tailPath;
            tailMesh.autoRebuild = false;
            mesh.disabledTrain = tail.AddComponent<DisableTrainRenderer>();
            mesh.disabledTrain.splineMesh = tailMesh;
            mesh.disabledTrain.splineCPU = tailPath;
        }
        // Run in: the trail fills with motion and every buffer reaches its size.
        for (var i = 0; i < 240; i++) Frame();
        trail = mesh.GetComponent<TrainRenderer>()!;
        steering = trail.trainTarget!;
        nodes = mesh.GetComponent<TrainNodes>()!;
        headRoot = steering.Transform;

        var drawn = mesh.splineMesh!.Mesh!;
        // The measured frame must be the real one: the head has run on and the body is head + 9 cabins.
        var headAt = mesh.GetComponent<TrainRenderer>()!.target!.Position;
        if (headAt.Z < 20f || drawn.VertexCount != head.VertexCount + (Cabins - 1) * cabin.VertexCount)
            throw new InvalidOperationException($"the train is not running as measured: head at {headAt}, {drawn.VertexCount} vertices");
        copy = new Mesh("copy", drawn.VertexCount, drawn.IndexCount, dynamic: true);
        raw = new Vector3[Points + 1];
        var trailPath = mesh.splineCPU!;
        var segments = trailPath.SegmentCount + mesh.GetComponent<TrainRenderer>()!.splineREF!.SegmentCount;
        evaluations = (int)(segments * trailPath.resolution) + Points + Rings(head) + (Cabins - 1) * Rings(cabin) + NodeCount;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    static int Rings(Mesh m)
    {
        var zs = new HashSet<float>();
        for (var i = 0; i < m.VertexCount; i++) zs.Add(m.Vertices[i].Z);
        return zs.Count;
    }

    void Frame()
    {
        frame++;
        GameInput.Drag.instance.slideRatio = new Vector2(0.5f + 0.4f * MathF.Sin(frame * 0.05f), 0.5f);
        EngineLoop.RunFrame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public float PlainCopyAndCubicEvaluations()
    {
        frame++;
        for (var i = 0; i < raw.Length; i++) raw[i] = new Vector3(MathF.Sin(i * 0.25f + frame * 0.01f), 0, -0.5f * i);
        var acc = 0f;
        var segs = raw.Length - 1;
        for (var k = 0; k < evaluations; k++) acc += CatmullRom(raw, (float)k / evaluations * segs).X;

        var src = mesh.splineMesh!.Mesh!;
        var n = src.VertexCount;
        var shift = new Vector3(0, 0, acc * 1e-6f);
        var sv = src.Vertices.AsSpan(0, n);
        var dv = copy.Vertices.AsSpan(0, n);
        for (var v = 0; v < n; v++) dv[v] = sv[v] + shift;
        Array.Copy(src.Normals, copy.Normals, n);
        Array.Copy(src.Colors, copy.Colors, n);
        Array.Copy(src.Uvs, copy.Uvs, n);
        var si = src.Indices.AsSpan(0, src.IndexCount);
        var di = copy.Indices.AsSpan(0, src.IndexCount);
        for (var i = 0; i < si.Length; i++) di[i] = (ushort)(si[i] + 1);
        copy.VertexCount = n;
        copy.IndexCount = src.IndexCount;
        copy.MarkChanged();
        return acc + copy.Vertices[0].X;
    }

    [Benchmark]
    public int TrainWork()
    {
        frame++;
        // The head is stepped here, not by the follower (no engine frame runs in this benchmark).
        headRoot.Position += new Vector3(0f, 0f, 0.1f);
        var input = steering.inputTarget!;
        var local = input.LocalPosition;
        var goal = 1.5f * MathF.Sin(frame * 0.05f);
        var x1 = TrainTarget.SmoothX(local.X, goal, ref xVel, steering.dampX, 1f / 60f);
        steering.moveDelta = x1 - local.X;
        input.LocalPosition = new Vector3(x1, local.Y, local.Z);
        trail.UpdateTrail();
        nodes.PlaceNodes();
        return mesh.splineMesh!.Mesh!.VertexCount;
    }

    [Benchmark]
    public int MovingTrainFrame()
    {
        Frame();
        return mesh.splineMesh!.Mesh!.VertexCount;
    }

    static Vector3 CatmullRom(Vector3[] p, float u)
    {
        var n = p.Length;
        var i = Math.Clamp((int)u, 0, n - 2);
        var t = u - i;
        var p0 = p[Math.Max(i - 1, 0)];
        var p1 = p[i];
        var p2 = p[i + 1];
        var p3 = p[Math.Min(i + 2, n - 1)];
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
