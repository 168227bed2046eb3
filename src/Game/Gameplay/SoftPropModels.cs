using System.Numerics;
using Engine.Rendering;
using Engine.SceneData;

namespace Game.Gameplay;

/// <summary>
/// Props made to be bent by deformers: finely divided (a deformer moves vertices, so a flat face of two triangles
/// would not bend), smooth-shaded and coloured per vertex. The flag hangs from its pole at x = 0 and flies toward
/// +X in the XY plane, seen from both sides; the candy stick stands 1 high on y = 0 with six pink and white stripes
/// running up it (a twist winds them round); the ice-cream scoop is a ball 0.8 across sitting on y = 0, and its
/// cone points down from y = 0; the sheet is a 1 × 1 square of water facing up, 40 × 40 cells.
/// </summary>
public static class SoftPropModels
{
    public const string FlagName = "Gameplay/Flag";
    public const string CandyName = "Gameplay/CandyStick";
    public const string ScoopName = "Gameplay/IceCreamScoop";
    public const string ConeName = "Gameplay/IceCreamCone";
    public const string SheetName = "Gameplay/Sheet";

    public static void Register()
    {
        MeshRegistry.Register(FlagName, Flag);
        MeshRegistry.Register(CandyName, Candy);
        MeshRegistry.Register(ScoopName, Scoop);
        MeshRegistry.Register(ConeName, Cone);
        MeshRegistry.Register(SheetName, Sheet);
    }

    /// <summary>1.6 × 0.9, 24 × 8 cells a side; a gold field with a white band across its middle.</summary>
    public static Mesh Flag()
    {
        var w = new MeshWriter();
        for (var side = 0; side < 2; side++)
        {
            var normal = side == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            var lift = side == 0 ? -0.005f : 0.005f;
            w.Grid(24, 8, (u, v) => (new Vector3(u * 1.6f, -v * 0.9f, lift), normal));
        }
        var m = w.ToMesh(FlagName);
        for (var i = 0; i < m.VertexCount; i++)
        {
            var y = -m.Vertices[i].Y / 0.9f;
            m.Colors[i] = (y > 0.36f && y < 0.64f ? PropModels.White : PropModels.Gold).ToColor32();
        }
        return m;
    }

    /// <summary>A column 0.3 across and 1 high, 24 segments round and 32 rings up, with domed ends.</summary>
    public static Mesh Candy()
    {
        var w = new MeshWriter();
        w.Grid(24, 32, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            return (new Vector3(c * 0.15f, v, s * 0.15f), new Vector3(c, 0, s));
        });
        var side = w.Count;
        w.Cap(24, 0.15f, 1f, Vector3.UnitY);
        w.Cap(24, 0.15f, 0f, -Vector3.UnitY);
        var m = w.ToMesh(CandyName);
        var pink = new Color(1f, 0.42f, 0.62f);
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Vertices[i];
            var stripe = i < side && (int)MathF.Floor((MathF.Atan2(p.Z, p.X) / MathF.Tau + 1f) * 12f + 0.5f) % 2 == 0;
            m.Colors[i] = (stripe ? PropModels.White : pink).ToColor32();
        }
        return m;
    }

    /// <summary>A strawberry ball, 0.8 across, 24 × 16, its bottom at y = 0.</summary>
    public static Mesh Scoop()
    {
        var w = new MeshWriter();
        w.Grid(24, 16, (u, v) =>
        {
            var (ps, pc) = MathF.SinCos(v * MathF.PI);
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            var n = new Vector3(c * ps, pc, s * ps);
            return (n * 0.4f + new Vector3(0, 0.4f, 0), n);
        });
        var m = w.ToMesh(ScoopName);
        var cream = new Color(1f, 0.72f, 0.8f);
        for (var i = 0; i < m.VertexCount; i++) m.Colors[i] = cream.ToColor32();
        return m;
    }

    /// <summary>A wafer cone 0.7 across at y = 0, its tip 1.1 below.</summary>
    public static Mesh Cone()
    {
        var w = new MeshWriter();
        w.Grid(16, 4, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            var r = 0.35f * (1f - v);
            return (new Vector3(c * r, -1.1f * v, s * r), Vector3.Normalize(new Vector3(c, -0.32f, s)));
        });
        w.Cap(16, 0.35f, 0f, Vector3.UnitY);
        var m = w.ToMesh(ConeName);
        var wafer = new Color(0.86f, 0.6f, 0.32f);
        for (var i = 0; i < m.VertexCount; i++) m.Colors[i] = wafer.ToColor32();
        return m;
    }

    /// <summary>A 1 × 1 square in XZ facing +Y, 40 × 40 cells, in blue and teal bands across X (a swirl or a wave shows in them).</summary>
    public static Mesh Sheet()
    {
        var w = new MeshWriter();
        w.Grid(40, 40, (u, v) => (new Vector3(u - 0.5f, 0, v - 0.5f), Vector3.UnitY));
        var m = w.ToMesh(SheetName);
        var deep = new Color(0.23f, 0.53f, 1f);
        for (var i = 0; i < m.VertexCount; i++)
        {
            var band = (int)MathF.Floor((m.Vertices[i].X + 0.5f) * 8f + 0.01f) % 2 == 0;
            m.Colors[i] = (band ? deep : PropModels.Teal).ToColor32();
        }
        return m;
    }
}
