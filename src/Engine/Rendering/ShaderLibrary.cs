using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The shaders materials can name. The built-in ones are always there; a module may register more
/// (with GLSL of the same name in the back end).
/// </summary>
public static class ShaderLibrary
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string Sky = "Sky";
    public const string Highlight = "Highlight";
    /// <summary>Highlight keyword: the band runs along the object's own diagonal instead of its texture's u axis.</summary>
    public const string BandObjectKeyword = "BAND_OBJECT";
    /// <summary>Highlight float: the object's size along that diagonal, in its own units.</summary>
    public const string BandSize = "BAND_SIZE";

    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    public const string EmissionColor = "_EmissionColor";
    public const string RimColor = "_RimColor";
    public const string RimPower = "_RimPower";
    public const string RimKeyword = "DR_RIM_ON";
    public const string SkyHorizonColor = "_HorizonColor";
    public const string SkyGroundColor = "_GroundColor";
    public const string SkyGroundHeight = "_GroundHeight";

    static readonly Dictionary<string, ShaderDescription> shaders = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        Register(new ShaderDescription(Lit, new[]
        {
            ShaderProperty.Color(BaseColor, Color.White),
            ShaderProperty.Texture(BaseMap),
            ShaderProperty.Color(EmissionColor, Color.Black),
            ShaderProperty.Color(RimColor, new Color(1f, 1f, 1f)),
            ShaderProperty.Float(RimPower, 2.5f),
        }, new[] { RimKeyword }));
        Register(new ShaderDescription(Unlit, new[]
        {
            ShaderProperty.Color(BaseColor, Color.White),
            ShaderProperty.Texture(BaseMap),
        }, Array.Empty<string>()));
        Register(new ShaderDescription(Sky, new[]
        {
            ShaderProperty.Color("_TopColor", new Color(0.23f, 0.47f, 0.85f)),
            ShaderProperty.Color(SkyHorizonColor, new Color(0.85f, 0.9f, 0.95f)),
            ShaderProperty.Color("_BottomColor", new Color(0.55f, 0.6f, 0.65f)),
            ShaderProperty.Float("_Exponent", 0.6f),
            // A ground colour with alpha above 0 draws an endless lit, fogged ground plane below the horizon,
            // so the world reaches the horizon instead of ending at the ground mesh's edge.
            ShaderProperty.Color(SkyGroundColor, new Color(0f, 0f, 0f, 0f)),
            ShaderProperty.Float(SkyGroundHeight, 0f),
        }, Array.Empty<string>()));
        Register(new ShaderDescription(Highlight, new[]
        {
            ShaderProperty.Color("MAIN_COLOR", new Color(1f, 1f, 1f, 0.6f)),
            ShaderProperty.Float("EDGE_1", 0f),
            ShaderProperty.Float("EDGE_2", 1f),
            ShaderProperty.Float("TEXTURE_OFFSET", 0f),
            ShaderProperty.Float("TEXTURE_ROTATION", 0f),
            ShaderProperty.Float(BandSize, 1f),
            ShaderProperty.Texture(BaseMap),
        }, new[] { BandObjectKeyword }, Transparent: true));
    }

    public static void Register(ShaderDescription description) => shaders[description.Name] = description;

    public static ShaderDescription? Find(string name) => shaders.TryGetValue(name, out var d) ? d : null;

    public static IEnumerable<string> Names => shaders.Keys;

    internal static Vector4 DefaultScaleOffset => new(1, 1, 0, 0);
}
