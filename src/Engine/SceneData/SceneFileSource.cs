using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>
/// Fills scenes from scene files for <see cref="SceneManager"/> (set it as <see cref="SceneManager.Source"/>).
/// A build entry's path is a full file path. A file with problems throws <see cref="SceneLoadException"/>
/// before any of its objects is made.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    public void Populate(BuildEntry entry, Scene scene)
    {
        if (entry.Path == null) return;
        SceneFiles.Load(entry.Path);
    }
}
