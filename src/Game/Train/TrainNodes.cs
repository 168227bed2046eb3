using Engine.Core;
using Engine.Logging;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Splines;

namespace Game.Train;

/// <summary>
/// Places the train's collider nodes along the trail every frame, node i at trail percent i / n, and tells a
/// trap where along the train a node sits. Runs after the trail's update (it comes after the trail's component
/// on the same object). The scene's singleton: the newest one wins. A node whose place lies behind the drawn
/// train (the trail's path mesh on the same object, when there is one) has its colliders off, so nothing the player
/// cannot see touches anything.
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
    PathMesh? drawn;
    Collider[][] nodeColliders = Array.Empty<Collider[]>();
    bool[] nodeOn = Array.Empty<bool>();

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }

    protected override void Start()
    {
        evaluateDelta = nodes.Count > 0 ? 1f / nodes.Count : 0f;
        drawn = GetComponent<PathMesh>();
        nodeColliders = new Collider[nodes.Count][];
        nodeOn = new bool[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            nodeColliders[i] = nodes[i] != null && nodes[i].IsAlive ? nodes[i].Owner.GetComponentsInChildren<Collider>(includeInactive: true) : Array.Empty<Collider>();
            nodeOn[i] = true;
        }
    }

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
            if (drawn != null && i < nodeOn.Length) ShowNode(i, percent < drawn.ClipEnd - 1e-4);
            percent += evaluateDelta;
        }
    }

    void ShowNode(int i, bool on)
    {
        if (nodeOn[i] == on) return;
        nodeOn[i] = on;
        foreach (var c in nodeColliders[i]) if (c.IsAlive) c.Enabled = on;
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
