using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.World;

/// <summary>
/// Bakes the scenery under its object into one mesh per material when the level wakes: hundreds of
/// buildings, trees and lamps cost a handful of draw calls instead of one each. With a shadow material it
/// first lays a soft contact shadow under every building and car (one see-through mesh for the stretch, no
/// scene objects of their own), so the town stands on the ground.
/// </summary>
public sealed class StaticScenery : Behaviour
{
    /// <summary>See-through material the contact shadows are drawn with (none: no shadows).</summary>
    public Material? shadowMat;

    /// <summary>Darkness at a footprint's edge; the shadow fades to nothing over <see cref="ShadowReach"/>.</summary>
    public float shadowOpacity = 0.55f;

    /// <summary>How far past the footprint the shadow fades out.</summary>
    public const float ShadowReach = 1.05f;

    /// <summary>
    /// Where the world's sun throws shadows, across the ground per unit of height (its light comes from the
    /// level's right front, see the world template), and the most a tall building's shadow leans.
    /// </summary>
    static readonly Vector3 ShadowLean = new(-0.55f, 0f, 0.55f);
    const float MaxLean = 0.9f;

    /// <summary>How many renderers were merged (for checks and the stats).</summary>
    public int MergedCount { get; private set; }

    /// <summary>How many contact shadows were laid.</summary>
    public int ShadowCount { get; private set; }

    protected override void Awake()
    {
        if (shadowMat != null) LayShadows();
        MergedCount = StaticBatching.Combine(Owner);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void LayShadows()
    {
        var renderers = new List<MeshRenderer>();
        Owner.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toRoot);
        var footprints = new List<(Matrix4x4 ToRoot, Vector3 Size)>();
        foreach (var r in renderers)
            if (r.Enabled && r.Mesh is { } m && WorldModels.Footprint(m.Name, out var size))
                footprints.Add((r.Transform.LocalToWorldMatrix * toRoot, size));
        if (footprints.Count == 0) return;

        const int perShadow = 8;
        var count = Math.Min(footprints.Count, Mesh.MaxVertices / perShadow);
        var mesh = new Mesh("Contact Shadows", count * perShadow, count * 30);
        var edge = new Color32(45, 49, 66, (byte)(Math.Clamp(shadowOpacity, 0f, 1f) * 255f));
        var clear = new Color32(45, 49, 66, 0);
        var ii = 0;
        for (var s = 0; s < count; s++)
        {
            var (m, size) = footprints[s];
            var centre = Vector3.Transform(Vector3.Zero, m);
            var ax = Vector3.TransformNormal(new Vector3(size.X / 2, 0, 0), m);
            var az = Vector3.TransformNormal(new Vector3(0, 0, size.Z / 2), m);
            var scale = MathF.Max(ax.Length() / MathF.Max(size.X / 2, 1e-4f), 1e-4f);
            var lean = ShadowLean * MathF.Min(size.Y * scale * 0.12f, MaxLean);
            var ux = Vector3.Normalize(ax);
            var uz = Vector3.Normalize(az);
            var reach = ShadowReach * scale;
            var v = s * perShadow;
            for (var k = 0; k < 4; k++)
            {
                var sx = k is 1 or 2 ? 1f : -1f;
                var sz = k >= 2 ? 1f : -1f;
                var inner = centre + ax * sx + az * sz + lean * 0.4f;
                var outer = centre + (ax + ux * reach) * sx + (az + uz * reach) * sz + lean;
                Vertex(mesh, v + k, inner, edge);
                Vertex(mesh, v + 4 + k, outer, clear);
            }
            Triangle(mesh, ref ii, v, v + 1, v + 2);
            Triangle(mesh, ref ii, v, v + 2, v + 3);
            for (var k = 0; k < 4; k++)
            {
                var k1 = (k + 1) % 4;
                Triangle(mesh, ref ii, v + k, v + k1, v + 4 + k1);
                Triangle(mesh, ref ii, v + k, v + 4 + k1, v + 4 + k);
            }
        }
        mesh.VertexCount = count * perShadow;
        mesh.IndexCount = ii;
        mesh.MarkChanged();
        var so = new SceneObject("Contact Shadows", Transform);
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        so.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { shadowMat };
        ShadowCount = count;
    }

    /// <summary>Just above the ground, the pavement and the paving, below the road's paint and blob shadows.</summary>
    const float Lift = 0.014f;

    static void Vertex(Mesh mesh, int at, Vector3 p, Color32 c)
    {
        mesh.Vertices[at] = p with { Y = Lift };
        mesh.Normals[at] = Vector3.UnitY;
        mesh.Uvs[at] = Vector2.Zero;
        mesh.Colors[at] = c;
    }

    /// <summary>One triangle, wound to face up whichever way the footprint was turned or mirrored.</summary>
    static void Triangle(Mesh mesh, ref int ii, int a, int b, int c)
    {
        var va = mesh.Vertices[a];
        var up = Vector3.Cross(mesh.Vertices[b] - va, mesh.Vertices[c] - va).Y;
        mesh.Indices[ii++] = (ushort)a;
        mesh.Indices[ii++] = (ushort)(up >= 0 ? b : c);
        mesh.Indices[ii++] = (ushort)(up >= 0 ? c : b);
    }
}
