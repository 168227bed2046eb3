using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Deformation;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Bench.Kits;

/// <summary>
/// A 5,049-vertex column under three stacked deformers (bend, twist, a moving sine), normals and bounds
/// recomputed: one mesh through the kit beside a hand-written loop doing the same maths on the same arrays (the
/// baseline), and the frame's deformer stage over fifty such meshes, on one core and sharing spare cores.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DeformerBench
{
    const int Meshes = 50;
    readonly DeformableMesh[] meshes = new DeformableMesh[Meshes];
    Mesh source = null!, target = null!;

    static Mesh Column()
    {
        var w = new MeshWriter();
        w.Grid(50, 98, (u, v) =>
        {
            var (s, c) = MathF.SinCos(u * MathF.Tau);
            return (new Vector3(c * 0.2f, v, s * 0.2f), new Vector3(c, 0, s));
        });
        return w.ToMesh("column");
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        source = Column();
        target = source.Clone("hand");
        for (var i = 0; i < Meshes; i++)
        {
            var so = new SceneObject("column " + i);
            so.AddComponent<MeshFilter>();
            var d = so.AddComponent<DeformableMesh>();
            d.mesh = source;
            var bend = so.AddComponent<BendDeformer>();
            bend.angle = 60;
            var twist = so.AddComponent<TwistDeformer>();
            twist.endAngle = 180;
            var sine = so.AddComponent<SineDeformer>();
            sine.amplitude = 0.05f;
            sine.frequency = 2;
            sine.speed = 1;
            d.deformers.Add(bend);
            d.deformers.Add(twist);
            d.deformers.Add(sine);
            meshes[i] = d;
        }
        meshes[0].ForceUpdate();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true)]
    public void HandWritten()
    {
        var n = source.VertexCount;
        var src = source.Vertices;
        var dst = target.Vertices;
        const float radians = 60f * MathF.PI / 180f, r = 1f / radians;
        var tau = 2f * MathF.PI * 2f;
        var phase = -2f * MathF.PI * Engine.Timing.Time.TimeAsFloat;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var p = src[i];
            if (p.Y > 0f)
            {
                var (sin, cos) = MathF.SinCos(MathF.Min(p.Y, 1f) / r);
                var y = (r - p.Z) * sin;
                var z = r - (r - p.Z) * cos;
                if (p.Y > 1f) { y += (p.Y - 1f) * cos; z += (p.Y - 1f) * sin; }
                p = new Vector3(p.X, y, z);
            }
            var a = MathF.PI * Math.Clamp(p.Y, 0f, 1f);
            var (s, c) = MathF.SinCos(a);
            p = new Vector3(p.X * c + p.Z * s, p.Y, -p.X * s + p.Z * c);
            p.Y += 0.05f * MathF.Sin(tau * p.X + phase);
            dst[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        MeshNormals.Recalculate(target, source.Normals);
        target.MarkChanged(min, max);
    }

    [Benchmark]
    public void Kit() => meshes[0].ForceUpdate();

    /// <summary>The frame's deformer stage over the fifty (the sine moves, so all change), on the main thread alone.</summary>
    [Benchmark]
    public void FiftyMeshesOneCore()
    {
        DeformableMesh.ParallelVertices = int.MaxValue;
        DeformableMesh.UpdateAll();
    }

    /// <summary>The same stage as it runs in the game: past 40,000 changed vertices the meshes share spare cores.</summary>
    [Benchmark]
    public void FiftyMeshesSpareCores()
    {
        DeformableMesh.ParallelVertices = 40000;
        DeformableMesh.UpdateAll();
    }
}
