/*
 * Measures how long a level-sized scene takes to reach its first frame by three routes: built in
 * code, loaded cold from files, and loaded again with its compiled form kept. The same level is
 * described twice, by BuildLevelInCode and by the JSON text of LevelFile, and both take their
 * counts and positions from the same constants and placement helpers. WriteFixture turns the
 * code-made templates, the materials and the level text into files. Setup then checks those files
 * and compares object counts before anything is timed. The engine's scene and assets are static
 * state, so the order of resets decides what each benchmark really measures.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Splines;
using Engine.Timing;
using Engine.Ui;

namespace Engine.Bench;

/// <summary>
/// Values are picked by casting a remainder of 3, so the members must stay numbered 0 to 2. The
/// level file stores them by name, so renaming one means writing the fixture again.
/// </summary>
public enum BenchRider { Adult, Child, Courier }

/// <summary>
/// The level file and the station template refer to this type and its fields by name. A rename here
/// has to be carried into LevelFile and the written fixture. The level overrides capacity, waiting
/// and onFull, while seats and tint come from the template.
/// </summary>
public sealed class BenchStation : Behaviour
{
    public int capacity = 4;
    public Transform[] seats = Array.Empty<Transform>();
    public Color tint = Color.White;
    public BenchRider waiting;
    public SceneEvent onFull = new();
}

/// <summary>
/// The level sets kind and speed for each figure; head and offsets are filled in by Figure and so
/// travel in the template.
/// </summary>
public sealed class BenchRiderBody : Behaviour
{
    public BenchRider kind;
    public float speed = 1f;
    public Transform? head;
    public List<Vector3> offsets = new();
}

/// <summary>
/// Sits on the header object and ties the level together: the road beside it, the train and the
/// stations in road order. In the file these are references by id, some of them to entries that
/// come later.
/// </summary>
public sealed class BenchLevel : Behaviour
{
    public SplinePath? road;
    public Transform? train;
    public List<Transform> stations = new();
    public int totalStar;
    /// <summary>
    /// Target of each station's onFull binding, found by its name. LevelFile spells that name as
    /// plain text, so a rename here would not reach it.
    /// </summary>
    public void Flash() { }
}

/// <summary>
/// A level-sized scene loaded cold, file to first frame, beside building the same objects in code and running
/// the same first frame. No level ships yet: the stand-in in Levels/ is what a level's sheet will hold — a
/// header with a 120-point road, a train, a camera rig and a HUD placed from templates, 8 stations with 5 to 20
/// figures each, 20 obstacles, 24 buildings, 44 props (trees and lamps), 10 ground tiles and an ending zone
/// (203 entries, 433 objects once the templates are placed). Cold: the scene, its templates and its material
/// files are read and checked again, and the named meshes made again, as after an engine reset. Retry: the same
/// level loaded again, reusing its compiled form. The first frame is the engine's frame without the window's
/// drawing (the back end's GPU work is not part of the load).
/// </summary>
[MemoryDiagnoser]
// More iterations than a short run: the claim is about the slowest load too (Max), on a shared machine.
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MinColumn, MaxColumn]
public class LevelLoadBench
{
    /// <summary>
    /// Both descriptions of the level read these counts, so changing one alters the code-built
    /// level at once but the file only after WriteFixture has run again. Until then Setup stops on
    /// the differing object counts.
    /// </summary>
    const int RoadPoints = 120, Obstacles = 20, Buildings = 24, Trees = 24, Lamps = 20, Tiles = 10;
    /// <summary>
    /// One entry per station, used both as the number of figures and as the capacity. The sum is 91
    /// figures of two objects each, 182 of the level's 433 objects, so this row weighs most in the
    /// load.
    /// </summary>
    static readonly int[] FiguresAt = { 5, 6, 8, 10, 12, 14, 16, 20 };
    static int Stations => FiguresAt.Length;
    /// <summary>
    /// A material file is written for each name, so a name passed to Part or Mat must be listed
    /// here or its load finds no file. The place in the list sets the colour.
    /// </summary>
    static readonly string[] MaterialNames = { "Platform", "Roof", "RoofB", "Wall", "Body", "Head", "Rock", "Spike", "Bark", "Leaves", "Lamp", "Cabin", "Ground" };

    /// <summary>The stand-in level's folder, copied beside the benchmark.</summary>
    static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Levels");

    string contentRoot = "";
    string levelPath = "";

    /// <summary>Writes the stand-in level's files (the scene, its templates and materials) into <paramref name="root"/>.</summary>
    public static void WriteFixture(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        // Kept so that the caller's content root can be put back at the end.
        var previous = Assets.ContentRoot;
        Assets.ContentRoot = root;
        ComponentTypes.Register(typeof(LevelLoadBench).Assembly);
        for (var i = 0; i < MaterialNames.Length; i++)
        {
            // Addition binds tighter than the mask, so the whole sum is cut to 24 bits. Entry 1
            // gives 0x305070 + 0x0B1713 = 0x3B6783, written as "#3B6783".
            var rgb = 0x305070 + i * 0x0B1713 & 0xFFFFFF;
            File.WriteAllText(Path.Combine(root, "Materials", MaterialNames[i] + ".material.json"), $$"""{ "shader": "Lit", "colors": { "_BaseColor": "#{{rgb:X6}}" } }""" + "\n");
        }
        EngineLoop.Reset();
        // Building the templates loads materials through Mat, relative to this root. The material
        // files must therefore be on disk, and the root set after the reset, before the first
        // Template call.
        Assets.ContentRoot = root;
        void Template(string name, SceneObject so) =>
            File.WriteAllText(Path.Combine(root, "Templates", name + ".template.json"), SceneWriter.Write(new[] { so }));
        Template("Station", Station());
        Template("Figure", Figure());
        Template("Obstacle", Obstacle());
        Template("Building", Building());
        Template("Tree", Tree());
        Template("Lamp", Lamp());
        Template("Train", Train());
        Template("CameraRig", CameraRig());
        Template("Hud", Hud());
        File.WriteAllText(Path.Combine(root, "Level.scene.json"), LevelFile());
        // The templates were built as live objects in order to be written, and this clears them
        // out of the engine.
        EngineLoop.Reset();
        Assets.ContentRoot = previous;
    }

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = FixtureRoot;
        levelPath = Path.Combine(contentRoot, "Level.scene.json");
        if (!File.Exists(levelPath)) throw new InvalidOperationException($"the stand-in level is missing: {levelPath}");
        EngineLoop.Reset();
        Assets.ContentRoot = contentRoot;
        ComponentTypes.Register(typeof(LevelLoadBench).Assembly);

        // The file must load without problems and make what the code makes.
        var problems = SceneFiles.Validate(levelPath);
        if (problems.Count > 0) throw new InvalidOperationException("stand-in level has problems: " + string.Join("; ", problems));
        var fromFile = CountObjects(() => SceneFiles.Load(levelPath));
        var fromCode = CountObjects(() => BuildLevelInCode());
        // The check compares the number of objects, not their values. Positions, scales and fields
        // have to be kept equal by hand between BuildLevelInCode and LevelFile.
        if (fromFile != fromCode) throw new InvalidOperationException($"file makes {fromFile} objects, code {fromCode}");
        Console.WriteLine($"// stand-in level: {new FileInfo(levelPath).Length / 1024} KB, {fromFile} objects");
    }

    /// <summary>
    /// Resets before building, so objects left from earlier are not counted, and again afterwards,
    /// so the next count or benchmark starts from an empty engine.
    /// </summary>
    static int CountObjects(Action build)
    {
        EngineLoop.Reset();
        build();
        var n = 0;
        foreach (var root in SceneManager.ActiveScene.RootObjects) n += Count(root.Transform);
        EngineLoop.Reset();
        return n;
    }

    /// <summary>
    /// Counts the object itself and everything below it. A station as its template makes it gives
    /// 8: the root, platform, roof, sign and four seats.
    /// </summary>
    static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
    }

    // ---- the benchmarks: each ends after the level's first frame ----

    static readonly SceneFileSource FileSource = new();

    BuildEntry LevelEntry => new("Level", levelPath);

    [Benchmark(Baseline = true)]
    public int BuildLevelInCodeToFirstFrame()
    {
        EngineLoop.Reset();
        // This dictionary belongs to the benchmark and outlives an engine reset. Without the
        // clear, later runs would reuse loaded materials and the baseline would skip that work.
        Materials.Clear();
        // Going through LoadNow with a builder gives the baseline the same scene change as the
        // file loads, so the comparison is about where the objects come from.
        SceneManager.LoadNow(new BuildEntry("Level", Builder: _ => BuildLevelInCode()));
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }

    [Benchmark]
    public int LoadLevelColdToFirstFrame()
    {
        EngineLoop.Reset();   // drops compiled scenes and templates, loaded files and made meshes
        SceneManager.Source = FileSource;
        SceneManager.LoadNow(LevelEntry);
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }

    /// <summary>A retried level: the old level's objects are destroyed, the compiled level is reused.</summary>
    [Benchmark]
    public int LoadLevelRetryToFirstFrame()
    {
        // No reset comes first, and that is the whole difference from the cold load: the compiled
        // level from the previous call is still there. Setup ends on a reset, so the very first
        // call has to read the files, and it falls before the measured iterations.
        SceneManager.Source = FileSource;
        SceneManager.LoadNow(LevelEntry);
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }

    // ---- the level in code ----

    static readonly Dictionary<string, Material> Materials = new();

    static Material Mat(string name)
    {
        // The first request for a name loads its file and later ones share that Material, so 91
        // figures cost one load of "Body".
        if (!Materials.TryGetValue(name, out var m)) Materials[name] = m = Assets.Load<Material>($"Materials/{name}.material.json");
        return m;
    }

    /// <summary>
    /// Throws with the mesh's name when it is unknown, so a typing error stops the run instead of
    /// leaving an object undrawn.
    /// </summary>
    static Mesh NamedMesh(string name) => Assets.TryGet<Mesh>(name, out var m) ? m! : throw new InvalidOperationException(name);

    /// <summary>
    /// Makes one drawn object. The position is local to the parent, and a null parent makes it a
    /// root, which is how most templates start.
    /// </summary>
    static SceneObject Part(string name, Transform? parent, Vector3 at, string mesh, string material)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = at;
        so.AddComponent<MeshFilter>().sharedMesh = NamedMesh(mesh);
        so.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { Mat(material) };
        return so;
    }

    // ---- the templates, as made in code (the fixture's template files are these, written out) ----

    static SceneObject Station()
    {
        var root = new SceneObject("Station");
        var station = root.AddComponent<BenchStation>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(6, 3, 10);
        Part("Platform", root.Transform, new Vector3(0, 0.2f, 0), "Cube", "Platform");
        Part("Roof", root.Transform, new Vector3(0, 3, 0), "Cube", "Roof");
        // The level looks this child up as "Sign" to set its text, in code and in the file's
        // overrides, so the name must stay.
        new SceneObject("Sign", root.Transform).AddComponent<TextLabel>().text = "Station";
        var seats = new Transform[4];
        for (var i = 0; i < seats.Length; i++)
        {
            var seat = new SceneObject("Seat" + i, root.Transform);
            // Four seats in a row, at x = -1.5, -0.5, 0.5 and 1.5.
            seat.Transform.LocalPosition = new Vector3(-1.5f + i, 0.5f, 1);
            seat.AddComponent<BenchLabel>().label = "seat";
            seats[i] = seat.Transform;
        }
        station.seats = seats;
        station.tint = new Color(1, 0.8f, 0.2f);
        return root;
    }

    static SceneObject Figure()
    {
        var root = Part("Figure", null, Vector3.Zero, "Capsule", "Body");
        var body = root.AddComponent<BenchRiderBody>();
        root.AddComponent<SphereCollider>().isTrigger = true;
        body.head = Part("Head", root.Transform, new Vector3(0, 1.4f, 0), "Sphere", "Head").Transform;
        body.offsets = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        return root;
    }

    static SceneObject Obstacle()
    {
        var root = Part("Obstacle", null, Vector3.Zero, "Cube", "Rock");
        root.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        root.AddComponent<BenchMover>().axis = Vector3.UnitX;
        Part("Warning", root.Transform, new Vector3(0, 1.5f, 0), "Cone", "Spike");
        return root;
    }

    static SceneObject Building()
    {
        var root = Part("Building", null, new Vector3(0, 2, 0), "Cube", "Wall");
        root.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        // The name "Roof" is looked up to give odd-numbered buildings another material. The height
        // is local, so it grows with the building's scale: 0.7 becomes 2.8 at a vertical scale of
        // 4.
        Part("Roof", root.Transform, new Vector3(0, 0.7f, 0), "Cone", "Roof");
        return root;
    }

    static SceneObject Tree()
    {
        var root = Part("Tree", null, Vector3.Zero, "Cylinder", "Bark");
        Part("Crown", root.Transform, new Vector3(0, 2, 0), "Sphere", "Leaves");
        return root;
    }

    static SceneObject Lamp() => Part("Lamp", null, Vector3.Zero, "Cylinder", "Lamp");

    static SceneObject Train()
    {
        var root = new SceneObject("Train");
        var mover = root.AddComponent<BenchMover>();
        mover.speed = 8;
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 3);
        // Each cabin is anchored to the one ahead of it, and the first to the train's root. All
        // four are still children of the root, at z = -3, -6, -9 and -12.
        var previous = root.Transform;
        for (var i = 0; i < 4; i++)
        {
            var cabin = Part("Cabin" + i, root.Transform, new Vector3(0, 0, -3 * (i + 1)), "Cube", "Cabin");
            var link = cabin.AddComponent<BenchLink>();
            link.target = mover;
            link.anchor = previous;
            previous = cabin.Transform;
        }
        // Both virtual cameras follow and look at this child, which the level finds by name.
        new SceneObject("Target", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 4);
        return root;
    }

    static SceneObject CameraRig()
    {
        var root = new SceneObject("CameraRig") { Tag = Camera.MainCameraTag };
        root.AddComponent<Camera>().fieldOfView = 55;
        root.AddComponent<CameraBrain>();
        new SceneObject("Follow", root.Transform).AddComponent<VirtualCamera>().priority = 10;
        new SceneObject("Ending", root.Transform).AddComponent<VirtualCamera>().priority = 5;
        return root;
    }

    static SceneObject Hud()
    {
        var root = new SceneObject("Hud");
        root.AddComponent<Canvas>().scaleMode = CanvasScaleMode.Expand;
        root.AddComponent<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            var panel = new SceneObject("Panel" + i, root.Transform);
            panel.AddComponent<RectTransform>().anchoredPosition = new Vector2(0, -120 * i);
            panel.AddComponent<Image>().color = new Color(0.1f, 0.15f, 0.25f, 0.9f);
            // The label must remain the panel's first child, because BuildLevelInCode reaches the
            // title through GetChild(0).GetChild(0). The file reaches it by the name "Label0".
            var label = new SceneObject("Label" + i, panel.Transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>().text = "Score";
            var button = new SceneObject("Button" + i, panel.Transform);
            button.AddComponent<RectTransform>();
            // The left side is evaluated first, so the Button is added before the Image it then
            // targets.
            button.AddComponent<Button>().targetGraphic = button.AddComponent<Image>();
        }
        return root;
    }

    // ---- where things stand ----

    static Vector3 RoadPoint(int i) => new(MathF.Sin(i * 0.15f) * 6, 0, i * 5f);
    /// <summary>
    /// Spreads count things over the road from its first point to its last, by integer division. Of
    /// 8 stations, number 1 stands at point 1 * 119 / 7 = 17 and number 7 at point 119. The Max
    /// keeps a count of 1 from dividing by zero. The side shift runs along world x, not square to
    /// the road's bend.
    /// </summary>
    static Vector3 Along(int i, int count, float side) => RoadPoint(i * (RoadPoints - 1) / Math.Max(count - 1, 1)) + new Vector3(side, 0, 0);
    /// <summary>
    /// Rows of six, with i / 6 divided as integers before the multiplication. Figure 7 is second in
    /// the second row, at x = -1.5 and z = -2.3.
    /// </summary>
    static Vector3 FigureAt(int i) => new(-2.5f + i % 6, 0.3f, -3.5f + i / 6 * 1.2f);
    /// <summary>
    /// Even numbers go to the left and odd ones to the right, from near up to near + spread - 1
    /// away. With near 20 and spread 9, item 3 gives 23 and item 4 gives -24.
    /// </summary>
    static float Side(int i, float near, int spread) => i % 2 == 0 ? -near - i % spread : near + i % spread;

    /// <summary>The same objects and values the level file makes.</summary>
    static void BuildLevelInCode()
    {
        var header = new SceneObject("Header");
        var road = header.AddComponent<SplinePath>();
        for (var i = 0; i < RoadPoints; i++) road.points.Add(new PathPoint { position = RoadPoint(i), color = Color.White, normal = Vector3.UnitY, size = 1 });
        var level = header.AddComponent<BenchLevel>();
        level.road = road;

        var train = Train();
        level.train = train.Transform;
        var target = train.Transform.Find("Target");
        // Both cameras of the rig get the same target, as the two overrides in the file's rig
        // entry do.
        foreach (var vcam in CameraRig().GetComponentsInChildren<VirtualCamera>()) { vcam.follow = target; vcam.lookAt = target; }
        Hud().Transform.GetChild(0).GetChild(0).Owner.GetComponent<Text>()!.text = "Level 1";

        for (var i = 0; i < Stations; i++)
        {
            var s = Station();
            s.Transform.LocalPosition = Along(i, Stations, 5);
            var st = s.GetComponent<BenchStation>()!;
            st.capacity = FiguresAt[i];
            st.waiting = (BenchRider)(i % 3);
            st.onFull.bindings.Add(new SceneEvent.Binding { target = level, method = nameof(BenchLevel.Flash) });
            s.Transform.Find("Sign")!.Owner.GetComponent<TextLabel>()!.text = "Station " + i;
            level.stations.Add(s.Transform);
            for (var f = 0; f < FiguresAt[i]; f++)
            {
                var figure = Figure();
                // Passing false keeps the local values as they are, and the position set next is
                // relative to the station, like an entry with a "parent" in the file.
                figure.Transform.SetParent(s.Transform, false);
                figure.Transform.LocalPosition = FigureAt(f);
                var body = figure.GetComponent<BenchRiderBody>()!;
                body.kind = (BenchRider)((i + f) % 3);
                // Speeds run from 0.5 to 6.5 and repeat every seven figures: figure 8 gets 1.5.
                body.speed = 0.5f + f % 7;
            }
        }
        for (var i = 0; i < Obstacles; i++)
        {
            var o = Obstacle();
            o.Transform.LocalPosition = Along(i, Obstacles, (i % 3) - 1);
            o.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, i * 17, 0);
            o.GetComponent<BenchMover>()!.speed = i % 5;
        }
        for (var i = 0; i < Buildings; i++)
        {
            var b = Building();
            b.Transform.LocalPosition = Along(i, Buildings, Side(i, 20, 9)) + new Vector3(0, 2, 0);
            // The multiplication comes first, so buildings turn 0, 90, 180 and 270 degrees in
            // turn.
            b.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, i * 90 % 360, 0);
            b.Transform.LocalScale = new Vector3(4 + i % 3, 4 + i % 5, 5);
            if (i % 2 == 1) b.Transform.Find("Roof")!.Owner.GetComponent<MeshRenderer>()!.sharedMaterials = new Material?[] { Mat("RoofB") };
        }
        for (var i = 0; i < Trees; i++)
        {
            var t = Tree();
            t.Transform.LocalPosition = Along(i, Trees, Side(i, 12, 7));
            t.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, i * 40, 0);
            t.Transform.LocalScale = new Vector3(1 + (i % 4) * 0.25f);
        }
        for (var i = 0; i < Lamps; i++) Lamp().Transform.LocalPosition = Along(i, Lamps, i % 2 == 0 ? -3 : 3);
        for (var i = 0; i < Tiles; i++)
        {
            var tile = Part("Ground" + i, null, new Vector3(0, -0.1f, i * 60f), "Plane", "Ground");
            tile.Transform.LocalScale = new Vector3(60, 1, 60);
        }
        var end = new SceneObject("Ending");
        // The last road point, number 119, lies at z = 595.
        end.Transform.LocalPosition = RoadPoint(RoadPoints - 1);
        var zone = end.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(20, 5, 10);
        end.AddComponent<BenchLink>().anchor = train.Transform;
    }

    // ---- the level file: the same, as a level designer's sheet ----

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    /// <summary>
    /// Numbers go through F, which round-trips a float and uses the invariant culture. The file
    /// thus gives back the code's exact values, and a comma as decimal sign cannot split an array:
    /// (5, 0.3, 0) becomes "[5, 0.3, 0]".
    /// </summary>
    static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    /// <summary>
    /// Writes what BuildLevelInCode makes, in the same order. Between entries, "#id" names an
    /// object, "#id:Type" a component and "#id/Child" a child. Inside overrides, "#Child:Type"
    /// points into the placed template and "#:Type" at its root.
    /// </summary>
    static string LevelFile()
    {
        var sb = new StringBuilder();
        var first = true;
        void Entry(string json)
        {
            // The comma goes in front of each entry but the first, because JSON allows none after
            // the last.
            sb.Append(first ? "\n    " : ",\n    ").Append(json);
            first = false;
        }
        sb.Append("{\n  \"format\": 1,\n  \"objects\": [");

        var points = new StringBuilder();
        for (var i = 0; i < RoadPoints; i++)
            points.Append(i == 0 ? "" : ",\n        ").Append($"{{ \"position\": {V(RoadPoint(i))}, \"color\": \"#FFFFFF\", \"normal\": [0, 1, 0], \"size\": 1 }}");
        // Listed in index order, which matches the order in which the code fills level.stations.
        var stations = string.Join(", ", Enumerable.Range(0, Stations).Select(i => $"\"#station{i}\""));
        Entry($$"""
            { "id": "header", "name": "Header", "components": [
                  { "type": "SplinePath", "fields": { "points": [
                    {{points}}] } },
                  { "type": "BenchLevel", "fields": { "road": "#header:SplinePath", "train": "#train", "stations": [{{stations}}] } } ] }
            """.Replace("\n", "\n    "));
        Entry("""{ "id": "train", "template": "Templates/Train.template.json" }""");
        Entry("""{ "id": "rig", "template": "Templates/CameraRig.template.json", "overrides": { "#Follow:VirtualCamera": { "follow": "#train/Target", "lookAt": "#train/Target" }, "#Ending:VirtualCamera": { "follow": "#train/Target", "lookAt": "#train/Target" } } }""");
        Entry("""{ "id": "hud", "template": "Templates/Hud.template.json", "overrides": { "#Label0:Text": { "text": "Level 1" } } }""");
        for (var i = 0; i < Stations; i++)
        {
            // The enum value prints as its name, such as "Courier" for station 2. The station's
            // entry is written before the figures that name it as parent.
            Entry($$"""{ "id": "station{{i}}", "template": "Templates/Station.template.json", "position": {{V(Along(i, Stations, 5))}}, "overrides": { "#:BenchStation": { "capacity": {{FiguresAt[i]}}, "waiting": "{{(BenchRider)(i % 3)}}", "onFull": [ { "target": "#header:BenchLevel", "method": "Flash" } ] }, "#Sign:TextLabel": { "text": "Station {{i}}" } } }""");
            for (var f = 0; f < FiguresAt[i]; f++)
                Entry($$"""{ "id": "s{{i}}figure{{f}}", "parent": "#station{{i}}", "template": "Templates/Figure.template.json", "position": {{V(FigureAt(f))}}, "overrides": { "#:BenchRiderBody": { "kind": "{{(BenchRider)((i + f) % 3)}}", "speed": {{F(0.5f + f % 7)}} } } }""");
        }
        for (var i = 0; i < Obstacles; i++)
            Entry($$"""{ "id": "obstacle{{i}}", "template": "Templates/Obstacle.template.json", "position": {{V(Along(i, Obstacles, (i % 3) - 1))}}, "rotation": [0, {{i * 17}}, 0], "overrides": { "#:BenchMover": { "speed": {{i % 5}} } } }""");
        for (var i = 0; i < Buildings; i++)
        {
            // The text starts with a comma because it is joined on after the scale; even-numbered
            // buildings add nothing and keep the template's roof.
            var roof = i % 2 == 1 ? """, "overrides": { "#Roof:MeshRenderer": { "sharedMaterials": ["Materials/RoofB.material.json"] } }""" : "";
            Entry($$"""{ "id": "building{{i}}", "template": "Templates/Building.template.json", "position": {{V(Along(i, Buildings, Side(i, 20, 9)) + new Vector3(0, 2, 0))}}, "rotation": [0, {{i * 90 % 360}}, 0], "scale": {{V(new Vector3(4 + i % 3, 4 + i % 5, 5))}}{{roof}} }""");
        }
        for (var i = 0; i < Trees; i++)
            Entry($$"""{ "id": "tree{{i}}", "template": "Templates/Tree.template.json", "position": {{V(Along(i, Trees, Side(i, 12, 7)))}}, "rotation": [0, {{i * 40}}, 0], "scale": {{V(new Vector3(1 + (i % 4) * 0.25f))}} }""");
        for (var i = 0; i < Lamps; i++)
            Entry($$"""{ "id": "lamp{{i}}", "template": "Templates/Lamp.template.json", "position": {{V(Along(i, Lamps, i % 2 == 0 ? -3 : 3))}} }""");
        // Tiles have no template, so their components are spelled out here and must match the Part
        // call in BuildLevelInCode.
        for (var i = 0; i < Tiles; i++)
            Entry($$"""{ "id": "ground{{i}}", "name": "Ground{{i}}", "position": [0, -0.1, {{i * 60}}], "scale": [60, 1, 60], "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": "Plane" } }, { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Ground.material.json"] } } ] }""");
        Entry($$"""{ "id": "ending", "name": "Ending", "position": {{V(RoadPoint(RoadPoints - 1))}}, "components": [ { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [20, 5, 10] } }, { "type": "BenchLink", "fields": { "anchor": "#train" } } ] }""");
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
