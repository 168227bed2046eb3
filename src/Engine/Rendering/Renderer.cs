using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws its object with one material per slot. <see cref="sharedMaterials"/> are the materials the scene
/// assigned (possibly used by many renderers); <see cref="Material"/> and <see cref="Materials"/> give
/// per-renderer copies, made on first access, that replace the shared ones in this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    /// <summary>One material per slot, as set by the scene.</summary>
    public Material?[] sharedMaterials = Array.Empty<Material?>();

    /// <summary>
    /// Multiplied into the vertex colours of this renderer only, without a material copy: renderers that
    /// differ only in tint (passengers in several colours) still share their material and draw together.
    /// </summary>
    public Color tint = Color.White;

    [JsonIgnore]
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of slot 0 (made on first access; assigning sets the slot as is).</summary>
    [JsonIgnore]
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? InstanceAt(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot (made on first access). The array is the renderer's: write slots into it freely.</summary>
    [JsonIgnore]
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++) InstanceAt(i);
            return sharedMaterials;
        }
        set => sharedMaterials = value ?? Array.Empty<Material?>();
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>The per-renderer copy of one slot, made on first access.</summary>
    public Material? InstanceAt(int slot)
    {
        var m = sharedMaterials[slot];
        if (m == null || ReferenceEquals(m.InstanceOwner, this)) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)", InstanceOwner = this };
        sharedMaterials[slot] = copy;
        return copy;
    }
}
