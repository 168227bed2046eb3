using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;

namespace Sandbox;

/// <summary>
/// The drawing load the game must carry: 500 lit meshes, one 4,000-vertex dynamic mesh rewritten every
/// frame and 20 text labels whose numbers change, seen by one camera (run with --stats).
/// </summary>
public static class DrawBenchScene
{
    public const string Name = "drawbench";

    /// <summary>The same load with the static objects merged per material (what a level's scenery does).</summary>
    public const string StaticName = "drawbench-static";

    public static BuildEntry Entry => new(Name, Builder: scene => Build(scene, merge: false));
    public static BuildEntry StaticEntry => new(StaticName, Builder: scene => Build(scene, merge: true));

    public static void Build(Scene scene, bool merge)
    {
        var settings = new SceneObject("Render Settings").AddComponent<SceneRenderSettings>();
        settings.skybox = SceneKit.Sky(new Color(0.25f, 0.5f, 0.85f), new Color(0.85f, 0.9f, 0.95f), new Color(0.6f, 0.6f, 0.65f), ground: new Color(0.45f, 0.7f, 0.35f));
        settings.fog = true;
        settings.fogColor = new Color(0.85f, 0.9f, 0.95f);
        settings.fogDensity = 0.012f;

        SceneKit.MainCamera(new Vector3(0, 24f, -16f), new Vector3(0, 0, 30f), 60f);
        SceneKit.Model("Ground", MeshRegistry.Get("Plane"), new Vector3(0, 0, 40), Vector3.Zero, new Vector3(200, 1, 200),
            SceneKit.Lit(new Color(0.45f, 0.7f, 0.35f), "Ground"));

        var materials = new[]
        {
            SceneKit.Lit(new Color(0.9f, 0.3f, 0.25f), "A"), SceneKit.Lit(new Color(0.3f, 0.6f, 0.9f), "B"),
            SceneKit.Lit(new Color(0.95f, 0.8f, 0.3f), "C"), SceneKit.Lit(new Color(0.6f, 0.4f, 0.8f), "D"),
        };
        var meshes = new[] { MeshRegistry.Get("Cube"), SceneKit.Tree(), MeshRegistry.Get("Sphere"), SceneKit.House() };
        // 499 objects plus the ground: 500 lit meshes, all in view; one in ten turns, the rest is scenery.
        var scenery = new SceneObject("Scenery");
        for (var i = 0; i < 499; i++)
        {
            var x = (i % 10 - 4.5f) * 1.6f;
            var z = (i / 10) * 1.6f;
            var kind = i % meshes.Length;
            var s = kind == 3 ? 0.45f : 0.9f;
            var so = SceneKit.Model("Thing " + i, meshes[kind], new Vector3(x, kind == 0 ? 0.45f : 0f, z), new Vector3(0, i * 23, 0), new Vector3(s, s, s), materials[i % materials.Length]);
            if (i % 10 == 0) so.AddComponent<Spinner>();
            else so.Transform.SetParent(scenery.Transform);
        }
        if (merge) StaticBatching.Combine(scenery);

        var ribbon = new SceneObject("Ribbon (4,000 vertices)");
        ribbon.Transform.Position = new Vector3(0, 2.5f, -2f);
        ribbon.AddComponent<MeshFilter>();
        ribbon.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { SceneKit.Lit(Color.White, "Ribbon") };
        var wave = ribbon.AddComponent<WaveRibbon>();
        wave.columns = 20;
        wave.rows = 200;
        wave.width = 6f;
        wave.length = 40f;

        for (var i = 0; i < 20; i++)
        {
            var so = SceneObject.Create("Label " + i, new Vector3((i % 5 - 2) * 3f, 3.5f, (i / 5) * 8f));
            var label = so.AddComponent<TextLabel>();
            label.text = "0";
            label.fontSize = 1.2f;
            so.AddComponent<CountingLabel>().every = 1 + i % 4;
        }
    }
}
