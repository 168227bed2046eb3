/*
 * Measures a moving trail's path work against bare cubic evaluation of the same points. Both
 * benchmarks begin with Move, which advances the shared phase and writes the new positions to
 * points for the path and to raw for the baseline. Setup has to run first, since it sizes raw and
 * takes the baseline's sample count from the built path.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Runtime;
using Engine.Splines;

namespace Engine.Bench.Splines;

/// <summary>
/// What the trail does in a frame with motion: set 21 points, rebuild, then 20 travel-and-evaluate calls.
/// The baseline makes as many plain cubic (Catmull–Rom) evaluations on a 21-point array as the path
/// evaluates: its arc-length samples (4 per segment for this path) plus the 20 evaluations.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TrailSplineBench
{
    PathPoint[] points = Array.Empty<PathPoint>();
    Vector3[] raw = Array.Empty<Vector3>();
    SplinePath path = null!;
    readonly PathSample sample = new();
    float phase;
    int tableSamples;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        points = BenchModels.TrailPoints();
        raw = new Vector3[points.Length];
        path = BenchModels.NewPath(points);
        // Read once, as Move changes positions but not the number of points.
        tableSamples = path.SegmentCount * 4;
    }

    void Move()
    {
        phase += 0.01f;
        for (var i = 0; i < points.Length; i++)
        {
            // Same x formula as BenchModels.TrailPoints, so y and z can keep the values set there.
            points[i].position.X = MathF.Sin(i * 0.25f + phase);
            raw[i] = points[i].position;
        }
    }

    [Benchmark(Baseline = true)]
    public float PlainCubicEvaluations()
    {
        Move();
        var acc = 0f;
        var segs = raw.Length - 1;
        var prev = raw[0];
        for (var k = 1; k <= tableSamples; k++)
        {
            // Maps k to the curve parameter: the last k gives u = 20, the final point. k = 0 is
            // left out because prev already starts there.
            var q = CatmullRom(raw, (float)k / tableSamples * segs);
            acc += Vector3.Distance(prev, q);
            prev = q;
        }
        for (var i = 0; i < 20; i++) acc += CatmullRom(raw, i + 0.5f).X;
        return acc;
    }

    [Benchmark]
    public float TrailRebuildAndEvaluate()
    {
        Move();
        path.SetPoints(points);
        path.Rebuild();
        var acc = 0f;
        var d = 0f;
        for (var i = 0; i < 20; i++)
        {
            // Distances run from 0 to 9.5 units, within a trail that spans 10 units in z.
            path.Evaluate(path.Travel(0, d), sample);
            acc += sample.Position.X;
            d += 0.5f;
        }
        return acc;
    }

    static Vector3 CatmullRom(Vector3[] p, float u)
    {
        var n = p.Length;
        // Stopping at n - 2 keeps p[i + 1] in range: u = 20 on 21 points gives i = 19 and t = 1,
        // which yields p[20]. Fewer than two points makes Clamp throw.
        var i = Math.Clamp((int)u, 0, n - 2);
        var t = u - i;
        // At either end the missing neighbour is replaced by the end point itself.
        var p0 = p[Math.Max(i - 1, 0)];
        var p1 = p[i];
        var p2 = p[i + 1];
        var p3 = p[Math.Min(i + 2, n - 1)];
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
