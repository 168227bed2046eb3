using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Text placed in the world at its object's position, in the game's font. <see cref="fontSize"/> is the line
/// height in world units (times the object's scale). Facing the camera, the text turns with the view; otherwise
/// it lies in the object's XY plane, read from its back (-Z) side, like a sign facing the camera that looks
/// along +Z. Vertically the line is centred on the position.
/// </summary>
public sealed class TextLabel : Behaviour
{
    static readonly List<TextLabel> liveLabels = new();

    public string text = "";
    public float fontSize = 1f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public bool faceCamera = true;
    public TextEffect effect = TextEffect.None;
    public Color effectColor = new(0.1f, 0.11f, 0.16f, 0.85f);
    /// <summary>How far the outline or shadow reaches, as a fraction of the font size.</summary>
    public float effectSize = 0.06f;

    internal static void ResetLive() => liveLabels.Clear();

    /// <summary>Labels enabled on active objects, for the back end.</summary>
    public static IReadOnlyList<TextLabel> Live => liveLabels;

    /// <summary>Back-end data (the glyphs of the last text drawn); Engine code never reads it.</summary>
    [JsonIgnore]
    public object? GpuData { get; set; }

    /// <summary>The same as <see cref="text"/>, for code that treats labels as a text property.</summary>
    [JsonIgnore]
    public string Text { get => text; set => text = value ?? ""; }

    internal override void EngineEnable() => liveLabels.Add(this);
    internal override void EngineDisable() => liveLabels.Remove(this);
}
