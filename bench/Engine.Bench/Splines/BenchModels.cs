/*
 * Builds the inputs that the spline benchmarks share: a tube mesh made ring by ring, a curved row
 * of points, and a path that is rebuilt before it is handed back. NewPath creates a scene object,
 * so its callers reset the engine first and build their path afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Splines;

namespace Engine.Bench.Splines;

internal static class BenchModels
{
    /// <summary>A tube along z: <paramref name="sides"/> × <paramref name="rings"/> vertices with smooth normals.</summary>
    public static Mesh Tube(int sides = 12, int rings = 25, float radius = 0.4f, float length = 1f)
    {
        // Each gap between rings holds one quad of 6 indices per side: the defaults give 300
        // vertices and 24 * 12 * 6 = 1,728 indices.
        var m = new Mesh("tube", sides * rings, (rings - 1) * sides * 6);
        for (var r = 0; r < rings; r++)
        {
            // Centres the tube on z = 0. At least two rings are needed, since one ring makes this
            // 0 / 0.
            var z = -length / 2 + length * r / (rings - 1);
            for (var s = 0; s < sides; s++)
            {
                var a = MathF.Tau * s / sides;
                var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                var i = r * sides + s;
                m.Vertices[i] = n * radius + new Vector3(0, 0, z);
                m.Normals[i] = n;
                m.Uvs[i] = new Vector2((float)s / sides, (float)r / (rings - 1));
            }
        }
        var k = 0;
        for (var r = 0; r + 1 < rings; r++)
            for (var s = 0; s < sides; s++)
            {
                var a = r * sides + s;
                // The modulo closes the ring: with 12 sides, s = 11 joins back to side 0.
                var b = r * sides + (s + 1) % sides;
                // Indices are 16-bit, so sides * rings must not exceed 65,536.
                m.Indices[k++] = (ushort)a; m.Indices[k++] = (ushort)(a + sides); m.Indices[k++] = (ushort)(b + sides);
                m.Indices[k++] = (ushort)a; m.Indices[k++] = (ushort)(b + sides); m.Indices[k++] = (ushort)b;
            }
        m.VertexCount = sides * rings;
        m.IndexCount = k;
        m.MarkChanged();
        return m;
    }

    /// <summary>A trail-like path: <paramref name="count"/> points half a unit apart running towards −z, gently curved.</summary>
    public static PathPoint[] TrailPoints(int count = 21, float phase = 0)
    {
        var pts = new PathPoint[count];
        for (var i = 0; i < count; i++) pts[i] = new PathPoint(MathF.Sin(i * 0.25f + phase), 0, -0.5f * i);
        return pts;
    }

    public static SplinePath NewPath(PathPoint[] points)
    {
        var path = new SceneObject("bench path").AddComponent<SplinePath>();
        path.SetPoints(points);
        path.Rebuild();
        return path;
    }
}
