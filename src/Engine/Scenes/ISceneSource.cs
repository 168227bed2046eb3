namespace Engine.Scenes;

/// <summary>Fills a fresh scene from a build entry's file. Objects made here wake once the whole scene exists.</summary>
public interface ISceneSource
{
    void Populate(BuildEntry entry, Scene scene);
}
