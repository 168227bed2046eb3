using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Game.Core;

namespace Game.Train;

/// <summary>
/// Picks a random theme before the first frame and copies its materials' values into the materials the level
/// actually uses, so every object drawn with them changes look without a material being reassigned; the fog
/// colour is set too (whether or not the fog is on). The same level loaded again (a retry) keeps the theme it had,
/// so trying again looks like trying again.
/// </summary>
public sealed class TrainThemeManager : Behaviour
{
    public Material? buildingMatOrg;
    public Material? windowMatOrg;
    public Material? skyboxMatOrg;
    public TrainThemeData[] themeDatas = Array.Empty<TrainThemeData>();

    // The scene the last theme was picked in (its name and that load of it), and which theme it was.
    static string? keptScene;
    static Engine.Scenes.Scene? keptLoad;
    static int keptTheme;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState()
    {
        keptScene = null;
        keptLoad = null;
        keptTheme = 0;
    }

    protected override void Start() => Random();

    public void Random()
    {
        if (themeDatas == null || themeDatas.Length == 0)
        {
            Log.Warning($"TrainThemeManager on '{Name}': no themes; the level keeps its look.");
            return;
        }
        // A new load of the scene the last theme was picked for is a retry: same look. Anything else picks anew.
        var load = Owner.Scene;
        TrainThemeData theme;
        if (load.Name == keptScene && !ReferenceEquals(load, keptLoad) && keptTheme < themeDatas.Length) theme = themeDatas[keptTheme];
        else
        {
            theme = GameUtil.Random(themeDatas);
            keptTheme = Array.IndexOf(themeDatas, theme);
        }
        keptScene = load.Name;
        keptLoad = load;
        Copy(theme.buildingMat, buildingMatOrg);
        Copy(theme.windowMat, windowMatOrg);
        Copy(theme.skyboxMat, skyboxMatOrg);
        RenderSettings.For(Owner.Scene).fogColor = theme.fog;
    }

    static void Copy(Material? from, Material? into)
    {
        if (from != null && into != null) into.CopyPropertiesFromMaterial(from);
    }
}
