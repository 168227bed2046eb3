using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine.Runtime;
using Engine.Splines;

namespace Engine.Bench.Splines;

/// <summary>
/// 64 nearest-point queries on a winding 30-point road (about 200 units), probes 0 to 50 units off it,
/// a third of them within 5 units. The baseline projects the same probes onto the polyline of the path's
/// own evaluated points at the spacing of its arc-length table, with no pruning: the plain answer, close
/// only to within the chords' sag. Two extra columns give each method's accuracy over the same probes:
/// the worst distance beyond the least one found by evaluating the path every 0.005 units, and the worst
/// slide (how far along the path from the foot of the perpendicular the answer lies).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[Config(typeof(AccuracyConfig))]
public class NearestPointBench
{
    const int Probes = 64;
    SplinePath path = null!;
    Vector3[] probes = Array.Empty<Vector3>();
    Vector3[] polyline = Array.Empty<Vector3>();
    readonly double[] results = new double[Probes];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var pts = new PathPoint[30];
        for (var i = 0; i < pts.Length; i++) pts[i] = new PathPoint(8f * MathF.Sin(i * 0.7f), 0.5f * MathF.Sin(i * 0.3f), 6f * i);
        path = BenchModels.NewPath(pts);
        var rng = new Random(3);
        probes = new Vector3[Probes];
        for (var i = 0; i < Probes; i++)
        {
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var off = i % 3 == 0 ? 5f * rng.NextSingle() : 50f * rng.NextSingle();
            probes[i] = path.EvaluatePosition(rng.NextDouble()) + dir * off;
        }
        // As many points as the path's own table: at least 4 per segment and 4 per unit of it.
        var count = Math.Max(path.SegmentCount * 4, (int)MathF.Ceiling(path.Length * 4f));
        polyline = new Vector3[count + 1];
        for (var i = 0; i <= count; i++) polyline[i] = path.EvaluatePosition((double)i / count);
    }

    [Benchmark(Baseline = true)]
    public double PolylineProjection()
    {
        var acc = 0.0;
        for (var i = 0; i < Probes; i++) acc += results[i] = ProjectOnPolyline(probes[i]);
        return acc;
    }

    [Benchmark]
    public double GetNearestPercent()
    {
        var acc = 0.0;
        for (var i = 0; i < Probes; i++) acc += results[i] = path.GetNearestPercent(probes[i]);
        return acc;
    }

    double ProjectOnPolyline(Vector3 p)
    {
        var best = float.MaxValue;
        var at = 0.0;
        var n = polyline.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var a = polyline[i];
            var ab = polyline[i + 1] - a;
            var l2 = ab.LengthSquared();
            var u = l2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
            var d2 = Vector3.DistanceSquared(p, a + ab * u);
            if (d2 < best) { best = d2; at = (i + u) / n; }
        }
        return at;
    }

    /// <summary>Worst extra distance and worst slide, in world units, of one method's answers.</summary>
    internal (float extra, float slide) Accuracy(string method)
    {
        if (method == nameof(PolylineProjection)) PolylineProjection(); else GetNearestPercent();
        var sample = new PathSample();
        var n = (int)Math.Ceiling(path.Length / 0.005);
        float extra = 0f, slide = 0f;
        for (var i = 0; i < Probes; i++)
        {
            var p = probes[i];
            var least = float.MaxValue;
            for (var k = 0; k <= n; k++) least = MathF.Min(least, Vector3.Distance(p, path.EvaluatePosition((double)k / n)));
            path.Evaluate(results[i], sample);
            extra = MathF.Max(extra, Vector3.Distance(p, sample.Position) - least);
            if (results[i] > 0 && results[i] < 1) slide = MathF.Max(slide, MathF.Abs(Vector3.Dot(p - sample.Position, sample.Forward)));
        }
        return (MathF.Max(extra, 0f), slide);
    }

    sealed class AccuracyConfig : ManualConfig
    {
        public AccuracyConfig()
        {
            AddColumn(new AccuracyColumn("Worst extra distance", false), new AccuracyColumn("Worst slide", true));
        }
    }

    sealed class AccuracyColumn(string name, bool slide) : IColumn
    {
        static readonly Dictionary<string, (float, float)> measured = new();

        public string Id => nameof(AccuracyColumn) + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => slide ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => slide
            ? "Worst distance along the path between an answer and the foot of its perpendicular (world units)"
            : "Worst distance of an answer beyond the least found by evaluating every 0.005 units (world units)";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var method = benchmarkCase.Descriptor.WorkloadMethod.Name;
            if (!measured.TryGetValue(method, out var m))
            {
                var bench = new NearestPointBench();
                bench.Setup();
                m = bench.Accuracy(method);
                measured[method] = m;
            }
            return (slide ? m.Item2 : m.Item1).ToString("0.000000", System.Globalization.CultureInfo.InvariantCulture);
        }

        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
