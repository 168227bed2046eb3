/*
 * Assembles a working train from scene objects and components, so that a test can drive it frame
 * by frame and read its parts through public fields. Build creates the hierarchy, adds the
 * components and wires their references to one another; the test then runs frames, moves HeadRoot,
 * steers or dispatches events. Build and LooseCabinTemplate also write static state (the input
 * source, the content root, the registered component types), so the kit built last supplies the
 * input. A loose-cabin template has to be loaded before Build, which takes it as an argument.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Splines;
using Game.Input;
using Game.Level;
using Game.Train;

namespace Game.Tests.Train;

/// <summary>
/// The train as the template lays it out, built in code on a straight road along +z: head root (follower and
/// steering), input target, head, the trail object (path, mesh, renderer, trail, drawn train, rim flicker,
/// nodes), the reference trail, the detached-tail holder and the collider nodes.
/// </summary>
internal sealed class TrainKit
{
    public SceneObject Root = null!, HeadRoot = null!, Input = null!, Head = null!, Trail = null!, Tail = null!, Smoke = null!;
    public PlayerTrain Player = null!;
    public TrainTarget Target = null!;
    public PathFollower Follower = null!;
    public TrainRenderer Renderer = null!;
    public TrainSplineMesh Mesh = null!;
    public PathMesh PathMesh = null!;
    /// <summary>
    /// Road stays null when Build is called with road: false; the other two paths are set in either
    /// case.
    /// </summary>
    public SplinePath TrailPath = null!, RefPath = null!, Road = null!;
    public TrainNodes Nodes = null!;
    public TrainFlicker Flicker = null!;
    public DisableTrainRenderer Disabled = null!;
    public MeshRenderer BodyRenderer = null!;
    public readonly ScriptedInput Pointer = new(new Vector2(540, 960));

    public static Mesh CabinModel() => TrainModels.Cabin();
    public static Mesh HeadModel() => TrainModels.Head();

    /// <summary>Builds the train (it wakes at the end); the road is given to it by a level header's event in the first frame.</summary>
    public static TrainKit Build(int cabins = 3, int nodeCount = 10, int pointCount = 20, float cabinLength = 1f, SceneTemplate? loose = null,
        bool road = true, Vector3? at = null)
    {
        var k = new TrainKit();
        PlayerInput.Source = k.Pointer;
        var origin = at ?? Vector3.Zero;
        // AddComponent comes before the field assignments, so the batch holds back waking until
        // its closing brace. Without it, components would wake with references such as splineCPU
        // or target still null.
        using (ActivationBatch.Begin())
        {
            // Without a road the follower gets no path from the kit, which leaves a test free to
            // place HeadRoot by hand.
            if (road)
            {
                var roadObj = new SceneObject("Road");
                k.Road = roadObj.AddComponent<SplinePath>();
                k.Road.points.Add(new PathPoint(origin));
                k.Road.points.Add(new PathPoint(origin + new Vector3(0, 0, 400)));
                roadObj.AddComponent<LevelHeader>().roadSpline = k.Road;
            }
            k.Root = SceneObject.Create("Train", origin);
            // The nesting splits the motion: the follower moves Head Root along the road, steering
            // shifts Input Target sideways within it, and Head inherits both.
            k.HeadRoot = new SceneObject("Head Root", k.Root.Transform);
            k.Input = new SceneObject("Input Target", k.HeadRoot.Transform);
            k.Head = new SceneObject("Head", k.Input.Transform);
            k.Smoke = new SceneObject("Smoke", k.Head.Transform);
            // Starts inactive so that a test can see a level failure switch it on.
            k.Smoke.SetActive(false);
            // Trail and Tail hang from the root and not from Head Root, so the head's motion does
            // not carry them along rigidly.
            k.Trail = new SceneObject("Trail", k.Root.Transform);
            var refObj = new SceneObject("Trail Reference", k.Trail.Transform);
            k.Tail = new SceneObject("Tail", k.Root.Transform);

            k.Follower = k.HeadRoot.AddComponent<PathFollower>();
            k.Follower.speed = 4f;
            k.Follower.following = false;
            // With a road, the start of 0.99 is replaced in the first frame by the point one unit
            // before the end: 1 - 1/400 = 0.9975 here.
            k.Follower.speedKeys.Add(new PathSpeedKey(0.99, 1, 1f));
            k.Target = k.HeadRoot.AddComponent<TrainTarget>();
            k.Target.follower = k.Follower;
            k.Target.inputTarget = k.Input.Transform;
            k.Target.smokeVFX = k.Smoke;
            k.Target.xRange = new Vector2(-2f, 2f);
            // Steering is off until LevelStart enables it, so the input target ignores the drag
            // before then.
            k.Target.Enabled = false;

            k.TrailPath = k.Trail.AddComponent<SplinePath>();
            k.RefPath = refObj.AddComponent<SplinePath>();
            k.PathMesh = k.Trail.AddComponent<PathMesh>();
            k.PathMesh.path = k.TrailPath;
            k.PathMesh.keySpace = PathKeySpace.ClipRange;
            k.PathMesh.autoRebuild = false;
            // The shares fit three cabins: two copies fill the trail from 1/3 to the end, and the
            // head model below covers 0 to 1.25/3, a quarter of a cabin into the first copy.
            // TrainSplineMesh changes copies and clip starts when the count changes.
            k.PathMesh.channels.Add(new PathMeshChannel(CabinModel(), 2, 1.0 / 3) { scale = new Vector3(1, 1, 0.9f), reverse = true });
            k.PathMesh.channels.Add(new PathMeshChannel(HeadModel(), 1, 0, 1.25 / 3) { reverse = true });
            // The order of the two keys matters: index 0 carries the bulge that runs down the
            // train, index 1 the pop of a new last cabin.
            k.PathMesh.sizeKeys.Add(new PathMeshSizeKey(0, 0, 0));
            k.PathMesh.sizeKeys.Add(new PathMeshSizeKey(0, 0, 0));
            k.Trail.AddComponent<MeshFilter>();
            k.BodyRenderer = k.Trail.AddComponent<MeshRenderer>();
            k.BodyRenderer.sharedMaterials = new Material?[] { new Material(ShaderLibrary.Lit) };
            k.Renderer = k.Trail.AddComponent<TrainRenderer>();
            k.Renderer.splineCPU = k.TrailPath;
            k.Renderer.splineREF = k.RefPath;
            k.Renderer.splineMesh = k.PathMesh;
            // The trail follows Head rather than HeadRoot, so it takes in the steering offset as
            // well as the travel.
            k.Renderer.target = k.Head.Transform;
            k.Renderer.trainTarget = k.Target;
            k.Renderer.pointCount = pointCount;
            k.Mesh = k.Trail.AddComponent<TrainSplineMesh>();
            k.Mesh.splineMesh = k.PathMesh;
            k.Mesh.splineCPU = k.TrailPath;
            k.Mesh.cabinCount = cabins;
            k.Mesh.cabinLength = cabinLength;
            k.Flicker = k.Trail.AddComponent<TrainFlicker>();
            k.Flicker.blinkMatIndex = 0;
            k.Nodes = k.Trail.AddComponent<TrainNodes>();
            k.Nodes.splineCPU = k.TrailPath;

            var tailPath = k.Tail.AddComponent<SplinePath>();
            var tailMesh = k.Tail.AddComponent<PathMesh>();
            tailMesh.path = tailPath;
            tailMesh.keySpace = PathKeySpace.ClipRange;
            tailMesh.autoRebuild = false;
            // Zero copies, because there is no detached tail yet; a split fills in the count and
            // the clip start.
            tailMesh.channels.Add(new PathMeshChannel(CabinModel(), 0) { reverse = true });
            k.Tail.AddComponent<MeshFilter>();
            var tailRenderer = k.Tail.AddComponent<MeshRenderer>();
            tailRenderer.sharedMaterials = new Material?[] { new Material(ShaderLibrary.Lit) };
            tailRenderer.Enabled = false;
            k.Disabled = k.Tail.AddComponent<DisableTrainRenderer>();
            k.Disabled.splineMesh = tailMesh;
            k.Disabled.splineCPU = tailPath;
            k.Mesh.disabledTrain = k.Disabled;

            for (var i = 0; i < nodeCount; i++)
            {
                var node = new SceneObject("Node " + i, k.Root.Transform) { Tag = "Player", Layer = 10 };
                k.Nodes.nodes.Add(node.Transform);
            }

            k.Player = k.Root.AddComponent<PlayerTrain>();
            k.Player.trainSplineMesh = k.Mesh;
            k.Player.trainHead = k.Head.Transform;
            k.Player.trainFlicker = k.Flicker;
            // Comes from the same argument as Mesh.cabinCount, so both components start with one
            // number.
            k.Player.cabinCount = cabins;
            k.Player.countRange = new Vector2Int(1, 10);
            k.Player.cameraLerpRange = new Vector2Int(3, 8);
            k.Player.trainBodyPrefab = loose;
        }
        return k;
    }

    /// <summary>
    /// A ratio of 1 draws the input target to xRange.Y (2 in this kit), while 0 draws it to the
    /// negative side. It writes to the shared drag instance, not to this kit.
    /// </summary>
    public void Steer(float ratio) => GameInput.Drag.instance.slideRatio = new Vector2(ratio, 0.5f);

    public static PathPoint[] Points(SplinePath p) => p.GetPoints();

    /// <summary>A loose-cabin template in a temporary content folder: a rigid body, a box and a cabin visual.</summary>
    public static SceneTemplate LooseCabinTemplate(string contentRoot)
    {
        Directory.CreateDirectory(contentRoot);
        // LoadTemplate below gets a bare file name, so the content root must point at this folder
        // first. The static root stays there after the method returns.
        Assets.ContentRoot = contentRoot;
        File.WriteAllText(Path.Combine(contentRoot, "Loose.template.json"), """
        { "format": 1, "objects": [
          { "id": "cabin", "name": "Loose Cabin", "components": [
            { "type": "Rigidbody", "fields": { "isKinematic": true } },
            { "type": "BoxCollider", "fields": { "size": [0.8, 0.8, 0.95] } },
            { "type": "TrainBody", "fields": { "visual": "#visual" } } ] },
          { "id": "visual", "parent": "cabin", "components": [ { "type": "MeshFilter", "fields": { "sharedMesh": "Cube" } } ] } ] }
        """);
        // The template names its components by string, so the game's types are registered before
        // it is loaded.
        ComponentTypes.Register(typeof(PlayerTrain).Assembly);
        return SceneFiles.LoadTemplate("Loose.template.json");
    }
}
