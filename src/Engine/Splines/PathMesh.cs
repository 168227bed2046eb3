using System.Numerics;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// Bends models along its path from 0 up to the clip end: each channel lays its copies end to end inside its
/// clip range, and size keys thicken (or thin) the cross-section where they lie. The result is written in
/// place into a dynamic <see cref="Mesh"/>; its arrays are reallocated only when they must grow.
/// Vertices are in this object's local space (a renderer on the object draws them over the path).
/// It rebuilds on start, when its path was rebuilt or this object moved, and at once on <see cref="Rebuild"/>.
/// </summary>
public sealed class PathMesh : PathUser
{
    public List<PathMeshChannel> channels = new();
    public List<PathMeshSizeKey> sizeKeys = new();
    public PathKeySpace keySpace = PathKeySpace.Path;

    /// <summary>Cross-section scale before the keys are added; multiplied by the path's point size when <see cref="usePathSize"/>.</summary>
    public float thickness = 1f;
    public bool usePathSize = true;
    /// <summary>Multiply the models' vertex colours by the path's colour.</summary>
    public bool usePathColor;
    /// <summary>Rebuild when the path was rebuilt since the last build (checked each frame).</summary>
    public bool autoRebuild = true;
    /// <summary>Vertices to reserve when the mesh is first made, so later growth need not reallocate.</summary>
    public int vertexCapacity;
    public string meshName = "";

    Mesh? mesh;
    int builtPathVersion = -1;
    int builtTransformVersion = -1;
    bool warnedFull;
    readonly PathSample sample = new();

    // Frames at the model's cross-sections, reused across rebuilds.
    Ring[] ringBuf = Array.Empty<Ring>();

    /// <summary>One cross-section: the affine map of model x, y into the output space, and its inverse transpose for normals.</summary>
    struct Ring
    {
        public Vector3 Origin, X, Y, NX, NY, NZ, Up;
        public Color Color;
    }

    /// <summary>The generated mesh (made on the first build). Replaced only when a mesh already uploaded as dynamic must grow.</summary>
    public Mesh? Mesh => mesh;

    MeshFilter? filter;

    /// <summary>A mesh filter on this object draws the generated mesh.</summary>
    void ShowInFilter(Mesh m)
    {
        if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
        if (filter != null && !ReferenceEquals(filter.sharedMesh, m)) filter.sharedMesh = m;
    }

    /// <summary>Raised when <see cref="Mesh"/> was replaced by a larger one; renderers holding the old one switch.</summary>
    public event Action<Mesh>? MeshReplaced;

    public PathMeshChannel GetChannel(int index) => channels[index];
    public PathMeshSizeKey GetSizeKey(int index) => sizeKeys[index];

    /// <summary>The mesh, made now (empty) if it was not built yet.</summary>
    public Mesh GetOrCreateMesh()
    {
        EnsureMesh(0, 0);
        return mesh!;
    }

    protected internal override void Start() => Rebuild();

    protected internal override void LateUpdate()
    {
        if (autoRebuild && HasPath && (path!.Version != builtPathVersion || Transform.Version != builtTransformVersion)) Rebuild();
    }

    /// <summary>The thickness at a path percent, given the base size there.</summary>
    public float ThicknessAt(double pathPercent, float pointSize = 1f)
    {
        var th = thickness * (usePathSize ? pointSize : 1f);
        if (sizeKeys.Count == 0) return MathF.Max(th, 0f);
        var clip = ClipEnd;
        var at = keySpace == PathKeySpace.ClipRange ? (clip > 0 ? pathPercent / clip : 0) : pathPercent;
        for (var i = 0; i < sizeKeys.Count; i++)
        {
            var k = sizeKeys[i];
            if (k.size != 0) th += k.size * k.gain * k.Weight(at);
        }
        return MathF.Max(th, 0f);
    }

    /// <summary>Rebuilds the mesh now from the path, the clip end, the channels and the keys.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Rebuild()
    {
        if (!HasPath)
        {
            if (mesh != null) { mesh.VertexCount = mesh.IndexCount = 0; mesh.MarkChanged(); }
            return;
        }
        var p = path!;
        var length = p.Length;
        builtPathVersion = p.Version;
        // Vertices are written in this object's space, so a renderer on it draws them where the path is.
        var tf = Transform;
        builtTransformVersion = tf.Version;
        var toLocal = tf.WorldToLocalMatrix;
        var local = !toLocal.IsIdentity;
        var toLocalRot = Quaternion.Inverse(tf.Rotation);
        var clip = ClipEnd;
        var used = clip * length;

        // Count what fits (16-bit indices).
        int vertices = 0, indices = 0;
        for (var c = 0; c < channels.Count; c++)
        {
            var ch = channels[c];
            // A channel with no copies yet is read now too, so its first copy later allocates nothing.
            if (ch.model != null) ch.Analyse();
            if (!Active(ch)) continue;
            var vc = ch.model!.VertexCount;
            var copies = ch.count;
            if (vertices + (long)vc * copies > Mesh.MaxVertices)
            {
                copies = (Mesh.MaxVertices - vertices) / vc;
                if (!warnedFull) { warnedFull = true; Log.Warning($"PathMesh on '{Owner.Name}': more than {Mesh.MaxVertices} vertices; copies dropped."); }
            }
            vertices += vc * copies;
            indices += ch.model.IndexCount * copies;
        }
        EnsureMesh(vertices, indices);
        var m = mesh!;
        var outV = m.Vertices;
        var outN = m.Normals;
        var outUv = m.Uvs;
        var outC = m.Colors;
        var outI = m.Indices;

        int vi = 0, ii = 0;
        var boundsMin = new Vector3(float.MaxValue);
        var boundsMax = new Vector3(float.MinValue);
        for (var c = 0; c < channels.Count; c++)
        {
            var ch = channels[c];
            if (!Active(ch)) continue;
            var model = ch.model!;
            ch.Analyse();
            var vc = model.VertexCount;
            var ic = model.IndexCount;
            var rings = ch.ringCount;
            GrowRings(rings);
            var cs = Math.Clamp(ch.clipStart, 0, 1);
            var ce = Math.Clamp(ch.clipEnd, 0, 1);
            var d0 = cs * used;
            var span = (ce - cs) * used / ch.count;
            var modelLen = ch.maxZ - ch.minZ;
            var sz = ch.scale.Z;
            var along = modelLen > 1e-9f ? (float)(span * sz / modelLen) : 1f;
            var mv = model.Vertices;
            var mn = model.Normals;
            var mc = model.Colors;
            var mi = model.Indices;
            var ringOf = ch.ringOf;

            for (var k = 0; k < ch.count; k++)
            {
                if (vi + vc > vertices) break;
                var sx = ch.reverse ? -ch.scale.X : ch.scale.X;
                var sy = ch.scale.Y;
                var nzSign = ch.reverse ? -1f : 1f;
                for (var r = 0; r < rings; r++)
                {
                    var u = modelLen > 1e-9f ? (ch.ringZ[r] - ch.minZ) / modelLen : 0.5f;
                    if (ch.reverse) u = 1f - u;
                    u = 0.5f + (u - 0.5f) * sz;
                    var d = d0 + (k + u) * span + ch.offset.Z;
                    var at = length > 0 ? d / length : 0;
                    p.Evaluate(at, sample);
                    var f = sample.Forward;
                    var up = sample.Up;
                    var right = Vector3.Cross(up, f);
                    var th = ThicknessAt(sample.Percent, sample.Size);
                    var ax = sx * th;
                    var ay = sy * th;
                    ref var ring = ref ringBuf[r];
                    ring.Origin = sample.Position + right * ch.offset.X + up * ch.offset.Y;
                    ring.X = right * ax;
                    ring.Y = up * ay;
                    ring.NX = right / Nonzero(ax);
                    ring.NY = up / Nonzero(ay);
                    ring.NZ = f * (nzSign / Nonzero(along));
                    ring.Up = up;
                    ring.Color = sample.Color;
                    if (local)
                    {
                        ring.Origin = Vector3.Transform(ring.Origin, toLocal);
                        ring.X = Vector3.TransformNormal(ring.X, toLocal);
                        ring.Y = Vector3.TransformNormal(ring.Y, toLocal);
                        ring.NX = Vector3.Transform(ring.NX, toLocalRot);
                        ring.NY = Vector3.Transform(ring.NY, toLocalRot);
                        ring.NZ = Vector3.Transform(ring.NZ, toLocalRot);
                        ring.Up = Vector3.Transform(up, toLocalRot);
                    }
                }

                var rs = ringBuf.AsSpan(0, rings);
                var ov = outV.AsSpan(vi, vc);
                var on = outN.AsSpan(vi, vc);
                var sv = mv.AsSpan(0, vc);
                var sn = mn.AsSpan(0, vc);
                var so = ringOf.AsSpan(0, vc);
                for (var v = 0; v < ov.Length; v++)
                {
                    ref readonly var ring = ref rs[so[v]];
                    var src = sv[v];
                    var pos = ring.Origin + ring.X * src.X + ring.Y * src.Y;
                    ov[v] = pos;
                    // The bounds are gathered here, in the pass that writes the vertices, not in a second one.
                    boundsMin = Vector3.Min(boundsMin, pos);
                    boundsMax = Vector3.Max(boundsMax, pos);
                    var n = sn[v];
                    var wn = ring.NX * n.X + ring.NY * n.Y + ring.NZ * n.Z;
                    var l2 = wn.LengthSquared();
                    on[v] = l2 > 1e-20f ? wn * InverseSqrt(l2) : ring.Up;
                }
                if (usePathColor)
                {
                    for (var v = 0; v < vc; v++)
                    {
                        var col = rs[so[v]].Color;
                        var mcv = mc[v];
                        outC[vi + v] = new Color32(Byte(mcv.R * col.R), Byte(mcv.G * col.G), Byte(mcv.B * col.B), Byte(mcv.A * col.A));
                    }
                }
                if (!usePathColor) Array.Copy(mc, 0, outC, vi, vc);
                Array.Copy(model.Uvs, 0, outUv, vi, vc);
                var baseIndex = vi;
                var oi = outI.AsSpan(ii, ic);
                var si = mi.AsSpan(0, ic);
                for (var i = 0; i < oi.Length; i++) oi[i] = (ushort)(si[i] + baseIndex);
                vi += vc;
                ii += ic;
            }
        }
        m.VertexCount = vi;
        m.IndexCount = ii;
        m.MarkChanged(boundsMin, boundsMax);
        ShowInFilter(m);
    }

    static bool Active(PathMeshChannel ch) =>
        ch.model != null && ch.count > 0 && ch.model.VertexCount > 0 && ch.model.IndexCount > 0
        && Math.Clamp(ch.clipEnd, 0, 1) > Math.Clamp(ch.clipStart, 0, 1);

    /// <summary>
    /// 1/√x from the hardware estimate and one Newton step (relative error about 1e-7, enough for a normal):
    /// a division and a square root per vertex were the largest cost of a rebuild.
    /// </summary>
    static float InverseSqrt(float x)
    {
        var y = MathF.ReciprocalSqrtEstimate(x);
        return y * (1.5f - 0.5f * x * y * y);
    }

    static float Nonzero(float v) => MathF.Abs(v) < 1e-6f ? (v < 0 ? -1e-6f : 1e-6f) : v;

    static byte Byte(float v) => (byte)Math.Clamp(v + 0.5f, 0f, 255f);

    void EnsureMesh(int vertices, int indices)
    {
        if (mesh == null)
        {
            var name = meshName.Length > 0 ? meshName : Owner.Name + " (path mesh)";
            mesh = new Mesh(name, Math.Min(Math.Max(vertices, vertexCapacity), Mesh.MaxVertices), Math.Max(indices, vertexCapacity * 3), dynamic: true);
            return;
        }
        if (mesh.Vertices.Length >= vertices && mesh.Indices.Length >= indices) return;
        var v = Math.Min(Math.Max(vertices, mesh.Vertices.Length * 3 / 2), Mesh.MaxVertices);
        var i = Math.Max(indices, mesh.Indices.Length * 3 / 2);
        if (mesh.GpuData != null)
        {
            mesh = new Mesh(mesh.Name, v, i, dynamic: true);
            MeshReplaced?.Invoke(mesh);
        }
        else mesh.EnsureCapacity(v, i);
    }

    void GrowRings(int n)
    {
        if (ringBuf.Length < n) ringBuf = new Ring[n];
    }
}
