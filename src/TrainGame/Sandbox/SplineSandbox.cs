using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Splines;

namespace TrainGame.Sandbox;

/// <summary>
/// A scene for looking at the spline engine: a curved road drawn as a strip, a box carried along it by a
/// follower (back to the start at the end), and a chain of cabin blocks bent along a second path.
/// </summary>
public static class SplineSandbox
{
    public const string Name = "SplineSandbox";

    public static BuildEntry Entry => new(Name, Builder: Build);

    public static void Build(Scene scene)
    {
        var road = new SceneObject("Road").AddComponent<SplinePath>();
        road.points.AddRange(new[]
        {
            new PathPoint(0, 0, -6), new PathPoint(0, 0, 4), new PathPoint(4, 0, 14), new PathPoint(-3, 0, 26),
            new PathPoint(-6, 0, 38), new PathPoint(2, 0, 50), new PathPoint(6, 0, 62),
        });
        road.MarkDirty();
        var strip = road.SceneObject.AddComponent<PathStrip>();
        strip.SetPath(road);
        strip.width = 5f;

        var box = new SceneObject("Box");
        var follower = box.AddComponent<PathFollower>();
        follower.speed = 6f;
        follower.motionOffset = new Vector2(0, 0.5f);
        follower.SetPath(road);
        follower.onReachEnd.AddListener(() => follower.SetPercent(0));

        var chainPath = new SceneObject("ChainPath").AddComponent<SplinePath>();
        chainPath.Transform.Position = new Vector3(-9, 0, 10);
        chainPath.points.AddRange(new[]
        {
            new PathPoint(0, 0.6f, 0), new PathPoint(2, 0.6f, 4), new PathPoint(1, 0.6f, 8), new PathPoint(-2, 0.6f, 11),
            new PathPoint(-1, 0.6f, 15),
        });
        chainPath.MarkDirty();
        var chain = new SceneObject("Chain").AddComponent<PathMesh>();
        chain.SetPath(chainPath);
        chain.channels.Add(new PathMeshChannel(CabinBlock(), 6) { scale = new Vector3(1, 1, 0.9f) });
        chain.sizeKeys.Add(new PathMeshSizeKey(0.4, 0.7, 0.35f));
    }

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
