using System.Globalization;
using Engine.Logging;
using Engine.Settings;

namespace Game.Level;

/// <summary>
/// A whole number kept in the settings with a floor: a value below it, or one that is not a whole number, reads as
/// none, told once per key in the reader's words ("AREA: stored "KEY" is …; FALLBACK.").
/// </summary>
internal static class StoredWhole
{
    public static int? Read(string key, int min, ref bool warned, string area, string fallback)
    {
        if (!Prefs.HasKey(key)) return null;
        var stored = Prefs.GetInt(key, int.MinValue);
        if (stored >= min) return stored;
        if (!warned)
        {
            warned = true;
            var what = stored == int.MinValue ? "not a whole number" : stored.ToString(CultureInfo.InvariantCulture);
            Log.Warning($"{area}: stored \"{key}\" is {what}; {fallback}.");
        }
        return null;
    }
}
