using System.Numerics;
using Engine.Rendering;
using Engine.SceneData;

namespace Game.Train;

/// <summary>
/// The train's low-poly models, built in code: a locomotive head (boiler with a rounded nose, cab with
/// windows, chimney, headlight, cowcatcher, wheels) and a cabin (body with windows and doors, roof, wheels).
/// Both face +Z, stand on y = 0 and are centred on z = 0 with their exact lengths (head 1.25, cabin 1), as the
/// path mesh lays them. The head's last quarter unit is only a low coupler, which tucks under the first cabin.
/// </summary>
public static class TrainModels
{
    public const string HeadName = "Train/Head";
    public const string CabinName = "Train/Cabin";
    /// <summary>The cabin without its ground shadow, for a cabin that leaves the road.</summary>
    public const string LooseCabinName = "Train/LooseCabin";

    public static readonly Color HeadRed = Hex(0xE8453C);
    public static readonly Color CabinOrange = Hex(0xF26B3A);
    public static readonly Color Window = Hex(0xFFFFFF);
    public static readonly Color Dark = Hex(0x2D3142);
    public static readonly Color Gold = Hex(0xFFD23F);
    public static readonly Color Cream = Hex(0xFFF4E8);
    public static readonly Color Door = Hex(0xC2412F);
    public static readonly Color CabinRoof = Hex(0xD9552B);
    public static readonly Color HeadRoof = Hex(0xB8322B);
    /// <summary>A contact shadow on the road surface (the road's colour, darker).</summary>
    public static readonly Color Shadow = Hex(0x3F4555);

    public static void Register()
    {
        MeshRegistry.Register(HeadName, Head);
        MeshRegistry.Register(CabinName, () => Cabin());
        MeshRegistry.Register(LooseCabinName, () => Cabin(shadow: false));
    }

    public static Mesh Cabin(bool shadow = true)
    {
        var cube = Primitives.Cube();
        var wheel = Primitives.Cylinder(8);
        var roof = Primitives.Cylinder(10);
        var b = new MeshBuilder();
        if (shadow) b.Add(Primitives.Plane(), new Vector3(0, 0.02f, 0), new Vector3(1.0f, 1f, 0.98f), Shadow);
        b.Add(cube, new Vector3(0, 0.17f, 0), new Vector3(0.6f, 0.1f, 0.9f), Dark);
        b.Add(cube, new Vector3(0, 0.47f, 0), new Vector3(0.8f, 0.5f, 0.94f), CabinOrange);
        b.Add(cube, new Vector3(0, 0.34f, 0), new Vector3(0.82f, 0.05f, 0.96f), Cream);
        // Eaves and a faceted barrel roof: the roof is what the play camera sees most, so it carries the shading.
        b.Add(cube, new Vector3(0, 0.73f, 0), new Vector3(0.88f, 0.04f, 1f), Cream);
        b.Add(roof, new Vector3(0, 0.75f, 0), new Vector3(90, 0, 0), new Vector3(0.84f, 0.96f, 0.3f), CabinRoof);
        foreach (var side in Sides)
        {
            var x = side * 0.405f;
            b.Add(cube, new Vector3(x, 0.56f, 0.27f), new Vector3(0.02f, 0.2f, 0.22f), Window);
            b.Add(cube, new Vector3(x, 0.56f, -0.27f), new Vector3(0.02f, 0.2f, 0.22f), Window);
            b.Add(cube, new Vector3(x, 0.5f, 0f), new Vector3(0.02f, 0.36f, 0.17f), Door);
            foreach (var z in new[] { 0.3f, -0.3f })
                b.Add(wheel, new Vector3(side * 0.33f, 0.13f, z), new Vector3(0, 0, 90), new Vector3(0.26f, 0.07f, 0.26f), Dark);
        }
        // Exactly one unit long, so copies meet end to end (the channel's scale leaves the gap).
        return Fit(b.Build(shadow ? CabinName : LooseCabinName), 1f);
    }

    public static Mesh Head()
    {
        var cube = Primitives.Cube();
        var cyl = Primitives.Cylinder(10);
        var wheel = Primitives.Cylinder(8);
        var sphere = Primitives.Sphere(10, 4);
        var b = new MeshBuilder();
        b.Add(Primitives.Plane(), new Vector3(0, 0.02f, 0.05f), new Vector3(1.0f, 1f, 1.1f), Shadow);
        // Chassis and the coupler that reaches back under the first cabin.
        b.Add(cube, new Vector3(0, 0.18f, 0.1f), new Vector3(0.66f, 0.12f, 1.02f), Dark);
        b.Add(cube, new Vector3(0, 0.2f, -0.5f), new Vector3(0.14f, 0.08f, 0.25f), Dark);
        // Boiler along z with a gold band and a rounded nose.
        b.Add(cyl, new Vector3(0, 0.5f, 0.24f), new Vector3(90, 0, 0), new Vector3(0.56f, 0.62f, 0.56f), HeadRed);
        b.Add(cyl, new Vector3(0, 0.5f, 0.12f), new Vector3(90, 0, 0), new Vector3(0.6f, 0.06f, 0.6f), Gold);
        b.Add(sphere, new Vector3(0, 0.5f, 0.52f), new Vector3(0.56f, 0.56f, 0.2f), HeadRed);
        b.Add(wheel, new Vector3(0, 0.5f, 0.6f), new Vector3(90, 0, 0), new Vector3(0.3f, 0.02f, 0.3f), Dark);
        // Headlight above the nose.
        b.Add(cube, new Vector3(0, 0.82f, 0.5f), new Vector3(0.16f, 0.12f, 0.1f), Gold);
        // Chimney with a wider top.
        b.Add(wheel, new Vector3(0, 0.9f, 0.34f), new Vector3(0.16f, 0.3f, 0.16f), Dark);
        b.Add(wheel, new Vector3(0, 1.06f, 0.34f), new Vector3(0.24f, 0.06f, 0.24f), Dark);
        // Cab with its roof and windows.
        b.Add(cube, new Vector3(0, 0.56f, -0.2f), new Vector3(0.8f, 0.62f, 0.42f), HeadRed);
        b.Add(cube, new Vector3(0, 0.88f, -0.21f), new Vector3(0.9f, 0.04f, 0.52f), Cream);
        b.Add(cyl, new Vector3(0, 0.9f, -0.21f), new Vector3(90, 0, 0), new Vector3(0.88f, 0.5f, 0.3f), HeadRoof);
        b.Add(cube, new Vector3(0, 0.7f, 0.01f), new Vector3(0.56f, 0.18f, 0.02f), Window);
        foreach (var side in Sides)
        {
            b.Add(cube, new Vector3(side * 0.405f, 0.68f, -0.2f), new Vector3(0.02f, 0.2f, 0.24f), Window);
            b.Add(wheel, new Vector3(side * 0.34f, 0.17f, -0.2f), new Vector3(0, 0, 90), new Vector3(0.34f, 0.07f, 0.34f), Dark);
            b.Add(wheel, new Vector3(side * 0.34f, 0.12f, 0.18f), new Vector3(0, 0, 90), new Vector3(0.24f, 0.07f, 0.24f), Dark);
            b.Add(wheel, new Vector3(side * 0.34f, 0.12f, 0.44f), new Vector3(0, 0, 90), new Vector3(0.24f, 0.07f, 0.24f), Dark);
        }
        // Cowcatcher: a wedge leaning forward under the nose.
        b.Add(cube, new Vector3(0, 0.12f, 0.58f), new Vector3(-35, 0, 0), new Vector3(0.6f, 0.16f, 0.1f), Gold);
        return Fit(b.Build(HeadName), 1.25f);
    }

    static readonly float[] Sides = { 1f, -1f };

    /// <summary>Moves the model so its z extent is centred on 0 and checks the length it must have.</summary>
    static Mesh Fit(Mesh m, float length)
    {
        m.RecalculateBounds();
        var centre = (m.BoundsMin.Z + m.BoundsMax.Z) * 0.5f;
        var extent = m.BoundsMax.Z - m.BoundsMin.Z;
        var k = extent > 1e-6f ? length / extent : 1f;
        for (var i = 0; i < m.VertexCount; i++)
        {
            var v = m.Vertices[i];
            m.Vertices[i] = new Vector3(v.X, v.Y, (v.Z - centre) * k);
        }
        m.MarkChanged();
        return m;
    }

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
