using System.Numerics;
using Engine.Rendering;
using Engine.SceneData;

namespace Game.Gameplay;

/// <summary>
/// Low-poly models of the road's people and hazards, built in code and named for scene files: a wooden crate
/// (convex, so it shatters into clean pieces) and the passenger figures, a sphere head on a capsule body in the
/// five passenger colours.
/// </summary>
public static class GameplayModels
{
    public const string CrateName = "Gameplay/Crate";
    /// <summary>Passenger figures are named this with their colour's index appended (0 to 4).</summary>
    public const string PassengerName = "Gameplay/Passenger";

    /// <summary>Passenger colours: red, teal, yellow, purple, pink.</summary>
    public static readonly Color[] PassengerColors = { Hex(0xFF6B6B), Hex(0x4ECDC4), Hex(0xFFD93D), Hex(0x6C5CE7), Hex(0xFF9FF3) };
    public static readonly Color Ink = Hex(0x2D3142);

    public static readonly Color CrateYellow = Hex(0xFFB703);
    public static readonly Color Wood = Hex(0xC98B4F);

    public static void Register()
    {
        MeshRegistry.Register(CrateName, Crate);
        for (var i = 0; i < PassengerColors.Length; i++)
        {
            var colour = i;
            MeshRegistry.Register(PassengerName + i, () => Passenger(colour));
        }
    }

    /// <summary>A one-unit crate standing on y = 0: yellow boards in a wooden frame with a brace on each side.</summary>
    public static Mesh Crate()
    {
        var cube = Primitives.Cube();
        var b = new MeshBuilder();
        b.Add(cube, new Vector3(0, 0.5f, 0), new Vector3(0.96f, 0.96f, 0.96f), CrateYellow);
        const float t = 0.12f, e = 0.44f;
        // The twelve edges of the frame, a little proud of the boards.
        foreach (var a in new[] { -e, e })
        foreach (var c in new[] { -e, e })
        {
            b.Add(cube, new Vector3(a, 0.5f, c), new Vector3(t, 1f, t), Wood);
            b.Add(cube, new Vector3(a, 0.5f + c, 0), new Vector3(t, t, 1f), Wood);
            b.Add(cube, new Vector3(0, 0.5f + a, c), new Vector3(1f, t, t), Wood);
        }
        // A diagonal brace on each side face.
        foreach (var s in new[] { -1f, 1f })
        {
            b.Add(cube, new Vector3(0, 0.5f, s * 0.485f), new Vector3(0, 0, 45), new Vector3(0.1f, 1.1f, 0.03f), Wood);
            b.Add(cube, new Vector3(s * 0.485f, 0.5f, 0), new Vector3(45, 0, 0), new Vector3(0.03f, 1.1f, 0.1f), Wood);
        }
        return b.Build(CrateName);
    }

    /// <summary>
    /// A passenger figure half a unit tall standing on y = 0, facing +Z: a round head on a rounded body in one of
    /// <see cref="PassengerColors"/>, with two dark eyes so it reads as a person from the play camera.
    /// </summary>
    public static Mesh Passenger(int colour)
    {
        var c = PassengerColors[((colour % PassengerColors.Length) + PassengerColors.Length) % PassengerColors.Length];
        var b = new MeshBuilder();
        // The capsule is two units tall with radius 0.5: scaled, a 0.3 body from y 0 to 0.3.
        b.Add(Primitives.Capsule(6, 1), new Vector3(0, 0.15f, 0), new Vector3(0.2f, 0.15f, 0.2f), c);
        b.Add(Primitives.Sphere(6, 4), new Vector3(0, 0.4f, 0), new Vector3(0.2f, 0.2f, 0.2f), c);
        foreach (var x in new[] { -0.04f, 0.04f })
            b.Add(Primitives.Plane(), new Vector3(x, 0.42f, 0.098f), new Vector3(90, 0, 0), new Vector3(0.03f, 1f, 0.045f), Ink);
        // Crowds of these are drawn at once: shared corners keep the vertex work to a third, still lit flat.
        return b.BuildShared($"{PassengerName}{colour}");
    }

    static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
