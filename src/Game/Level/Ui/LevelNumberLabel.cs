using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.Ui;

namespace Game.Level.Ui;

/// <summary>
/// Writes "LEVEL n" into its labels when it starts: n is the number of the level the loader loaded (which keeps
/// counting after the last level, as the player does; a replay after a win still shows the level replayed), or
/// the scene's build index when no loader has loaded one.
/// </summary>
public sealed class LevelNumberLabel : Behaviour
{
    public List<Text> labels = new();
    public string prefix = "LEVEL ";

    protected override void Start()
    {
        var loader = LevelLoader.instance;
        var n = loader != null && loader.IsAlive && loader.currentLevel > 0 ? loader.currentLevel : SceneManager.ActiveScene.BuildIndex;
        var s = prefix + Math.Max(n, 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels)
            if (label != null && label.IsAlive) label.text = s;
    }
}
