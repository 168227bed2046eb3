using Engine.Core;

namespace Engine.Cameras;

/// <summary>
/// A virtual camera whose view is the weighted blend of the virtual cameras on its direct children
/// (position, rotation, field of view, lens shift). Child i (in sibling order, counting only children that
/// hold a virtual camera) has weight i; missing weights are 0, negative ones count as 0, and the weights of
/// the live children are renormalised to sum to 1. With no weight on any live child, the first live child is
/// the view. The children's shakes are mixed too; a listener on the mixing camera adds its own. Its own lens, follow and look-at targets are not used, and its transform is never moved.
/// </summary>
public class MixingCamera : VirtualCamera
{
    public List<float> weights = new();

    readonly List<VirtualCamera> children = new();

    public float GetWeight(int index) => weights != null && index >= 0 && index < weights.Count ? weights[index] : 0f;

    public void SetWeight(int index, float weight)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), index, "Child weights are numbered from 0.");
        weights ??= new List<float>();
        while (weights.Count <= index) weights.Add(0f);
        weights[index] = weight;
    }

    /// <summary>The child virtual cameras, as numbered for the weights.</summary>
    public IReadOnlyList<VirtualCamera> ChildCameras
    {
        get { CollectChildren(); return children; }
    }

    void CollectChildren()
    {
        children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var cam = t.GetChild(i).Owner.GetComponent<VirtualCamera>();
            if (cam != null) children.Add(cam);
        }
    }

    internal override void ComputeState(float deltaTime, bool snapToTargets)
    {
        CollectChildren();
        var total = 0f;
        var any = false;
        var mixed = state;
        VirtualCamera? first = null;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsLive) continue;
            child.UpdateState(deltaTime);
            first ??= child;
            var w = GetWeight(i);
            if (!(w > 0f)) continue;
            total += w;
            // Folding each child in by its share of the running total gives the normalised weighted blend.
            mixed = any ? CameraState.Lerp(mixed, child.state, w / total) : child.state;
            any = true;
        }
        if (any) state = mixed;
        else if (first != null) state = first.state;
        else
        {
            state.Position = Transform.Position;
            state.Rotation = Transform.Rotation;
            state.Lens = lens;
            state.PositionCorrection = default;
        }
    }
}
