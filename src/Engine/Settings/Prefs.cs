namespace Engine.Settings;

/// <summary>
/// The game's persistent settings, by key with defaults. Backed by a <see cref="SettingsStore"/> that
/// the host opens at start-up; until then values live in memory only.
/// </summary>
public static class Prefs
{
    static SettingsStore? store;
    static readonly Dictionary<string, object> memory = new(StringComparer.Ordinal);
    // Kept across engine resets, like registered types: the game says once which keys these are.
    static readonly HashSet<string> neverLower = new(StringComparer.Ordinal);

    public static SettingsStore? Store => store;

    public static void Use(SettingsStore? s)
    {
        store = s;
        memory.Clear();
        if (s != null) foreach (var key in neverLower) s.KeepLargest(key);
    }

    /// <summary>A whole-number key whose stored value never goes down, whichever game writes the file last (see <see cref="SettingsStore.KeepLargest"/>).</summary>
    public static void NeverLower(string key)
    {
        neverLower.Add(key);
        store?.KeepLargest(key);
    }

    /// <summary>Engine reset: back to memory-only settings with nothing in them.</summary>
    internal static void Reset() => Use(null);

    public static bool HasKey(string key) => store?.HasKey(key) ?? memory.ContainsKey(key);
    public static int GetInt(string key, int defaultValue = 0) => store?.GetInt(key, defaultValue) ?? (memory.TryGetValue(key, out var v) && v is int i ? i : defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store?.GetFloat(key, defaultValue) ?? (memory.TryGetValue(key, out var v) && v is float f ? f : defaultValue);
    public static string GetString(string key, string defaultValue = "") => store?.GetString(key, defaultValue) ?? (memory.TryGetValue(key, out var v) && v is string s ? s : defaultValue);

    public static void SetInt(string key, int value) { if (store != null) store.SetInt(key, value); else memory[key] = value; }
    public static void SetFloat(string key, float value)
    {
        if (store != null) store.SetFloat(key, value);
        else if (!float.IsFinite(value)) SettingsStore.RefuseFloat(key, value, memory.ContainsKey(key));
        else memory[key] = value;
    }
    public static void SetString(string key, string value) { if (store != null) store.SetString(key, value); else memory[key] = value; }
    public static void DeleteKey(string key) { if (store != null) store.DeleteKey(key); else memory.Remove(key); }
    public static void DeleteAll() { if (store != null) store.DeleteAll(); else memory.Clear(); }
}
