using System.Numerics;
using Engine.Rendering;

namespace Engine.Splines;

/// <summary>
/// A flat ribbon along its path from 0 up to the clip end, <see cref="width"/> wide, with a raised edge on each
/// side: the level's road. Vertex colours tell the surface from the edges, so one material draws it.
/// Vertices are in this object's local space. Rebuilt on start, when its path was rebuilt or this object moved,
/// and on <see cref="Rebuild"/>.
/// </summary>
public sealed class PathStrip : PathUser
{
    public float width = 4f;
    public float edgeWidth = 0.3f;
    public float edgeHeight = 0.15f;
    /// <summary>World distance between cross-sections.</summary>
    public float step = 0.5f;
    /// <summary>Raise the whole strip above the path (against z-fighting with the ground).</summary>
    public float lift = 0.01f;
    public Color surfaceColor = new(0.35f, 0.37f, 0.42f);
    public Color edgeColor = new(0.95f, 0.95f, 0.95f);
    /// <summary>World length of one repeat of the texture's v.</summary>
    public float uvLength = 4f;
    public bool autoRebuild = true;
    public string meshName = "";

    const int StripsPerSection = 7;
    const int VerticesPerSection = StripsPerSection * 2;

    Mesh? mesh;
    int builtPathVersion = -1;
    int builtTransformVersion = -1;
    readonly PathSample sample = new();

    public Mesh? Mesh => mesh;

    MeshFilter? filter;

    /// <summary>A mesh filter on this object draws the generated mesh.</summary>
    void ShowInFilter(Mesh m)
    {
        if (filter == null || !filter.IsAlive) filter = GetComponent<MeshFilter>();
        if (filter != null && !ReferenceEquals(filter.sharedMesh, m)) filter.sharedMesh = m;
    }

    public Mesh GetOrCreateMesh()
    {
        mesh ??= new Mesh(meshName.Length > 0 ? meshName : Owner.Name + " (strip)", VerticesPerSection * 2, StripsPerSection * 6);
        return mesh;
    }

    protected internal override void Start() => Rebuild();

    protected internal override void LateUpdate()
    {
        if (autoRebuild && HasPath && (path!.Version != builtPathVersion || Transform.Version != builtTransformVersion)) Rebuild();
    }

    public void Rebuild()
    {
        var m = GetOrCreateMesh();
        if (!HasPath) { m.VertexCount = m.IndexCount = 0; m.MarkChanged(); return; }
        var p = path!;
        builtPathVersion = p.Version;
        var tf = Transform;
        builtTransformVersion = tf.Version;
        var toLocal = tf.WorldToLocalMatrix;
        var local = !toLocal.IsIdentity;
        var toLocalRot = Quaternion.Inverse(tf.Rotation);
        var clip = ClipEnd;
        var used = p.MeasureLength(0, clip);
        var st = MathF.Max(step, 0.01f);
        var sections = Math.Max(2, (int)MathF.Ceiling(used / st) + 1);
        sections = Math.Min(sections, Mesh.MaxVertices / VerticesPerSection);
        m.EnsureCapacity(sections * VerticesPerSection, (sections - 1) * StripsPerSection * 6);

        var hw = width * 0.5f;
        var ow = hw + edgeWidth;
        var eh = edgeHeight;
        var surf = ToColor32(surfaceColor);
        var edge = ToColor32(edgeColor);
        var verts = m.Vertices;
        var norms = m.Normals;
        var uvs = m.Uvs;
        var cols = m.Colors;
        for (var s = 0; s < sections; s++)
        {
            var t = (double)s / (sections - 1);
            p.Evaluate(clip * t, sample);
            var o = sample.Position + sample.Up * lift;
            var r = sample.Right;
            var u = sample.Up;
            if (local)
            {
                o = Vector3.Transform(o, toLocal);
                r = Vector3.Transform(r, toLocalRot);
                u = Vector3.Transform(u, toLocalRot);
            }
            var v = (float)(used * t / MathF.Max(uvLength, 1e-3f));
            var b = s * VerticesPerSection;
            // Each strip runs from A to B so that forward × (B − A) points along its normal (front faces wind clockwise).
            Strip(b + 0, o - r * hw, o + r * hw, u, surf, v);                                  // surface
            Strip(b + 2, o - r * ow + u * eh, o - r * hw + u * eh, u, edge, v);                // left edge, top
            Strip(b + 4, o - r * hw + u * eh, o - r * hw, r, edge, v);                         // left edge, inner side
            Strip(b + 6, o - r * ow, o - r * ow + u * eh, -r, edge, v);                        // left edge, outer side
            Strip(b + 8, o + r * hw + u * eh, o + r * ow + u * eh, u, edge, v);                // right edge, top
            Strip(b + 10, o + r * hw, o + r * hw + u * eh, -r, edge, v);                       // right edge, inner side
            Strip(b + 12, o + r * ow + u * eh, o + r * ow, r, edge, v);                        // right edge, outer side
        }

        var idx = m.Indices;
        var ii = 0;
        for (var s = 0; s + 1 < sections; s++)
        {
            var b0 = s * VerticesPerSection;
            var b1 = b0 + VerticesPerSection;
            for (var k = 0; k < StripsPerSection; k++)
            {
                var a0 = (ushort)(b0 + 2 * k);
                var a1 = (ushort)(b1 + 2 * k);
                idx[ii++] = a0; idx[ii++] = a1; idx[ii++] = (ushort)(a1 + 1);
                idx[ii++] = a0; idx[ii++] = (ushort)(a1 + 1); idx[ii++] = (ushort)(a0 + 1);
            }
        }
        m.VertexCount = sections * VerticesPerSection;
        m.IndexCount = ii;
        m.MarkChanged();
        ShowInFilter(m);

        void Strip(int at, Vector3 a, Vector3 bPos, Vector3 n, Color32 c, float vCoord)
        {
            verts[at] = a; verts[at + 1] = bPos;
            norms[at] = n; norms[at + 1] = n;
            uvs[at] = new Vector2(0, vCoord); uvs[at + 1] = new Vector2(1, vCoord);
            cols[at] = c; cols[at + 1] = c;
        }
    }

    static Color32 ToColor32(Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
