using Engine.SceneData;
using Engine.Scenes;
using Game.Core;
using Sandbox;

namespace TrainGame;

/// <summary>The game's content folder (scenes, templates, assets) and its build list (index 0 the launcher).</summary>
public static class Content
{
    /// <summary>The folder copied beside the executable.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content");

    public static string BuildListPath => BuildListOverride ?? Path.Combine(Root, BuildListFile.FileName);

    /// <summary>Another build list of the content folder (the level-flow tests play the test levels' own list).</summary>
    internal static string? BuildListOverride { get; set; }

    /// <summary>The test levels' build list: the launcher and two levels the test judge wins and fails.</summary>
    internal static string TestBuildListPath => Path.Combine(Root, "Scenes", "TestLevels", BuildListFile.FileName);

    /// <summary>
    /// Points the scene-file layer at the content folder and the game's component types; both the game and
    /// --validate come through here, so asset loaders registered here serve both. Call after a reset.
    /// </summary>
    public static void Setup()
    {
        // The game's row in the module table, so the next engine reset clears the game's class-wide state too
        // (in-process tests set up content without starting a host).
        Game.Core.GameModule.Install();
        Assets.ContentRoot = Root;
        GameAssets.Register();
        // The sandbox scenes' own small components.
        ComponentTypes.Register(typeof(SceneKit).Assembly);
        SceneKit.RegisterModels();
        SandboxModels.Register();
        SceneManager.Source = new SceneFileSource();
    }

    /// <summary>The launcher of the template levels (--template-levels), a scene outside the build list.</summary>
    public static BuildEntry TemplateLauncher => new("TemplateLauncher", Path.Combine(Root, "Scenes", "TemplateLauncher.scene.json"));

    /// <summary>The scenes of build.json; problems with the list itself are added to <paramref name="problems"/>.</summary>
    public static List<BuildEntry> BuildList(List<SceneProblem> problems) => BuildListFile.Read(BuildListPath, problems);

    /// <summary>The scene for looking at the renderer (lit models, fog, sky, a label, a ring and a line).</summary>
    public const string SandboxName = SandboxScenes.SandboxName;
    public static string SandboxPath => SandboxScenes.SandboxPath;

    /// <summary>Scenes that <c>--scene NAME</c> opens by name (the sandbox project's table).</summary>
    public static BuildEntry? NamedScene(string name) => SandboxScenes.Find(name);
}
