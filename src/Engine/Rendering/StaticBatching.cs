using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Merges scenery that never moves relative to a root: every mesh renderer under the root with one
/// material and a static mesh is baked, per material, into one mesh drawn by one renderer under the root
/// (so the whole still moves with the root). On software GL each draw call costs more than its
/// triangles, so a level's static dressing drawn this way costs a handful of calls instead of hundreds.
/// The originals stay in the scene with their renderers disabled.
/// </summary>
public static class StaticBatching
{
    /// <summary>Merges what it can under <paramref name="root"/>; returns how many renderers were merged.</summary>
    public static int Combine(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        // Flat-faced meshes (shared corners) merge apart from the others: the merged mesh is drawn one way or the other.
        var groups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        var flatGroups = new Dictionary<Material, List<MeshRenderer>>(ReferenceEqualityComparer.Instance);
        var order = new List<(Material Material, bool Flat)>();
        foreach (var r in renderers)
        {
            if (!r.Enabled || r.MaterialCount != 1 || r.SharedMaterial is not { } m) continue;
            var mesh = r.Mesh;
            if (mesh == null || mesh.IsDynamic || mesh.SubMeshCount != 1 || mesh.IndexCount == 0) continue;
            var byMaterial = mesh.FlatFaces ? flatGroups : groups;
            if (!byMaterial.TryGetValue(m, out var list)) { byMaterial[m] = list = new List<MeshRenderer>(); order.Add((m, mesh.FlatFaces)); }
            list.Add(r);
        }

        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var merged = 0;
        foreach (var (material, flat) in order)
        {
            var list = (flat ? flatGroups : groups)[material];
            if (list.Count < 2) continue;
            var start = 0;
            while (start < list.Count)
            {
                var end = start;
                var vertices = 0;
                var indices = 0;
                while (end < list.Count && vertices + list[end].Mesh!.VertexCount <= Mesh.MaxVertices)
                {
                    vertices += list[end].Mesh!.VertexCount;
                    indices += list[end].Mesh!.IndexCount;
                    end++;
                }
                if (end == start) { start++; continue; }
                var combined = new Mesh($"{material.Name} (combined)", vertices, indices) { FlatFaces = flat };
                for (var i = start; i < end; i++) Append(combined, list[i], toRoot);
                combined.MarkChanged();
                var so = new SceneObject(combined.Name, root.Transform);
                so.AddComponent<MeshFilter>().sharedMesh = combined;
                so.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { material };
                for (var i = start; i < end; i++) list[i].Enabled = false;
                merged += end - start;
                start = end;
            }
        }
        return merged;
    }

    static void Append(Mesh into, MeshRenderer r, in Matrix4x4 toRoot)
    {
        var src = r.Mesh!;
        var m = r.Transform.LocalToWorldMatrix * toRoot;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = m.GetDeterminant() < 0;
        var baseVertex = into.VertexCount;
        for (var i = 0; i < src.VertexCount; i++)
        {
            var k = baseVertex + i;
            into.Vertices[k] = Vector3.Transform(src.Vertices[i], m);
            var n = Vector3.TransformNormal(src.Normals[i], normalMatrix);
            into.Normals[k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n;
            into.Uvs[k] = src.Uvs[i];
            into.Colors[k] = src.Colors[i];
        }
        var baseIndex = into.IndexCount;
        for (var i = 0; i + 2 < src.IndexCount; i += 3)
        {
            into.Indices[baseIndex + i] = (ushort)(baseVertex + src.Indices[i]);
            into.Indices[baseIndex + i + 1] = (ushort)(baseVertex + src.Indices[flip ? i + 2 : i + 1]);
            into.Indices[baseIndex + i + 2] = (ushort)(baseVertex + src.Indices[flip ? i + 1 : i + 2]);
        }
        into.VertexCount += src.VertexCount;
        into.IndexCount += src.IndexCount - src.IndexCount % 3;
    }
}
