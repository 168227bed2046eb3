using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/>: material slot i draws sub-mesh i, and slots past
/// the last sub-mesh draw the last one again (an overlay pass). Live renderers are listed in <see cref="Live"/>.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    static readonly List<MeshRenderer> liveRenderers = new();
    MeshFilter? filter;

    internal static void ResetLive() => liveRenderers.Clear();

    /// <summary>Renderers enabled on active objects, for the back end.</summary>
    public static IReadOnlyList<MeshRenderer> Live => liveRenderers;

    /// <summary>The mesh filter on the same object, if any.</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    public Mesh? Mesh => Filter?.sharedMesh;

    internal override void EngineEnable() => liveRenderers.Add(this);
    internal override void EngineDisable() => liveRenderers.Remove(this);
}
