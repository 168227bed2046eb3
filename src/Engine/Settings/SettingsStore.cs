using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;

namespace Engine.Settings;

/// <summary>
/// Typed values by key, kept in one JSON file with a format version. Every write goes to a temporary
/// file in the same folder, is flushed to disk, then replaces the real file by rename, the previous copy
/// kept as ".bak". A corrupt or unreadable file falls back to the backup, then to defaults; the bad file
/// is kept aside (".corrupt-…") and reported in one log line. Play goes on either way.
/// </summary>
public sealed class SettingsStore
{
    public const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public string Path { get; }
    public string BackupPath => Path + ".bak";
    string TempPath => Path + ".tmp";

    /// <summary>When false, changes stay in memory until <see cref="Save"/> (tests of batches).</summary>
    public bool AutoSave { get; set; } = true;

    SettingsStore(string path) { Path = System.IO.Path.GetFullPath(path); }

    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(path);
        store.Load();
        return store;
    }

    /// <summary>The user's settings file: $XDG_CONFIG_HOME (or ~/.config) / train-game / settings.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "train-game", "settings.json");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Changed(); }
    public void SetFloat(string key, float value) { Remove(key); floats[key] = value; Changed(); }
    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Changed(); }

    public void DeleteKey(string key) { if (Remove(key)) Changed(); }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        Changed();
    }

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    void Changed() { if (AutoSave) Save(); }

    public void Save()
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(dir);
        var json = Serialize();
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(json);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, Path);
    }

    byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["formatVersion"] = FormatVersion,
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = make(kv.Value);
        return o;
    }

    void Load()
    {
        // A stale temporary file is what an interrupted write leaves: the real file is still whole.
        if (File.Exists(TempPath)) TryDelete(TempPath);
        if (!File.Exists(Path))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath, out _)) return;
            return;
        }
        if (TryRead(Path, out var error)) return;
        var aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(Path, aside, overwrite: true); } catch (IOException) { aside = Path; }
        var fellBack = File.Exists(BackupPath) && TryRead(BackupPath, out _);
        Log.Warning($"settings: '{Path}' could not be read ({error}); kept aside as '{aside}', using {(fellBack ? "the backup" : "defaults")}.");
        if (fellBack) { try { Save(); } catch (IOException) { } }
    }

    bool TryRead(string file, out string error)
    {
        error = "";
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(file)) as JsonObject ?? throw new JsonException("not a JSON object");
            var version = node["formatVersion"]?.GetValue<int>() ?? throw new JsonException("no formatVersion");
            if (version > FormatVersion) throw new JsonException($"format version {version} is newer than {FormatVersion}");
            var newInts = new Dictionary<string, int>();
            var newFloats = new Dictionary<string, float>();
            var newStrings = new Dictionary<string, string>();
            if (node["ints"] is JsonObject io) foreach (var kv in io) newInts[kv.Key] = kv.Value!.GetValue<int>();
            if (node["floats"] is JsonObject fo) foreach (var kv in fo) newFloats[kv.Key] = kv.Value!.GetValue<float>();
            if (node["strings"] is JsonObject so) foreach (var kv in so) newStrings[kv.Key] = kv.Value!.GetValue<string>();
            ints.Clear(); floats.Clear(); strings.Clear();
            foreach (var kv in newInts) ints[kv.Key] = kv.Value;
            foreach (var kv in newFloats) floats[kv.Key] = kv.Value;
            foreach (var kv in newStrings) strings[kv.Key] = kv.Value;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException or NullReferenceException)
        {
            error = ex.Message;
            return false;
        }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
