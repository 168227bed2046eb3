using Engine.Core;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>A component that cannot work without its references.</summary>
public sealed class Wired : Behaviour
{
    [RequiredReference] public Transform? target;
    [RequiredReference] public List<Transform> items = new();
    public Transform? optional;
}

public class RequiredReferenceTests : EngineTest
{
    readonly TempContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        // fields of Wired, then the fields reported with their messages
        { "", new[] { "target: must be set", "items: must be set" } },
        { """ "target": null, "items": [] """, new[] { "target: must not be null", "items: needs at least one item" } },
        { """ "target": "#w", "items": [] """, new[] { "items: needs at least one item" } },
        { """ "target": "#w", "items": ["#w"] """, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnUnsetRequiredReferenceIsAProblemNamingObjectAndField(string fields, string[] expected)
    {
        var path = content.Write("Templates/W.template.json", $$"""
            { "format": 1, "objects": [ { "id": "w", "components": [ { "type": "Wired", "fields": { {{fields}} } } ] } ] }
            """);
        var problems = SceneFiles.Validate(path);
        Assert.Equal(expected, problems.Select(p => $"{p.Field}: {p.Message}"));
        Assert.All(problems, p => Assert.Equal(("Templates/W.template.json", "w", "Wired"), (p.File, p.ObjectId, p.Component)));
    }

    [Fact]
    public void APlacementThatOverridesARequiredReferenceAwayIsReported()
    {
        content.Write("Templates/W.template.json", """
            { "format": 1, "objects": [ { "id": "w", "components": [ { "type": "Wired", "fields": { "target": "#w", "items": ["#w"] } } ] } ] }
            """);
        var path = content.Write("Scenes/S.scene.json", """
            { "format": 1, "objects": [ { "id": "p", "template": "Templates/W.template.json", "overrides": { "#:Wired": { "target": null } } } ] }
            """);
        var p = Assert.Single(SceneFiles.Validate(path));
        Assert.Equal(("target", "must not be null"), (p.Field, p.Message));
    }
}
