/*
 * Checks the scene format from end to end: writing a scene built in code, loading it again, and
 * reading files that use the shorter spellings a person would type. Further tests cover when
 * objects wake, how assets are found and shared, which content paths are refused, and how the
 * build list is read. Files go into a temporary content folder, and loaded objects are then looked
 * up by name in the active scene. That scene, the asset registry and SceneManager.Source are
 * static state, so registrations and the source are set before the load that relies on them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;

namespace Engine.Tests.SceneData;

public class SceneFormatTests : EngineTest
{
    readonly TempContent content = new();

    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looks through the active scene for an object by name. Single throws on no match and also on
    /// two, so names must be unique in the scenes tested here.
    /// </summary>
    static SceneObject Find(string name)
    {
        var all = new List<SceneObject>();
        SceneManager.ActiveScene.CollectObjects(all);
        return all.Single(o => o.Name == name);
    }

    /// <summary>A small level built in code, using every kind of value.</summary>
    static Mesh BuildSample()
    {
        var mesh = new Mesh("cube", 8, 36);
        // The key differs from the mesh's own name, "cube". A file that carried the name instead
        // of the key would not lead back to this instance.
        Assets.Register("test-cube", mesh);

        var root = new SceneObject("Root") { Tag = "Level", Layer = 3 };
        var child = new SceneObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1.5f, -2, 0.25f);
        child.Transform.LocalEulerAngles = new Vector3(10, 90, 0);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        var hidden = new SceneObject("Hidden", root.Transform);
        // An inactive object and, below, a disabled receiver are included so that both flags are
        // seen to survive the file.
        hidden.SetActive(false);
        var r1 = hidden.AddComponent<Receiver>();
        r1.value = 7;
        var r2 = child.AddComponent<Receiver>();
        r2.Enabled = false;
        child.AddComponent<PlainData>().weight = 0.5f;

        var k = root.AddComponent<Kitchen>();
        k.count = -3;
        // 1L << 40 is 1099511627776, far beyond the range of an int, so reading it through one
        // would show.
        k.big = 1L << 40;
        k.speed = 0.1f;
        k.precise = Math.PI;
        k.flag = true;
        k.label = "hello \"world\"";
        k.mood = Mood.Angry;
        k.parts = Parts.Wheels | Parts.Lamp;
        k.v2 = new Vector2(1, 2);
        k.v3 = new Vector3(3, 4, 5);
        k.v4 = new Vector4(6, 7, 8, 9);
        k.turn = MathUtil.FromEulerDegrees(0, 45, 0);
        // 0.5 * 255 is 127.5, so a colour stored as eight-bit hex could not bring these components
        // back exactly.
        k.tint = new Color(1, 0.5f, 0.25f, 0.75f);
        k.tint32 = new Color32(10, 20, 30, 40);
        k.maybe = 12;
        k.numbers = new List<int> { 1, 2, 3 };
        k.weights = new[] { 0.5f, 1.5f };
        // The second waypoint leaves wait and marker unset, so defaults inside a list element are
        // covered too.
        k.route = new List<Waypoint> { new() { at = Vector3.UnitX, wait = 2, marker = child.Transform }, new() { at = Vector3.UnitZ } };
        k.span = new Span { min = -1, max = 1 };
        k.home = new Waypoint { wait = 9 };
        k.other = hidden;
        k.anchor = child.Transform;
        k.receiver = r1;
        k.anyComponent = child.Transform;
        k.receivers = new List<Receiver> { r1, r2 };
        k.onDone.AddBinding(r1, nameof(Receiver.Hit));
        k.onDone.AddBinding(r2, nameof(Receiver.Add));
        k.mesh = mesh;
        k.Level = 4;
        return mesh;
    }

    /// <summary>
    /// Two checks support each other. Equal text shows that writing is stable, but a value dropped
    /// by the writer would be missing from both texts, so the loaded objects are also compared with
    /// the values set in BuildSample.
    /// </summary>
    [Fact]
    public void RoundTripGivesTheSameSceneBack()
    {
        var mesh = BuildSample();
        var warnings = new List<string>();
        var first = SceneWriter.Write(SceneManager.ActiveScene, warnings);
        Assert.Empty(warnings);
        var path = content.Write("Scenes/Sample.scene.json", first);

        // Comes after the text is saved and before the load. The original objects must be gone, or
        // Find would meet two called Root. The mesh registration must remain, since the file
        // refers to the mesh by key and the test expects the same instance back.
        EngineLoop_ResetKeeping();
        SceneManager.Source = new SceneFileSource();
        var scene = SceneManager.LoadNow(new BuildEntry("Sample", path));
        var second = SceneWriter.Write(scene, warnings);
        Assert.Empty(warnings);
        Assert.Equal(first, second);

        // And the loaded objects are the original's: hierarchy, pose, flags, values, references.
        var root = Find("Root");
        var child = Find("Child");
        var hidden = Find("Hidden");
        Assert.Single(scene.RootObjects);
        // The order counts as well: Child was created before Hidden.
        Assert.Equal(new[] { child.Transform, hidden.Transform }, root.Transform.Children);
        Assert.Equal(("Level", 3), (root.Tag, root.Layer));
        Assert.Equal(new Vector3(1.5f, -2, 0.25f), child.Transform.LocalPosition);
        // Rotations are compared by the angle between them, as converting between degrees and a
        // quaternion in floats does not give back exact components.
        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(10, 90, 0), child.Transform.LocalRotation) < 1e-3f);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.False(hidden.ActiveSelf);
        Assert.False(child.GetComponent<Receiver>()!.Enabled);

        var k = root.GetComponent<Kitchen>()!;
        Assert.Equal((-3, 1L << 40, 0.1f, Math.PI, true, "hello \"world\""), (k.count, k.big, k.speed, k.precise, k.flag, k.label));
        Assert.Equal((Mood.Angry, Parts.Wheels | Parts.Lamp), (k.mood, k.parts));
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 5), new Vector4(6, 7, 8, 9)), (k.v2, k.v3, k.v4));
        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(0, 45, 0), k.turn) < 1e-3f);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), k.tint);
        Assert.Equal(new Color32(10, 20, 30, 40), k.tint32);
        Assert.Equal(12, k.maybe);
        Assert.Equal(new[] { 1, 2, 3 }, k.numbers);
        Assert.Equal(new[] { 0.5f, 1.5f }, k.weights);
        Assert.Equal(2, k.route.Count);
        Assert.Same(child.Transform, k.route[0].marker);
        // The wait of 0 was not set in BuildSample; it is the default of the field.
        Assert.Equal((Vector3.UnitZ, 0f), (k.route[1].at, k.route[1].wait));
        Assert.Equal((-1f, 1f), (k.span.min, k.span.max));
        Assert.Equal(9, k.home!.wait);
        Assert.Same(hidden, k.other);
        Assert.Same(child.Transform, k.anchor);
        Assert.Same(hidden.GetComponent<Receiver>(), k.receiver);
        Assert.Same(child.Transform, k.anyComponent);
        Assert.Equal(new[] { hidden.GetComponent<Receiver>(), child.GetComponent<Receiver>() }, k.receivers);
        Assert.Same(mesh, k.mesh);
        Assert.Equal(4, k.Level);
        Assert.Equal(0.5f, child.GetComponent<PlainData>()!.weight);

        // Hit takes no argument and counts 1, while Add receives the 5. The first receiver sits on
        // an inactive object and the second is disabled, so neither state keeps a bound method
        // from being called.
        k.onDone.Invoke(5);
        Assert.Equal((1, 5), (hidden.GetComponent<Receiver>()!.hits, child.GetComponent<Receiver>()!.hits));
    }

    // A reset that keeps the test's registered assets (registrations outlive resets).
    static void EngineLoop_ResetKeeping() => global::Engine.Runtime.EngineLoop.Reset();

    [Fact]
    public void HandWrittenFileSetsFieldsByTheirDeclaredNames()
    {
        // Registered as a factory instead of a finished mesh. The test holds no instance to
        // compare with, so the result is recognised by its name.
        Assets.Register("quad", () => new Mesh("quad", 4, 6));
        var path = content.Write("Scenes/Hand.scene.json", """
            {
              // comments and trailing commas are allowed
              "format": 1,
              "objects": [
                { "id": "k", "name": "Kitchen", "rotation": [0, 180, 0],
                  "components": [ { "type": "Kitchen", "fields": {
                    "mood": "Busy", "parts": ["Roof", "Lamp"], "tint": "#FF8000", "tint32": "#01020304",
                    "turn": [90, 0, 0], "receiver": "#r", "receivers": ["#r", "#r:Receiver"], "maybe": null,
                    "Level": 2, "mesh": "quad", "anchor": "#r", "other": "#k",
                    "onDone": [ { "target": "#r:Receiver", "method": "Hit" } ],
                  } } ] },
                { "id": "r", "parent": "k", "components": [ { "type": "Receiver", "enabled": false } ] },
              ],
            }
            """);
        SceneFiles.Load(path);
        var k = Find("Kitchen").GetComponent<Kitchen>()!;
        // This object has no "name" in the file, so its id serves as the name.
        var r = Find("r");
        Assert.Equal((Mood.Busy, Parts.Roof | Parts.Lamp), (k.mood, k.parts));
        // In "#FF8000" the pairs are 255, 128 and 0, giving 1, 128/255 and 0. Without a fourth
        // pair the alpha is that of the three-argument Color.
        Assert.Equal(new Color(1, 128 / 255f, 0), k.tint);
        Assert.Equal(new Color32(1, 2, 3, 4), k.tint32);
        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(90, 0, 0), k.turn) < 1e-3f);
        Assert.True(MathUtil.Angle(MathUtil.FromEulerDegrees(0, 180, 0), k.Transform.LocalRotation) < 1e-3f);
        Assert.Same(r.GetComponent<Receiver>(), k.receiver);
        // The list spells its entries "#r" and "#r:Receiver", and both lead to the same component.
        // A plain "#r" is resolved by the type of the field: a Receiver here, the Transform for
        // anchor.
        Assert.All(k.receivers, x => Assert.Same(r.GetComponent<Receiver>(), x));
        Assert.Null(k.maybe);
        Assert.Equal(2, k.Level);
        Assert.Equal("quad", k.mesh!.Name);
        Assert.Same(r.Transform, k.anchor);
        Assert.Same(k.Owner, k.other);
        // The parent was written as "k", without the # that references in fields carry.
        Assert.Same(k.Transform, r.Transform.Parent);
        Assert.False(r.GetComponent<Receiver>()!.Enabled);
        k.onDone.Invoke();
        Assert.Equal(1, r.GetComponent<Receiver>()!.hits);
    }

    [Fact]
    public void ObjectsWakeOnlyOnceTheWholeSceneIsBuilt()
    {
        // The log is static and may hold entries from an earlier test, which would break the exact
        // comparison below.
        Watcher.Log.Clear();
        // The watcher comes first in the file; the receiver it reads is made and filled after it.
        var path = content.Write("Scenes/Wake.scene.json", """
            { "format": 1, "objects": [
              { "id": "w", "name": "W", "components": [ { "type": "Watcher", "fields": { "watched": "#r" } } ] },
              { "id": "r", "components": [ { "type": "Receiver", "fields": { "value": 42 } } ] }
            ] }
            """);
        SceneManager.Source = new SceneFileSource();
        SceneManager.LoadNow(new BuildEntry("Wake", path));
        var w = Find("W").GetComponent<Watcher>()!;
        // 42 shows that the reference was set and its target filled before Awake ran. A missing
        // reference would give -2, and a receiver not yet filled would give 0.
        Assert.Equal(42, w.seenValue);
        // Start must not have run by the time LoadNow returns; it belongs to the frames that
        // follow.
        Assert.Equal(new[] { "W.Awake" }, Watcher.Log);
        Frames(2);
        // Two frames are run so that a Start repeated on the second would show as 2.
        Assert.Equal(1, w.starts);
    }

    [Fact]
    public void AssetsLoadByContentPathThroughARegisteredLoader()
    {
        var loads = 0;
        // The loader is chosen by the type it returns, here Mesh, and must be registered before
        // the scene is loaded. The counter shows how often the file is really read.
        Assets.RegisterLoader(path => { loads++; return new Mesh(File.ReadAllText(path).Trim(), 3, 3); });
        content.Write("Meshes/tri.mesh", "triangle");
        var path = content.Write("Scenes/A.scene.json", """
            { "format": 1, "objects": [
              { "id": "a", "components": [ { "type": "Kitchen", "fields": { "mesh": "Meshes/tri.mesh" } } ] },
              { "id": "b", "components": [ { "type": "Kitchen", "fields": { "mesh": "Meshes/tri.mesh" } } ] }
            ] }
            """);
        SceneFiles.Load(path);
        var a = Find("a").GetComponent<Kitchen>()!;
        Assert.Equal("triangle", a.mesh!.Name);
        Assert.Same(a.mesh, Find("b").GetComponent<Kitchen>()!.mesh);
        // Two objects name the same path, yet the loader ran once, so the second got the mesh
        // already loaded.
        Assert.Equal(1, loads);
        // The content path becomes the key of the loaded asset, and loading by that key gives the
        // same instance again.
        Assert.Equal("Meshes/tri.mesh", Assets.KeyOf(a.mesh));
        Assert.Same(a.mesh, Assets.Load<Mesh>("Meshes/tri.mesh"));
    }

    [Fact]
    public void AnAssetTypeMayRegisterItsLoaderInItsStaticConstructor()
    {
        content.Write("Swatches/red.swatch", "red");
        var path = content.Write("Scenes/P.scene.json", """
            { "format": 1, "objects": [ { "id": "p", "components": [ { "type": "Painter", "fields": { "swatch": "Swatches/red.swatch" } } ] } ] }
            """);
        // The test registers no loader itself. Both calls depend on the static constructor of
        // Swatch having run by the time a loader for it is looked up.
        Assert.Empty(SceneFiles.Validate(path));
        Assert.Equal("red", SceneFiles.Load(path)[0].GetComponent<Painter>()!.swatch!.text);
    }

    /// <summary>
    /// The second row goes down one folder and up two, ending above the root although it starts
    /// inside it. The drive path has to be refused on Unix as well, where .NET does not regard it
    /// as rooted.
    /// </summary>
    [Theory]
    [InlineData("../outside.template.json")]
    [InlineData("Templates/../../outside.template.json")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x.json")]
    [InlineData("")]
    public void ContentPathsCannotLeaveTheContentFolder(string path)
    {
        Assert.False(Assets.TryResolveContentPath(path, out _, out var error));
        Assert.NotEmpty(error);
        // Loading applies the same rule as the check above, and reports it by throwing instead of
        // returning false.
        Assert.Throws<ArgumentException>(() => SceneFiles.LoadTemplate(path));
    }

    /// <summary>
    /// Of the four entries, the first two are good and the last two are not. The bad ones are
    /// reported and left out, and the good ones are still returned.
    /// </summary>
    [Fact]
    public void BuildListNamesScenesByFileAndRejectsMissingFiles()
    {
        content.Write("Scenes/Launcher.scene.json", """{ "format": 1, "objects": [] }""");
        content.Write("Scenes/Level1.scene.json", """{ "format": 1, "objects": [] }""");
        var list = content.Write("build.json", """
            { "scenes": [ "Scenes/Launcher.scene.json", { "name": "First", "path": "Scenes/Level1.scene.json" }, "Scenes/Missing.scene.json", "../x.scene.json" ] }
            """);
        var problems = new List<SceneProblem>();
        var entries = BuildListFile.Read(list, problems);
        // A plain string takes its name from the file without ".scene.json", giving Launcher. The
        // object form states its own name, so the second entry is First and not Level1.
        Assert.Equal(new[] { "Launcher", "First" }, entries.Select(e => e.Name));
        Assert.Equal(Path.Combine(content.Root, "Scenes", "Level1.scene.json"), entries[1].Path);
        // Collection requires exactly two problems in this order. The indexes count from zero over
        // the list as written, so they point to the third and fourth entries.
        Assert.Collection(problems,
            p => Assert.Equal(("scenes[2]", true), (p.Field, p.Message.Contains("does not exist"))),
            p => Assert.Equal(("scenes[3]", true), (p.Field, p.Message.Contains(".."))));
    }
}
