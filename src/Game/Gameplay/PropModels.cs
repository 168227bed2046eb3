using System.Numerics;
using Engine.Rendering;
using Engine.SceneData;

namespace Game.Gameplay;

/// <summary>
/// The low-poly props the stations', hazards' and ending's templates draw, built in code and coloured per vertex:
/// the station platform with its roof, the marker disc under a lone passenger, the solid block, the trap with its
/// hazard stripes and blade, the bouncing beach ball, and the ending's pad and finish arch. Each stands on y = 0 and
/// faces +Z (the road's direction).
/// </summary>
public static class PropModels
{
    public const string PlatformName = "Gameplay/Platform";
    public const string DiscName = "Gameplay/Disc";
    public const string BlockName = "Gameplay/Block";
    public const string TrapName = "Gameplay/Trap";
    public const string BladeName = "Gameplay/Blade";
    public const string PadName = "Gameplay/EndingPad";
    public const string ArchName = "Gameplay/FinishArch";
    public const string BalloonName = "Gameplay/Balloon";
    public const string BallName = "Gameplay/Ball";

    public static readonly Color Blue = Hex(0x3A86FF);
    public static readonly Color White = Hex(0xFFFFFF);
    public static readonly Color Dark = Hex(0x2D3142);
    public static readonly Color Hazard = Hex(0xFFD60A);
    public static readonly Color Steel = Hex(0xD9D9D9);
    public static readonly Color Stone = Hex(0xF4E1C1);
    public static readonly Color Roof = Hex(0xFF6B6B);
    public static readonly Color RoofEdge = Hex(0xFFFFFF);
    public static readonly Color Post = Hex(0xCDE7F0);
    public static readonly Color Gold = Hex(0xFFD23F);
    public static readonly Color GoldEdge = Hex(0xE09F00);
    public static readonly Color Teal = Hex(0x4ECDC4);

    public static void Register()
    {
        MeshRegistry.Register(PlatformName, Platform);
        MeshRegistry.Register(DiscName, Disc);
        MeshRegistry.Register(BlockName, Block);
        MeshRegistry.Register(TrapName, Trap);
        MeshRegistry.Register(BladeName, Blade);
        MeshRegistry.Register(PadName, Pad);
        MeshRegistry.Register(ArchName, Arch);
        MeshRegistry.Register(BalloonName, Balloon);
        MeshRegistry.Register(BallName, Ball);
    }

    /// <summary>
    /// A 2.2 × 3.2 platform with a white curb on the road side (+X) and a canopy over its back half only, so the
    /// waiting passengers at the front stay in sight of a camera looking down.
    /// </summary>
    public static Mesh Platform()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        b.Add(cube, new Vector3(0, 0.1f, 0), new Vector3(2.2f, 0.2f, 3.2f), Stone);
        b.Add(cube, new Vector3(0, 0.21f, 0), new Vector3(2.0f, 0.02f, 3.0f), Hex(0xFBEEDB));
        b.Add(cube, new Vector3(1.05f, 0.23f, 0), new Vector3(0.12f, 0.06f, 3.2f), White);
        foreach (var z in new[] { -1.4f, 1.4f })
            b.Add(cube, new Vector3(-0.95f, 1.05f, z), new Vector3(0.12f, 1.7f, 0.12f), Post);
        // The back wall and bench.
        b.Add(cube, new Vector3(-1.02f, 0.75f, 0), new Vector3(0.08f, 1.1f, 2.7f), Post);
        b.Add(cube, new Vector3(-0.8f, 0.42f, 0), new Vector3(0.34f, 0.08f, 2.2f), Hex(0xC98B4F));
        // Canopy sloping down to the back.
        b.Add(cube, new Vector3(-0.6f, 1.95f, 0), new Vector3(0, 0, -8), new Vector3(1.3f, 0.12f, 3.5f), Roof);
        b.Add(cube, new Vector3(0.03f, 2.02f, 0), new Vector3(0.08f, 0.16f, 3.55f), RoofEdge);
        // The sign on the canopy's front edge.
        b.Add(cube, new Vector3(0.05f, 2.35f, 0), new Vector3(0.08f, 0.4f, 1.3f), Teal);
        b.Add(cube, new Vector3(0.095f, 2.35f, 0), new Vector3(0.02f, 0.14f, 0.9f), White);
        return b.Build(PlatformName);
    }

    /// <summary>A flat gold ring with a white centre, 1 across, 0.04 high.</summary>
    public static Mesh Disc()
    {
        var cyl = Primitives.Cylinder(20);
        var b = new MeshBuilder();
        b.Add(cyl, new Vector3(0, 0.015f, 0), new Vector3(1f, 0.03f, 1f), Gold);
        b.Add(cyl, new Vector3(0, 0.025f, 0), new Vector3(0.72f, 0.03f, 0.72f), White);
        return b.Build(DiscName);
    }

    /// <summary>A 1.6 × 1.1 × 0.9 blue block with two white stripes.</summary>
    public static Mesh Block()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        b.Add(cube, new Vector3(0, 0.55f, 0), new Vector3(1.6f, 1.1f, 0.9f), Blue);
        foreach (var y in new[] { 0.35f, 0.75f })
            b.Add(cube, new Vector3(0, y, 0), new Vector3(1.62f, 0.12f, 0.92f), White);
        b.Add(cube, new Vector3(0, 1.12f, 0), new Vector3(1.4f, 0.05f, 0.7f), Hex(0x2F6FD6));
        return b.Build(BlockName);
    }

    /// <summary>A beach ball 1 across, resting on y = 0: red, with a white band round it and a yellow one over it.</summary>
    public static Mesh Ball()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(14, 10), new Vector3(0, 0.5f, 0), Vector3.One, Roof);
        var band = Primitives.Torus(0.5f, 0.06f, 20, 6);
        b.Add(band, new Vector3(0, 0.5f, 0), Vector3.One, White);
        b.Add(band, new Vector3(0, 0.5f, 0), new Vector3(0, 0, 90), Vector3.One, Hazard);
        return b.Build(BallName);
    }

    /// <summary>A dark 3 × 0.5 × 0.7 bar on two feet, striped yellow and dark along its faces.</summary>
    public static Mesh Trap()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        foreach (var x in new[] { -1.3f, 1.3f })
            b.Add(cube, new Vector3(x, 0.35f, 0), new Vector3(0.3f, 0.7f, 0.6f), Dark);
        b.Add(cube, new Vector3(0, 0.85f, 0), new Vector3(3f, 0.5f, 0.56f), Dark);
        for (var i = 0; i < 7; i++)
        {
            var x = -1.3f + i * 0.433f;
            b.Add(cube, new Vector3(x, 0.85f, 0), new Vector3(0, 0, 35), new Vector3(0.2f, 0.62f, 0.6f), Hazard);
        }
        b.Add(cube, new Vector3(0, 1.12f, 0), new Vector3(3.02f, 0.06f, 0.6f), Dark);
        b.Add(cube, new Vector3(0, 0.58f, 0), new Vector3(3.02f, 0.06f, 0.6f), Dark);
        return b.Build(TrapName);
    }

    /// <summary>A circular saw blade, 1.1 across, standing up across the road, with a dark hub and teeth.</summary>
    public static Mesh Blade()
    {
        var cyl = Primitives.Cylinder(16);
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        b.Add(cyl, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1.1f, 0.06f, 1.1f), Steel);
        b.Add(cyl, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.3f, 0.1f, 0.3f), Dark);
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.Tau / 10f;
            var p = new Vector3(MathF.Cos(a) * 0.56f, MathF.Sin(a) * 0.56f, 0);
            b.Add(cube, p, new Vector3(0, 0, a * 180f / MathF.PI + 45f), new Vector3(0.16f, 0.16f, 0.05f), Steel);
        }
        return b.Build(BladeName);
    }

    /// <summary>
    /// The train's balloon: a teal balloon 0.7 across with a gold knot, its string hanging 1.4 below (its origin is
    /// the string's end, where it is tied on); teal reads against the red train and the grey road.
    /// </summary>
    public static Mesh Balloon()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(10, 7), new Vector3(0, 1.85f, 0), new Vector3(0.7f, 0.82f, 0.7f), Teal);
        b.Add(Primitives.Sphere(6, 4), new Vector3(-0.15f, 2.02f, -0.25f), new Vector3(0.13f, 0.18f, 0.08f), White);
        b.Add(Primitives.Cone(6), new Vector3(0, 1.45f, 0), new Vector3(180, 0, 0), new Vector3(0.12f, 0.1f, 0.12f), Gold);
        b.Add(Primitives.Cube(), new Vector3(0, 0.69f, 0), new Vector3(0.03f, 1.38f, 0.03f), White);
        return b.Build(BalloonName);
    }

    /// <summary>The ending's round pad, 12 across: a white rim around gold and teal rings.</summary>
    public static Mesh Pad()
    {
        var cyl = Primitives.Cylinder(32);
        var b = new MeshBuilder();
        b.Add(cyl, new Vector3(0, 0.04f, 0), new Vector3(12f, 0.08f, 12f), White);
        b.Add(cyl, new Vector3(0, 0.06f, 0), new Vector3(11f, 0.08f, 11f), Teal);
        b.Add(cyl, new Vector3(0, 0.08f, 0), new Vector3(7f, 0.08f, 7f), Gold);
        b.Add(cyl, new Vector3(0, 0.1f, 0), new Vector3(6.4f, 0.08f, 6.4f), Hex(0xFFE27A));
        return b.Build(PadName);
    }

    /// <summary>A finish arch over a 6-wide road: two striped pillars and a chequered beam.</summary>
    public static Mesh Arch()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            b.Add(cube, new Vector3(x, 2f, 0), new Vector3(0.6f, 4f, 0.6f), White);
            for (var i = 0; i < 4; i++) b.Add(cube, new Vector3(x, 0.5f + i, 0), new Vector3(0.64f, 0.4f, 0.64f), Roof);
        }
        b.Add(cube, new Vector3(0, 4.3f, 0), new Vector3(7.8f, 0.9f, 0.5f), Dark);
        for (var i = 0; i < 14; i++)
            for (var j = 0; j < 2; j++)
                if ((i + j) % 2 == 0) b.Add(cube, new Vector3(-3.5f + i * 0.54f, 4.08f + j * 0.44f, 0), new Vector3(0.54f, 0.44f, 0.54f), White);
        return b.Build(ArchName);
    }

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
