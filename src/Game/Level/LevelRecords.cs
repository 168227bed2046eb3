using System.Globalization;
using Engine.Logging;
using Engine.Settings;

namespace Game.Level;

/// <summary>
/// A player's best run of each level, kept in the settings store one key per level beside the progress:
/// "LevelBest.N" (the best score) and "LevelStars.N" (the most stars), N the level's build index. A record only
/// ever goes up. A stored value that is not a whole number of at least 0 reads as no record (one warning for that
/// key) and is written over by the next run of that level; every other key is left as it is.
/// </summary>
public static class LevelRecords
{
    public const string BestPrefix = "LevelBest.", StarsPrefix = "LevelStars.";

    static readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Forgets which bad keys were already told about (engine reset).</summary>
    internal static void ResetClassState() => warned.Clear();

    public static string BestKey(int level) => BestPrefix + level.ToString(CultureInfo.InvariantCulture);
    public static string StarsKey(int level) => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best score of the level, or null when it was never won (or the stored value is unusable).</summary>
    public static int? BestScore(int level) => Read(BestKey(level));

    /// <summary>The most stars the level was won with, or null.</summary>
    public static int? BestStars(int level) => Read(StarsKey(level));

    /// <summary>
    /// Keeps a won run: its score if better than the record, its stars if more. True when the score is a new best
    /// (a first win counts only with a score above 0, so an empty run is no record to celebrate).
    /// </summary>
    public static bool Record(int level, int score, int stars)
    {
        if (level < 1) return false;
        score = Math.Max(score, 0);
        stars = Math.Clamp(stars, 0, 3);
        var best = BestScore(level);
        var newBest = best is { } b ? score > b : score > 0;
        if (newBest || best == null) Prefs.SetInt(BestKey(level), Math.Max(score, best ?? 0));
        var most = BestStars(level);
        if (most == null || stars > most) Prefs.SetInt(StarsKey(level), Math.Max(stars, most ?? 0));
        return newBest;
    }

    static int? Read(string key)
    {
        if (!Prefs.HasKey(key)) return null;
        var v = Prefs.GetInt(key, int.MinValue);
        if (v >= 0) return v;
        if (warned.Add(key)) Log.Warning($"level records: stored \"{key}\" is not a whole number of at least 0; it reads as no record.");
        return null;
    }
}
