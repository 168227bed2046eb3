using Engine.Settings;

namespace Game.Level;

/// <summary>
/// The player's endless run, in its own two settings beside the designed levels' progress (which it never
/// moves): "EndlessSeed", the run's seed, made once from <see cref="newSeed"/> and stored; "EndlessProgress", the
/// place of the next endless level (1 when never written). Each value that is unusable falls back alone, with one
/// warning: a bad place plays as 1 and is written over by the next win, a bad seed is replaced by a new one. A
/// tester's run of one level (the designed progress detached) keeps both in memory and writes neither.
/// </summary>
public static class EndlessProgress
{
    public const string ProgressKey = "EndlessProgress", SeedKey = "EndlessSeed";

    /// <summary>Where a new run's seed comes from (a test gives its own).</summary>
    public static Func<int> newSeed = DefaultSeed;

    static bool warnedProgress, warnedSeed;
    static int? memorySeed, memoryNext;

    static int DefaultSeed() => Random.Shared.Next();

    internal static void ResetClassState()
    {
        newSeed = DefaultSeed;
        warnedProgress = warnedSeed = false;
        memorySeed = memoryNext = null;
    }

    static bool Detached => LevelLoader.detachedLevel != null;

    /// <summary>The run's seed (whole, at least 0); made and stored on first use.</summary>
    public static int Seed
    {
        get
        {
            if (memorySeed is { } m) return m;
            if (StoredWhole.Read(SeedKey, 0, ref warnedSeed, "endless progress", "a new endless run begins") is { } stored) return stored;
            var made = newSeed() & int.MaxValue;
            if (Detached) memorySeed = made;
            else Prefs.SetInt(SeedKey, made);
            return made;
        }
    }

    /// <summary>The place of the endless level to play next (from 1).</summary>
    public static int Next
    {
        get
        {
            if (memoryNext is { } m) return m;
            return StoredWhole.Read(ProgressKey, 1, ref warnedProgress, "endless progress", "the endless run goes on from level 1") ?? 1;
        }
    }

    /// <summary>Endless level <paramref name="n"/> of the run was won: the next place is one after it (never lowered).</summary>
    public static void Won(int n)
    {
        if (n < 1 || n < Next) return;
        var next = n == int.MaxValue ? n : n + 1;
        if (Detached) memoryNext = next;
        else Prefs.SetInt(ProgressKey, next);
    }
}
