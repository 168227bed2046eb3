using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace Sandbox;

/// <summary>Moves a highlight band across its renderer's own material, over and over.</summary>
public sealed class HighlightSweep : Behaviour
{
    public float period = 2f;
    Material? material;
    float t;

    protected override void Start()
    {
        // The band is the last slot, drawn over the object's own material.
        var r = GetComponent<MeshRenderer>();
        if (r != null && r.MaterialCount > 0) material = r.InstanceAt(r.MaterialCount - 1);
    }

    protected override void Update()
    {
        if (material == null) return;
        t = (t + Time.DeltaTime / period) % 1f;
        material.SetFloat("EDGE_1", t * 1.4f - 0.4f);
        material.SetFloat("EDGE_2", t * 1.4f - 0.15f);
    }
}
