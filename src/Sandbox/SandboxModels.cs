using System.Numerics;
using Engine.Rendering;
using Engine.SceneData;

namespace Sandbox;

/// <summary>Generated models the spline sandbox scene names.</summary>
public static class SandboxModels
{
    public const string Cabin = "Splines/CabinBlock";

    /// <summary>Registers the models under their names (each made on first use).</summary>
    public static void Register() => MeshRegistry.Register(Cabin, () => CabinBlock());

    /// <summary>A cabin-sized block, 1.2 wide, 1 high and 1 long, cut in slices along z so it can bend.</summary>
    public static Mesh CabinBlock(int slices = 6) => BlockMesh(new Vector3(1.2f, 1f, 1f), slices, new Color32(230, 90, 60));

    internal static Mesh BlockMesh(Vector3 size, int slices, Color32 color)
    {
        var h = size / 2;
        var rings = slices + 1;
        var m = new Mesh("block", 4 * rings * 2 + 8, 4 * slices * 6 + 12);
        var v = 0;
        var k = 0;
        void Side(Vector3 n, Vector2 a, Vector2 b)
        {
            var start = v;
            for (var j = 0; j < rings; j++)
            {
                var z = -h.Z + size.Z * j / slices;
                m.Vertices[v] = new Vector3(a.X, a.Y, z); m.Normals[v++] = n;
                m.Vertices[v] = new Vector3(b.X, b.Y, z); m.Normals[v++] = n;
            }
            for (var j = 0; j < slices; j++)
            {
                var a0 = start + 2 * j;
                var a1 = a0 + 2;
                Quad(a0, a1, a1 + 1, a0 + 1);
            }
        }
        void Cap(float z, Vector3 n)
        {
            var s = v;
            foreach (var c in new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) })
            {
                m.Vertices[v] = new Vector3(c.X, c.Y, z); m.Normals[v++] = n;
            }
            Quad(s, s + 1, s + 2, s + 3);
        }
        void Quad(int a, int b, int c, int d)
        {
            // Front faces wind clockwise: (b − a) × (c − a) along the normal.
            var n = m.Normals[a];
            var flip = Vector3.Dot(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]), n) < 0;
            if (flip) (b, d) = (d, b);
            m.Indices[k++] = (ushort)a; m.Indices[k++] = (ushort)b; m.Indices[k++] = (ushort)c;
            m.Indices[k++] = (ushort)a; m.Indices[k++] = (ushort)c; m.Indices[k++] = (ushort)d;
        }
        // Each side runs from a to b so that forward × (b − a) points out of it.
        Side(Vector3.UnitX, new Vector2(h.X, h.Y), new Vector2(h.X, -h.Y));
        Side(-Vector3.UnitX, new Vector2(-h.X, -h.Y), new Vector2(-h.X, h.Y));
        Side(Vector3.UnitY, new Vector2(-h.X, h.Y), new Vector2(h.X, h.Y));
        Side(-Vector3.UnitY, new Vector2(h.X, -h.Y), new Vector2(-h.X, -h.Y));
        Cap(h.Z, Vector3.UnitZ);
        Cap(-h.Z, -Vector3.UnitZ);
        for (var i = 0; i < v; i++) m.Colors[i] = color;
        m.VertexCount = v;
        m.IndexCount = k;
        m.MarkChanged();
        return m;
    }
}
