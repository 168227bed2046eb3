/*
 * Checks that values repeated within one scene file come out right at each place they are used.
 * Most tests write a scene through Load and compare the fields of the Kitchen and Receiver
 * components on the objects it returns, while the bad-value test asks SceneFiles.Validate for the
 * problems instead. The repeats are chosen so that a value remembered by its text alone would go
 * wrong: the same text in fields of different types, and the same reference in two copies of a
 * template.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneData;

namespace Engine.Tests.SceneData;

/// <summary>
/// A value written many times in a file is read once: the same text still reads as each field's own type, escaped
/// and plain spellings of one string are one string, and a bad value is reported at every place it is used.
/// </summary>
public class RepeatedValueTests : EngineTest
{
    readonly TempContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Wraps the objects in a scene file and returns the roots, which the tests index in file
    /// order. The path is the same each time, so a second call in one test would replace the first
    /// file.
    /// </summary>
    IReadOnlyList<SceneObject> Load(string objects) =>
        SceneFiles.Load(content.Write("Scenes/S.scene.json", $$"""{ "format": 1, "objects": [ {{objects}} ] }"""));

    // Each JSON string as written in the file, and the text it stands for.
    public static TheoryData<string, string> Strings => new()
    {
        { "plain", "plain" },
        { @"It\u0065m", "Item" },
        { "café", "café" },
        { @"caf\u00e9", "café" },
        { @"tab\tstop", "tab\tstop" },
        { @"say \""hi\"" \\ \/", "say \"hi\" \\ /" },
        { "😀 ok", "😀 ok" },
        { @"\ud83d\ude00 ok", "😀 ok" },
        { new string('x', 200), new string('x', 200) },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void EveryUseOfAStringReadsAsItsText(string written, string text)
    {
        // The same text as name, tag and field, in two objects, beside the other spellings of it.
        var roots = Load($$"""
            { "id": "a", "name": "{{written}}", "tag": "{{written}}", "components": [ { "type": "Kitchen", "fields": { "label": "{{written}}" } } ] },
            { "id": "b", "name": "{{written}}", "tag": "{{written}}", "components": [ { "type": "Kitchen", "fields": { "label": "{{written}}" } } ] },
            { "id": "c", "components": [ { "type": "Kitchen", "fields": { "label": "Item" } } ] }
            """);
        // Only the first two objects carry the text under test; the third has its own fixed label
        // and is checked after the loop.
        foreach (var so in roots.Take(2))
        {
            Assert.Equal(text, so.Name);
            Assert.Equal(text, so.Tag);
            Assert.Equal(text, so.GetComponent<Kitchen>()!.label);
        }
        // In the row written with an escaped "e" this plain "Item" is the same text in another
        // spelling; in the other rows it is a different string that must not be mixed up with
        // them.
        Assert.Equal("Item", roots[2].GetComponent<Kitchen>()!.label);
    }

    [Fact]
    public void TheSameTextReadsAsEachFieldsOwnType()
    {
        var roots = Load("""
            { "id": "a", "components": [ { "type": "Kitchen", "fields": {
                "count": 2, "speed": 2, "precise": 2, "big": 2, "maybe": 2,
                "v3": [0, 90, 0], "turn": [0, 90, 0], "numbers": [2, 2],
                "other": "#b", "anchor": "#b", "anyComponent": "#b", "receiver": "#b" } } ] },
            { "id": "b", "components": [ { "type": "Receiver" }, { "type": "Kitchen", "fields": {
                "count": 2, "speed": 2.5, "v3": [0, 90, 0], "other": "#b", "anchor": "#b" } } ] }
            """);
        var a = roots[0].GetComponent<Kitchen>()!;
        var b = roots[1];
        // One text, 2, read as int, float, double, long and nullable int. The tuple's types must
        // match the fields, so each value is compared in the field's own type.
        Assert.Equal((2, 2f, 2d, 2L, (int?)2), (a.count, a.speed, a.precise, a.big, a.maybe));
        Assert.Equal(new Vector3(0, 90, 0), a.v3);
        // The same [0, 90, 0] that is a plain vector in "v3" is taken as angles in degrees in
        // "turn" and stored as a rotation.
        Assert.Equal(MathUtil.FromEulerDegrees(0, 90, 0), a.turn);
        Assert.Equal(new[] { 2, 2 }, a.numbers);
        Assert.Same(b, a.other);
        Assert.Same(b.Transform, a.anchor);
        // The bare "#b" names no component, so the field's type decides: the object itself for
        // "other", its Transform for "anchor" and for a field that takes any component, and the
        // Receiver for "receiver".
        Assert.Same(b.Transform, a.anyComponent);
        Assert.Same(b.GetComponent<Receiver>(), a.receiver);
        var bk = b.GetComponent<Kitchen>()!;
        // Here "speed" is 2.5 while "count" is 2 again, so a value kept from the first object's
        // "speed" would show.
        Assert.Equal((2, 2.5f, new Vector3(0, 90, 0)), (bk.count, bk.speed, bk.v3));
        // The reference is now used from inside "b" itself and must still give the same object.
        Assert.Same(b, bk.other);
        Assert.Same(b.Transform, bk.anchor);
    }

    [Fact]
    public void ABadValueIsReportedWhereverItIsUsed()
    {
        var path = content.Write("Scenes/S.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Kitchen", "fields": { "count": 1.5, "other": "#nope", "label": "ok" } } ] },
              { "id": "b", "components": [ { "type": "Kitchen", "fields": { "count": 1.5, "other": "#nope", "label": "ok" } } ] } ] }
            """);
        var problems = SceneFiles.Validate(path).Select(p => p.ToString()).ToArray();
        // Two bad values in two objects make four problems; the repeated good label adds none.
        // They come object by object, "count" before "other", as in the file.
        Assert.Equal(4, problems.Length);
        Assert.Contains("object 'a', component 'Kitchen', field 'count'", problems[0]);
        Assert.Contains("dangling reference \"#nope\"", problems[1]);
        Assert.Contains("object 'a'", problems[1]);
        Assert.Contains("object 'b', component 'Kitchen', field 'count'", problems[2]);
        Assert.Contains("object 'b'", problems[3]);
    }

    [Fact]
    public void RepeatedReferencesInPlacedTemplatesPointIntoTheirOwnCopy()
    {
        // Within the template the root and its child point at each other, so a reference resolved
        // once for the first copy and reused would lead the second copy into the first.
        content.Write("Templates/Pair.template.json", """
            { "format": 1, "objects": [
              { "id": "r", "components": [ { "type": "Kitchen", "fields": { "other": "#c", "anchor": "#r" } } ] },
              { "id": "c", "parent": "r", "components": [ { "type": "Kitchen", "fields": { "other": "#r", "anchor": "#r" } } ] } ] }
            """);
        // The second copy overrides its child's anchor with "#p1", a reference that belongs to the
        // scene and not to the template.
        var roots = Load("""
            { "id": "p1", "template": "Templates/Pair.template.json" },
            { "id": "p2", "template": "Templates/Pair.template.json", "overrides": { "#c:Kitchen": { "anchor": "#p1" } } }
            """);
        // Holds for both copies alike. The child's anchor is left out of the loop because the
        // override makes it differ between them.
        foreach (var root in roots)
        {
            var child = root.Transform.GetChild(0).SceneObject;
            Assert.Same(child, root.GetComponent<Kitchen>()!.other);
            Assert.Same(root.Transform, root.GetComponent<Kitchen>()!.anchor);
            Assert.Same(root, child.GetComponent<Kitchen>()!.other);
        }
        // Without an override the template's "#r" becomes the root of the copy it stands in, here
        // p1.
        Assert.Same(roots[0].Transform, roots[0].Transform.GetChild(0).SceneObject.GetComponent<Kitchen>()!.anchor);
        // The override leads out of p2 to the root of p1, so both children end at the same
        // Transform for different reasons.
        Assert.Same(roots[0].Transform, roots[1].Transform.GetChild(0).SceneObject.GetComponent<Kitchen>()!.anchor);
    }
}
