using Engine.Core;
using Engine.Rendering;
using Game.Train;

namespace Game.World;

/// <summary>
/// Carries the theme the level's <see cref="TrainThemeManager"/> picked over to the rest of the world. A theme's
/// sky material holds, beside its gradient, the colours of the ground, the grass patches, the plants, the pavements,
/// the ambient light and the sun; once the manager has copied the sky (before the first frame is drawn), they are set on the
/// level's materials and light, so a night sky never hangs over a noon-lit meadow.
/// </summary>
public sealed class WorldTheme : Behaviour
{
    public const string GroundColor = "_GroundColor";
    public const string PatchColor = "_PatchColor";
    public const string NatureColor = "_NatureColor";
    public const string AmbientColor = "_AmbientColor";
    public const string SunColor = "_SunColor";
    public const string PavementColor = "_PavementColor";

    public TrainThemeManager? themeManager;
    public Material? groundMat;
    public Material? patchMat;
    public Material? natureMat;
    public Material? pavementMat;

    /// <summary>True once the picked theme has been carried over.</summary>
    public bool Applied { get; private set; }

    protected override void Update()
    {
        // The manager picks in its own start step; the first frame's update comes after every start step.
        if (!Applied) Apply();
    }

    public void Apply()
    {
        Applied = true;
        var sky = themeManager?.skyboxMatOrg;
        if (sky == null) return;
        Tint(sky, GroundColor, groundMat);
        Tint(sky, PatchColor, patchMat);
        Tint(sky, NatureColor, natureMat);
        Tint(sky, PavementColor, pavementMat);
        var settings = RenderSettings.For(Owner.Scene);
        if (sky.HasProperty(AmbientColor)) settings.ambientLight = sky.GetColor(AmbientColor);
        if (sky.HasProperty(SunColor)) settings.lightColor = sky.GetColor(SunColor);
        Enabled = false;
    }

    static void Tint(Material sky, string name, Material? into)
    {
        if (into != null && sky.HasProperty(name)) into.Color = sky.GetColor(name);
    }
}
