using Engine.SceneData;
using Engine.Scenes;
using Game.Core;
using TrainGame.Sandbox;

namespace TrainGame;

/// <summary>The game's content folder (scenes, templates, assets) and its build list (index 0 the launcher).</summary>
public static class Content
{
    /// <summary>The folder copied beside the executable.</summary>
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Content");

    public static string BuildListPath => Path.Combine(Root, BuildListFile.FileName);

    /// <summary>Points the scene-file layer at the content folder and the game's component types. Call after a reset.</summary>
    public static void Setup()
    {
        Assets.ContentRoot = Root;
        ComponentTypes.Register(typeof(GameInfo).Assembly);
        // The sandbox scenes' own small components.
        ComponentTypes.Register(typeof(Content).Assembly);
        SceneManager.Source = new SceneFileSource();
    }

    /// <summary>The scenes of build.json; problems with the list itself are added to <paramref name="problems"/>.</summary>
    public static List<BuildEntry> BuildList(List<SceneProblem> problems) => BuildListFile.Read(BuildListPath, problems);

    /// <summary>Scenes built in code that <c>--scene NAME</c> opens (for looking at and measuring the renderer).</summary>
    public static BuildEntry? CodeScene(string name) => name switch
    {
        SandboxScene.Name => SandboxScene.Entry,
        DrawBenchScene.Name => DrawBenchScene.Entry,
        CameraSandboxScene.Name => CameraSandboxScene.Entry,
        _ => null,
    };
}
