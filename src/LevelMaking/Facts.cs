using Engine.SceneData;
using Game.Core;
using Game.Road;

namespace LevelMaking;

/// <summary>
/// What the plans and their checks take from the game: the train's speed, reach and cabins, and every road thing's
/// kind, size and passengers, read once from the templates of <see cref="ContentRoot"/> through the scene reader.
/// </summary>
public static class Facts
{
    /// <summary>
    /// The content folder the templates are read from: by default the repository's, found from here, or else (an
    /// installed game) the one beside the executable.
    /// </summary>
    public static string ContentRoot { get; set; } = FindContent();

    static (TrainFacts Train, Dictionary<RoadKind, RoadFacts> Things)? read;

    public static TrainFacts Train => Read().Train;

    public static RoadFacts Of(RoadKind kind) => Read().Things[kind];

    static (TrainFacts Train, Dictionary<RoadKind, RoadFacts> Things) Read()
    {
        if (read is { } r) return r;
        var before = Assets.ContentRoot;
        Assets.ContentRoot = ContentRoot;
        try
        {
            GameAssets.Register();
            var things = new Dictionary<RoadKind, RoadFacts>();
            foreach (var kind in RoadCatalogue.All) things[kind] = RoadCatalogue.Measure(kind);
            read = (RoadCatalogue.Train(), things);
            return read.Value;
        }
        finally
        {
            if (!string.IsNullOrEmpty(before)) Assets.ContentRoot = before;
        }
    }

    static string FindContent()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TrainGame.sln"))) return Path.Combine(dir.FullName, "src", "TrainGame", "Content");
        return Path.Combine(AppContext.BaseDirectory, "Content");
    }
}
