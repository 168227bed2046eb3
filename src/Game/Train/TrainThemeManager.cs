using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Game.Core;

namespace Game.Train;

/// <summary>
/// Picks a random theme before the first frame and copies its materials' values into the materials the level
/// actually uses, so every object drawn with them changes look without a material being reassigned; the fog
/// colour is set too (whether or not the fog is on).
/// </summary>
public sealed class TrainThemeManager : Behaviour
{
    public Material? buildingMatOrg;
    public Material? windowMatOrg;
    public Material? skyboxMatOrg;
    public TrainThemeData[] themeDatas = Array.Empty<TrainThemeData>();

    protected override void Start() => Random();

    public void Random()
    {
        if (themeDatas == null || themeDatas.Length == 0)
        {
            Log.Warning($"TrainThemeManager on '{Name}': no themes; the level keeps its look.");
            return;
        }
        var theme = GameUtil.Random(themeDatas);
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
