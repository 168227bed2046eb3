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

public enum BenchRider { Adult, Child, Courier }

public sealed class BenchStation : Behaviour
{
    public int capacity = 4;
    public Transform[] seats = Array.Empty<Transform>();
    public Color tint = Color.White;
    public BenchRider waiting;
    public SceneEvent onFull = new();
}

public sealed class BenchRiderBody : Behaviour
{
    public BenchRider kind;
    public float speed = 1f;
    public Transform? head;
    public List<Vector3> offsets = new();
}

public sealed class BenchLevel : Behaviour
{
    public SplinePath? road;
    public Transform? train;
    public List<Transform> stations = new();
    public int totalStar;
    public void Flash() { }
}

/// <summary>
/// A level-sized scene loaded cold, file to first frame, beside building the same objects in code and running
/// the same first frame. No level ships yet: the stand-in is what a level's sheet will hold — a header with a
/// 120-point road, a train, a camera rig and a HUD placed from templates, 12 stations, 60 lone passengers,
/// 40 obstacles, 20 traps and 150 trees placed from templates with per-placement overrides, 20 ground tiles
/// and an ending zone (307 entries, a 63 KB file, 936 objects once the templates are placed). Cold: the scene, its
/// templates and its material files are read and checked again, and the named meshes made again, as after an
/// engine reset. Retry: the same level loaded again, reusing its compiled form.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LevelLoadBench
{
    const int Stations = 12, Riders = 60, Obstacles = 40, Traps = 20, Trees = 150, Tiles = 20, RoadPoints = 120;
    static readonly string[] MaterialNames = { "Platform", "Roof", "Body", "Head", "Rock", "Spike", "Bark", "Leaves", "Cabin", "Ground" };

    string contentRoot = "";
    string levelPath = "";

    [GlobalSetup]
    public void Setup()
    {
        contentRoot = Path.Combine(Path.GetTempPath(), "level-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentRoot, "Templates"));
        Directory.CreateDirectory(Path.Combine(contentRoot, "Materials"));
        Assets.ContentRoot = contentRoot;
        ComponentTypes.Register(typeof(LevelLoadBench).Assembly);
        foreach (var m in MaterialNames)
            File.WriteAllText(Path.Combine(contentRoot, "Materials", m + ".material.json"), $$"""{ "shader": "Lit", "colors": { "_BaseColor": "#{{(m.GetHashCode() & 0xFFFFFF):X6}}" } }""");

        EngineLoop.Reset();
        WriteTemplate("Station", Station(0));
        WriteTemplate("Rider", Rider(0));
        WriteTemplate("Obstacle", Obstacle(0));
        WriteTemplate("Trap", Trap(0));
        WriteTemplate("Tree", Tree(0));
        WriteTemplate("Train", Train());
        WriteTemplate("CameraRig", CameraRig());
        WriteTemplate("Hud", Hud());
        levelPath = Path.Combine(contentRoot, "Level.scene.json");
        File.WriteAllText(levelPath, LevelFile());
        EngineLoop.Reset();

        // The file must load without problems and make what the code makes.
        var problems = SceneFiles.Validate(levelPath);
        if (problems.Count > 0) throw new InvalidOperationException("stand-in level has problems: " + string.Join("; ", problems));
        var fromFile = CountObjects(() => SceneFiles.Load(levelPath));
        var fromCode = CountObjects(() => BuildLevelInCode());
        if (fromFile != fromCode) throw new InvalidOperationException($"file makes {fromFile} objects, code {fromCode}");
        Console.WriteLine($"// stand-in level: {new FileInfo(levelPath).Length / 1024} KB, {fromFile} objects");
    }

    static int CountObjects(Action build)
    {
        EngineLoop.Reset();
        build();
        var n = 0;
        foreach (var root in SceneManager.ActiveScene.RootObjects) n += Count(root.Transform);
        EngineLoop.Reset();
        return n;
    }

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
        Directory.Delete(contentRoot, recursive: true);
    }

    void WriteTemplate(string name, SceneObject root) =>
        File.WriteAllText(Path.Combine(contentRoot, "Templates", name + ".template.json"), SceneWriter.Write(new[] { root }));

    // ---- the benchmarks: each ends after the level's first frame ----

    static readonly SceneFileSource FileSource = new();

    BuildEntry LevelEntry => new("Level", levelPath);

    [Benchmark(Baseline = true)]
    public int BuildLevelInCodeToFirstFrame()
    {
        EngineLoop.Reset();
        Materials.Clear();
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
        SceneManager.Source = FileSource;
        SceneManager.LoadNow(LevelEntry);
        EngineLoop.RunFrame(1f / 60f);
        return Time.FrameCount;
    }

    // ---- the level in code ----

    static readonly Dictionary<string, Material> Materials = new();

    static Material Mat(string name)
    {
        if (!Materials.TryGetValue(name, out var m)) Materials[name] = m = Assets.Load<Material>($"Materials/{name}.material.json");
        return m;
    }

    static Mesh NamedMesh(string name) => Assets.TryGet<Mesh>(name, out var m) ? m! : throw new InvalidOperationException(name);

    static SceneObject Part(string name, Transform parent, Vector3 at, string mesh, string material)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = at;
        so.AddComponent<MeshFilter>().sharedMesh = NamedMesh(mesh);
        so.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { Mat(material) };
        return so;
    }

    static SceneObject Station(int n)
    {
        var root = new SceneObject("Station");
        var station = root.AddComponent<BenchStation>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(6, 3, 10);
        Part("Platform", root.Transform, new Vector3(0, 0.2f, 0), "Cube", "Platform");
        Part("Roof", root.Transform, new Vector3(0, 3, 0), "Cube", "Roof");
        var sign = new SceneObject("Sign", root.Transform);
        sign.AddComponent<TextLabel>().text = "Station";
        var seats = new Transform[6];
        for (var i = 0; i < seats.Length; i++)
        {
            var seat = new SceneObject("Seat" + i, root.Transform);
            seat.Transform.LocalPosition = new Vector3(-2.5f + i, 0.5f, 1);
            seat.AddComponent<BenchLabel>().label = "seat";
            seats[i] = seat.Transform;
        }
        station.seats = seats;
        station.capacity = 4 + n % 3;
        station.tint = new Color(1, 0.8f, 0.2f);
        return root;
    }

    static SceneObject Rider(int n)
    {
        var root = new SceneObject("Rider");
        var body = root.AddComponent<BenchRiderBody>();
        root.AddComponent<SphereCollider>().isTrigger = true;
        root.AddComponent<Rigidbody>().isKinematic = true;
        Part("Body", root.Transform, new Vector3(0, 0.6f, 0), "Capsule", "Body");
        body.head = Part("Head", root.Transform, new Vector3(0, 1.4f, 0), "Sphere", "Head").Transform;
        new SceneObject("Marker", root.Transform).AddComponent<TextLabel>().text = "!";
        body.kind = (BenchRider)(n % 3);
        body.speed = 1f + n % 4;
        body.offsets = new List<Vector3> { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        return root;
    }

    static SceneObject Obstacle(int n)
    {
        var root = new SceneObject("Obstacle");
        root.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1);
        var mover = root.AddComponent<BenchMover>();
        mover.speed = n;
        mover.axis = Vector3.UnitX;
        Part("Rock", root.Transform, Vector3.Zero, "Cube", "Rock");
        Part("Warning", root.Transform, new Vector3(0, 1.5f, 0), "Cone", "Spike");
        return root;
    }

    static SceneObject Trap(int n)
    {
        var root = new SceneObject("Trap");
        var mover = root.AddComponent<BenchMover>();
        mover.speed = 2 + n;
        mover.axis = Vector3.UnitY;
        root.AddComponent<BoxCollider>().isTrigger = true;
        for (var i = 0; i < 4; i++) Part("Spike" + i, root.Transform, new Vector3(i - 1.5f, 0, 0), "Cone", "Spike");
        return root;
    }

    static SceneObject Tree(int n)
    {
        var root = new SceneObject("Tree");
        root.AddComponent<MeshFilter>().sharedMesh = NamedMesh("Cylinder");
        root.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { Mat("Bark") };
        Part("Crown", root.Transform, new Vector3(0, 2, 0), "Sphere", "Leaves");
        return root;
    }

    static SceneObject Train()
    {
        var root = new SceneObject("Train");
        root.AddComponent<BenchMover>().speed = 8;
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1.5f, 3);
        var previous = root.Transform;
        for (var i = 0; i < 10; i++)
        {
            var cabin = Part("Cabin" + i, root.Transform, new Vector3(0, 0, -3 * (i + 1)), "Cube", "Cabin");
            var link = cabin.AddComponent<BenchLink>();
            link.target = root.GetComponent<BenchMover>();
            link.anchor = previous;
            previous = cabin.Transform;
        }
        new SceneObject("Target", root.Transform).Transform.LocalPosition = new Vector3(0, 1, 4);
        return root;
    }

    static SceneObject CameraRig()
    {
        var root = new SceneObject("CameraRig") { Tag = Camera.MainCameraTag };
        root.AddComponent<Camera>().fieldOfView = 55;
        root.AddComponent<CameraBrain>();
        var follow = new SceneObject("Follow", root.Transform).AddComponent<VirtualCamera>();
        follow.priority = 10;
        var ending = new SceneObject("Ending", root.Transform).AddComponent<VirtualCamera>();
        ending.priority = 5;
        return root;
    }

    static SceneObject Hud()
    {
        var root = new SceneObject("Hud");
        root.AddComponent<Canvas>().scaleMode = CanvasScaleMode.Expand;
        root.AddComponent<RectTransform>();
        for (var i = 0; i < 6; i++)
        {
            var panel = new SceneObject("Panel" + i, root.Transform);
            var rt = panel.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(0, -120 * i);
            panel.AddComponent<Image>().color = new Color(0.1f, 0.15f, 0.25f, 0.9f);
            var label = new SceneObject("Label" + i, panel.Transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>().text = "Score";
            var button = new SceneObject("Button" + i, panel.Transform);
            button.AddComponent<RectTransform>();
            var image = button.AddComponent<Image>();
            button.AddComponent<Button>().targetGraphic = image;
        }
        return root;
    }

    static Vector3 RoadPoint(int i) => new(MathF.Sin(i * 0.15f) * 6, 0, i * 5f);
    static Vector3 Along(int i, int count, float side) => RoadPoint(i * (RoadPoints - 1) / Math.Max(count - 1, 1)) + new Vector3(side, 0, 0);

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
        var rig = CameraRig();
        var target = train.Transform.Find("Target");
        foreach (var vcam in rig.GetComponentsInChildren<VirtualCamera>()) { vcam.follow = target; vcam.lookAt = target; }
        var hud = Hud();
        hud.Transform.GetChild(0).GetChild(0).Owner.GetComponent<Text>()!.text = "Level 1";

        for (var i = 0; i < Stations; i++)
        {
            var s = Station(i);
            s.Transform.LocalPosition = Along(i, Stations, 5);
            var st = s.GetComponent<BenchStation>()!;
            st.capacity = 3 + i % 4;
            st.waiting = (BenchRider)(i % 3);
            st.onFull.bindings.Add(new SceneEvent.Binding { target = level, method = nameof(BenchLevel.Flash) });
            s.Transform.Find("Sign")!.Owner.GetComponent<TextLabel>()!.text = "Station " + i;
            level.stations.Add(s.Transform);
        }
        for (var i = 0; i < Riders; i++)
        {
            var r = Rider(i);
            r.Transform.LocalPosition = Along(i, Riders, (i % 5) - 2);
            var body = r.GetComponent<BenchRiderBody>()!;
            body.kind = (BenchRider)(i % 3);
            body.speed = 0.5f + i % 7;
        }
        for (var i = 0; i < Obstacles; i++)
        {
            var o = Obstacle(i);
            o.Transform.LocalPosition = Along(i, Obstacles, (i % 3) - 1);
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, 0, 0);
            o.GetComponent<BenchMover>()!.speed = i % 5;
        }
        for (var i = 0; i < Traps; i++)
        {
            var t = Trap(i);
            t.Transform.LocalPosition = Along(i, Traps, 0);
            t.GetComponent<BenchMover>()!.count = i;
        }
        for (var i = 0; i < Trees; i++)
        {
            var t = Tree(i);
            t.Transform.LocalPosition = Along(i, Trees, i % 2 == 0 ? -12 - i % 7 : 12 + i % 5);
            t.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, 0, 0);
            t.Transform.LocalScale = new Vector3(1 + (i % 4) * 0.25f);
        }
        for (var i = 0; i < Tiles; i++)
        {
            var tile = new SceneObject("Ground" + i);
            tile.Transform.LocalPosition = new Vector3(0, -0.1f, i * 30f);
            tile.Transform.LocalScale = new Vector3(60, 1, 30);
            tile.AddComponent<MeshFilter>().sharedMesh = NamedMesh("Plane");
            tile.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { Mat("Ground") };
        }
        var end = new SceneObject("Ending");
        end.Transform.LocalPosition = RoadPoint(RoadPoints - 1);
        var zone = end.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(20, 5, 10);
        end.AddComponent<BenchLink>().anchor = train.Transform;
    }

    // ---- the level file: the same, as a level designer's sheet ----

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    static string LevelFile()
    {
        var sb = new StringBuilder();
        var first = true;
        void Entry(string json)
        {
            sb.Append(first ? "\n    " : ",\n    ").Append(json);
            first = false;
        }
        sb.Append("{\n  \"format\": 1,\n  \"objects\": [");

        var points = new StringBuilder();
        for (var i = 0; i < RoadPoints; i++)
            points.Append(i == 0 ? "" : ", ").Append($"{{ \"position\": {V(RoadPoint(i))}, \"color\": \"#FFFFFF\", \"normal\": [0, 1, 0], \"size\": 1 }}");
        var stations = string.Join(", ", Enumerable.Range(0, Stations).Select(i => $"\"#station{i}\""));
        Entry($$"""{ "id": "header", "name": "Header", "components": [ { "type": "SplinePath", "fields": { "points": [{{points}}] } }, { "type": "BenchLevel", "fields": { "road": "#header:SplinePath", "train": "#train", "stations": [{{stations}}] } } ] }""");
        Entry("""{ "id": "train", "template": "Templates/Train.template.json" }""");
        Entry("""{ "id": "rig", "template": "Templates/CameraRig.template.json", "overrides": { "#Follow:VirtualCamera": { "follow": "#train/Target", "lookAt": "#train/Target" }, "#Ending:VirtualCamera": { "follow": "#train/Target", "lookAt": "#train/Target" } } }""");
        Entry("""{ "id": "hud", "template": "Templates/Hud.template.json", "overrides": { "#Label0:Text": { "text": "Level 1" } } }""");
        for (var i = 0; i < Stations; i++)
            Entry($$"""{ "id": "station{{i}}", "template": "Templates/Station.template.json", "position": {{V(Along(i, Stations, 5))}}, "overrides": { "#:BenchStation": { "capacity": {{3 + i % 4}}, "waiting": "{{(BenchRider)(i % 3)}}", "onFull": [ { "target": "#header:BenchLevel", "method": "Flash" } ] }, "#Sign:TextLabel": { "text": "Station {{i}}" } } }""");
        for (var i = 0; i < Riders; i++)
            Entry($$"""{ "id": "rider{{i}}", "template": "Templates/Rider.template.json", "position": {{V(Along(i, Riders, (i % 5) - 2))}}, "overrides": { "#:BenchRiderBody": { "kind": "{{(BenchRider)(i % 3)}}", "speed": {{F(0.5f + i % 7)}} } } }""");
        for (var i = 0; i < Obstacles; i++)
            Entry($$"""{ "id": "obstacle{{i}}", "template": "Templates/Obstacle.template.json", "position": {{V(Along(i, Obstacles, (i % 3) - 1))}}, "rotation": [0, {{F(i * 0.3f * 180f / MathF.PI)}}, 0], "overrides": { "#:BenchMover": { "speed": {{i % 5}} } } }""");
        for (var i = 0; i < Traps; i++)
            Entry($$"""{ "id": "trap{{i}}", "template": "Templates/Trap.template.json", "position": {{V(Along(i, Traps, 0))}}, "overrides": { "#:BenchMover": { "count": {{i}} } } }""");
        for (var i = 0; i < Trees; i++)
            Entry($$"""{ "id": "tree{{i}}", "template": "Templates/Tree.template.json", "position": {{V(Along(i, Trees, i % 2 == 0 ? -12 - i % 7 : 12 + i % 5))}}, "rotation": [0, {{F(i * 0.7f * 180f / MathF.PI)}}, 0], "scale": {{V(new Vector3(1 + (i % 4) * 0.25f))}} }""");
        for (var i = 0; i < Tiles; i++)
            Entry($$"""{ "id": "ground{{i}}", "position": [0, -0.1, {{i * 30}}], "scale": [60, 1, 30], "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": "Plane" } }, { "type": "MeshRenderer", "fields": { "sharedMaterials": ["Materials/Ground.material.json"] } } ] }""");
        Entry($$"""{ "id": "ending", "position": {{V(RoadPoint(RoadPoints - 1))}}, "components": [ { "type": "BoxCollider", "fields": { "isTrigger": true, "size": [20, 5, 10] } }, { "type": "BenchLink", "fields": { "anchor": "#train" } } ] }""");
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }
}
