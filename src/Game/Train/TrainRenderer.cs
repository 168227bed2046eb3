using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Splines;
using Engine.Timing;

namespace Game.Train;

/// <summary>
/// Keeps the trail: a path that starts at the head and runs back along the exact ground the head covered.
/// In each frame the head moved, a reference path is made of the head's new position followed by the previous
/// trail, and the trail's points are resampled on it <see cref="pointGap"/> apart; the part beyond the last point
/// falls away. The head rolls by its sideways step, and the roll travels back down the trail in the points'
/// normals, so the body leans in a wave. Runs after every Update (the follower, the steering and the tweens).
/// Invariant after each update: <see cref="nodes"/>[0] lies at the head and consecutive points are
/// <see cref="pointGap"/> apart along the reference path they were sampled from.
/// </summary>
public sealed class TrainRenderer : Behaviour
{
    [RequiredReference] public SplinePath? splineCPU;
    [RequiredReference] public SplinePath? splineREF;
    [RequiredReference] public PathMesh? splineMesh;
    [RequiredReference] public Transform? target;
    [RequiredReference] public TrainTarget? trainTarget;
    /// <summary>Degrees of roll per world unit of sideways motion in one frame (a frame of 1/60 s).</summary>
    public float rotFactor = 180f;
    const float RollFrame = 1f / 60f;
    public int pointCount = 20;
    public float pointGap = 0.5f;
    public float length;
    public List<PathPoint> nodes = new();
    public List<PathPoint> nodesRef = new();
    public PathPoint cacheNode;
    public float evaluateDistance;

    readonly PathSample sample = new();
    bool built;
    bool warned;

    protected override void Start() => Build();

    /// <summary>The straight initial trail towards world −z from the head (this object without one), and the mesh on it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Build()
    {
        if (!Ready()) return;
        var count = Math.Max(pointCount, 2);
        nodes.Clear();
        nodesRef.Clear();
        if (nodes.Capacity < count) nodes.Capacity = count;
        if (nodesRef.Capacity < count + 1) nodesRef.Capacity = count + 1;
        // From the head, where there is one: a level places the head by the follower's percent on the road, not
        // on this object, and a trail from elsewhere would fold the body back over itself until the head moved.
        var p = target != null && target.IsAlive ? target.Position : Transform.Position;
        for (var i = 0; i < count; i++)
        {
            var at = p + new Vector3(0f, 0f, -1f) * (i * pointGap);
            nodes.Add(new PathPoint(at));
            nodesRef.Add(new PathPoint(at));
        }
        nodesRef.Insert(0, new PathPoint(p));
        splineCPU!.SetPoints(nodes);
        splineREF!.SetPoints(nodesRef);
        splineCPU.Rebuild();
        splineREF.Rebuild();
        splineMesh!.Rebuild();
        length = splineCPU.MeasureLength(0, 1);
        built = true;
        var mesh = GetComponent<TrainSplineMesh>();
        if (mesh != null) mesh.UpdateMesh();
    }

    protected override void LateUpdate() => UpdateTrail();

    /// <summary>This frame's trail: nothing when the head has not moved, else shift, roll, resample and rebuild.</summary>
    public void UpdateTrail()
    {
        if (!built || !Ready()) return;
        var head = target!;
        var headPos = head.Position;
        if (!(Vector3.Distance(headPos, nodes[0].position) > 0f)) return;
        var count = nodes.Count;

        // The reference path: the previous trail, shifted back by one.
        for (var i = 0; i < count; i++)
        {
            cacheNode = nodesRef[i + 1];
            cacheNode.position = nodes[i].position;
            cacheNode.normal = nodes[i].normal;
            nodesRef[i + 1] = cacheNode;
        }

        // The roll replaces the head's rotation; it is not added to it. The sideways step is taken per 60 Hz frame, so
        // the lean (and the cabins' colliders, which lean with it) is the same at any frame rate.
        var dt = Time.DeltaTime;
        var step = dt > 0f ? trainTarget!.moveDelta * (RollFrame / dt) : 0f;
        var roll = step * rotFactor * (MathF.PI / 180f);
        head.Rotation = Quaternion.CreateFromAxisAngle(head.Forward, roll);

        cacheNode = nodesRef[0];
        cacheNode.position = headPos;
        cacheNode.normal = head.Up;
        nodesRef[0] = cacheNode;
        var refPath = splineREF!;
        refPath.SetPoints(nodesRef);
        refPath.Rebuild();

        evaluateDistance = 0f;
        for (var i = 0; i < count; i++)
        {
            var percent = refPath.Travel(0, evaluateDistance, true);
            refPath.Evaluate(percent, sample);
            cacheNode = nodes[i];
            cacheNode.position = sample.Position;
            cacheNode.normal = sample.Up;
            nodes[i] = cacheNode;
            evaluateDistance += pointGap;
        }
        splineCPU!.SetPoints(nodes);
        splineCPU.Rebuild();
        splineMesh!.Rebuild();
    }

    bool Ready()
    {
        if (splineCPU != null && splineCPU.IsAlive && splineREF != null && splineREF.IsAlive && splineMesh != null && splineMesh.IsAlive
            && target != null && target.IsAlive && trainTarget != null && trainTarget.IsAlive) return true;
        if (!warned)
        {
            warned = true;
            Log.Warning($"TrainRenderer on '{Name}': a reference (splineCPU, splineREF, splineMesh, target or trainTarget) is not set; the trail stays as it is.");
        }
        return false;
    }
}
