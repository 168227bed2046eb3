using Engine.Rendering;

namespace Game.Train;

/// <summary>One colour theme of a level: the materials whose values replace the level's, and the fog colour.</summary>
public struct TrainThemeData
{
    public Material? buildingMat;
    public Material? windowMat;
    public Material? skyboxMat;
    public Color fog;
}
