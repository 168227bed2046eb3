using System.Numerics;
using Engine.Rendering;
using Engine.SceneData;

namespace Game.Gameplay;

/// <summary>
/// The parts of a ragdoll bystander, built in code and named "Gameplay/Ragdoll{Part}{colour}": a round head with
/// eyes, chest, pelvis, upper and lower arms in one of the passenger colours, and dark legs. Each part's mesh is
/// centred on its own origin at the size its collider has in the ragdoll templates (<see cref="Sizes"/>), so the
/// figure stands about 0.75 tall: a bystander a little taller than a waiting passenger.
/// </summary>
public static class RagdollModels
{
    public const string Prefix = "Gameplay/Ragdoll";
    /// <summary>A piece of a knocked block, 0.3 across, that the bystanders' hit throws at them.</summary>
    public const string ChunkName = "Gameplay/BlockChunk";

    public static readonly string[] Parts = { "Head", "Chest", "Pelvis", "UpperArm", "ForeArm", "Thigh", "Shin" };

    /// <summary>Full extents of each part's box (the head's x is its diameter), in <see cref="Parts"/> order.</summary>
    public static readonly Vector3[] Sizes =
    {
        new(0.17f, 0.17f, 0.17f), new(0.22f, 0.2f, 0.13f), new(0.2f, 0.1f, 0.12f),
        new(0.06f, 0.16f, 0.06f), new(0.055f, 0.14f, 0.055f), new(0.08f, 0.17f, 0.08f), new(0.07f, 0.17f, 0.07f),
    };

    static readonly Color Trousers = new(0x3D / 255f, 0x46 / 255f, 0x63 / 255f);

    public static void Register()
    {
        MeshRegistry.Register(ChunkName, Chunk);
        for (var p = 0; p < Parts.Length; p++)
            for (var c = 0; c < GameplayModels.PassengerColors.Length; c++)
            {
                var part = p;
                var colour = c;
                MeshRegistry.Register(Prefix + Parts[p] + c, () => Part(part, colour));
            }
    }

    public static Mesh Chunk()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cube(), Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), PropModels.Blue);
        b.Add(Primitives.Cube(), Vector3.Zero, new Vector3(0.31f, 0.07f, 0.31f), Color.White);
        return b.Build(ChunkName);
    }

    public static Mesh Part(int part, int colour)
    {
        var palette = GameplayModels.PassengerColors;
        var c = palette[((colour % palette.Length) + palette.Length) % palette.Length];
        var size = Sizes[part];
        var b = new MeshBuilder();
        var name = Prefix + Parts[part] + colour;
        if (part == 0)
        {
            b.Add(Primitives.Sphere(7, 5), Vector3.Zero, size, c);
            foreach (var x in new[] { -0.03f, 0.03f })
                b.Add(Primitives.Plane(), new Vector3(x, 0.015f, size.Z * 0.5f - 0.004f), new Vector3(90, 0, 0), new Vector3(0.022f, 1f, 0.034f), GameplayModels.Ink);
            return b.BuildShared(name);
        }
        b.Add(Primitives.Cube(), Vector3.Zero, size, part >= 5 ? Trousers : c);
        return b.Build(name);
    }
}
