namespace LevelMaking;

/// <summary>
/// A seeded random source whose sequence is fixed here (SplitMix64), not by the runtime: what an endless level draws
/// from it is the same on every machine and every .NET. Only integer steps; a double is the top 53 bits scaled.
/// </summary>
public sealed class SplitMix : Random
{
    ulong state;

    public SplitMix(ulong seed) => state = seed;

    public ulong NextULong()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public override double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    protected override double Sample() => NextDouble();

    public override int Next() => (int)(NextULong() >> 33);

    /// <summary>A whole number from 0 to <paramref name="maxValue"/> − 1 (the high bits times the range: no modulo bias to speak of).</summary>
    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(((NextULong() >> 32) * (ulong)maxValue) >> 32);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(minValue + (long)(((NextULong() >> 32) * (ulong)((long)maxValue - minValue)) >> 32));
    }

    /// <summary>A float from <paramref name="lo"/> to <paramref name="hi"/>, on a grid of hundredths so the plan's numbers stay short.</summary>
    public float Range(float lo, float hi) => lo + Next((int)MathF.Round((hi - lo) * 100f) + 1) / 100f;

    /// <summary>True with the chance <paramref name="p"/>.</summary>
    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(params T[] items) => items[Next(items.Length)];
}
