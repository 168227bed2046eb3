using Engine.Core;
using Engine.PostProcessing;
using Engine.Rendering;
using Game.Train;

namespace Game.World;

/// <summary>
/// Carries the theme the level's <see cref="TrainThemeManager"/> picked over to the rest of the world. A theme's
/// sky material holds, beside its gradient, the colours of the ground, the grass patches, the plants, the pavements,
/// the ambient light and the sun; once the manager has copied the sky (before the first frame is drawn), they are set on the
/// level's materials and light, so a night sky never hangs over a noon-lit meadow. Each theme may have its own
/// global look (<see cref="themeLooks"/>, in the manager's theme order): the picked one is switched on and the
/// others off, so the four themes grade the view differently (warm sunset, cool night, candy pinks).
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
    public PostProcessVolume?[] themeLooks = Array.Empty<PostProcessVolume?>();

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
        var picked = PickedTheme(sky);
        for (var i = 0; i < themeLooks.Length; i++)
            if (themeLooks[i] is { } look && look.IsAlive) look.Enabled = i == picked;
        Tint(sky, GroundColor, groundMat);
        Tint(sky, PatchColor, patchMat);
        Tint(sky, NatureColor, natureMat);
        Tint(sky, PavementColor, pavementMat);
        var settings = RenderSettings.For(Owner.Scene);
        if (sky.HasProperty(AmbientColor)) settings.ambientLight = sky.GetColor(AmbientColor);
        if (sky.HasProperty(SunColor)) settings.lightColor = sky.GetColor(SunColor);
        Enabled = false;
    }

    // The manager keeps no record of its pick: the theme is the one whose sky the level's sky now matches.
    int PickedTheme(Material sky)
    {
        var themes = themeManager!.themeDatas;
        for (var i = 0; i < themes.Length; i++)
            if (themes[i].skyboxMat is { } m && Same(m, sky, "_TopColor") && Same(m, sky, "_HorizonColor")) return i;
        return -1;
    }

    static bool Same(Material a, Material b, string name) =>
        a.HasProperty(name) == b.HasProperty(name) && (!a.HasProperty(name) || a.GetColor(name) == b.GetColor(name));

    static void Tint(Material sky, string name, Material? into)
    {
        if (into != null && sky.HasProperty(name)) into.Color = sky.GetColor(name);
    }
}
