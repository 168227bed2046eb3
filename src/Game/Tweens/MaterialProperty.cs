using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Game.Tweens;

/// <summary>
/// One named property of one material, the target of the material tweens (a tween carries one object, and a
/// material property is two). Made once per material and name, then found again, so a warm start allocates nothing;
/// the pairs live exactly as long as their material.
/// </summary>
public sealed class MaterialProperty
{
    static readonly ConditionalWeakTable<Material, Dictionary<string, MaterialProperty>> known = new();

    public readonly Material material;
    public readonly string name;

    MaterialProperty(Material material, string name)
    {
        this.material = material;
        this.name = name;
    }

    /// <summary>The pair for <paramref name="material"/> and <paramref name="name"/>; null material or name fail naming <paramref name="operation"/>.</summary>
    public static MaterialProperty Of(Material material, string name, string operation)
    {
        TweenFamily.Check(material, operation);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"{operation} on '{material.Name}' needs a property name.", nameof(name));
        if (!known.TryGetValue(material, out var byName)) known.Add(material, byName = new Dictionary<string, MaterialProperty>(StringComparer.Ordinal));
        if (!byName.TryGetValue(name, out var p)) byName.Add(name, p = new MaterialProperty(material, name));
        return p;
    }

    public override string ToString() => $"{material.Name}'s {name}";
}
