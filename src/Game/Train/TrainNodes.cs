using Engine.Core;
using Engine.Logging;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Splines;

namespace Game.Train;

/// <summary>
/// Places the train's collider nodes along the trail every frame, node i at trail percent i / n, and tells a
/// trap where along the train a node sits. Runs after the trail's update (it comes after the trail's component
/// on the same object). The scene's singleton: the newest one wins.
/// </summary>
public sealed class TrainNodes : Behaviour
{
    [RequiredReference] public SplinePath? splineCPU;
    /// <summary>The cabin collider nodes, head end first; the train's colliders are their children.</summary>
    [RequiredReference] public List<Transform> nodes = new();
    public PathSample sampleT = new();
    public float evaluateDelta;
    public static TrainNodes? instance;

    bool warned;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }

    protected override void Start() => evaluateDelta = nodes.Count > 0 ? 1f / nodes.Count : 0f;

    protected override void LateUpdate() => PlaceNodes();

    public void PlaceNodes()
    {
        if (splineCPU == null || !splineCPU.IsAlive)
        {
            if (!warned) Log.Warning($"TrainNodes on '{Name}': splineCPU is not set; the collider nodes stay where they are.");
            warned = true;
            return;
        }
        var percent = 0f;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // One sample reused for every node: the frame allocates nothing.
            splineCPU.Evaluate(percent, sampleT);
            if (node != null && node.IsAlive) node.SetPositionAndRotation(sampleT.Position, sampleT.Rotation);
            percent += evaluateDelta;
        }
    }

    /// <summary>(index of the node) / (number of nodes); negative for a transform that is not a node.</summary>
    public float GetPercentByNode(Transform? node)
    {
        var n = nodes.Count;
        if (n == 0) return -1f;
        var i = node == null ? -1 : nodes.IndexOf(node);
        return (float)i / n;
    }
}
