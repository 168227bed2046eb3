using System.Numerics;
using Engine.Splines;
using static Engine.Tests.Splines.SplineFixtures;

namespace Engine.Tests.Splines;

public class NearestPointTests : EngineTest
{
    public static TheoryData<string> Paths() => new() { "curved", "arc", "hairpin", "self-crossing", "road" };

    static SplinePath Make(string name) => name switch
    {
        "curved" => Curved(),
        "arc" => Arc(10f),
        "hairpin" => Hairpin(),
        "self-crossing" => SelfCrossing(),
        _ => Road(),
    };

    // The least distance from the probe to the path over [from, to], by evaluating it every 0.01 units:
    // an upper bound of the true least distance that is close to it.
    static float DenseLeast(SplinePath path, Vector3 probe, double from, double to)
    {
        var n = (int)Math.Ceiling(path.Length * (to - from) / 0.01);
        var least = float.MaxValue;
        for (var i = 0; i <= n; i++) least = MathF.Min(least, Vector3.Distance(probe, path.EvaluatePosition(from + (to - from) * i / n)));
        return least;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void NearestPointIsTheTrueOneUpToFiftyUnitsOff(string name)
    {
        var path = Make(name);
        var rng = new Random(7);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var p in path.GetPoints()) { lo = Vector3.Min(lo, p.position); hi = Vector3.Max(hi, p.position); }
        lo -= new Vector3(50);
        hi += new Vector3(50);
        var sample = new PathSample();
        var tested = 0;
        var worstSlide = 0f;
        while (tested < 80)
        {
            // Half the probes anywhere around the path, half at 0 to 10 units from a point of it.
            Vector3 probe;
            if (tested % 2 == 0) probe = lo + (hi - lo) * new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            else
            {
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
                probe = path.EvaluatePosition(rng.NextDouble()) + dir * (10f * rng.NextSingle());
            }
            // Every third probe searches part of the path only.
            var (from, to) = tested % 3 == 2 ? (0.2, 0.7) : (0.0, 1.0);
            var least = DenseLeast(path, probe, from, to);
            if (least > 50f) continue;
            tested++;
            var at = path.GetNearestPercent(probe, from, to);
            Assert.InRange(at, from, to);
            path.Evaluate(at, sample);
            var found = Vector3.Distance(probe, sample.Position);
            // Never on a farther stretch of the path, nor short of the nearest point on the right one...
            Assert.True(found <= least + 1e-4f, $"{name}: probe {probe} found {found} at {at}, {least} is possible");
            // ...and, inside the range, the foot of the perpendicular: sliding along the path would get no nearer.
            if (at > from + 1e-9 && at < to - 1e-9)
            {
                var slide = MathF.Abs(Vector3.Dot(probe - sample.Position, sample.Forward));
                worstSlide = MathF.Max(worstSlide, slide);
                Assert.True(slide < 1e-3f, $"{name}: probe {probe} ({found} off) at {at}: {slide} along the path from the perpendicular");
            }
        }
        Assert.True(worstSlide < 1e-3f);
    }

    [Fact]
    public void BetweenTheTwoLegsOfAHairpinTheNearerLegWins()
    {
        var path = Hairpin();
        // The legs run straight along x = 0 and x = 7 for z in [0, 10]; a probe a little nearer one leg,
        // well above them, must land on that leg level with itself.
        foreach (var (x, leg) in new[] { (3.4f, 0f), (3.6f, 7f), (-20f, 0f), (40f, 7f) })
        {
            var probe = new Vector3(x, 30f, 5f);
            var p = path.EvaluatePosition(path.GetNearestPercent(probe));
            Assert.Equal(leg, p.X, 3);
            Assert.Equal(5f, p.Z, 3);
        }
    }
}
