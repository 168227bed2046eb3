using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Game.Gameplay;

namespace Game.Options;

/// <summary>
/// The colour-blind-safe look. The road's models carry their colours in their vertices, one shared material over
/// all, so the look recolours the generated meshes themselves (every renderer of a model changes at once, those
/// spawned later too): hazards (blocks, traps, blades) go dark, keeping their white and yellow stripes, so they read
/// as dark striped shapes; passengers take a light palette of hues apart for the common colour-vision deficiencies
/// (yellow, sky blue, orange, white, pale pink), so they read as bright figures. The standard look puts every
/// colour back. Applied on each level's load (<see cref="ColourLookApplier"/>) and when the setting changes.
/// </summary>
public static class ColourLook
{
    public static readonly string[] HazardMeshes = { PropModels.BlockName, PropModels.TrapName, PropModels.BladeName };

    /// <summary>Light hues told apart without red against green: yellow, sky blue, orange, white, pale pink.</summary>
    public static readonly Color[] SafePassengerColors =
    {
        new(0.94f, 0.89f, 0.26f), new(0.34f, 0.71f, 0.91f), new(0.90f, 0.62f, 0f), new(0.97f, 0.97f, 0.97f), new(0.96f, 0.70f, 0.84f),
    };

    /// <summary>How dark a hazard's body goes (its stripes stay).</summary>
    public const float HazardShade = 0.3f;

    static readonly ConditionalWeakTable<Mesh, Color32[]> originals = new();

    /// <summary>Puts the look the setting asks for on every generated hazard and passenger model.</summary>
    public static void Apply() => Apply(PlayerOptions.SafeColourLook);

    public static void Apply(bool safe)
    {
        foreach (var name in HazardMeshes)
            if (MeshRegistry.TryGet(name, out var mesh)) Recolour(mesh, safe, static c => Luminance(c) > 0.7f ? c : Shade(c, HazardShade));
        for (var i = 0; i < GameplayModels.PassengerColors.Length; i++)
        {
            if (!MeshRegistry.TryGet(GameplayModels.PassengerName + i, out var mesh)) continue;
            var body = GameplayModels.PassengerColors[i].ToColor32();
            var safeBody = SafePassengerColors[i % SafePassengerColors.Length].ToColor32();
            Recolour(mesh, safe, c => c.Equals(body) ? safeBody : c);
        }
    }

    static void Recolour(Mesh mesh, bool safe, Func<Color32, Color32> map)
    {
        var colours = mesh.Colors;
        var n = Math.Min(mesh.VertexCount, colours.Length);
        if (!originals.TryGetValue(mesh, out var kept))
        {
            if (!safe) return;
            kept = colours[..n];
            originals.Add(mesh, kept);
        }
        var changed = false;
        for (var i = 0; i < n && i < kept.Length; i++)
        {
            var want = safe ? map(kept[i]) : kept[i];
            if (colours[i].Equals(want)) continue;
            colours[i] = want;
            changed = true;
        }
        if (changed) mesh.MarkChanged();
    }

    static float Luminance(Color32 c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    static Color32 Shade(Color32 c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}

/// <summary>Puts the colour look on the level's models as the level loads, and again when the setting changes.</summary>
public sealed class ColourLookApplier : Behaviour
{
    int seen = -1;

    protected override void Update()
    {
        if (seen == PlayerOptions.Version) return;
        seen = PlayerOptions.Version;
        ColourLook.Apply();
    }
}
