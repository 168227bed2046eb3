using Engine.SceneData;

namespace Game.Level;

/// <summary>
/// The levels the template level manager serves, in play order: a data-asset file
/// (<c>{"type": "LevelListData", "fields": {"levelList": ["Templates/Levels/Level01.template.json", …]}}</c>)
/// read with the scene files' value rules, so --validate names a missing or broken template by its index.
/// </summary>
public sealed class LevelListData
{
    // Fields of this type read its files (the scene reader runs this before it reads one).
    static LevelListData() => DataAssets.Register<LevelListData>();

    public List<SceneTemplate?> levelList = new();

    public SceneTemplate? this[int i] => levelList[i];
}
