using Engine.Scenes;

namespace TrainGame;

/// <summary>The game's scenes. Index 0 is the launcher.</summary>
public static class Content
{
    public static IReadOnlyList<BuildEntry> BuildList() => new[]
    {
        new BuildEntry("Launcher", Builder: static _ => { }),
    };
}
