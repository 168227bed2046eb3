using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;
using Game.Gameplay;

namespace Sandbox;

/// <summary>
/// The crowd the game puts on screen at the ending: 300 of the game's passenger figures (five models, one
/// per colour, and one material) shuffling about on the ground beside a road, with merged scenery around. Run with --stats,
/// with the <c>graphics.batching</c> setting on and off, to compare the instanced and the one-by-one draw.
/// </summary>
public static class CrowdScene
{
    public const string Name = "crowd";
    public const int Figures = 300;
    public const int Cones = 12;

    public static BuildEntry Entry => new(Name, Builder: _ => Build());

    /// <summary>The same crowd with every figure's triangles on corners of their own (normals stored per face), as models were built before shared corners: for comparing the two.</summary>
    public const string SplitName = "crowd-split";
    public static BuildEntry SplitEntry => new(SplitName, Builder: _ => Build(splitCorners: true));

    static readonly string[] BuildingColors = { "#F4E1C1", "#CDE7F0", "#F7C5CC", "#D8E2DC" };

    public static void Build(bool splitCorners = false)
    {
        var sky = Color.FromHex("#5FB8F5");
        var horizon = Color.FromHex("#CFEFFF");
        var settings = new SceneObject("Render Settings").AddComponent<SceneRenderSettings>();
        settings.skybox = SceneKit.Sky(sky, horizon, horizon, ground: Color.FromHex("#8ED46B"));
        settings.fog = true;
        settings.fogColor = horizon;
        settings.fogDensity = 0.018f;
        settings.ambientLight = new Color(0.42f, 0.45f, 0.5f);
        settings.lightDirection = new Vector3(-0.45f, -1f, 0.55f);

        SceneKit.MainCamera(new Vector3(0, 9f, -5f), new Vector3(0, 0, 10f), 55f);
        SceneKit.Model("Ground", MeshRegistry.Get("Plane"), new Vector3(0, 0, 40), Vector3.Zero, new Vector3(400, 1, 400),
            SceneKit.Lit(Color.FromHex("#8ED46B"), "Ground"));

        var scenery = new SceneObject("Scenery");
        SceneKit.Model("Road", MeshRegistry.Get("Cube"), new Vector3(0, 0.01f, -20), Vector3.Zero, new Vector3(5f, 0.02f, 50f),
            SceneKit.Lit(Color.FromHex("#596175"), "Road")).Transform.SetParent(scenery.Transform);
        var curb = SceneKit.Lit(Color.White, "Curb");
        foreach (var x in new[] { -2.6f, 2.6f })
            SceneKit.Model("Curb", MeshRegistry.Get("Cube"), new Vector3(x, 0.06f, -20), Vector3.Zero, new Vector3(0.2f, 0.12f, 50f), curb)
                .Transform.SetParent(scenery.Transform);
        var tree = SceneKit.Tree();
        var treeMat = SceneKit.Lit(Color.White, "Trees");
        var cube = MeshRegistry.Get("Cube");
        var rng = new Random(7);
        for (var i = 0; i < 24; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            var z = -2f + i * 3.2f;
            SceneKit.Model("Tree", tree, new Vector3(side * (7f + (float)rng.NextDouble() * 3f), 0, z), new Vector3(0, i * 37, 0), Vector3.One, treeMat)
                .Transform.SetParent(scenery.Transform);
            var h = 2f + (float)rng.NextDouble() * 4f;
            SceneKit.Model("Building", cube, new Vector3(side * 12f, h / 2, z + 1.5f), Vector3.Zero, new Vector3(4f, h, 2.6f),
                SceneKit.Lit(Color.FromHex(BuildingColors[i % BuildingColors.Length]), "Building " + (i % BuildingColors.Length)))
                .Transform.SetParent(scenery.Transform);
        }
        StaticBatching.Combine(scenery);

        // Traffic cones beside the crowd: one mesh and material, taller than wide, so the instanced draw's
        // slanted normals are seen under non-uniform scale too.
        var coneMesh = MeshRegistry.Get("Cone");
        var coneMaterial = SceneKit.Lit(Color.FromHex("#FF8C42"), "Cones");
        for (var i = 0; i < Cones; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            SceneKit.Model("Cone " + i, coneMesh, new Vector3(side * 4.2f, 0.375f, 9f + (i / 2) * 1.6f), new Vector3(0, i * 25, 0), new Vector3(0.4f, 0.75f, 0.4f), coneMaterial)
                .AddComponent<BlobShadow>().radius = 0.3f;
        }

        // The game's own figures, one model per passenger colour and one material: five batches.
        var figures = new Mesh[GameplayModels.PassengerColors.Length];
        for (var i = 0; i < figures.Length; i++)
        {
            figures[i] = GameplayModels.Passenger(i);
            if (splitCorners) figures[i] = new MeshBuilder().Add(figures[i], Matrix4x4.Identity, Color.White).Build(figures[i].Name);
        }
        var material = SceneKit.Lit(Color.White, "Passengers");
        for (var i = 0; i < Figures; i++)
        {
            // Unloaded onto the ground at the road's end: 15 across, 20 deep.
            var x = (i % 15 - 7f) * 0.45f + ((i / 15) % 2) * 0.2f;
            var z = 6f + (i / 15) * 0.45f;
            var so = SceneKit.Model("Passenger " + i, figures[i % figures.Length], new Vector3(x, 0, z), Vector3.Zero, Vector3.One, material);
            var w = so.AddComponent<Wanderer>();
            w.radius = 0.15f + (i % 7) * 0.03f;
            w.speed = 1.5f + (i % 5) * 0.3f;
            w.phase = i * 0.7f;
            so.AddComponent<BlobShadow>().radius = 0.2f;
        }
    }
}
