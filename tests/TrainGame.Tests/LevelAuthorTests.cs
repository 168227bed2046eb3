using System.Numerics;
using System.Text.Json;
using Game.Road;
using LevelMaking;

namespace TrainGame.Tests;

/// <summary>
/// The authoring tool's own pieces: its JSON writer, and fairness checks that judge a kind by the footprint its
/// template gives it (the shipped plans pass; balls across the whole road leave no lane).
/// </summary>
public sealed class LevelAuthorTests
{
    [Fact]
    public void TheWriterEscapesStringsAndWritesWhatAJsonReaderReadsBack()
    {
        var text = Json.Write(new JsonObject
        {
            ["name"] = "a \"quoted\" \\ path\n\u0001",
            ["at"] = new Vector3(1.234f, -0.5f, 0),
            ["list"] = new object[] { 1, 2.5f, true, new JsonObject() },
            ["percent"] = 0.123456789,
        });
        Assert.Equal("{\"name\": \"a \\\"quoted\\\" \\\\ path\\n\\u0001\", \"at\": [1.23, -0.5, 0], \"list\": [1, 2.5, true, {}], \"percent\": 0.12346}", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal("a \"quoted\" \\ path\n\u0001", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(3, doc.RootElement.GetProperty("at").GetArrayLength());
        Assert.Throws<ArgumentException>(() => Json.Write(new JsonObject { ["bad"] = new object() }));
    }

    static LevelPlan Plan(params (float At, double Side)[] balls)
    {
        // Numbered as a first level, before steering must decide the stars: only the lanes are checked.
        var plan = new LevelPlan { Number = 1, Title = "Test", Idea = "balls", Road = new Road().Straight(260) };
        foreach (var (at, side) in balls) plan.Place(RoadCatalogue.Ball, at, side);
        return plan;
    }

    [Fact]
    public void TheShippedPlansAreFairAndBallsAcrossTheWholeRoadAreNot()
    {
        Assert.Empty(PlanChecks.Check(Levels.All));
        Assert.Empty(PlanChecks.Check([Plan((80, 0.8))]));
        var problem = Assert.Single(PlanChecks.Check([Plan((80, -1.1), (80, 0), (80, 1.1))]));
        Assert.Contains("leave no lane", problem);
    }
}
