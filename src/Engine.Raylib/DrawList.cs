using System.Numerics;
using Engine.Rendering;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// The frame's mesh draws as the renderer submits them, built in our own C#: frustum culling, one sort key
/// per draw (opaque by queue, shader, material, mesh, then near to far; transparent far to near), then
/// batching. Opaque draws that share mesh, sub-mesh range and material, whose material is shared (not a
/// renderer's own copy) and whose shader has an instanced form, become one instanced draw: the first draw
/// of the run carries the run's length and where its instances (world matrix and tint) start. Everything
/// else draws alone, as does a run of one. Arrays only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class DrawList
{
    /// <summary>What the renderer knows of a material's shader: its program, a sort index, and whether it can draw instanced.</summary>
    public readonly record struct ShaderInfo(object Program, int Index, bool CanInstance);

    public struct Draw
    {
        public Mesh Mesh;
        public int Start, Count;
        public Material Material;
        public object Program;
        public bool Transparent;
        /// <summary>On the outline layer: drawn after the hulls, so the model covers its hull inside its silhouette.</summary>
        public bool Outlined;
        public bool Instancable;
        public Matrix4x4 World;
        /// <summary>Transposed for GL, set for draws that go alone.</summary>
        public Matrix4x4 Mvp, Model, Normal;
        public Vector4 Tint;
        /// <summary>Above one on the first draw of an instanced run: the run's length (the next draws are in it).</summary>
        public int InstanceCount;
        public int InstanceStart;
    }

    /// <summary>One instance of an instanced draw, laid out as the instanced vertex shader reads it.</summary>
    public struct Instance
    {
        // Row-major System.Numerics rows are exactly GL's columns: no transpose for attributes.
        public Matrix4x4 World;
        public Vector4 Tint;
    }

    readonly Func<Material, ShaderInfo> shaderFor;
    readonly Vector4[] planes = new Vector4[6];
    Draw[] items = new Draw[256];
    long[] keys = new long[256];
    int[] order = new int[256];
    Instance[] instances = new Instance[256];
    Matrix4x4 view;

    public DrawList(Func<Material, ShaderInfo> shaderFor) { this.shaderFor = shaderFor; }

    /// <summary>Off: every draw goes alone (for comparing, and for a GL whose instancing misbehaves).</summary>
    public bool Batching { get; set; } = true;

    public int Count { get; private set; }
    /// <summary>Instanced draws this frame, and the draws they carry.</summary>
    public int Batches { get; private set; }
    public int BatchedInstances { get; private set; }
    public int InstanceTotal { get; private set; }

    /// <summary>The k-th draw in submit order.</summary>
    public ref Draw this[int k] => ref items[order[k]];

    public ReadOnlySpan<Instance> Instances => instances.AsSpan(0, InstanceTotal);

    /// <summary>The index of the first transparent draw (opaque draws sort first).</summary>
    public int FirstTransparent
    {
        get
        {
            var k = 0;
            while (k < Count && !items[order[k]].Transparent) k++;
            return k;
        }
    }

    /// <summary>Lets go of the last frame's meshes and materials.</summary>
    public void Clear()
    {
        Array.Clear(items);
        Count = 0;
        Batches = BatchedInstances = InstanceTotal = 0;
    }

    public void Build(IReadOnlyList<MeshRenderer> renderers, in Matrix4x4 viewMatrix, in Matrix4x4 viewProjection, float far, OutlinePass? outlines = null) =>
        Build(renderers, Array.Empty<SpriteRenderer>(), viewMatrix, viewProjection, far, Vector3.UnitX, Vector3.UnitY, outlines);

    /// <summary>The mesh renderers and the sprites, which draw in the transparent queue, sorted far to near among the transparent meshes.</summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<SpriteRenderer> sprites, in Matrix4x4 viewMatrix, in Matrix4x4 viewProjection,
        float far, Vector3 cameraRight, Vector3 cameraUp, OutlinePass? outlines = null)
    {
        Count = 0;
        view = viewMatrix;
        ExtractPlanes(viewProjection);
        farPlane = MathF.Max(far, 1e-3f);
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.IndexCount == 0) continue;
            var mats = renderer.sharedMaterials;
            if (mats.Length == 0) continue;
            // Known to the GPU side from its first live frame, seen or not, so scenery coming into view mid-ride
            // costs nothing then.
            var gpuMesh = GpuMesh.For(mesh);
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!Visible(mesh, world, out var depth)) continue;
            var mvp = Matrix4x4.Transpose(world * viewProjection);
            var model = Matrix4x4.Transpose(world);
            // The normal matrix is the inverse transpose; GL wants it transposed once more.
            // An object scaled to nothing (popping in) has no inverse; it draws no pixels either.
            if (!Matrix4x4.Invert(world, out var normal)) normal = Matrix4x4.Identity;
            // Outlines see the renderers the culling kept, batched or not.
            var outlined = renderer.Owner.Layer == OutlineHull.Layer;
            if (outlined) outlines?.Add(mesh, mvp);
            var tint = renderer.tint.ToVector4();
            for (var slot = 0; slot < mats.Length; slot++)
            {
                var mat = mats[slot];
                if (mat == null) continue;
                var sub = mesh.GetSubMesh(slot);
                if (sub.Count <= 0) continue;
                Put(mesh, gpuMesh, sub.Start, Math.Min(sub.Count, mesh.IndexCount - sub.Start), mat, world, mvp, model, normal, depth, tint, outlined, false);
            }
        }
        var quad = SpriteRenderer.Quad;
        for (var i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.color.A <= 0f) continue;
            var world = sprite.WorldMatrix(cameraRight, cameraUp);
            if (!Visible(quad, world, out var depth)) continue;
            if (!Matrix4x4.Invert(world, out var normal)) normal = Matrix4x4.Identity;
            Put(quad, GpuMesh.For(quad), 0, quad.IndexCount, sprite.Material, world, Matrix4x4.Transpose(world * viewProjection), Matrix4x4.Transpose(world),
                normal, depth, sprite.color.ToVector4(), false, true);
        }
        Array.Sort(keys, order, 0, Count);
        Group();
    }

    float farPlane;

    void Put(Mesh mesh, GpuMesh gpuMesh, int start, int count, Material mat, in Matrix4x4 world, in Matrix4x4 mvp, in Matrix4x4 model, in Matrix4x4 normal,
        float depth, Vector4 tint, bool outlined, bool forceTransparent)
    {
        var shader = shaderFor(mat);
        var queue = mat.RenderQueue;
        var transparent = forceTransparent || queue >= Material.TransparentQueue - 500;
        if (forceTransparent) queue = Math.Max(queue, Material.TransparentQueue);
        if (Count == items.Length) Grow();
        ref var it = ref items[Count];
        it.Mesh = mesh;
        it.Start = start;
        it.Count = count;
        it.Material = mat;
        it.Program = shader.Program;
        it.Transparent = transparent;
        it.Outlined = outlined && !transparent;
        it.Instancable = !transparent && shader.CanInstance && mat.InstanceOwner == null;
        it.World = world;
        it.Mvp = mvp;
        it.Model = model;
        it.Normal = normal;
        it.Tint = tint;
        it.InstanceCount = 0;
        keys[Count] = SortKey(queue, shader.Index, GpuMaterial.For(mat).Id, gpuMesh.Id, depth / farPlane, transparent);
        order[Count] = Count;
        Count++;
    }

    void Group()
    {
        Batches = BatchedInstances = InstanceTotal = 0;
        if (!Batching) return;
        var k = 0;
        while (k < Count)
        {
            ref var first = ref items[order[k]];
            var end = k + 1;
            if (first.Instancable)
                while (end < Count && SameBatch(first, items[order[end]])) end++;
            if (end - k > 1)
            {
                first.InstanceCount = end - k;
                first.InstanceStart = InstanceTotal;
                if (InstanceTotal + first.InstanceCount > instances.Length)
                    Array.Resize(ref instances, Math.Max(instances.Length * 2, InstanceTotal + first.InstanceCount));
                for (var j = k; j < end; j++)
                {
                    ref var src = ref items[order[j]];
                    ref var dst = ref instances[InstanceTotal++];
                    dst.World = src.World;
                    dst.Tint = src.Tint;
                }
                Batches++;
                BatchedInstances += first.InstanceCount;
            }
            k = end;
        }
    }

    static bool SameBatch(in Draw a, in Draw b) =>
        b.Instancable && ReferenceEquals(a.Mesh, b.Mesh) && a.Start == b.Start && a.Count == b.Count && ReferenceEquals(a.Material, b.Material) && a.Outlined == b.Outlined;

    static long SortKey(int queue, int shader, int material, int mesh, float depth01, bool transparent)
    {
        long q = Math.Clamp(queue, 0, 8191);
        if (transparent)
        {
            const long far = (1L << 24) - 1;
            return (q << 50) | (far - (long)(Math.Clamp(depth01, 0f, 1f) * far));
        }
        // Material and mesh ids wrap; a collision only interleaves two runs, it never merges them.
        const long depthMax = (1L << 18) - 1;
        var d = (long)(Math.Clamp(depth01, 0f, 1f) * depthMax);
        return (q << 50) | ((long)(shader & 0x3F) << 44) | ((long)(material & 0x3FFF) << 30) | ((long)(mesh & 0xFFF) << 18) | d;
    }

    void Grow()
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
        Array.Resize(ref order, order.Length * 2);
    }

    void ExtractPlanes(in Matrix4x4 m)
    {
        // Row-vector clip = v · M: plane i is a sum or difference of M's columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            var len = new Vector3(p.X, p.Y, p.Z).Length();
            if (len > 0) planes[i] = p / len;
        }
    }

    /// <summary>Bounding-sphere test against the view frustum; also gives the distance along the view.</summary>
    bool Visible(Mesh mesh, in Matrix4x4 world, out float depth)
    {
        var localCentre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var extent = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var centre = Vector3.Transform(localCentre, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        var radius = extent.Length() * MathF.Max(sx, MathF.Max(sy, sz));
        depth = -Vector3.Transform(centre, view).Z;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
