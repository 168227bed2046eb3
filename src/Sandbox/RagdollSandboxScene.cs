using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Pooling;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;
using Game.Effects;

namespace Sandbox;

/// <summary>
/// The physics effects beside a road: three pairs of bystanders (the game's ragdoll template) standing frozen, a
/// block's pieces thrown onto the first pair, a knocked block tumbling into the second, a slow-motion beat as it
/// lands, and coins erupting from a post onto a platform (<see cref="ObjectErupt"/>); the third pair stays
/// standing. The timeline is <see cref="RagdollDirector"/>'s.
/// </summary>
public static class RagdollSandboxScene
{
    public const string Name = "ragdolls";
    public const string BystandersPath = "Templates/Gameplay/Bystanders.template.json";

    public static BuildEntry Entry => new(Name, Builder: _ => Build());

    public static void Build()
    {
        SceneKit.DayLight();

        SceneKit.MainCamera(new Vector3(0, 11f, -9f), new Vector3(0, 0, 4.5f), 55f);
        var ground = SceneKit.Model("Ground", MeshRegistry.Get("Plane"), new Vector3(0, 0, 20), Vector3.Zero, new Vector3(200, 1, 200),
            SceneKit.Lit(Color.FromHex("#8ED46B"), "Ground"));
        ground.SetActive(false);
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(1, 1f, 1);
        floor.center = new Vector3(0, -0.5f, 0);
        ground.SetActive(true);
        SceneKit.Model("Road", MeshRegistry.Get("Cube"), new Vector3(0, 0.01f, 10), Vector3.Zero, new Vector3(5f, 0.02f, 40f),
            SceneKit.Lit(Color.FromHex("#596175"), "Road"));
        var curb = SceneKit.Lit(Color.White, "Curb");
        foreach (var x in new[] { -2.6f, 2.6f })
            SceneKit.Model("Curb", MeshRegistry.Get("Cube"), new Vector3(x, 0.06f, 10), Vector3.Zero, new Vector3(0.2f, 0.12f, 40f), curb);

        var template = Assets.Load<SceneTemplate>(BystandersPath);
        var director = new SceneObject("Director").AddComponent<RagdollDirector>();
        // Left verge facing the road, right verge facing it, and one further up that nothing reaches.
        director.thrownAt = Place(template, new Vector3(-3.1f, 0, 3f), 90f);
        director.knockedInto = Place(template, new Vector3(3.1f, 0, 5.5f), -90f);
        Place(template, new Vector3(-3.1f, 0, 9f), 90f);

        var block = SceneKit.Model("Knocked Block", MeshRegistry.Get("Gameplay/Block"), new Vector3(0.8f, 0, 5.5f), new Vector3(0, 90, 0), Vector3.One,
            Assets.Load<Material>("Materials/Gameplay/Props.material.json"));
        block.SetActive(false);
        var box = block.AddComponent<BoxCollider>();
        box.size = new Vector3(1.6f, 1.1f, 0.9f);
        box.center = new Vector3(0, 0.55f, 0);
        var body = block.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 3f;
        block.SetActive(true);
        director.block = body;

        // Coins from a post onto a platform beside the road.
        var platform = SceneKit.Model("Platform", MeshRegistry.Get("Cube"), new Vector3(3.6f, 0.1f, 1.2f), Vector3.Zero, new Vector3(1.6f, 0.2f, 1.6f),
            SceneKit.Lit(Color.FromHex("#F4E1C1"), "Platform"));
        var coin = SceneKit.Model("Coin", MeshRegistry.Get("Cylinder"), Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.3f, 0.05f, 0.3f),
            SceneKit.Lit(Color.FromHex("#FFD23F"), "Coin"));
        coin.SetActive(false);
        var pool = new SceneObject("Coin Pool").AddComponent<ObjectPool>();
        pool.original = coin;
        var erupt = new SceneObject("Coin Post", null);
        erupt.Transform.Position = new Vector3(1.6f, 1.6f, 0.4f);
        var e = erupt.AddComponent<ObjectErupt>();
        e.objectPool = pool;
        e.target = platform.Transform;
        e.moveTime = 0.45f;
        director.coins = e;
    }

    static Game.Gameplay.Bystanders Place(SceneTemplate template, Vector3 at, float yaw)
    {
        var so = SceneCloner.Instantiate(template, null, at);
        so.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0);
        return so.GetComponent<Game.Gameplay.Bystanders>()!;
    }
}
