using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Merges scenery that never moves relative to a root: every mesh renderer under the root with one
/// material and a static mesh is baked, per material, into one mesh drawn by one renderer under the root
/// (so the whole still moves with the root). On software GL each draw call costs more than its
/// triangles, so a level's static dressing drawn this way costs a handful of calls instead of hundreds.
/// The originals stay in the scene with their renderers disabled. A merged mesh is remembered and handed again
/// to a later root that lays the same meshes (same versions) at the same poses: a retry builds nothing and draws
/// buffers already uploaded. Only the last load's merges are held (through the frame of the next load, so a
/// retry finds them after the scene they belonged to is gone); older ones are remembered weakly, so a level
/// left behind frees its meshes and their GL buffers as before.
/// </summary>
public static class StaticBatching
{
    /// <summary>What a merged mesh was made of; it is served again only for exactly this.</summary>
    sealed class Baked
    {
        public required Material Material;
        public required (Mesh Mesh, int Version, Matrix4x4 Pose)[] Parts;
        public required WeakReference<Mesh> Combined;
        public required int CombinedVersion;
    }

    // Keyed by content (meshes by identity and version, poses, material), so nothing stale is served; cleared by an
    // engine reset, whose asset reload makes new meshes anyway. Entries whose mesh was collected are dropped when
    // the table has doubled since the last sweep, and it never holds more than MaxBaked.
    static readonly Dictionary<int, List<Baked>> baked = new();
    static int bakedCount;
    static int sweepAt = FirstSweep;
    const int FirstSweep = 64, MaxBaked = 1024;

    // The merges of the frame that merged last, and of the merging frame before it (let go a frame later).
    static readonly List<Mesh> heldNow = new(), heldBefore = new();
    static int frame, batchFrame = -1;

    /// <summary>Merged meshes built (not served from an earlier merge) since the engine reset.</summary>
    public static int MeshesBuilt { get; private set; }

    /// <summary>Merged meshes served from an earlier merge since the engine reset.</summary>
    public static int MeshesReused { get; private set; }

    internal static void Reset()
    {
        baked.Clear();
        bakedCount = 0;
        sweepAt = FirstSweep;
        heldNow.Clear();
        heldBefore.Clear();
        frame = 0;
        batchFrame = -1;
        MeshesBuilt = 0;
        MeshesReused = 0;
    }

    /// <summary>Once a frame: a frame after a load's merges, the merges of the load before are no longer held.</summary>
    internal static void NextFrame()
    {
        frame++;
        if (heldBefore.Count > 0 && frame != batchFrame) heldBefore.Clear();
    }

    /// <summary>Merges what it can under <paramref name="root"/>; returns how many renderers were merged.</summary>
    public static int Combine(SceneObject root)
    {
        if (frame != batchFrame)
        {
            batchFrame = frame;
            heldBefore.Clear();
            heldBefore.AddRange(heldNow);
            heldNow.Clear();
        }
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
                var combined = Bake(material, flat, list, start, end, vertices, indices, toRoot);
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

    // The merged mesh of list[start..end), made now or found among the earlier merges.
    static Mesh Bake(Material material, bool flat, List<MeshRenderer> list, int start, int end, int vertices, int indices, in Matrix4x4 toRoot)
    {
        var parts = new (Mesh Mesh, int Version, Matrix4x4 Pose)[end - start];
        var key = Recipe(material, list, start, parts, toRoot);
        if (baked.TryGetValue(key, out var same))
        {
            foreach (var b in same)
            {
                if (!b.Combined.TryGetTarget(out var earlier) || !ReferenceEquals(b.Material, material)) continue;
                if (earlier.FlatFaces != flat || earlier.Version != b.CombinedVersion || !SameParts(b.Parts, parts)) continue;
                MeshesReused++;
                heldNow.Add(earlier);
                return earlier;
            }
        }
        var combined = new Mesh($"{material.Name} (combined)", vertices, indices) { FlatFaces = flat };
        for (var i = 0; i < parts.Length; i++) Append(combined, parts[i].Mesh, parts[i].Pose);
        combined.MarkChanged();
        MeshesBuilt++;
        heldNow.Add(combined);
        Remember(key, new Baked { Material = material, Parts = parts, Combined = new WeakReference<Mesh>(combined), CombinedVersion = combined.Version });
        return combined;
    }

    static void Remember(int key, Baked entry)
    {
        if (bakedCount >= sweepAt)
        {
            bakedCount = 0;
            foreach (var (k, list) in baked)
            {
                list.RemoveAll(b => !b.Combined.TryGetTarget(out _));
                if (list.Count == 0) baked.Remove(k);
                bakedCount += list.Count;
            }
            if (bakedCount >= MaxBaked) { baked.Clear(); bakedCount = 0; }
            sweepAt = Math.Max(FirstSweep, bakedCount * 2);
        }
        if (!baked.TryGetValue(key, out var same)) baked[key] = same = new List<Baked>(1);
        same.Add(entry);
        bakedCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Recipe(Material material, List<MeshRenderer> list, int start, (Mesh Mesh, int Version, Matrix4x4 Pose)[] parts, in Matrix4x4 toRoot)
    {
        var hash = new HashCode();
        hash.Add(RuntimeHelpers.GetHashCode(material));
        for (var i = 0; i < parts.Length; i++)
        {
            var r = list[start + i];
            var mesh = r.Mesh!;
            var pose = r.Transform.LocalToWorldMatrix * toRoot;
            parts[i] = (mesh, mesh.Version, pose);
            hash.Add(RuntimeHelpers.GetHashCode(mesh));
            hash.Add(mesh.Version);
            hash.Add(pose);
        }
        return hash.ToHashCode();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool SameParts((Mesh Mesh, int Version, Matrix4x4 Pose)[] a, (Mesh Mesh, int Version, Matrix4x4 Pose)[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i].Mesh, b[i].Mesh) || a[i].Version != b[i].Version || !a[i].Pose.Equals(b[i].Pose)) return false;
        return true;
    }

    // Load-time loops run a few dozen times a level: compiled optimised at once rather than left at the first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Append(Mesh into, Mesh src, in Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = m.GetDeterminant() < 0;
        var baseVertex = into.VertexCount;
        var n = src.VertexCount;
        // Spans over the used parts: one bounds check per array, not one per vertex and array.
        var fromPoints = src.Vertices.AsSpan(0, n);
        var fromNormals = src.Normals.AsSpan(0, n);
        var points = into.Vertices.AsSpan(baseVertex, n);
        var normals = into.Normals.AsSpan(baseVertex, n);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Vector3.Transform(fromPoints[i], m);
            var normal = Vector3.TransformNormal(fromNormals[i], normalMatrix);
            normals[i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : normal;
        }
        src.Uvs.AsSpan(0, n).CopyTo(into.Uvs.AsSpan(baseVertex, n));
        src.Colors.AsSpan(0, n).CopyTo(into.Colors.AsSpan(baseVertex, n));
        var triangles = src.IndexCount - src.IndexCount % 3;
        var fromIndices = src.Indices.AsSpan(0, triangles);
        var indices = into.Indices.AsSpan(into.IndexCount, triangles);
        var second = flip ? 2 : 1;
        var third = flip ? 1 : 2;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            indices[i] = (ushort)(baseVertex + fromIndices[i]);
            indices[i + 1] = (ushort)(baseVertex + fromIndices[i + second]);
            indices[i + 2] = (ushort)(baseVertex + fromIndices[i + third]);
        }
        into.VertexCount += n;
        into.IndexCount += triangles;
    }
}
