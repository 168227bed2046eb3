/*
 * Feeds faulty scene and template files to SceneFiles and checks the problems it reports. A table
 * of single mistakes fixes the place and wording of each message, and further tests cover several
 * mistakes at once, broken JSON, templates that include themselves, and faults in placed templates
 * and their overrides. Validate returns problems as a list, whereas loading the same content
 * throws SceneLoadException. Tests compare either the separate parts of a problem or its full text
 * from ToString.
 */
using Engine.Core;
using Engine.SceneData;
using Engine.Scenes;

namespace Engine.Tests.SceneData;

/// <summary>
/// Each table row runs in a new instance with its own content folder, so the rows can all write to
/// the same Bad.scene.json.
/// </summary>
public class ValidationTests : EngineTest
{
    readonly TempContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A second object with one plain component, appended to rows whose reference has to find an
    /// object and then fail on the component or method.
    /// </summary>
    const string B = """{ "id": "b", "components": [ { "type": "PlainData" } ] }""";

    /// <summary>
    /// Builds object a with a single Kitchen. The two dollar signs make double braces the
    /// placeholder, so the single braces stay plain JSON.
    /// </summary>
    static string Kitchen(string fields) => $$"""{ "id": "a", "components": [ { "type": "Kitchen", "fields": { {{fields}} } } ] }""";

    /// <summary>
    /// An object without an id is named by its place in the list, "objects[0]". Field paths go down
    /// into lists and nested values, so the second stop of a route gives "route[1].wait". The
    /// component is null when the mistake is in the object itself, as with its id, parent or layer.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Cases => new()
    {
        // objects, then the expected object id, component type, field and part of the message
        { """{ "id": "a", "components": [ { "type": "Nope" } ] }""", "a", "Nope", null, "unknown component type 'Nope'" },
        { """{ "id": "a", "components": [ { "type": "Receiver", "fields": { "valeu": 1 } } ] }""", "a", "Receiver", "valeu", "unknown field of Receiver; expected one of hits, value" },
        { """{ "id": "a", "components": [ { "type": "Receiver", "fields": { "value": "many" } } ] }""", "a", "Receiver", "value", "expected a whole number (Int32), got \"many\"" },
        { """{ "id": "a", "components": [ { "type": "Receiver", "fields": { "value": 1.5 } } ] }""", "a", "Receiver", "value", "expected a whole number (Int32), got 1.5" },
        { Kitchen("""  "route": [ {}, { "wait": "slow" } ] """), "a", "Kitchen", "route[1].wait", "expected a number, got \"slow\"" },
        { Kitchen("""  "v3": [1, 2] """), "a", "Kitchen", "v3", "expected an array of 3 numbers" },
        { Kitchen("""  "mood": "Happy" """), "a", "Kitchen", "mood", "expected one of \"Calm\", \"Busy\", \"Angry\"" },
        { Kitchen("""  "parts": ["Roof", "Sail"] """), "a", "Kitchen", "parts", "expected a list of names from None, Wheels, Roof, Lamp" },
        { Kitchen("""  "tint": "#12345" """), "a", "Kitchen", "tint", "expected a colour" },
        { Kitchen("""  "callback": null """), "a", "Kitchen", "callback", "Action cannot be set from a scene file" },
        { Kitchen("""  "ReadOnlyView": 3 """), "a", "Kitchen", "ReadOnlyView", "unknown field of Kitchen" },
        { Kitchen("""  "receiver": "#zz" """), "a", "Kitchen", "receiver", "dangling reference \"#zz\": no object with id 'zz'" },
        { Kitchen("""  "receiver": "#b:Receiver" """) + "," + B, "a", "Kitchen", "receiver", "object 'b' has no component 'Receiver'" },
        { Kitchen("""  "receiver": "#b" """) + "," + B, "a", "Kitchen", "receiver", "object 'b' has no component of type Receiver" },
        { Kitchen("""  "receiver": "#b:PlainData" """) + "," + B, "a", "Kitchen", "receiver", "component PlainData of object 'b' is not a Receiver" },
        { Kitchen("""  "other": "b" """) + "," + B, "a", "Kitchen", "other", "expected a reference \"#id\", got \"b\"" },
        { Kitchen("""  "onDone": [ { "target": "#b:PlainData", "method": "Jump" } ] """) + "," + B, "a", "Kitchen", "onDone[0].method", "PlainData has no public method 'Jump'" },
        { Kitchen("""  "onDone": [ { "target": "#b", "method": "Jump" } ] """) + "," + B, "a", "Kitchen", "onDone[0].target", "expected a component reference \"#b:TypeName\"" },
        { Kitchen("""  "mesh": "nothing" """), "a", "Kitchen", "mesh", "no Mesh named 'nothing' is registered" },
        { Kitchen("""  "spawn": "../up.template.json" """), "a", "Kitchen", "spawn", "must not leave the content folder" },
        { Kitchen("""  "spawn": "Templates/None.template.json" """), "a", "Kitchen", "spawn", "template file 'Templates/None.template.json' does not exist" },
        { """{ "id": "a" }, { "id": "a" }""", "a", null, "id", "duplicate id: an earlier object (objects[0]) already uses it" },
        { """{ "id": "a", "parent": "b" }, { "id": "b", "parent": "c" }, { "id": "c", "parent": "a" }""", "a", null, "parent", "parent cycle: a → b → c → a" },
        { """{ "id": "a", "parent": "a" }""", "a", null, "parent", "parent cycle: a → a" },
        { """{ "id": "a", "parent": "ghost" }""", "a", null, "parent", "no object with id 'ghost'" },
        { """{ "name": "nameless" }""", "objects[0]", null, "id", "every object needs an id" },
        { """{ "id": "a/b" }""", "a/b", null, "id", "must not contain '/'" },
        { """{ "id": "a", "positon": [0, 0, 0] }""", "a", null, "positon", "unknown key; expected one of id, name" },
        { """{ "id": "a", "layer": 40 }""", "a", null, "layer", "expected a layer number from 0 to 31, got 40" },
        { """{ "id": "a", "components": [ { "type": "Transform" } ] }""", "a", "Transform", null, "set by the object's position, rotation and scale" },
        { """{ "id": "a", "components": [ { "type": "PlainData", "enabled": false } ] }""", "a", "PlainData", "enabled", "not a behaviour" },
        { """{ "id": "a", "template": "../../etc/x.template.json" }""", "a", null, "template", "must not leave the content folder" },
        { """{ "id": "a", "template": "/etc/x.template.json" }""", "a", null, "template", "must be relative to the content folder" },
        { """{ "id": "a", "template": "Templates/Gone.template.json" }""", "a", null, "template", "does not exist" },
        { """{ "id": "a", "overrides": {} }""", "a", null, "overrides", "overrides need a \"template\"" },
    };

    /// <summary>
    /// Each row must yield exactly one problem, which also guards against follow-on reports. The
    /// cycle a → b → c → a involves three objects but is reported once, under a.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void EachProblemNamesFileObjectComponentAndField(string objects, string? id, string? component, string? field, string message)
    {
        var path = content.Write("Scenes/Bad.scene.json", $$"""{ "format": 1, "objects": [ {{objects}} ] }""");
        var problems = SceneFiles.Validate(path);
        var p = Assert.Single(problems);
        // The file is given relative to the content folder and with forward slashes, although
        // Validate received the path that Write returned.
        Assert.Equal(("Scenes/Bad.scene.json", id, component, field), (p.File, p.ObjectId, p.Component, p.Field));
        // Only part of the message is compared, so lists of allowed names can grow at the end
        // without breaking the row.
        Assert.Contains(message, p.Message);
        Assert.StartsWith($"Scenes/Bad.scene.json: object '{id}'", p.ToString());
    }

    /// <summary>
    /// The five problems are the boolean given for value, the unknown field nope, the second use of
    /// id a, the parent that does not exist, and the reference to a Kitchen that object a lacks.
    /// Checking goes on after the first mistake, in the same object and in later ones.
    /// </summary>
    [Fact]
    public void EveryProblemIsReportedAndNothingIsBuilt()
    {
        var path = content.Write("Scenes/Many.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Receiver", "fields": { "value": true, "nope": 1 } } ] },
              { "id": "a", "parent": "missing" },
              { "id": "c", "components": [ { "type": "Kitchen", "fields": { "receiver": "#a:Kitchen" } } ] }
            ] }
            """);
        Assert.Equal(5, SceneFiles.Validate(path).Count);
        var ex = Assert.Throws<SceneLoadException>(() => SceneFiles.Load(path));
        Assert.Equal(5, ex.Problems.Count);
        Assert.Contains("field 'nope'", ex.Message);
        // The scene must stay empty even though parts of the file are sound: problems stop the
        // load before any root object is left behind.
        Assert.Empty(SceneManager.ActiveScene.RootObjects);

        // Repeats the check through SceneManager, which reaches scene files by way of its Source,
        // to show that the exception is not swallowed on that route either.
        SceneManager.Source = new SceneFileSource();
        Assert.Throws<SceneLoadException>(() => SceneManager.LoadNow(new BuildEntry("Many", path)));
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    /// <summary>
    /// The comma is missing between the two keys on the third line of the text, and the message
    /// counts lines from 1. Since the fault concerns the file as a whole, no object is named.
    /// </summary>
    [Fact]
    public void BrokenJsonNamesTheLine()
    {
        var path = content.Write("Scenes/Broken.scene.json", "{ \"format\": 1,\n  \"objects\": [\n    { \"id\": \"a\" \"name\": \"x\" }\n  ]\n}");
        var p = Assert.Single(SceneFiles.Validate(path));
        Assert.Null(p.ObjectId);
        Assert.Contains("not valid JSON (line 3", p.Message);
    }

    /// <summary>
    /// The problem is reported in the file whose placement closes the loop. Checking A leads into
    /// B, and B's placement of A completes the chain, so B is the reported file. In the Self case
    /// both are the same file.
    /// </summary>
    [Theory]
    [InlineData("Templates/Self.template.json", "Templates/Self.template.json", "Templates/Self.template.json → Templates/Self.template.json")]
    [InlineData("Templates/A.template.json", "Templates/B.template.json", "Templates/A.template.json → Templates/B.template.json → Templates/A.template.json")]
    public void ATemplateThatIncludesItselfIsRefused(string checkedFile, string reportedFile, string chain)
    {
        content.Write("Templates/Self.template.json", """
            { "format": 1, "objects": [ { "id": "r" }, { "id": "me", "parent": "r", "template": "Templates/Self.template.json" } ] }
            """);
        content.Write("Templates/A.template.json", """
            { "format": 1, "objects": [ { "id": "r" }, { "id": "b", "parent": "r", "template": "Templates/B.template.json" } ] }
            """);
        content.Write("Templates/B.template.json", """
            { "format": 1, "objects": [ { "id": "r" }, { "id": "a", "parent": "r", "template": "Templates/A.template.json" } ] }
            """);
        // Validate takes a path on disk, while LoadTemplate below takes the path relative to the
        // content folder.
        var problems = SceneFiles.Validate(Path.Combine(content.Root, checkedFile));
        // The filter picks out the loop itself, as files further up the chain may add reports of
        // their own.
        var self = Assert.Single(problems, p => p.Message.Contains("includes itself"));
        Assert.Equal((reportedFile, "template"), (self.File, self.Field));
        Assert.Contains(chain, self.Message);
        Assert.Throws<SceneLoadException>(() => SceneFiles.LoadTemplate(checkedFile));
    }

    /// <summary>
    /// A fault inside a template is reported under the template's own file, and the object that
    /// places it gets a separate problem pointing there. That way the author finds both the cause
    /// and the scene that suffers from it.
    /// </summary>
    [Fact]
    public void ProblemsInsideAPlacedTemplateNameTheTemplateAndThePlacement()
    {
        content.Write("Templates/T.template.json", """
            { "format": 1, "objects": [ { "id": "r", "components": [ { "type": "Receiver", "fields": { "value": "x" } } ] } ] }
            """);
        content.Write("Templates/Two.template.json", """{ "format": 1, "objects": [ { "id": "r" }, { "id": "s" } ] }""");
        var path = content.Write("Scenes/S.scene.json", """
            { "format": 1, "objects": [
              { "id": "p", "template": "Templates/T.template.json" },
              { "id": "q", "template": "Templates/Two.template.json" },
              { "id": "o", "template": "Templates/Two.template.json" },
              { "id": "ok", "template": "Templates/T.template.json", "overrides": { "#:Nope": {}, "#ghost": {} } }
            ] }
            """);
        var problems = SceneFiles.Validate(path).Select(p => p.ToString()).ToList();
        Assert.Contains("Templates/T.template.json: object 'r', component 'Receiver', field 'value': expected a whole number (Int32), got \"x\"", problems);
        Assert.Contains("Scenes/S.scene.json: object 'p', field 'template': template 'Templates/T.template.json' has errors", problems);
        // Two has the roots r and s. The rule concerns the template as a whole, so the text names
        // the field objects and no object id.
        Assert.Contains("Templates/Two.template.json: field 'objects': a template has exactly one root object (the others are its descendants); found 2", problems);
        // T is placed twice, by p and by ok, yet its own fault must appear once and not once per
        // placement.
        Assert.Equal(1, problems.Count(p => p.StartsWith("Templates/T.template.json", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Once a key finds its component, problems are reported against that component and its field.
    /// A key that names an unknown object or has the wrong form is reported as the field
    /// "overrides." followed by the key.
    /// </summary>
    [Fact]
    public void OverridesMustNameWhatTheTemplateHas()
    {
        content.Write("Templates/T.template.json", """
            { "format": 1, "objects": [ { "id": "r", "components": [ { "type": "Receiver" } ] } ] }
            """);
        var path = content.Write("Scenes/S.scene.json", """
            { "format": 1, "objects": [
              { "id": "p", "template": "Templates/T.template.json",
                "overrides": { "#:Kitchen": { "count": 1 }, "#ghost:Receiver": {}, "#:Receiver": { "valu": 2 }, "Receiver": {} } }
            ] }
            """);
        var problems = SceneFiles.Validate(path).Select(p => p.ToString()).ToList();
        // The whole list is compared, so the order counts too: problems follow the order of the
        // keys in the file. The count field under the missing Kitchen adds no second problem.
        Assert.Equal(new[]
        {
            "Scenes/S.scene.json: object 'p', component 'Kitchen': object 'p' of template 'Templates/T.template.json' has no component 'Kitchen'",
            "Scenes/S.scene.json: object 'p', field 'overrides.#ghost:Receiver': template 'Templates/T.template.json' has no object 'ghost'",
            "Scenes/S.scene.json: object 'p', component 'Receiver', field 'valu': unknown field of Receiver; expected one of hits, value",
            "Scenes/S.scene.json: object 'p', field 'overrides.Receiver': expected a key \"#id\", \"#id:TypeName\" or \"#:TypeName\" (the root)",
        }, problems);
    }
}
