using System.Numerics;
using Engine.Rendering;
using Engine.Splines;

namespace Game.World;

/// <summary>
/// The paint on the road: centre dashes and zebra crossings, built once along the road's path into one mesh
/// on this object (a few hundred triangles, one draw). Crossings are given as distances from the road's start;
/// the dashes leave them free.
/// </summary>
public sealed class RoadMarkings : PathUser
{
    public float dashLength = 1.6f;
    public float dashGap = 2.4f;
    public float dashWidth = 0.16f;
    /// <summary>Dashes start this far along the road and stop this far before its end.</summary>
    public float startDistance = 4f;
    public float endMargin = 4f;
    /// <summary>Distances from the road's start of the zebra crossings' middles.</summary>
    public float[] crossings = Array.Empty<float>();
    /// <summary>How far along the road a crossing reaches, and its painted width across (the road's surface).</summary>
    public float crossingDepth = 2.6f;
    public float crossingWidth = 4.6f;
    /// <summary>Above the road's surface, below the blob shadows of what drives on it.</summary>
    public float lift = 0.016f;
    public Color dashColor = new(0.8f, 0.82f, 0.86f);
    public Color crossingColor = new(0.96f, 0.96f, 0.97f);

    public Mesh? Mesh { get; private set; }

    readonly PathSample sample = new();

    protected override void Start() => Build();

    public void Build()
    {
        if (!HasPath) return;
        var p = path!;
        var length = p.Length;
        var quads = new List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Color Color)>();
        const float stripe = 0.42f;
        foreach (var at in crossings)
        {
            if (at - crossingDepth / 2 < 0 || at + crossingDepth / 2 > length) continue;
            // Bars along the road, side by side across it.
            var bars = Math.Max(1, (int)(crossingWidth / (stripe * 2)));
            var step = crossingWidth / bars;
            for (var i = 0; i < bars; i++)
            {
                var x = -crossingWidth / 2 + step * (i + 0.5f);
                quads.Add(Quad(p, at - crossingDepth / 2, at + crossingDepth / 2, x - stripe / 2, x + stripe / 2, crossingColor));
            }
        }
        for (var d = startDistance; d + dashLength < length - endMargin; d += dashLength + dashGap)
        {
            var clash = false;
            foreach (var at in crossings)
                if (d + dashLength > at - crossingDepth / 2 - 0.6f && d < at + crossingDepth / 2 + 0.6f) clash = true;
            if (!clash) quads.Add(Quad(p, d, d + dashLength, -dashWidth / 2, dashWidth / 2, dashColor));
        }

        var mesh = Mesh ??= new Mesh(Owner.Name + " (markings)", Math.Max(4, quads.Count * 4), Math.Max(6, quads.Count * 6));
        mesh.EnsureCapacity(quads.Count * 4, quads.Count * 6);
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        var n = Vector3.TransformNormal(Vector3.UnitY, toLocal);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var q = 0; q < quads.Count; q++)
        {
            var (a, b, c, dd, color) = quads[q];
            var v = q * 4;
            var c32 = color.ToColor32();
            corners[0] = a; corners[1] = b; corners[2] = c; corners[3] = dd;
            for (var k = 0; k < 4; k++)
            {
                mesh.Vertices[v + k] = Vector3.Transform(corners[k], toLocal);
                mesh.Normals[v + k] = n;
                mesh.Uvs[v + k] = new Vector2(k is 1 or 2 ? 1 : 0, k >= 2 ? 1 : 0);
                mesh.Colors[v + k] = c32;
            }
            var i = q * 6;
            // Wound as the road's strip, so the paint faces up the same way the road does.
            mesh.Indices[i] = (ushort)v; mesh.Indices[i + 1] = (ushort)(v + 3); mesh.Indices[i + 2] = (ushort)(v + 2);
            mesh.Indices[i + 3] = (ushort)v; mesh.Indices[i + 4] = (ushort)(v + 2); mesh.Indices[i + 5] = (ushort)(v + 1);
        }
        mesh.VertexCount = quads.Count * 4;
        mesh.IndexCount = quads.Count * 6;
        mesh.MarkChanged();
        var filter = GetComponent<MeshFilter>();
        if (filter != null) filter.sharedMesh = mesh;
    }

    /// <summary>A flat quad on the road from distance <paramref name="d0"/> to <paramref name="d1"/>, between two offsets right of the centre.</summary>
    (Vector3, Vector3, Vector3, Vector3, Color) Quad(SplinePath p, float d0, float d1, float x0, float x1, Color color)
    {
        var (o0, r0, u0) = At(p, d0);
        var (o1, r1, u1) = At(p, d1);
        return (o0 + r0 * x0 + u0 * lift, o0 + r0 * x1 + u0 * lift, o1 + r1 * x1 + u1 * lift, o1 + r1 * x0 + u1 * lift, color);
    }

    (Vector3 Origin, Vector3 Right, Vector3 Up) At(SplinePath p, float distance)
    {
        p.Evaluate(p.Travel(0, distance), sample);
        return (sample.Position, sample.Right, sample.Up);
    }
}
