using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Gameplay;

/// <summary>Dresses a figure in one of <see cref="materials"/>, picked at random when it wakes, so a crowd from one template is mixed.</summary>
public sealed class FigureLook : Behaviour
{
    public List<Material> materials = new();

    readonly List<MeshRenderer> renderers = new();

    protected override void Awake()
    {
        if (materials.Count == 0) return;
        var m = materials[Rng.Range(0, materials.Count)];
        Owner.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r.sharedMaterials.Length > 0) r.sharedMaterials = new Material?[] { m };
        renderers.Clear();
    }
}
