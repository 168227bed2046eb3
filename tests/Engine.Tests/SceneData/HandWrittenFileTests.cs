/*
 * Feeds hand-written scene text to the scene reader and checks both what loads and what is
 * reported. The loading tests compile a file to a Blueprint, build its objects and write them out
 * again, so two files can be compared by the text the writer gives for them; Compile and Written
 * are the steps of that path. The failing tests call SceneFiles.Validate and check the number,
 * order, place or message of the problems. TempContent holds the files of a test, and what a scene
 * names is written or registered before the scene is compiled.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>What people write by hand reads as what the writer would have written; malformed files are reported.</summary>
public class HandWrittenFileTests : EngineTest
{
    /// <summary>
    /// Made anew for each test, as xunit builds a new instance of the class per case, so the file
    /// names can be reused freely.
    /// </summary>
    readonly TempContent content = new();

    public override void Dispose()
    {
        // Removes the test's files before the base class does its own cleanup, which must still
        // run.
        content.Dispose();
        base.Dispose();
    }

    // Every kind of value, with what hand-written files do: comments, trailing commas, escapes, keys out of the
    // written order, forward references, a child listed before its parent, a field given twice.
    const string Every = """
        // a level
        { "format": 1, "objects": [
          { "name": "Root", "id": "root", "tag": "Level", "layer": 3,
            "components": [
              { "type": "Kitchen", "enabled": false, "fields": {
                  "count": -3, "big": 1099511627776, "sp\u0065ed": 0.1, "precise": 3.141592653589793, "flag": true,
                  "label": "hello \"world\" \u00e9", "mood": "Busy", "parts": ["Wheels", "Lamp"],
                  "v2": [1, 2], "v3": [3, 4, 5,], "v4": [6, 7, /* w */ 8, 9], "turn": [0, 45, 0],
                  "tint": "#FF804020", "tint32": "#0A141E28", "maybe": 12,
                  "numbers": [1, 2, 3,], "weights": [0.5, 1.5e0],
                  "route": [ { "at": [1, 0, 0], "wait": 2, "marker": "#child" }, { "at": [0, 0, 1] } ],
                  "span": { "min": -1, "max": 1 }, "home": { "wait": 9 },
                  "other": "#hidden", "anchor": "#child:Transform", "receiver": "#hidden:Receiver", "anyComponent": "#child",
                  "receivers": ["#hidden", "#child:Engine.Tests.SceneData.Receiver"],
                  "onDone": [ { "target": "#hidden:Receiver", "method": "Hit" }, { "method": "Add", "target": "#child:Receiver" }, { "target": null, "method": "Hit" } ],
                  "mesh": "stream-cube", "Level": 4, "count": 5 } },
              { "type": "Painter", "fields": { "swatch": "Swatches/Red.swatch" } } ] },
          { "id": "child", "parent": "#root", "position": [1.5, -2, 0.25], "rotation": [10, 90, 0], "scale": [2, 2, 2],
            "components": [ { "type": "Receiver", "enabled": false }, { "type": "PlainData", "fields": { "weight": 0.5 } } ] },
          { "id": "late", "name": "Late", "parent": "hidden",
            "components": [ { "type": "Kitchen", "fields": { "tint": [0.1, 0.2, 0.3], "parts": "Roof", "maybe": null, "label": null, "home": null, "other": "#root" } } ] },
          { "id": "hidden", "parent": "root", "active": false, "components": [ { "type": "Receiver", "fields": { "value": 7 } } ] }, /* the last */
        ] }
        """;

    [Fact]
    public void EveryKindOfValueReadsBackAsWrittenOut()
    {
        // The scene's "mesh" field names this key and Painter's "swatch" names the file below.
        // Both must exist before the compile, or Compile would fail on the problems reported for
        // them.
        Assets.Register("stream-cube", new Mesh("cube", 8, 36));
        content.Write("Swatches/Red.swatch", "red");
        var path = content.Write("Scenes/Every.scene.json", Every);
        var read = Compile(path);

        // Written out and read again, the file says the same: no value was lost or changed on the way in.
        var warnings = new List<string>();
        // The writer's text is the measure here: it is made from the hand-written file, read back,
        // and written once more. Equal texts mean the second reading lost nothing that the first
        // had kept.
        var written = Written(read, warnings);
        var again = Compile(content.Write("Scenes/Again.scene.json", written));
        Assert.Equal(written, Written(again, warnings));
        Assert.Empty(warnings);
        // Round-tripping alone would not notice something dropped on the first reading, so the
        // objects are also checked directly. The objects stand in file order: "late" is at index 2
        // and its parent "hidden" at index 3, hence "late>3", a parent that comes after its child.
        Assert.Equal("root>-1:Kitchen+Painter,child>0:Receiver+PlainData,late>3:Kitchen,hidden>0:Receiver", Names(read));
        // An escaped key names its field; of a field given twice, the later value stands.
        Assert.Contains("\"speed\": 0.1,", written);
        // The file gives "count" as -3 and later as 5.
        Assert.Contains("\"count\": 5,", written);
    }

    /// <summary>
    /// The text that the reordered versions are measured against. Object "a" is a placed copy of
    /// the Pair template: "#:Receiver" overrides the Receiver on the copy's root, "#c" its child,
    /// and from outside that child is named "a/c", which is where "b" is attached.
    /// </summary>
    const string InWrittenOrder = """
        { "id": "a", "template": "Templates/Pair.template.json", "name": "A", "position": [1, 2, 3],
          "components": [ { "type": "Kitchen", "fields": { "other": "#b", "count": 2, "anchor": "#a/c" } } ],
          "overrides": { "#:Receiver": { "value": 5 }, "#c": { "name": "C" } } },
        { "id": "b", "parent": "a/c", "components": [ { "type": "Receiver", "enabled": false, "fields": { "value": 3 } } ] }
        """;

    // The same objects with their keys in other orders: the id last, the template after what it places, a
    // component's type after its fields, overrides before their template, an object before the one it names.
    public static TheoryData<string> Reordered => new()
    {
        """
        { "template": "Templates/Pair.template.json", "name": "A", "position": [1, 2, 3],
          "components": [ { "type": "Kitchen", "fields": { "other": "#b", "count": 2, "anchor": "#a/c" } } ],
          "overrides": { "#:Receiver": { "value": 5 }, "#c": { "name": "C" } }, "id": "a" },
        { "parent": "a/c", "components": [ { "type": "Receiver", "enabled": false, "fields": { "value": 3 } } ], "id": "b" }
        """,
        """
        { "id": "a", "overrides": { "#c": { "name": "C" }, "#:Receiver": { "value": 5 } }, "position": [1, 2, 3],
          "components": [ { "fields": { "anchor": "#a/c", "count": 2, "other": "#b" }, "type": "Kitchen" } ],
          "name": "A", "template": "Templates/Pair.template.json" },
        { "id": "b", "components": [ { "fields": { "value": 3 }, "enabled": false, "type": "Receiver" } ], "parent": "a/c" }
        """,
        """
        { "id": "b", "parent": "a/c", "components": [ { "type": "Receiver", "enabled": false, "fields": { "value": 3 } } ] },
        { "id": "a", "template": "Templates/Pair.template.json", "name": "A", "position": [1, 2, 3],
          "components": [ { "type": "Kitchen", "fields": { "other": "#b", "count": 2, "anchor": "#a/c" } } ],
          "overrides": { "#:Receiver": { "value": 5 }, "#c": { "name": "C" } } }
        """,
    };

    [Theory]
    [MemberData(nameof(Reordered))]
    public void KeysAndObjectsInAnyOrderReadAsInTheWrittenOrder(string objects)
    {
        // The template gives the Receiver the value 1, so the override to 5 can be told apart from
        // the template's own value.
        content.Write("Templates/Pair.template.json", """
            { "format": 1, "objects": [ { "id": "r", "components": [ { "type": "Receiver", "fields": { "value": 1 } } ] }, { "id": "c", "parent": "r" } ] }
            """);
        // Wraps the objects as a whole file, so that the two files differ only in the order inside
        // the list.
        static string File(string objects) => $$"""{ "format": 1, "objects": [ {{objects}} ] }""";
        var warnings = new List<string>();
        var expected = Written(Compile(content.Write("Scenes/A.scene.json", File(InWrittenOrder))), warnings);
        // Makes sure the override took effect in the expected text; otherwise two readings that
        // both ignored it would still compare equal.
        Assert.Contains("\"value\": 5", expected);
        // Swapping the objects cannot change the output through their place in the file: "b" hangs
        // under "a/c", so "a" is the only root handed to the writer in both orders.
        Assert.Equal(expected, Written(Compile(content.Write("Scenes/B.scene.json", File(objects))), warnings));
        Assert.Empty(warnings);
    }

    [Fact]
    public void ProblemsComeObjectsFirstThenFieldsEachNamingItsPlace()
    {
        // A field's problem in the first object is reported after the second object's own problem, as the
        // objects are all read before their fields are checked; a reference forward is checked in its turn.
        var path = content.Write("Scenes/S.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Kitchen", "fields": { "other": "#nope", "count": "x" } } ] },
              { "id": "b", "layer": 99, "components": [ { "type": "Kitchen", "fields": { "anchor": "#a:Nope" } } ] } ] }
            """);
        // Only the place of each problem is kept, as the order is what matters here and not the
        // wording.
        var problems = SceneFiles.Validate(path).Select(p => (p.ObjectId, p.Component, p.Field)).ToArray();
        // The layer fault of "b" comes first, being found while the objects are read. Then the
        // fields follow in file order: "other" and "count" of "a", and last "anchor" of "b", whose
        // object "a" exists but has no component "Nope".
        Assert.Equal(new (string?, string?, string?)[]
        {
            ("b", null, "layer"), ("a", "Kitchen", "other"), ("a", "Kitchen", "count"), ("b", "Kitchen", "anchor"),
        }, problems);
    }

    /// <summary>
    /// Compiles a file that is expected to be without fault, in a session of its own. The problems
    /// are checked before the blueprint is returned, so a failing file shows its messages here and
    /// not as a null further on.
    /// </summary>
    static Blueprint Compile(string path)
    {
        var problems = new List<SceneProblem>();
        var bp = SceneCompiler.Compile(path, asTemplate: false, problems, new CompileSession());
        Assert.Empty(problems);
        return bp!;
    }

    /// <summary>
    /// Builds the blueprint's objects and returns the text the writer makes of them. Warnings are
    /// added to the caller's list, so one list can gather those of several calls and be checked
    /// once at the end.
    /// </summary>
    static string Written(Blueprint bp, List<string> warnings)
    {
        var made = Instantiator.Build(bp, null);
        var roots = new List<SceneObject>();
        // The built objects run parallel to bp.Objects, so index i names the same object in both.
        // A parent index below zero marks a root, and only roots go to the writer, which reaches
        // the children through them; passing children too would hand them over twice.
        for (var i = 0; i < made.Length; i++) if (bp.Objects[i].Parent < 0) roots.Add(made[i]);
        return SceneWriter.Write(roots, warnings);
    }

    /// <summary>
    /// Gives "id&gt;parent index:component types" for each object, with -1 as the parent of a root,
    /// as in "child&gt;0:Receiver+PlainData".
    /// </summary>
    static string Names(Blueprint bp) => string.Join(",", bp.Objects.Select(o => $"{o.Id}>{o.Parent}:{string.Join("+", o.Components.Select(c => c.TypeName))}"));

    /// <summary>
    /// The number is how many problems the file must give. The first three are unusual but valid:
    /// an object that is only a placed template, "type" after "fields", and a template as a field's
    /// value. The rest give exactly one each, so a single slip does not set off further reports:
    /// text after the end, a missing comma, an empty element, a string among numbers, a fourth
    /// number in a position, and a number too large for a float.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "template": "Templates/T.template.json" } ] }""", 0)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "fields": {}, "type": "Receiver" } ] } ] }""", 0)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Kitchen", "fields": { "spawn": "Templates/T.template.json" } } ] } ] }""", 0)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "Receiver", "fields": { "value": 1 } } ] } ] } x""", 1)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "position": [1, 2 3] } ] }""", 1)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "position": [1, , 3] } ] }""", 1)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "position": [1, "2", 3] } ] }""", 1)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "position": [1, 2, 3, 4] } ] }""", 1)]
    [InlineData("""{ "format": 1, "objects": [ { "id": "a", "position": [1, 2, 1e999] } ] }""", 1)]
    public void UnusualFilesLoadAndMalformedOnesAreReported(string scene, int problems)
    {
        // Two of the valid cases name this template; without it they would report a missing file.
        content.Write("Templates/T.template.json", """{ "format": 1, "objects": [ { "id": "r" } ] }""");
        var path = content.Write("Scenes/S.scene.json", scene);
        Assert.Equal(problems, SceneFiles.Validate(path).Count);
    }

    // The JSON a scene file may be written in: comments and trailing commas are taken, nothing else beyond
    // plain JSON. Each case is the text of the one object's "name" value or a whole file; true when it loads.
    public static TheoryData<string, bool> Syntax => new()
    {
        { """/* c */ { "format": 1, /* c */ "objects": [ { "id": /* c */ "a" /* c */ } ] } // end""", true },
        { "// c\r\n{ \"format\": 1, \"objects\": [ // c\n { \"id\": \"a\", \"position\": [1, /**/ 2, 3, /**/ ] } ] }", true },
        { """{ "format": 1, "objects": [ { "id": "a", }, ], }""", true },
        { "  \t\r\n { \"format\": 1,\r\n\t\"objects\": [ ] }   \n", true },
        { "\uFEFF{ \"format\": 1, \"objects\": [ { \"id\": \"a\" } ] }", true },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [-0, 2e3, 0.25] } ] }""", true },
        { """{ "format" /* c */ : 1, "objects": [] }""", false },
        { "{ \"format\" // c\n : 1, \"objects\": [] }", false },
        { """{ "format": 1, "objects": [] } /* open""", false },
        { """{ "format": 1, "objects": [] } {}""", false },
        { """{ "format": 1, "objects": [] } /""", false },
        { "", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [1., 0, 0] } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [.5, 0, 0] } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [+1, 0, 0] } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [01, 0, 0] } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [1e, 0, 0] } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [-, 0, 0] } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "position": [1, 0, 0,,] } ] }""", false },
        { """{ "format": 1, "objects": [ , ] }""", false },
        { """{ "format": 1, "objects": [ { , } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": } ] }""", false },
        { """{ "format": 1, "objects": [ { "id" "a" } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a" ] ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "active": tru } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "active": truex } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "a", "parent": nul } ] }""", false },
        { "{ \"format\": 1, \"objects\": [ { \"id\": \"a\tb\" } ] }", false },
        { """{ "format": 1, "objects": [ { "id": "open } ] }""", false },
        { """{ "format": 1, "objects": [ { "id": "bad \q escape" } ] }""", false },
    };

    /// <summary>
    /// The rows mark where the line is drawn. A comment may stand before a key or after a colon,
    /// but not between a key and its colon, and an unclosed comment is refused. One trailing comma
    /// is taken, but two in a row, or a comma with nothing before it, are not. Numbers follow
    /// strict JSON, so 1., .5, +1 and 01 all fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Syntax))]
    public void FilesMayHaveCommentsAndTrailingCommasAndNothingElseBeyondJson(string text, bool loads)
    {
        // The text is written as the entire file, so a row may also test what stands before the
        // opening brace or after the closing one, such as a byte-order mark or a second object.
        var path = content.Write("Scenes/S.scene.json", text);
        var problems = SceneFiles.Validate(path);
        // An empty list of objects is valid too, so a row that loads need not produce an object.
        if (loads) { Assert.Empty(problems); return; }
        // Exactly one problem: broken syntax is reported once, with nothing about the contents of
        // the file beside it.
        var p = Assert.Single(problems);
        // The file is named by its path under the content root with forward slashes, not by the
        // full path on disk.
        Assert.Equal("Scenes/S.scene.json", p.File);
        Assert.StartsWith("not valid JSON (line ", p.Message);
    }

    /// <summary>
    /// The arrays sit inside the root object, so the text is one level deeper than the number: 61
    /// levels are still read as JSON and 71 are not. The limit lies between the two, and moving it
    /// past either number breaks a case.
    /// </summary>
    [Theory]
    [InlineData(60, "unknown key")]
    [InlineData(70, "not valid JSON")]
    public void DeeplyNestedTextIsReportedNotFollowed(int depth, string problem)
    {
        // Nesting under a key the file may not have: within the depth limit only the key is reported.
        var nested = new string('[', depth) + new string(']', depth);
        var path = content.Write("Scenes/Deep.scene.json", $$"""{ "format": 1, "objects": [], "x": {{nested}} }""");
        // Assert.Single also shows that the nested brackets add no problems of their own beside
        // the unknown key.
        Assert.StartsWith(problem, Assert.Single(SceneFiles.Validate(path)).Message);
    }
}
