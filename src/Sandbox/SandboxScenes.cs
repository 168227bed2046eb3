using Engine.SceneData;
using Engine.Scenes;

namespace Sandbox;

/// <summary>
/// The scenes <c>--scene NAME</c> opens by name, one row each: the sandbox file, and the scenes built in
/// code (500 objects are clearer as a loop than as a file). A new sandbox adds its row here.
/// </summary>
public static class SandboxScenes
{
    /// <summary>The scene for looking at the renderer (lit models, fog, sky, a label, a ring and a line).</summary>
    public const string SandboxName = "sandbox";

    /// <summary>The sandbox file under the content folder.</summary>
    public static string SandboxPath => Path.Combine(Assets.ContentRoot, "Scenes", "Sandbox.scene.json");

    /// <summary>Every mesh deformer kind side by side, one prop each.</summary>
    public const string DeformersName = "deformers";

    public static string DeformersPath => Path.Combine(Assets.ContentRoot, "Scenes", "Sandbox", "Deformers.scene.json");

    /// <summary>The input kit's scene: stick, swipe, buffered jump and the finger cursor.</summary>
    public const string InputName = "input";
    public static string InputPath => Path.Combine(Assets.ContentRoot, "Scenes", "Sandbox", "Input.scene.json");

    /// <summary>The property tween families at work on shapes, sprites, bodies, labels, materials and shaped images.</summary>
    public const string TweensName = "tweens";

    public static string TweensPath => Path.Combine(Assets.ContentRoot, "Scenes", "Sandbox", "Tweens.scene.json");

    static readonly (string Name, Func<BuildEntry> Entry)[] Rows =
    {
        (SandboxName, () => new BuildEntry("Sandbox", SandboxPath)),
        (DrawBenchScene.Name, () => DrawBenchScene.Entry),
        (DrawBenchScene.StaticName, () => DrawBenchScene.StaticEntry),
        (CameraSandboxScene.Name, () => CameraSandboxScene.Entry),
        (EffectsSandboxScene.Name, () => EffectsSandboxScene.Entry),
        (CrowdScene.Name, () => CrowdScene.Entry),
        (CrowdScene.SplitName, () => CrowdScene.SplitEntry),
        (DeformersName, () => new BuildEntry("Deformers", DeformersPath)),
        (ComponentsName, () => new BuildEntry("Components", Path.Combine(Assets.ContentRoot, "Scenes", "Sandbox", "Components.scene.json"))),
        (InputName, () => new BuildEntry("Input", InputPath)),
        (TweensName, () => new BuildEntry("Tweens", TweensPath)),
    };

    /// <summary>The small transform, tween and follow components at work (a scene file).</summary>
    public const string ComponentsName = "components";

    /// <summary>The names, in the order <c>--help</c> lists them.</summary>
    public static IEnumerable<string> Names => Rows.Select(r => r.Name);

    /// <summary>The scene of that name, or null when no row has it.</summary>
    public static BuildEntry? Find(string name)
    {
        foreach (var (n, entry) in Rows)
            if (n == name) return entry();
        return null;
    }
}
