using System.Numerics;
using Engine.Rendering;

namespace Engine.Deformation;

/// <summary>Smooth vertex normals from a mesh's faces, weighted by face area (the cross product's length).</summary>
public static class MeshNormals
{
    /// <summary>
    /// A vertex that only degenerate faces use (a UV sphere's pole, a fully squashed part) keeps its normal from
    /// <paramref name="fallback"/> (the undeformed mesh's), else +Y.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Recalculate(Mesh mesh, ReadOnlySpan<Vector3> fallback = default)
    {
        var n = mesh.VertexCount;
        var normals = mesh.Normals.AsSpan(0, n);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        normals.Clear();
        var count = mesh.IndexCount - mesh.IndexCount % 3;
        for (var i = 0; i < count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // Clockwise fronts in a left-handed world: (b − a) × (c − a) points out of the front.
            var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            normals[a] += f;
            normals[b] += f;
            normals[c] += f;
        }
        for (var i = 0; i < n; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : i < fallback.Length ? fallback[i] : Vector3.UnitY;
        }
    }
}
