/*
 * Checks how template files become scene objects, whether placed in a scene file, nested in other
 * templates or cloned at run time. Each test writes small JSON files to a temporary content
 * folder, loads them through SceneFiles and inspects the live objects that result. The constructor
 * supplies the Station template that most of the scenes place. Other tests cover when an edited
 * file is read again and how long a compiled scene is reused.
 */
using System.Numerics;
using Engine.Core;
using Engine.SceneData;
using Engine.Scenes;

namespace Engine.Tests.SceneData;

/// <summary>
/// xUnit builds a new instance for each test, so every test starts with its own content folder and
/// a freshly written Station template that it may edit.
/// </summary>
public class TemplateTests : EngineTest
{
    readonly TempContent content = new();

    public TemplateTests()
    {
        // The log is static and outlives the instance, so entries from earlier tests would
        // otherwise turn up in the exact comparisons below.
        Watcher.Log.Clear();
        // A station: a root with a watcher that reads its own seat, and a seat child.
        content.Write("Templates/Station.template.json", """
            { "format": 1, "objects": [
              { "id": "root", "name": "Station", "position": [9, 9, 9],
                "components": [ { "type": "Watcher", "fields": { "watched": "#seat" } } ] },
              { "id": "seat", "name": "Seat", "parent": "root", "position": [0, 1, 0],
                "components": [ { "type": "Receiver", "fields": { "value": 3 } } ] }
            ] }
            """);
    }

    /// <summary>
    /// The base call has to stay, since this override would otherwise cut off the teardown of
    /// EngineTest.
    /// </summary>
    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// CollectObjects adds to the list it is given and includes descendants as well as roots, which
    /// is what lets the nesting test count whole hierarchies.
    /// </summary>
    static List<SceneObject> All()
    {
        var all = new List<SceneObject>();
        SceneManager.ActiveScene.CollectObjects(all);
        return all;
    }

    /// <summary>
    /// Object a is the plain placement and b the overridden one, so each value is checked both
    /// where it should change and where it should stay. The override keys come in three shapes:
    /// "#seat:Receiver" for a component of a child, "#seat" for the child object itself, and
    /// "#:Watcher" for a component of the template's root.
    /// </summary>
    [Fact]
    public void PlacementsGetTheirOwnCopiesWithPoseAndOverrides()
    {
        var path = content.Write("Scenes/L.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "template": "Templates/Station.template.json", "position": [1, 0, 0] },
              { "id": "b", "template": "Templates/Station.template.json", "name": "Second", "position": [2, 0, 0], "tag": "Stop",
                "overrides": {
                  "#seat:Receiver": { "value": 8 },
                  "#seat": { "position": [0, 5, 0], "active": false },
                  "#:Watcher": { "watched": "#a/seat" }
                },
                "components": [ { "type": "PlainData", "fields": { "weight": 2 } } ] },
              { "id": "user", "components": [ { "type": "Kitchen", "fields": {
                  "receiver": "#b/seat:Receiver", "other": "#a", "anchor": "#b/seat" } } ] }
            ] }
            """);
        SceneFiles.Load(path);
        // Roots come in the order of the file's objects. The seats are not roots, so user is at
        // index 2.
        var roots = SceneManager.ActiveScene.RootObjects;
        var (a, b, user) = (roots[0], roots[1], roots[2]);
        var aSeat = a.Transform.GetChild(0).Owner;
        var bSeat = b.Transform.GetChild(0).Owner;

        Assert.Equal(("Station", "Second", "Stop"), (a.Name, b.Name, b.Tag));
        // The placement's position replaces the [9, 9, 9] of the template's root and is not added
        // to it.
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), aSeat.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 5, 0), bSeat.Transform.LocalPosition);
        Assert.True(aSeat.ActiveSelf);
        Assert.False(bSeat.ActiveSelf);
        Assert.Equal((3, 8), (aSeat.GetComponent<Receiver>()!.value, bSeat.GetComponent<Receiver>()!.value));
        Assert.Equal(2f, b.GetComponent<PlainData>()!.weight);
        // The components listed beside a placement are added to that placement only.
        Assert.Null(a.GetComponent<PlainData>());

        // Inside a placement, the template's own reference points to that placement's seat; an override may
        // point elsewhere in the scene.
        Assert.Same(aSeat.GetComponent<Receiver>(), a.GetComponent<Watcher>()!.watched);
        // The override "#a/seat" is resolved in the scene's ids and not in the template's, so b
        // ends up watching the seat of a.
        Assert.Same(aSeat.GetComponent<Receiver>(), b.GetComponent<Watcher>()!.watched);
        // Shows that a's reference was already bound when its watcher read the seat, as the seat's
        // value in the template is 3.
        Assert.Equal(3, a.GetComponent<Watcher>()!.seenValue);

        var k = user.GetComponent<Kitchen>()!;
        Assert.Same(bSeat.GetComponent<Receiver>(), k.receiver);
        Assert.Same(a, k.other);
        Assert.Same(bSeat.Transform, k.anchor);

        // The cached template is untouched by the overrides.
        var again = SceneFiles.LoadTemplate("Templates/Station.template.json").Instantiate();
        // Had the overrides been written into the shared template, this fresh copy would show 8
        // instead of 3.
        Assert.Equal(3, again.Transform.GetChild(0).Owner.GetComponent<Receiver>()!.value);
        Assert.Equal(new Vector3(9, 9, 9), again.Transform.LocalPosition);
    }

    /// <summary>
    /// An id path grows by one step per level of placement: inside Pair the seat is "#left/seat",
    /// and from the scene, where Pair is placed as p, it is "#p/left/seat".
    /// </summary>
    [Fact]
    public void TemplatesNestAndTheirObjectsAreNamedByPath()
    {
        content.Write("Templates/Pair.template.json", """
            { "format": 1, "objects": [
              { "id": "pair" },
              { "id": "left", "parent": "pair", "template": "Templates/Station.template.json" },
              { "id": "right", "parent": "pair", "template": "Templates/Station.template.json",
                "overrides": { "#seat:Receiver": { "value": 5 } } }
            ] }
            """);
        var path = content.Write("Scenes/P.scene.json", """
            { "format": 1, "objects": [
              { "id": "p", "template": "Templates/Pair.template.json",
                "overrides": { "#left/seat:Receiver": { "value": 4 } } },
              { "id": "user", "components": [ { "type": "Kitchen", "fields": {
                  "receivers": ["#p/left/seat:Receiver", "#p/right/seat:Receiver"] } } ] }
            ] }
            """);
        SceneFiles.Load(path);
        var k = SceneManager.ActiveScene.RootObjects[1].GetComponent<Kitchen>()!;
        // The 4 comes from the scene's override reaching through Pair into its left station. The 5
        // comes from Pair's own override on the right one, which the scene leaves alone.
        Assert.Equal(new[] { 4, 5 }, k.receivers.Select(r => r.value));
        Assert.Equal(6, All().Count); // pair, 2 × (station, seat), user
    }

    /// <summary>
    /// Kitchen's spawn field holds the template itself, not an object in the scene, so nothing of
    /// the Station exists until Instantiate is called.
    /// </summary>
    [Fact]
    public void TemplatesInFieldsCloneAtRunTimeAndWakeWhole()
    {
        var path = content.Write("Scenes/S.scene.json", """
            { "format": 1, "objects": [
              { "id": "spawner", "components": [ { "type": "Kitchen", "fields": { "spawn": "Templates/Station.template.json" } } ] }
            ] }
            """);
        SceneFiles.Load(path);
        var template = SceneManager.ActiveScene.RootObjects[0].GetComponent<Kitchen>()!.spawn!;
        Assert.Equal("Templates/Station.template.json", template.Path);
        // Cleared here so that the comparisons below see only what the clone logs.
        Watcher.Log.Clear();

        var parent = new SceneObject("Holder");
        // The holder is raised by 10 to tell world space from local space: if the position
        // argument were taken as local, the copy would end up at (4, 10, 0).
        parent.Transform.Position = new Vector3(0, 10, 0);
        var copy = template.Instantiate(parent.Transform, new Vector3(4, 0, 0), MathUtil.FromEulerDegrees(0, 90, 0));
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 0), copy.Transform.Position);
        // Rotations are compared by the angle between them, with a small tolerance, because
        // composing them leaves rounding errors.
        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(0, 90, 0), copy.Transform.Rotation) < 1e-3f);
        var w = copy.GetComponent<Watcher>()!;
        Assert.Same(copy.Transform.GetChild(0).Owner.GetComponent<Receiver>(), w.watched);
        Assert.Equal(3, w.seenValue);
        // Awake has run by the time Instantiate returns, while Start waits for the next frame. The
        // seen value of 3 above means that the child and the reference to it were in place by
        // then.
        Assert.Equal(new[] { "Station.Awake" }, Watcher.Log);
        Frames(1);
        Assert.Equal(new[] { "Station.Awake", "Station.Start" }, Watcher.Log);
    }

    /// <summary>
    /// Egg only names Nest in a field, while Nest really places an Egg. Following the field as if
    /// it were a placement would report a loop, whereas a template that places itself is refused.
    /// </summary>
    [Fact]
    public void AFieldMayNameATemplateThatPlacesItsOwner()
    {
        // A template whose component spawns a template that contains the first: legal, as it is only a reference.
        content.Write("Templates/Egg.template.json", """
            { "format": 1, "objects": [ { "id": "egg", "components": [ { "type": "Kitchen", "fields": { "spawn": "Templates/Nest.template.json" } } ] } ] }
            """);
        content.Write("Templates/Nest.template.json", """
            { "format": 1, "objects": [ { "id": "nest" }, { "id": "e", "parent": "nest", "template": "Templates/Egg.template.json" } ] }
            """);
        Assert.Empty(SceneFiles.Validate(Path.Combine(content.Root, "Templates/Egg.template.json")));
        var egg = SceneFiles.LoadTemplate("Templates/Egg.template.json").Instantiate();
        var nest = egg.GetComponent<Kitchen>()!.spawn!.Instantiate();
        // Walks once round the loop: the spawned nest holds an egg as its first child, and that
        // egg's field names Nest again without building another.
        Assert.Equal("Templates/Nest.template.json", nest.Transform.GetChild(0).Owner.GetComponent<Kitchen>()!.spawn!.Path);
    }

    /// <summary>
    /// Each check goes through the list that Load returns, so it looks at the objects of that very
    /// load.
    /// </summary>
    [Fact]
    public void AReloadSeesChangesToTheSceneAndToItsTemplates()
    {
        var path = content.Write("Scenes/R.scene.json", """
            { "format": 1, "objects": [ { "id": "a", "template": "Templates/Station.template.json" } ] }
            """);
        Assert.Equal(3, SceneFiles.Load(path)[0].Transform.GetChild(0).Owner.GetComponent<Receiver>()!.value);

        var template = Path.Combine(content.Root, "Templates/Station.template.json");
        File.WriteAllText(template, File.ReadAllText(template).Replace("\"value\": 3", "\"value\": 4"));
        // Two quick writes can end up with the same timestamp on a coarse file clock. Moving the
        // time ahead makes the edit visible to a check by write time. The scene file itself is not
        // touched here, so the new value can only arrive through its template.
        File.SetLastWriteTimeUtc(template, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(4, SceneFiles.Load(path)[0].Transform.GetChild(0).Owner.GetComponent<Receiver>()!.value);

        File.WriteAllText(path, File.ReadAllText(path).Replace("\"id\": \"a\",", "\"id\": \"a\", \"name\": \"Renamed\","));
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
        Assert.Equal("Renamed", SceneFiles.Load(path)[0].Name);
    }

    [Fact]
    public void AnUnchangedSceneIsCompiledOnceUntilTheEngineResets()
    {
        // A retried level is built again from the compile it had; a reset may make its assets again, so it drops it.
        var path = content.Write("Scenes/Retry.scene.json", """
            { "format": 1, "objects": [ { "id": "a", "template": "Templates/Station.template.json" } ] }
            """);
        var problems = new List<SceneProblem>();
        var first = SceneFiles.CompileScene(path, problems);
        Assert.NotNull(first);
        Assert.Empty(SceneFiles.Validate(path));
        SceneFiles.Load(path);
        // Being the same instance shows that neither validating nor loading in between replaced
        // the stored compile.
        Assert.Same(first, SceneFiles.CompileScene(path, problems));

        Engine.Runtime.EngineLoop.Reset();
        // The file has not changed, so only the reset can account for a new instance.
        Assert.NotSame(first, SceneFiles.CompileScene(path, problems));
        Assert.Empty(problems);
    }
}
