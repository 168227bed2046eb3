namespace Game.Level;

/// <summary>
/// Where endless levels come from (the host supplies it: making and proving a level needs the level library and
/// a process of the game's own). Every call returns at once; the frame only asks whether a level is ready.
/// </summary>
public interface IEndlessLevels
{
    /// <summary>Starts making level <paramref name="n"/> of <paramref name="seed"/> ready off the frame; a level already asked for is not asked again.</summary>
    void Prepare(int seed, int n);

    /// <summary>The level when it is ready to serve, else null (it never waits).</summary>
    EndlessLevel? Ready(int seed, int n);

    /// <summary>The seed of a day's level.</summary>
    int DailySeed(DateOnly date);
}
