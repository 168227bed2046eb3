using LevelMaking;

namespace TrainGame.Endless;

/// <summary>
/// The candidates of an endless level, in the order they are tried: the first is the level the generator draws for
/// the seed and place; each later one is drawn from a sub-seed of them and named as that same level. So "level n
/// of seed S" is the first candidate the bot wins with three stars, the same on every machine.
/// </summary>
public static class EndlessCandidates
{
    /// <summary>The scene text of candidate <paramref name="k"/> (from 0) of level <paramref name="n"/> of <paramref name="seed"/>.</summary>
    public static string Text(int seed, int n, int k)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        if (k == 0) return EndlessLevels.SceneText(seed, n);
        var drawn = EndlessLevels.Plan(SubSeed(seed, n, k), n);
        var plan = new LevelPlan
        {
            Number = n, Title = drawn.Title, Idea = drawn.Idea, Road = drawn.Road, Endless = (seed, n), ExtraCabins = drawn.ExtraCabins,
        };
        plan.Items.AddRange(drawn.Items);
        plan.Verge.AddRange(drawn.Verge);
        return new LevelWriter(plan).Write();
    }

    /// <summary>The seed candidate <paramref name="k"/> is drawn from (whole, at least 0).</summary>
    public static int SubSeed(int seed, int n, int k) => (int)(EndlessLevels.Mix(seed, n, 0xCA4D_0000UL + (ulong)k) >> 33);
}
