using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Gameplay;

/// <summary>Gives a figure one of <see cref="models"/>, picked at random when it wakes, so a crowd from one template is mixed.</summary>
public sealed class FigureLook : Behaviour
{
    public List<Mesh> models = new();
    /// <summary>The filter whose mesh is swapped; the first one below this object when unset.</summary>
    public MeshFilter? filter;

    protected override void Awake()
    {
        if (models.Count == 0) return;
        var f = filter != null && filter.IsAlive ? filter : GetComponentInChildren<MeshFilter>(includeInactive: true);
        if (f != null) f.sharedMesh = models[Rng.Range(0, models.Count)];
    }
}
