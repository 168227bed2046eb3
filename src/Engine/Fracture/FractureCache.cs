using System.Numerics;
using Engine.Rendering;

namespace Engine.Fracture;

/// <summary>Pieces already cut, shared by every model of the same mesh, scale and settings (a level places many crates).</summary>
public static class FractureCache
{
    readonly record struct Key(Mesh Mesh, int MeshVersion, Vector3 Scale, int Count, int Seed, Color Inside);

    static readonly Dictionary<Key, List<FracturePiece>> cut = new();

    public static int Count => cut.Count;

    public static List<FracturePiece> Get(Mesh mesh, Vector3 scale, int count, int seed, Color inside)
    {
        var key = new Key(mesh, mesh.Version, scale, count, seed, inside);
        if (cut.TryGetValue(key, out var pieces)) return pieces;
        var source = mesh;
        if (scale != Vector3.One)
        {
            source = mesh.Clone(mesh.Name);
            for (var i = 0; i < source.VertexCount; i++) source.Vertices[i] *= scale;
            // A mirrored scale turns the winding; the generator finds the winding from the faces themselves.
        }
        pieces = FractureGenerator.Cut(source, count, seed, inside);
        cut[key] = pieces;
        return pieces;
    }

    /// <summary>Forgets every cut (engine reset).</summary>
    public static void Reset() => cut.Clear();
}
