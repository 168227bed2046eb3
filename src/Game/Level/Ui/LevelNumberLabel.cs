using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.Ui;

namespace Game.Level.Ui;

/// <summary>
/// Writes "LEVEL n" into its labels when it starts: n is the loader's level (which keeps counting after the last
/// level, as the player does), or the scene's build index when no loader runs.
/// </summary>
public sealed class LevelNumberLabel : Behaviour
{
    public List<Text> labels = new();
    public string prefix = "LEVEL ";

    protected override void Start()
    {
        var n = LevelLoader.instance != null && LevelLoader.instance.IsAlive ? LevelLoader.level : SceneManager.ActiveScene.BuildIndex;
        var s = prefix + Math.Max(n, 0).ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels)
            if (label != null && label.IsAlive) label.text = s;
    }
}
