using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Splines;
using Game.Level;
using Game.Train;
using Game.World;
using LevelMaking;

namespace TrainGame.Tests;

/// <summary>
/// The shipped levels as a player gets them: every level of the build list validates, loads without a warning,
/// and has its road, world and progress points right; the committed files are what the authoring tool writes;
/// the themes recolour the whole world.
/// </summary>
public sealed class ShippedLevelTests : IDisposable
{
    public ShippedLevelTests()
    {
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose()
    {
        EngineLoop.IsPlaying = false;
        EngineLoop.Reset();
    }

    static List<BuildEntry> BuildList()
    {
        var problems = new List<SceneProblem>();
        var list = Content.BuildList(problems);
        Assert.Empty(problems);
        return list;
    }

    public static TheoryData<int> LevelIndices()
    {
        Content.Setup();
        var data = new TheoryData<int>();
        for (var i = 1; i < BuildList().Count; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void TheBuildListHoldsTheDesignedLevelsAfterTheLauncher()
    {
        var list = BuildList();
        Assert.Equal("Launcher", list[0].Name);
        Assert.True(list.Count - 1 >= 12, $"{list.Count - 1} levels");
        Assert.All(list.Skip(1), e => Assert.Contains(Path.Combine("Scenes", "Levels"), e.Path!, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void EveryLevelValidatesLoadsQuietlyAndItsProgressPointsBracketTheRoad(int index)
    {
        var entry = BuildList()[index];
        Assert.Empty(SceneFiles.Validate(entry.Path!));

        using var log = new LogCapture();
        SceneManager.SetBuildList(BuildList());
        EngineLoop.IsPlaying = true;
        SceneManager.LoadScene(entry);
        EngineLoop.RunFrames(3);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);

        var objects = new List<SceneObject>();
        SceneManager.ActiveScene.CollectObjects(objects);
        var header = Assert.Single(objects.SelectMany(o => o.GetComponents<LevelHeader>()));
        var road = header.roadSpline!;
        var speed = Facts.Train.Speed;
        Assert.InRange(road.Length, LevelPlan.TrainStart + 30 * speed, LevelPlan.TrainStart + 60 * speed);

        // The bar runs from the train's start to the ending's trigger: both on the road, in that order, and
        // everything the train meets on the way lies between them.
        var start = Find(objects, "progressStart").Transform.Position;
        var end = Find(objects, "progressEnd").Transform.Position;
        Assert.True(Vector3.Distance(road.GetNearestPoint(start), start) < 0.2f, $"start {start} is off the road");
        Assert.True(Vector3.Distance(road.GetNearestPoint(end), end) < 0.2f, $"end {end} is off the road");
        var startPercent = road.GetNearestPercent(start);
        var endPercent = road.GetNearestPercent(end);
        var train = Find(objects, "train").GetComponentInChildren<PathFollower>()!;
        Assert.InRange(startPercent, 0, train.percent + 1e-3);
        Assert.InRange(endPercent, startPercent + 0.5, 1);
        var onTheRoad = objects.Where(o => o.Transform.Parent == null && IsPlaced(o.Name)).ToList();
        foreach (var o in onTheRoad)
            Assert.InRange(road.GetNearestPercent(o.Transform.Position), startPercent, endPercent);

        // The train is as long as the plan says from the first frames on (a long train does not grow in view).
        var plan = Levels.All.Single(p => LevelWriter.FileName(p).EndsWith(Path.GetFileName(entry.Path!), StringComparison.Ordinal));
        Assert.Equal(plan.StartCabins, PlayerTrain.instance!.cabinCount);
        Assert.Equal(plan.StartCabins, PlayerTrain.instance.trainSplineMesh!.cabinCount);

        // The scenery is baked, stretch by stretch: a handful of draws for each stretch's dozens of pieces.
        var stretches = objects.Select(o => o.GetComponent<StaticScenery>()).OfType<StaticScenery>().ToList();
        Assert.InRange(stretches.Count, 3, 20);
        Assert.True(stretches.Sum(s => s.MergedCount) > 200);
        // Every building and parked car has its contact shadow.
        var standing = objects.Count(o => o.GetComponent<MeshFilter>()?.sharedMesh is { } m && WorldModels.Footprint(m.Name, out _) && o.GetComponent<MeshRenderer>() != null);
        Assert.True(standing > 40, $"{standing} buildings and cars");
        Assert.Equal(standing, stretches.Sum(s => s.ShadowCount));
        foreach (var s in stretches)
        {
            var drawn = new List<MeshRenderer>();
            s.Owner.GetComponentsInChildren(drawn);
            Assert.InRange(drawn.Count(r => r.Enabled), 0, 8);
        }
    }

    [Fact]
    public void ARetryMergesNoSceneryAgain()
    {
        SceneManager.SetBuildList(BuildList());
        EngineLoop.IsPlaying = true;
        var entry = BuildList()[3];
        SceneManager.LoadScene(entry);
        EngineLoop.RunFrames(3);
        var built = StaticBatching.MeshesBuilt;
        Assert.True(built > 10, $"{built} merged meshes");
        Assert.Equal(0, StaticBatching.MeshesReused);
        // The merges are remembered while held; held here, so a collection during the reload cannot drop them.
        var merged = MeshRenderer.Live.Select(r => r.Mesh).Where(m => m != null && m.Name.EndsWith("(combined)", StringComparison.Ordinal)).ToList();

        SceneManager.LoadScene(entry);
        EngineLoop.RunFrames(3);
        Assert.Equal(built, StaticBatching.MeshesBuilt);
        Assert.Equal(built, StaticBatching.MeshesReused);
        Assert.All(MeshRenderer.Live.Where(r => r.Mesh?.Name.EndsWith("(combined)", StringComparison.Ordinal) == true), r => Assert.Contains(r.Mesh, merged));
    }

    static bool IsPlaced(string name) =>
        name is "Station" or "Lone Passenger" or "Breakable Obstacle" or "Solid Obstacle" or "Trap" or "Moving Trap";

    static SceneObject Find(List<SceneObject> objects, string id) =>
        objects.FirstOrDefault(o => o.Name == id || o.Name == Capitalised(id)) ?? throw new Xunit.Sdk.XunitException($"no object '{id}'");

    static string Capitalised(string id) => id switch
    {
        "progressStart" => "Progress Start",
        "progressEnd" => "Progress End",
        "train" => "Train",
        _ => id,
    };

    [Fact]
    public void TheCommittedLevelsAndWorldAreWhatTheAuthoringToolWrites()
    {
        var repo = Repository();
        var content = Path.Combine(repo, "src", "TrainGame", "Content");
        foreach (var (path, text) in Authoring.Files(content))
            Assert.True(text == File.ReadAllText(Path.Combine(content, path)), $"{path} differs from the tool's output: run dotnet run --project tools/LevelAuthor");
        var readme = File.ReadAllText(Path.Combine(repo, "src", "TrainGame", "README.md"));
        Assert.Equal(readme, Authoring.WithTable(readme));
    }

    [Fact]
    public void EveryLevelTemplateHoldsExactlyItsLevelSceneAndTheListServesThemInPlayOrder()
    {
        var content = Content.Root;
        var list = DataAssets.Load<LevelListData>(Path.Combine(content, LevelTemplates.ListPath));
        var levels = BuildList().Skip(1).ToList();
        Assert.Equal(levels.Count, list.levelList.Count);
        var problems = new List<SceneProblem>();
        for (var i = 0; i < levels.Count; i++)
        {
            var scenePath = levels[i].Path!;
            var templatePath = Path.Combine(content, list[i]!.Path);
            // Made from the scene's own text, and the scene's objects and settings one for one under the root.
            Assert.Equal(LevelTemplates.FromScene(File.ReadAllText(scenePath), i + 1), File.ReadAllText(templatePath));
            var inScene = SceneFiles.Components(scenePath, problems).Select(Show).ToList();
            var inTemplate = SceneFiles.Components(templatePath, problems).Select(Show).ToList();
            Assert.Empty(problems);
            Assert.Equal(inScene, inTemplate);
        }

        static string Show(PlannedComponent c) => $"{c.ObjectId} {c.Type.Name} {string.Join(",", c.FieldsSet)}";
    }

    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TrainGame.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found above the test's folder");
    }

    [Fact]
    public void EveryThemeComesUpAndRecoloursBuildingsSkyGroundAndLight()
    {
        // The game's reset row forgets the last theme; without it every load would look like a retry of the first.
        Game.Core.GameModule.Install();
        var path = BuildList()[1].Path!;
        var seen = new Dictionary<Color, Color>();
        for (var seed = 1; seed <= 40 && seen.Count < WorldTemplates.Themes.Length; seed++)
        {
            EngineLoop.Reset();
            Content.Setup();
            Rng.Seed(seed);
            EngineLoop.IsPlaying = true;
            SceneManager.LoadScene(new BuildEntry("Level", path));
            // The scene loads at the end of the first frame; the theme is picked in the second frame's start step.
            EngineLoop.RunFrames(2);
            var manager = SceneObject.Find("World")!.GetComponent<TrainThemeManager>()!;
            var settings = RenderSettings.Active;
            var picked = manager.themeDatas.Single(t => t.fog == settings.fogColor);
            Assert.Equal(picked.buildingMat!.Color, manager.buildingMatOrg!.Color);
            Assert.Equal(picked.windowMat!.GetColor(ShaderLibrary.EmissionColor), manager.windowMatOrg!.GetColor(ShaderLibrary.EmissionColor));
            Assert.Equal(picked.skyboxMat!.GetColor("_TopColor"), manager.skyboxMatOrg!.GetColor("_TopColor"));
            var world = SceneObject.Find("World")!.GetComponent<WorldTheme>()!;
            Assert.Equal(picked.skyboxMat.GetColor(WorldTheme.GroundColor), world.groundMat!.Color);
            Assert.Equal(picked.skyboxMat.GetColor(WorldTheme.PavementColor), world.pavementMat!.Color);
            Assert.Equal(picked.skyboxMat.GetColor(WorldTheme.AmbientColor), settings.ambientLight);
            seen[settings.fogColor] = world.groundMat.Color;
        }
        Assert.Equal(WorldTemplates.Themes.Length, seen.Count);
        // Four looks, not one: the grounds differ too.
        Assert.Equal(seen.Count, seen.Values.Distinct().Count());
    }
}
