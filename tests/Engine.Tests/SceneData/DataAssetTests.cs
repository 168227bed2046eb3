/*
 * Checks data assets, JSON files that fill a plain registered class such as Menu and are named by
 * a component field such as Diner.menu. The constructor writes one good and one broken template
 * and makes sure Menu is registered; each test then writes its own asset files beside them. Good
 * files go through SceneFiles.Load by way of a scene, and bad ones through SceneFiles.Validate,
 * which returns the problems, with DataAssets.Load throwing on the same file.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>A data asset with a field of each kind it may hold: numbers, vectors, enums, records, a template list.</summary>
public sealed class Menu
{
    /// <summary>
    /// Runs once, when the type is first initialised. Merely naming Menu in JSON does not trigger
    /// it, so the test class runs it explicitly.
    /// </summary>
    static Menu() => DataAssets.Register<Menu>();

    public int dishes;
    public Vector3 table;
    public Mood mood;
    public List<Waypoint> route = new();
    public List<SceneTemplate?> courses = new();
}

public sealed class Diner : Component
{
    public Menu? menu;
}

public class DataAssetTests : EngineTest
{
    readonly TempContent content = new();

    public DataAssetTests()
    {
        content.Write("Templates/Soup.template.json", """{ "format": 1, "objects": [ { "id": "soup" } ] }""");
        // Files name their type: it is known once registered (here by its static constructor, as a field of it would).
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Menu).TypeHandle);
        // Its component type is registered nowhere, so the template is broken. Only the test that
        // names it in an asset reads it, and the others are not disturbed.
        content.Write("Templates/Burnt.template.json", """{ "format": 1, "objects": [ { "id": "burnt", "components": [ { "type": "NoSuchDish" } ] } ] }""");
    }

    public override void Dispose()
    {
        // The test's own files go first, then the base class cleans up; without the base call its
        // cleanup would be skipped.
        content.Dispose();
        base.Dispose();
    }

    const string Good = """
        { // comments and trailing commas, as in scenes
          "format": 1, "type": "Menu",
          "fields": { "dishes": 3, "table": [1, 2, 3], "mood": "Busy", "route": [ { "at": [0, 0, 5], "wait": 1.5 } ],
                      "courses": ["Templates/Soup.template.json", null], },
        }
        """;

    [Fact]
    public void AFileIsReadWithTheSceneValueRulesAndSharedByEveryFieldThatNamesIt()
    {
        content.Write("Menus/Lunch.asset.json", Good);
        content.Write("Hall.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Diner", "fields": { "menu": "Menus/Lunch.asset.json" } } ] },
              { "id": "b", "components": [ { "type": "Diner", "fields": { "menu": "Menus/Lunch.asset.json" } } ] } ] }
            """);
        var roots = SceneFiles.Load(Path.Combine(content.Root, "Hall.scene.json"));
        var a = roots[0].GetComponent<Diner>()!.menu!;
        // Both objects name the same path and get one instance, so a change made through one field
        // would be seen through the other.
        Assert.Same(a, roots[1].GetComponent<Diner>()!.menu);
        Assert.Equal(3, a.dishes);
        Assert.Equal(new Vector3(1, 2, 3), a.table);
        Assert.Equal(Mood.Busy, a.mood);
        Assert.Equal(1.5f, a.route[0].wait);
        Assert.Equal("Templates/Soup.template.json", a.courses[0]!.Path);
        // A null in the list keeps its place as an entry, so the indexes of the entries around it
        // do not shift.
        Assert.Null(a.courses[1]);
        Assert.Empty(SceneFiles.Validate(Path.Combine(content.Root, "Menus/Lunch.asset.json")));
    }

    /// <summary>
    /// The first string of a row is spliced in after the "type" key. The first four rows put the
    /// fault inside "fields"; the last closes "fields" and adds a stray key beside it, so its place
    /// is "extra" with no "fields." prefix.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // fields, the problem's field, a piece of its message
        { """ "fields": { "courses": ["Templates/Soup.template.json", "Templates/Gone.template.json"] } """, "fields.courses[1]", "does not exist" },
        { """ "fields": { "dishes": "three" } """, "fields.dishes", "whole number" },
        { """ "fields": { "route": [ { "marker": "#table" } ] } """, "fields.route[0].marker", "no object" },
        { """ "fields": { "sauce": 1 } """, "fields.sauce", "" },
        { """ "fields": {}, "extra": 1 """, "extra", "unknown key" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void EveryFaultIsNamedWithTheFileAndTheField(string body, string field, string message)
    {
        // With two dollar signs only doubled braces are holes, so the single braces stay part of
        // the JSON.
        var path = content.Write("Menus/Bad.asset.json", $$"""{ "format": 1, "type": "Menu", {{body}} }""");
        var problems = SceneFiles.Validate(path);
        Assert.Contains(problems, p => p.File.EndsWith("Bad.asset.json", StringComparison.Ordinal) && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal));
        // Loading the same file must throw, with the faulty field's place carried in the
        // exception's message.
        var thrown = Assert.Throws<SceneLoadException>(() => DataAssets.Load<Menu>(path));
        Assert.Contains(field, thrown.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABrokenTemplateItNamesIsReportedAndAWrongOrMissingTypeIsNamed()
    {
        var burnt = content.Write("Menus/Burnt.asset.json", """{ "format": 1, "type": "Menu", "fields": { "courses": ["Templates/Burnt.template.json"] } }""");
        // The problem carries the template's file name, not the asset's, so the author is sent to
        // the file that holds the fault.
        Assert.Contains(SceneFiles.Validate(burnt), p => p.File.EndsWith("Burnt.template.json", StringComparison.Ordinal) && p.Message.Contains("NoSuchDish", StringComparison.Ordinal));
        var wrong = content.Write("Menus/Wrong.asset.json", """{ "format": 1, "type": "Recipe", "fields": {} }""");
        // "Recipe" is not a registered type; the message must mention Menu, a type that is.
        Assert.Contains(SceneFiles.Validate(wrong), p => p.Field == "type" && p.Message.Contains("Menu", StringComparison.Ordinal));
        var none = content.Write("Menus/None.asset.json", """{ "format": 1, "fields": {} }""");
        Assert.Contains(SceneFiles.Validate(none), p => p.Field == "type");
        // The text stops in the middle of a string, so it cannot be parsed at all and there is no
        // field to name; some problem is enough.
        var notJson = content.Write("Menus/Torn.asset.json", """{ "format": 1, "type": "Me""");
        Assert.NotEmpty(SceneFiles.Validate(notJson));
    }
}
