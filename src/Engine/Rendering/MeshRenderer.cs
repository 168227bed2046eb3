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

    internal static void ResetLive()
    {
        liveRenderers.Clear();
        enabledSinceLook.Clear();
    }

    static readonly List<MeshRenderer> enabledSinceLook = new();

    /// <summary>
    /// Set by a back end that wants <see cref="EnabledSinceLook"/>; off, nothing is kept (a headless run never looks).
    /// </summary>
    public static bool TrackEnabled { get; set; }

    /// <summary>
    /// Renderers enabled since the back end last called <see cref="ForgetEnabled"/>, live now or not: something
    /// readied at load and put away again (a shatter's pieces) can have its GPU side made before its first draw.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> EnabledSinceLook => enabledSinceLook;

    public static void ForgetEnabled() => enabledSinceLook.Clear();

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

    internal override void EngineEnable()
    {
        liveRenderers.Add(this);
        if (TrackEnabled) enabledSinceLook.Add(this);
    }
    internal override void EngineDisable() => liveRenderers.Remove(this);
}
