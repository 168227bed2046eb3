/*
 * Turns a JSON list of scenes into build entries with full paths, collecting faults in the
 * caller's problem list so that one pass can report several. `Read` handles the file as a whole
 * (bytes, encoding, JSON syntax) and returns an empty list if any of that fails. `Entries` then
 * walks the array, where a bad path costs only its own entry. A returned list can therefore be
 * partial, and callers must look at the problems as well as the entries.
 */
using System.Text.Json;
using Engine.Scenes;

namespace Engine.SceneData;

/// <summary>
/// Reads the build list: <c>{"scenes": ["Scenes/Launcher.scene.json", {"name": "Level 1", "path": "Scenes/Level1.scene.json"}]}</c>.
/// Paths are relative to the content folder; index 0 is the launcher. A name defaults to the file name
/// without its extension.
/// </summary>
public static class BuildListFile
{
    public const string FileName = "build.json";

    /// <summary>The entries (with full paths); every fault is added to <paramref name="problems"/>.</summary>
    public static List<BuildEntry> Read(string path, List<SceneProblem> problems)
    {
        var entries = new List<BuildEntry>();
        var file = Assets.DisplayPath(Path.GetFullPath(path));
        void Problem(string? field, string message) => problems.Add(new SceneProblem(file, null, null, field, message));
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Problem(null, $"cannot read the build list: {ex.Message}");
            return entries;
        }
        var text = bytes.AsMemory();
        // The JSON parser rejects a byte order mark in a memory buffer, so the three bytes are cut
        // off first.
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        // Parsing alone does not check the bytes inside strings; bad ones would throw only when
        // read, and be reported below as a surrogate escape.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) { Problem(null, "the file is not valid UTF-8 text"); return entries; }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, SceneCompiler.JsonOptions); }
        catch (JsonException ex)
        {
            // The parser counts lines from zero, so a fault on the first line has number 0 and is
            // shown as 1.
            Problem(null, $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message}");
            return entries;
        }
        try { Entries(doc, entries, problems, Problem); }
        catch (InvalidOperationException)
        {
            // A string escape that is not Unicode (a lone surrogate) fails only when the text is taken out.
            entries.Clear();
            Problem(null, "a string in the file is not valid Unicode text (a lone surrogate escape)");
        }
        return entries;
    }

    static void Entries(JsonDocument doc, List<BuildEntry> entries, List<SceneProblem> problems, Action<string?, string> report)
    {
        void Problem(string? field, string message) => report(field, message);
        using (doc)
        {
            var root = doc.RootElement;
            // The kind test must come first, because `TryGetProperty` throws
            // `InvalidOperationException` on a root that is not an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                Problem("scenes", "expected {\"scenes\": [...]}");
                return;
            }
            var i = 0;
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in scenes.EnumerateArray())
            {
                // Counts every element, including rejected ones, so the number in a message is the
                // position in the file and can differ from the index in the result.
                var field = $"scenes[{i++}]";
                string? name = null, scenePath = null;
                if (e.ValueKind == JsonValueKind.String) scenePath = e.GetString();
                else if (e.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in e.EnumerateObject())
                    {
                        if (p.Name == "name" && p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
                        else if (p.Name == "path" && p.Value.ValueKind == JsonValueKind.String) scenePath = p.Value.GetString();
                        else Problem($"{field}.{p.Name}", "expected \"name\" and \"path\" strings");
                    }
                }
                // An element of another kind, such as a number, also ends here, since its path
                // stayed null.
                if (string.IsNullOrEmpty(scenePath)) { Problem(field, "expected a scene path or {\"name\", \"path\"}"); continue; }
                if (!Assets.TryResolveContentPath(scenePath, out var full, out var error)) { Problem(field, error); continue; }
                if (!File.Exists(full)) { Problem(field, $"scene file '{scenePath}' does not exist"); continue; }
                name ??= SceneName(full);
                // A repeated name is reported but the entry is still added, so later entries keep
                // their indices.
                if (!names.Add(name)) Problem(field, $"two scenes are named '{name}'");
                entries.Add(new BuildEntry(name, full));
            }
            // Rejected entries have already reported their own faults, so this speaks up only for
            // a list such as `{"scenes": []}`.
            if (entries.Count == 0 && problems.Count == 0) Problem("scenes", "the build list is empty; index 0 is the launcher scene");
        }
    }

    /// <summary>A scene's name from its file: "Level1" for "Scenes/Level1.scene.json".</summary>
    public static string SceneName(string path)
    {
        var name = Path.GetFileName(path);
        // Removing just the last extension would leave "Level1.scene", so the whole scene suffix
        // is cut first.
        if (name.EndsWith(SceneFiles.SceneExtension, StringComparison.OrdinalIgnoreCase)) return name[..^SceneFiles.SceneExtension.Length];
        return Path.GetFileNameWithoutExtension(name);
    }
}
