using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Game.Road;
using TrainGame.Bot;

namespace TrainGame.Tests;

/// <summary>
/// The catalogue of road things: each row's template says what it is through its component, its footprint is its
/// collider's (or a station's sensor's), and the bot, reading the same components in a level, sees the same sizes.
/// </summary>
public sealed class RoadCatalogueTests : IDisposable
{
    public RoadCatalogueTests()
    {
        EngineLoop.Reset();
        Content.Setup();
    }

    public void Dispose()
    {
        EngineLoop.IsPlaying = false;
        EngineLoop.Reset();
    }

    [Theory]
    [InlineData("Station", ThingKind.Station)]
    [InlineData("Lone", ThingKind.Passenger)]
    [InlineData("Crate", ThingKind.Breakable)]
    [InlineData("Block", ThingKind.Solid)]
    [InlineData("Trap", ThingKind.Trap)]
    [InlineData("MovingTrap", ThingKind.Trap)]
    [InlineData("Ball", ThingKind.Solid)]
    public void EveryKindReadsWhatItIsAndItsFootprintFromItsTemplate(string name, ThingKind kind)
    {
        var row = Assert.Single(RoadCatalogue.All, r => r.Name == name);
        var facts = RoadCatalogue.Measure(row);
        Assert.Equal(kind, facts.Kind);
        Assert.True(facts.Width > 0.2f && facts.Depth > 0.2f, $"{facts}");
        // Measuring leaves nothing behind.
        var left = new List<SceneObject>();
        SceneManager.ActiveScene.CollectObjects(left);
        Assert.Empty(left);

        var root = SceneFiles.LoadTemplate(row.Template).Instantiate();
        if (root.GetComponent<Collider>() is BoxCollider box && kind != ThingKind.Station)
        {
            Assert.Equal(box.size.X, facts.Width, 4);
            Assert.Equal(box.size.Z, facts.Depth, 4);
        }
        Assert.Equal(kind is ThingKind.Station ? 10 : kind is ThingKind.Passenger ? 1 : 0, facts.Passengers);
    }

    [Fact]
    public void ATemplateWithoutARoadThingIsNamedWhenMeasured()
    {
        var error = Assert.Throws<InvalidOperationException>(() => RoadCatalogue.Measure(new RoadKind("Ending", RoadCatalogue.EndingTemplate)));
        Assert.Contains(RoadCatalogue.EndingTemplate, error.Message);
    }

    [Fact]
    public void TheBotSeesEachThingOfALevelAsWideAsItsCatalogueFootprint()
    {
        SceneManager.SetBuildList(Content.BuildList(new List<SceneProblem>()));
        EngineLoop.IsPlaying = true;
        SceneManager.LoadScene(7);
        EngineLoop.RunFrames(2);
        var view = new SceneRoadView();
        var seen = new List<RoadThing>();
        view.ReadAhead(seen);
        var trap = RoadCatalogue.Measure(RoadCatalogue.Trap);
        var block = RoadCatalogue.Measure(RoadCatalogue.Block);
        // Level 7 has standing and moving traps and a block; the bot sees them across the road at their full size.
        Assert.Contains(seen, t => t.Kind == ThingKind.Trap && MathF.Abs(t.Width - trap.Width) < 0.05f);
        Assert.Contains(seen, t => t.Kind == ThingKind.Solid && MathF.Abs(t.Width - block.Width) < 0.05f);
        Assert.Contains(seen, t => t.Kind == ThingKind.Station);
        Assert.Contains(seen, t => t.Kind == ThingKind.Passenger);
    }
}
