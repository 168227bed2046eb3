/*
 * Checks that Rng repeats its sequence after reseeding and that its ranges and shapes keep their
 * bounds and spread. The generator is shared static state, so each test seeds it first.
 */
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RngTests
{
    [Fact]
    public void SameSeedSameSequenceAndRangesHold()
    {
        Rng.Seed(7);
        var a = Enumerable.Range(0, 100).Select(_ => Rng.NextUInt()).ToArray();
        Rng.Seed(7);
        Assert.Equal(a, Enumerable.Range(0, 100).Select(_ => Rng.NextUInt()));

        var ints = new HashSet<int>();
        for (var i = 0; i < 5000; i++)
        {
            var f = Rng.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            var n = Rng.Range(3, 7);
            // The integer range leaves out its upper bound, so 7 must not appear; 5000 draws are
            // enough to see each of 3 to 6.
            Assert.InRange(n, 3, 6);
            ints.Add(n);
            Assert.InRange(Rng.Value, 0f, 1f);
            Assert.True(Rng.InsideUnitCircle.Length() <= 1f + 1e-6f);
            Assert.True(Rng.InsideUnitSphere.Length() <= 1f + 1e-6f);
            Assert.Equal(1f, Rng.Rotation.Length(), 4);
        }
        Assert.Equal(new[] { 3, 4, 5, 6 }, ints.Order());
        Assert.Equal(5, Rng.Range(5, 5));
        // An empty or reversed range returns its first argument.
        Assert.Equal(5, Rng.Range(5, 2));
    }

    [Fact]
    public void UnitCircleIsAreaUniform()
    {
        Rng.Seed(1);
        var inner = 0;
        const int n = 20000;
        for (var i = 0; i < n; i++) if (Rng.InsideUnitCircle.Length() < MathF.Sqrt(0.5f)) inner++;
        // Choosing the radius uniformly would put about 71 percent inside.
        Assert.InRange(inner / (float)n, 0.48f, 0.52f);   // half the area lies inside radius sqrt(1/2)
    }
}
