using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;

namespace Game.World;

/// <summary>
/// The low-poly scenery around the road, built in code and named for scene files: buildings (a body and,
/// apart, its window panels, so windows take the theme's lit-window material), trees, bushes, rocks, lamps
/// and fences. Colours are baked into the vertices; the materials only tint them, which is how a theme
/// recolours every building at once.
/// </summary>
public static class WorldModels
{
    /// <summary>Building kinds; a body is named "World/{kind}{variant}" and its windows "World/{kind}Windows".</summary>
    public static readonly string[] BuildingKinds = { "House", "Shop", "Block", "Tower" };

    /// <summary>Colour variants of each building body.</summary>
    public const int BuildingVariants = 4;

    static readonly Color[] Walls =
    {
        Hex(0xF4E1C1), Hex(0xCDE7F0), Hex(0xF7C5CC), Hex(0xD8E2DC),
    };

    static readonly Color[] Roofs =
    {
        Hex(0xE07A5F), Hex(0x5B8FB9), Hex(0xC9627A), Hex(0x81B29A),
    };

    static readonly Color Trim = Hex(0xFFFFFF);
    static readonly Color WindowTint = Hex(0xFFFFFF);

    /// <summary>Footprint and height of each kind: width (x), height (y), depth (z).</summary>
    static Vector3 Size(string kind) => kind switch
    {
        "House" => new Vector3(3.0f, 2.4f, 3.0f),
        "Shop" => new Vector3(4.4f, 2.6f, 3.2f),
        "Block" => new Vector3(3.6f, 5.2f, 3.4f),
        _ => new Vector3(3.2f, 8.8f, 3.2f),
    };

    public static void Register()
    {
        foreach (var kind in BuildingKinds)
        {
            for (var v = 0; v < BuildingVariants; v++)
            {
                var k = kind;
                var variant = v;
                MeshRegistry.Register($"World/{k}{variant}", () => Body(k, variant));
            }
            var wk = kind;
            MeshRegistry.Register($"World/{wk}Windows", () => Windows(wk));
        }
        MeshRegistry.Register("World/Tree", () => Tree(false));
        MeshRegistry.Register("World/TreeAutumn", () => Tree(true));
        MeshRegistry.Register("World/Pine", Pine);
        MeshRegistry.Register("World/Bush", Bush);
        MeshRegistry.Register("World/Rock", Rock);
        MeshRegistry.Register("World/Lamp", Lamp);
        MeshRegistry.Register("World/LampLight", LampLight);
        MeshRegistry.Register("World/Fence", Fence);
        MeshRegistry.Register("World/Cloud", Cloud);
        for (var v = 0; v < CarVariants; v++)
        {
            var variant = v;
            MeshRegistry.Register($"World/Car{variant}", () => Car(variant));
        }
    }

    /// <summary>
    /// The ground a building or a parked car stands on, by the name of its built mesh: width (x), height (y) and
    /// depth (z), for the contact shadow laid under it. False for anything else.
    /// </summary>
    public static bool Footprint(string meshName, out Vector3 size)
    {
        size = default;
        if (meshName.StartsWith("Car", StringComparison.Ordinal))
        {
            size = CarSize;
            return meshName.Length == 4 && char.IsAsciiDigit(meshName[3]);
        }
        foreach (var kind in BuildingKinds)
        {
            if (meshName.Length != kind.Length + 1 || !meshName.StartsWith(kind, StringComparison.Ordinal) || !char.IsAsciiDigit(meshName[^1])) continue;
            var body = Size(kind);
            size = new Vector3(body.X + 0.2f, body.Y, body.Z + 0.2f);
            return true;
        }
        return false;
    }

    static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    static Mesh Cube => MeshRegistry.Get("Cube");

    /// <summary>A window is one flat pane (two triangles), not a box: a city of them stays cheap to draw.</summary>
    static Mesh Pane => MeshRegistry.Get("Plane");

    /// <summary>Turns the up-facing plane to face -Z, out of a building's front wall.</summary>
    static readonly Matrix4x4 FacingFront = Matrix4x4.CreateRotationX(-MathF.PI / 2);

    /// <summary>Walls, a roof in the accent colour, a white cornice and a door on the front (-Z) face.</summary>
    public static Mesh Body(string kind, int variant)
    {
        var s = Size(kind);
        var wall = Walls[variant % Walls.Length];
        var roof = Roofs[variant % Roofs.Length];
        var b = new MeshBuilder();
        b.Add(Cube, new Vector3(0, s.Y / 2, 0), s, wall);
        b.Add(Cube, new Vector3(0, 0.08f, 0), new Vector3(s.X + 0.2f, 0.16f, s.Z + 0.2f), roof * 0.85f);
        switch (kind)
        {
            case "House":
                // A gable roof of two slanted slabs over the walls.
                b.Add(Cube, new Vector3(-s.X / 4, s.Y + 0.55f, 0), new Vector3(0, 0, -34), new Vector3(s.X * 0.62f, 0.18f, s.Z + 0.3f), roof);
                b.Add(Cube, new Vector3(s.X / 4, s.Y + 0.55f, 0), new Vector3(0, 0, 34), new Vector3(s.X * 0.62f, 0.18f, s.Z + 0.3f), roof);
                b.Add(Cube, new Vector3(0, s.Y + 0.4f, 0), new Vector3(s.X * 0.7f, 0.8f, s.Z - 0.05f), wall);
                b.Add(Cube, new Vector3(s.X * 0.25f, s.Y + 0.9f, s.Z * 0.2f), new Vector3(0.35f, 0.8f, 0.35f), roof * 0.7f);
                break;
            case "Shop":
                // A striped awning over the shop front and a sign board on top.
                for (var i = 0; i < 5; i++)
                {
                    var x = -s.X / 2 + s.X * (i + 0.5f) / 5;
                    b.Add(Cube, new Vector3(x, 1.45f, -s.Z / 2 - 0.35f), new Vector3(-25, 0, 0), new Vector3(s.X / 5, 0.08f, 0.8f), i % 2 == 0 ? roof : Trim);
                }
                b.Add(Cube, new Vector3(0, s.Y + 0.1f, 0), new Vector3(s.X + 0.15f, 0.2f, s.Z + 0.15f), Trim);
                b.Add(Cube, new Vector3(0, s.Y + 0.55f, -s.Z / 2 + 0.3f), new Vector3(s.X * 0.6f, 0.7f, 0.15f), roof);
                break;
            default:
                // Flat roof with a cornice and a small roof hut.
                b.Add(Cube, new Vector3(0, s.Y + 0.08f, 0), new Vector3(s.X + 0.2f, 0.16f, s.Z + 0.2f), Trim);
                b.Add(Cube, new Vector3(s.X * 0.15f, s.Y + 0.5f, s.Z * 0.1f), new Vector3(s.X * 0.35f, 0.7f, s.Z * 0.35f), roof);
                for (var y = 2.6f; y < s.Y - 0.5f; y += 2.6f)
                    b.Add(Cube, new Vector3(0, y, 0), new Vector3(s.X + 0.08f, 0.1f, s.Z + 0.08f), wall * 0.88f);
                break;
        }
        // The door, on the face that looks at the road.
        b.Add(Cube, new Vector3(0, 0.55f, -s.Z / 2 - 0.02f), new Vector3(0.7f, 1.1f, 0.06f), roof * 0.6f);
        return b.Build($"{kind}{variant}");
    }

    /// <summary>Window panes on all four faces, floor by floor, a little in front of the walls.</summary>
    public static Mesh Windows(string kind)
    {
        var s = Size(kind);
        var b = new MeshBuilder();
        var floorHeight = kind == "House" || kind == "Shop" ? s.Y : 1.3f;
        var firstFloor = kind == "Shop" ? 1.9f : kind == "House" ? 1.25f : 1.0f;
        for (var face = 0; face < 4; face++)
        {
            var along = face % 2 == 0 ? s.X : s.Z;
            var across = face % 2 == 0 ? s.Z : s.X;
            var yaw = face * 90f;
            var cols = Math.Max(1, (int)(along / 1.1f));
            for (var y = firstFloor; y < s.Y - 0.45f; y += floorHeight)
            {
                for (var c = 0; c < cols; c++)
                {
                    var x = -along / 2 + along * (c + 0.5f) / cols;
                    // Leave the door's place free on the ground floor of the front.
                    if (face == 0 && y < 1.3f && Math.Abs(x) < 0.6f) continue;
                    var local = new Vector3(x, y, -across / 2 - 0.03f);
                    var m = Matrix4x4.CreateScale(0.55f, 1f, 0.62f) * FacingFront
                        * Matrix4x4.CreateTranslation(local)
                        * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
                    b.Add(Pane, m, WindowTint);
                }
            }
            if (kind == "Shop" && face == 0)
            {
                // The shop window: one wide pane beside the door.
                b.Add(Pane, Matrix4x4.CreateScale(1.2f, 1f, 0.9f) * FacingFront * Matrix4x4.CreateTranslation(-1.3f, 0.8f, -across / 2 - 0.03f), WindowTint);
                b.Add(Pane, Matrix4x4.CreateScale(1.2f, 1f, 0.9f) * FacingFront * Matrix4x4.CreateTranslation(1.3f, 0.8f, -across / 2 - 0.03f), WindowTint);
            }
        }
        return b.Build($"{kind}Windows");
    }

    public static Mesh Tree(bool autumn)
    {
        var sphere = Primitives.Sphere(6, 4);
        var trunk = Hex(0x9C6B43);
        var leaf = autumn ? Hex(0xF4A259) : Hex(0x5DBB63);
        var leaf2 = autumn ? Hex(0xE76F51) : Hex(0x4CA857);
        return new MeshBuilder()
            .Add(Primitives.Cylinder(6), new Vector3(0, 0.6f, 0), new Vector3(0.32f, 1.2f, 0.32f), trunk)
            .Add(sphere, new Vector3(0, 1.75f, 0), new Vector3(1.8f, 1.6f, 1.8f), leaf)
            .Add(sphere, new Vector3(0.45f, 2.35f, 0.2f), new Vector3(1.1f, 1.0f, 1.1f), leaf2)
            .Build(autumn ? "TreeAutumn" : "Tree");
    }

    public static Mesh Pine()
    {
        var cone = Primitives.Cone(6);
        var dark = Hex(0x2E8B57);
        var light = Hex(0x3FA96B);
        return new MeshBuilder()
            .Add(Primitives.Cylinder(6), new Vector3(0, 0.4f, 0), new Vector3(0.28f, 0.8f, 0.28f), Hex(0x8B5E3C))
            .Add(cone, new Vector3(0, 1.3f, 0), new Vector3(1.7f, 1.4f, 1.7f), dark)
            .Add(cone, new Vector3(0, 2.1f, 0), new Vector3(1.3f, 1.2f, 1.3f), light)
            .Add(cone, new Vector3(0, 2.8f, 0), new Vector3(0.85f, 1.0f, 0.85f), dark)
            .Build("Pine");
    }

    public static Mesh Bush()
    {
        var sphere = Primitives.Sphere(6, 4);
        var c = Hex(0x6CC46A);
        return new MeshBuilder()
            .Add(sphere, new Vector3(0, 0.35f, 0), new Vector3(1.0f, 0.75f, 0.9f), c)
            .Add(sphere, new Vector3(0.5f, 0.28f, 0.1f), new Vector3(0.7f, 0.55f, 0.7f), c * 0.92f)
            .Add(sphere, new Vector3(-0.45f, 0.25f, -0.1f), new Vector3(0.6f, 0.5f, 0.6f), Hex(0x7DD37A))
            .Build("Bush");
    }

    public static Mesh Rock()
    {
        var sphere = Primitives.Sphere(6, 4);
        return new MeshBuilder()
            .Add(sphere, new Vector3(0, 0.25f, 0), new Vector3(0, 20, 0), new Vector3(1.1f, 0.6f, 0.8f), Hex(0xB8B8C8))
            .Add(sphere, new Vector3(0.45f, 0.15f, 0.2f), new Vector3(0, 50, 0), new Vector3(0.5f, 0.35f, 0.45f), Hex(0xA5A5B5))
            .Build("Rock");
    }

    public static Mesh Lamp()
    {
        var cyl = MeshRegistry.Get("Cylinder");
        var pole = Hex(0x3D4356);
        return new MeshBuilder()
            .Add(cyl, new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.2f, 0.3f), pole)
            .Add(cyl, new Vector3(0, 1.4f, 0), new Vector3(0.11f, 2.8f, 0.11f), pole)
            .Add(Cube, new Vector3(0, 2.85f, 0.3f), new Vector3(0.14f, 0.1f, 0.7f), pole)
            .Add(Cube, new Vector3(0, 2.85f, 0.62f), new Vector3(0.38f, 0.12f, 0.3f), pole)
            .Build("Lamp");
    }

    /// <summary>The lamp's glass, apart from the pole so it takes the lit-window material.</summary>
    public static Mesh LampLight() =>
        new MeshBuilder().Add(Cube, new Vector3(0, 2.74f, 0.62f), new Vector3(0.3f, 0.1f, 0.24f), WindowTint).Build("LampLight");

    public static Mesh Fence()
    {
        var b = new MeshBuilder();
        var white = Hex(0xFFFFFF);
        for (var i = 0; i < 4; i++)
            b.Add(Cube, new Vector3(-1.5f + i, 0.4f, 0), new Vector3(0.12f, 0.8f, 0.12f), white);
        b.Add(Cube, new Vector3(0, 0.55f, 0), new Vector3(3.1f, 0.1f, 0.06f), white);
        b.Add(Cube, new Vector3(0, 0.3f, 0), new Vector3(3.1f, 0.1f, 0.06f), white);
        return b.Build("Fence");
    }

    /// <summary>Colour variants of the parked car.</summary>
    public const int CarVariants = 4;

    static readonly Color[] CarPaint =
    {
        Hex(0xFF6B6B), Hex(0x4ECDC4), Hex(0xFFD93D), Hex(0x6C5CE7),
    };

    static readonly Vector3 CarSize = new(1.05f, 1.0f, 2.1f);

    /// <summary>A small rounded-box car, nose along +Z: body, glass cabin with a roof, four wheels, lights.</summary>
    public static Mesh Car(int variant)
    {
        var paint = CarPaint[variant % CarPaint.Length];
        var glass = Hex(0xBFE6FF);
        var tyre = Hex(0x2D3142);
        var b = new MeshBuilder();
        b.Add(Cube, new Vector3(0, 0.42f, 0), new Vector3(1.0f, 0.42f, 2.0f), paint);
        b.Add(Cube, new Vector3(0, 0.78f, -0.12f), new Vector3(0.86f, 0.34f, 1.1f), glass);
        b.Add(Cube, new Vector3(0, 0.97f, -0.12f), new Vector3(0.9f, 0.07f, 1.0f), paint);
        foreach (var x in new[] { -0.47f, 0.47f })
            foreach (var z in new[] { -0.62f, 0.62f })
                b.Add(Cube, new Vector3(x, 0.2f, z), new Vector3(0.16f, 0.4f, 0.4f), tyre);
        b.Add(Cube, new Vector3(-0.3f, 0.5f, 1.0f), new Vector3(0.22f, 0.12f, 0.04f), Hex(0xFFF3B0));
        b.Add(Cube, new Vector3(0.3f, 0.5f, 1.0f), new Vector3(0.22f, 0.12f, 0.04f), Hex(0xFFF3B0));
        return b.Build($"Car{variant}");
    }

    public static Mesh Cloud()
    {
        var sphere = Primitives.Sphere(6, 4);
        var w = Hex(0xFFFFFF);
        return new MeshBuilder()
            .Add(sphere, new Vector3(0, 0, 0), new Vector3(3.2f, 1.8f, 2.2f), w)
            .Add(sphere, new Vector3(1.7f, -0.2f, 0.1f), new Vector3(2.2f, 1.4f, 1.8f), w)
            .Add(sphere, new Vector3(-1.6f, -0.3f, 0), new Vector3(2.0f, 1.2f, 1.6f), w)
            .Build("Cloud");
    }
}
