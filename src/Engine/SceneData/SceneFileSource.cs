using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>
/// Fills scenes from scene files for <see cref="SceneManager"/> (set it as <see cref="SceneManager.Source"/>).
/// A build entry's path is a full file path, or a path relative to the content folder. A file with problems
/// throws <see cref="SceneLoadException"/> before any of its objects is made (the host validates the first
/// scene before loading it, so a broken file is reported rather than started).
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public void Populate(BuildEntry entry, Scene scene)
    {
        if (entry.Path == null) return;
        var path = entry.Path;
        if (!Path.IsPathRooted(path) && !Assets.TryResolveContentPath(path, out path, out var error))
            throw new SceneLoadException(new[] { new SceneProblem(entry.Path, null, null, null, error) });
        SceneFiles.Load(path);
    }
}
