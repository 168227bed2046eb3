using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Files;
using Engine.Logging;

namespace Engine.Settings;

/// <summary>
/// Typed values by key, kept in one JSON file with a format version. Every write goes to a temporary
/// file in the same folder, is flushed to disk, then replaces the real file by rename, the previous copy
/// kept as ".bak". Nothing here throws into the game's frame:
/// - a file that cannot be read as a whole falls back to the backup, then to defaults; a file with a few
///   bad values keeps its good keys and takes only the bad ones from the backup or the defaults. Either way
///   the file as read is kept aside (".corrupt-…", never over an earlier copy), the main file is written
///   again from what was recovered, and the event is one log line naming the keys;
/// - a save that fails (read-only folder, full disk, a directory in the way) is one warning, and play goes
///   on with the values in memory; a path that is not a regular file is never written;
/// - a float that is not finite is refused with a warning and the old value kept;
/// - a file that exists but cannot be read (no permission) is not corrupt: one warning, the values live in
///   memory and nothing is moved or written;
/// - a settings path that is a link keeps the link: its target is written;
/// - keys marked <see cref="KeepLargest"/> never go down on disk: each save reads the file again and keeps the
///   larger of the stored and the new value, so a second game sharing the file cannot lower them.
/// </summary>
public sealed class SettingsStore
{
    public const int FormatVersion = 1;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly HashSet<string> keepLargest = new(StringComparer.Ordinal);
    bool writable = true;
    string? lastSaveError;

    public string Path { get; }
    // Where the values live: the path, or the file a link there points to.
    readonly string file;
    public string BackupPath => file + ".bak";
    string TempPath => file + ".tmp";

    /// <summary>When false, changes stay in memory until <see cref="Save"/> (tests of batches).</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>False when the path cannot hold a settings file (a directory, a pipe): values live in memory only.</summary>
    public bool Writable => writable;

    /// <summary>True when the values are not on disk: the path cannot hold a file, or the last save failed.</summary>
    public bool LastSaveFailed => !writable || lastSaveError != null;

    SettingsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        file = LinkTarget(Path);
    }

    static string LinkTarget(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget == null) return path;
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return path; }
    }

    /// <summary>
    /// Marks a whole-number key whose stored value must never go down (a player's progress): a save keeps the
    /// larger of the file's value and this store's.
    /// </summary>
    public void KeepLargest(string key) => keepLargest.Add(key);

    /// <summary>Opens (or starts) the settings at <paramref name="path"/>; every problem is logged, none thrown.</summary>
    public static SettingsStore Open(string path)
    {
        var store = new SettingsStore(path);
        store.Load();
        return store;
    }

    /// <summary>The user's settings file: $XDG_CONFIG_HOME (or ~/.config) / <paramref name="appFolder"/> / settings.json.</summary>
    public static string DefaultPath(string appFolder)
    {
        if (string.IsNullOrWhiteSpace(appFolder) || appFolder.IndexOfAny(['/', '\\']) >= 0 || appFolder is "." or "..")
            throw new ArgumentException($"The settings folder is one folder name, got '{appFolder}'.", nameof(appFolder));
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, appFolder, "settings.json");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Changed(); }

    /// <summary>Stores a finite float; NaN and infinities are refused with a warning, the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { RefuseFloat(key, value, HasKey(key)); return; }
        Remove(key); floats[key] = value; Changed();
    }

    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Changed(); }

    public void DeleteKey(string key) { if (Remove(key)) Changed(); }

    public void DeleteAll()
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        Changed();
    }

    internal static void RefuseFloat(string key, float value, bool hadValue) =>
        Log.Warning($"settings: {LogText.Quote(key)} cannot be set to {value.ToString(CultureInfo.InvariantCulture)} (not a finite number); {(hadValue ? "the old value is kept" : "it stays unset")}.");

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    void Changed() { if (AutoSave) Save(); }

    /// <summary>Writes the values; false (after one warning per new reason) when the file cannot be written.</summary>
    public bool Save()
    {
        if (!writable) return false;
        try
        {
            Write();
            lastSaveError = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
            // A game saves often; the same failure again says nothing new.
            if (ex.Message != lastSaveError)
                Log.Warning($"settings: cannot save '{Path}' ({ex.Message}); the values stay in memory for this run.");
            lastSaveError = ex.Message;
            return false;
        }
    }

    void Write()
    {
        var dir = System.IO.Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(dir);
        var json = Serialize(WithStoredLargest());
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(json);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(file)) File.Replace(TempPath, file, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, file);
    }

    /// <summary>The whole numbers to write: this store's, with a key kept at its largest raised to the file's value.</summary>
    Dictionary<string, int> WithStoredLargest()
    {
        if (keepLargest.Count == 0 || !File.Exists(file) || !TryRead(file, out var onDisk, out _, out _)) return ints;
        Dictionary<string, int>? merged = null;
        foreach (var key in keepLargest)
        {
            if (!onDisk.Ints.TryGetValue(key, out var stored)) continue;
            if (ints.TryGetValue(key, out var mine) && mine >= stored) continue;
            if (!ints.ContainsKey(key) && (floats.ContainsKey(key) || strings.ContainsKey(key))) continue;
            merged ??= new Dictionary<string, int>(ints, StringComparer.Ordinal);
            merged[key] = stored;
        }
        return merged ?? ints;
    }

    byte[] Serialize(Dictionary<string, int> intValues)
    {
        var root = new JsonObject
        {
            ["formatVersion"] = FormatVersion,
            ["ints"] = ToObject(intValues, v => JsonValue.Create(v)),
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

    /// <summary>What one file held: its good values, and the keys whose values could not be used.</summary>
    sealed class Contents
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
        public readonly List<(string Key, string Problem)> Bad = new();

        public bool TakeFrom(Contents other, string key)
        {
            if (other.Ints.TryGetValue(key, out var i)) { Ints[key] = i; return true; }
            if (other.Floats.TryGetValue(key, out var f)) { Floats[key] = f; return true; }
            if (other.Strings.TryGetValue(key, out var s)) { Strings[key] = s; return true; }
            return false;
        }
    }

    void Load()
    {
        var notAFile = FileCheck.NotARegularFile(file);
        if (notAFile != null && (File.Exists(file) || Directory.Exists(file)))
        {
            writable = false;
            Log.Warning($"settings: '{Path}' {notAFile}; settings stay in memory for this run.");
            return;
        }
        // A stale temporary file is what an interrupted write leaves: the real file is still whole.
        if (File.Exists(TempPath)) TryDelete(TempPath);

        if (!File.Exists(file))
        {
            if (!File.Exists(BackupPath)) return;
            if (!TryRead(BackupPath, out var restored, out var backupError, out _))
            {
                Log.Warning($"settings: '{Path}' is missing and its backup could not be read ({backupError}); using defaults.");
                return;
            }
            Apply(restored);
            var written = Save();
            Log.Warning($"settings: '{Path}' is missing; restored from the backup{BadKeysNote(restored, "defaults")}{(written ? "" : " (kept in memory: the file cannot be written)")}.");
            return;
        }

        if (TryRead(file, out var main, out var error, out var unreadable))
        {
            if (main.Bad.Count == 0) { Apply(main); return; }
            // A few bad values: keep every good key, take only the bad ones from the backup or the defaults.
            Contents? backup = null;
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var b, out _, out _)) backup = b;
            var fromBackup = new List<string>();
            foreach (var (key, _) in main.Bad)
                if (backup != null && main.TakeFrom(backup, key)) fromBackup.Add(key);
            Apply(main);
            var aside = KeepAside(out var asideError);
            Log.Warning($"settings: '{Path}': {DescribeBad(main.Bad)}; using {Source(fromBackup, main.Bad.Count)} for {(main.Bad.Count == 1 ? "it" : "them")}; {AsideNote(aside, asideError)}.");
            if (aside != null) Save();
            return;
        }

        if (unreadable)
        {
            // Not corrupt, only closed to this user: moving it or writing over it would lose what it holds.
            writable = false;
            Contents? readable = null;
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var rb, out _, out _)) readable = rb;
            if (readable != null) Apply(readable);
            Log.Warning($"settings: '{Path}' cannot be read ({error}); {(readable != null ? "using its backup" : "using defaults")} in memory for this run, and the file is left as it is.");
            return;
        }

        // The file as a whole is unusable: the backup, then the defaults.
        var keptAside = KeepAside(out var keepError);
        Contents? fallback = null;
        string? fallbackError = null;
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var fb, out fallbackError, out _)) fallback = fb;
        if (fallback != null) Apply(fallback);
        var note = fallback != null ? "using the backup" + BadKeysNote(fallback, "defaults")
            : File.Exists(BackupPath) ? $"the backup could not be read either ({fallbackError}); using defaults"
            : "using defaults";
        Log.Warning($"settings: '{Path}' could not be read ({error}); {AsideNote(keptAside, keepError)}, {note}.");
        if (fallback != null && keptAside != null) Save();
    }

    void Apply(Contents c)
    {
        ints.Clear(); floats.Clear(); strings.Clear();
        foreach (var kv in c.Ints) ints[kv.Key] = kv.Value;
        foreach (var kv in c.Floats) floats[kv.Key] = kv.Value;
        foreach (var kv in c.Strings) strings[kv.Key] = kv.Value;
    }

    static string DescribeBad(List<(string Key, string Problem)> bad)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < bad.Count && i < 3; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append("key ").Append(LogText.Quote(bad[i].Key)).Append(' ').Append(bad[i].Problem);
        }
        if (bad.Count > 3) sb.Append(CultureInfo.InvariantCulture, $" and {bad.Count - 3} more");
        return sb.ToString();
    }

    static string Source(List<string> fromBackup, int bad) =>
        fromBackup.Count == bad ? "the backup's value" + (bad == 1 ? "" : "s")
        : fromBackup.Count == 0 ? "the default" + (bad == 1 ? "" : "s")
        : "the backup's values where it has them, else the defaults,";

    static string BadKeysNote(Contents c, string instead) =>
        c.Bad.Count == 0 ? "" : $" ({DescribeBad(c.Bad)}: {instead} for {(c.Bad.Count == 1 ? "it" : "them")})";

    static string AsideNote(string? aside, string? error) =>
        aside != null ? $"the file as read is kept aside as '{aside}'" : $"it could not be kept aside ({error})";

    /// <summary>Moves the main file to a new ".corrupt-…" name; never over an earlier kept copy.</summary>
    string? KeepAside(out string? error)
    {
        error = null;
        var stem = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(file, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }   // taken between the check and the move
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = ex.Message;
                return null;
            }
        }
        error = "too many kept copies";
        return null;
    }

    /// <summary>Reads one settings file; false when it is unusable as a whole, with the reason in the game's words.</summary>
    static bool TryRead(string file, out Contents contents, out string error, out bool unreadable)
    {
        contents = new Contents();
        error = "";
        unreadable = false;
        var notAFile = FileCheck.NotARegularFile(file);
        if (notAFile != null) { error = notAFile; return false; }
        byte[] bytes;
        try { bytes = ReadFile(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            unreadable = true;
            return false;
        }
        // Editors may start the file with a byte-order mark; it is not part of the JSON.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) { error = "not valid UTF-8 text"; return false; }
        try { return TryParse(text, contents, ref error); }
        catch (InvalidOperationException)
        {
            // A string escape that is not Unicode (a lone surrogate) fails only when the text is taken out.
            contents = new Contents();
            error = "a string that is not valid Unicode text";
            return false;
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Reads a file's bytes; tests replace it to stand for a file the system refuses to open.</summary>
    internal static Func<string, byte[]> ReadFile = File.ReadAllBytes;

    static bool TryParse(ReadOnlyMemory<byte> bytes, Contents contents, ref string error)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException ex)
        {
            error = ex.LineNumber is { } line
                ? $"not valid JSON at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}"
                : "not valid JSON";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return false; }
            if (!root.TryGetProperty("formatVersion", out var v)) { error = "no formatVersion"; return false; }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version < 1)
            {
                error = "formatVersion is not a whole number from 1";
                return false;
            }
            if (version > FormatVersion) { error = $"format version {version} is newer than {FormatVersion}"; return false; }
            foreach (var section in new[] { "ints", "floats", "strings" })
                if (root.TryGetProperty(section, out var s) && s.ValueKind != JsonValueKind.Object)
                {
                    error = $"'{section}' is not an object of keys";
                    return false;
                }
            if (root.TryGetProperty("ints", out var io))
                foreach (var p in io.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) contents.Ints[p.Name] = i;
                    else contents.Bad.Add((p.Name, $"is not a whole number in range ({Shown(p.Value)})"));
                }
            if (root.TryGetProperty("floats", out var fo))
                foreach (var p in fo.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                        contents.Floats[p.Name] = (float)d;
                    else contents.Bad.Add((p.Name, $"is not a finite number ({Shown(p.Value)})"));
                }
            if (root.TryGetProperty("strings", out var so))
                foreach (var p in so.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.String) contents.Strings[p.Name] = p.Value.GetString()!;
                    else contents.Bad.Add((p.Name, $"is not a string ({Shown(p.Value)})"));
                }
        }
        return true;
    }

    static string Shown(JsonElement v) => LogText.Escape(v.GetRawText(), 40);

    static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
