using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Splines;

namespace Game.Train;

/// <summary>
/// Holds the tail a trap cut off: its own path, a path mesh on it (cabins only, no head) and a mesh renderer
/// that the scene leaves disabled until a split shows it. Nothing moves its path afterwards, so the tail stays.
/// </summary>
public sealed class DisableTrainRenderer : Behaviour
{
    [RequiredReference] public PathMesh? splineMesh;
    [RequiredReference] public SplinePath? splineCPU;

    /// <summary>Shows the tail: enables the mesh renderer on this object.</summary>
    public void EnableMesh()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Enabled = true;
    }

    public bool IsShowing => GetComponent<MeshRenderer>() is { Enabled: true };
}
