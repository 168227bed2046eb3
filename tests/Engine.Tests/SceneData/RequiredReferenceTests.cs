/*
 * Checks the problems reported when a component lacks something it declares as required: a
 * reference marked on a field, or another component on the same object. The two small component
 * types carry the attributes, and each test writes a template or scene that uses them and reads
 * the result of SceneFiles.Validate. No objects are built, so the rules are tested on file
 * contents alone.
 */
using Engine.Core;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>A component that cannot work without its references.</summary>
public sealed class Wired : Behaviour
{
    [RequiredReference] public Transform? target;
    /// <summary>
    /// Starts as an empty list rather than null, yet leaving the key out of the file is still
    /// reported as "must be set". An empty list in the file gets a different message.
    /// </summary>
    [RequiredReference] public List<Transform> items = new();
    /// <summary>
    /// No row of Cases gives this field, and the last row still expects no problems, so an unmarked
    /// reference may be left out.
    /// </summary>
    public Transform? optional;
}

/// <summary>A component that works only beside a collider on its own object.</summary>
[RequiresComponent(typeof(Engine.Physics.Collider))]
public sealed class NeedsCollider : Behaviour
{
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

    /// <summary>
    /// Problems are compared in order, target before items, which is the order in which Wired
    /// declares them. "#w" refers to the object itself, and the same text fills a Transform field
    /// and an element of a list of them.
    /// </summary>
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

    /// <summary>
    /// The template satisfies both fields by itself, so the problem can come only from the override
    /// in the scene. Items is not overridden and must not be reported.
    /// </summary>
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

    /// <summary>
    /// Each text begins with a comma because it is pasted after the first entry of the components
    /// array. The Wired row fills both of its own required fields, leaving the missing collider as
    /// the one thing to report.
    /// </summary>
    public static TheoryData<string, bool> BesideCases => new()
    {
        // the other components of the object, reported
        { "", true },
        { """, { "type": "BoxCollider" }""", false },
        { """, { "type": "SphereCollider" }""", false },   // any kind of collider will do
        { """, { "type": "Wired", "fields": { "target": "#n", "items": ["#n"] } }""", true },
    };

    [Theory]
    [MemberData(nameof(BesideCases))]
    public void AComponentWithoutTheComponentItNeedsBesideItIsAProblemNamingObjectAndComponent(string others, bool reported)
    {
        // The child carries a BoxCollider in each row, and the first row still expects a problem:
        // a collider on a child does not count for its parent.
        var path = content.Write("Templates/N.template.json", $$"""
            { "format": 1, "objects": [ { "id": "n", "components": [ { "type": "NeedsCollider" }{{others}} ] },
              { "id": "child", "parent": "n", "components": [ { "type": "BoxCollider" } ] } ] }
            """);
        var problems = SceneFiles.Validate(path);
        if (!reported) Assert.Empty(problems);
        else
        {
            var p = Assert.Single(problems);
            // Field is null because the problem concerns the component as a whole.
            Assert.Equal(("n", "NeedsCollider", (string?)null, "needs a Collider on its object"), (p.ObjectId, p.Component, p.Field, p.Message));
        }
    }
}
