using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.Ui;

namespace Game.Level.Ui;

/// <summary>
/// Writes "LEVEL n" into its labels when it starts: n is the number of the level the loader loaded (which keeps
/// counting after the last level, as the player does; a replay after a win still shows the level replayed), or
/// the template level manager's (its template index + 1), or the scene's build index when neither has loaded one; a
/// scene outside the build list shows the prefix alone. An endless level shows "ENDLESS n", its place in the run.
/// </summary>
public sealed class LevelNumberLabel : Behaviour
{
    public List<Text> labels = new();
    public string prefix = "LEVEL ";
    public string endlessPrefix = "ENDLESS ";

    protected override void Start()
    {
        var s = Number() is var n && n >= 1 ? prefix + n.ToString(CultureInfo.InvariantCulture) : prefix.Trim();
        // "SEED:N": the place is what the player counts; the seed is on the start screen's title.
        if (SceneManager.FindObjectOfType<LevelHeader>() is { endless: { Length: > 0 } endless } && endless.IndexOf(':') is var colon and > 0)
            s = endlessPrefix + endless[(colon + 1)..];
        foreach (var label in labels)
            if (label != null && label.IsAlive) label.text = s;
    }

    // A level opened straight from its file (a designer's run) has no build index: its entry in the build
    // list is found by name; a scene outside the list has no number.
    static int Number()
    {
        var loader = LevelLoader.instance;
        if (loader != null && loader.IsAlive && loader.currentLevel > 0) return loader.currentLevel;
        // A level served from the template list counts its templates from 1.
        if (LevelManager.current is { } manager && manager.IsAlive && manager.currentLevel > 0) return manager.currentLevel;
        var scene = SceneManager.ActiveScene;
        return scene.BuildIndex >= 1 ? scene.BuildIndex : SceneManager.IndexOf(scene.Name);
    }
}
