namespace Engine.SceneData;

/// <summary>
/// Data-asset files (<c>*.asset.json</c>): one record of settings that scene fields share by content path, read
/// with the same value rules as component fields. <c>{"format": 1, "type": "LevelListData", "fields": {…}}</c>;
/// a template, material or sound is named by its path, as in a scene. A type is registered once by name
/// (<see cref="Register{T}"/>), which also makes fields of it read such files.
/// </summary>
public static class DataAssets
{
    public const string Extension = ".asset.json";

    static readonly object gate = new();
    static readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    /// <summary>Makes <typeparamref name="T"/> a data-asset type: fields of it name a file, and --validate can read its files.</summary>
    public static void Register<T>() where T : class, new()
    {
        lock (gate) types[typeof(T).Name] = typeof(T);
        Assets.RegisterLoader(Load<T>);
    }

    public static bool IsDataAssetFile(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads a file (a full path) into a new <typeparamref name="T"/>; throws <see cref="SceneLoadException"/> naming every problem.</summary>
    public static T Load<T>(string fullPath) where T : class, new()
    {
        var problems = new List<SceneProblem>();
        var value = Compile(Path.GetFullPath(fullPath), typeof(T), problems);
        if (value is not T t) throw new SceneLoadException(problems);
        return t;
    }

    /// <summary>Every problem of a data-asset file (the type is the one its "type" names); empty when it reads.</summary>
    public static IReadOnlyList<SceneProblem> Validate(string path)
    {
        var full = Path.GetFullPath(path);
        var problems = new List<SceneProblem>();
        var file = Assets.DisplayPath(full);
        string? name = null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(full), SceneCompiler.JsonOptions);
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out var t)
                && t.ValueKind == System.Text.Json.JsonValueKind.String) name = t.GetString();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            problems.Add(new SceneProblem(file, null, null, null, $"cannot read the file: {ex.Message}"));
            return problems;
        }
        Type? type = null;
        lock (gate) if (name != null) types.TryGetValue(name, out type);
        if (type == null)
        {
            var what = name == null ? "a data-asset file names its \"type\"" : $"no data-asset type is named '{name}'";
            problems.Add(new SceneProblem(file, null, null, "type", $"{what} (known: {string.Join(", ", Known())})"));
            return problems;
        }
        Compile(full, type, problems);
        return problems;
    }

    static string[] Known()
    {
        lock (gate) return types.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    static object? Compile(string fullPath, Type type, List<SceneProblem> problems)
    {
        var session = new CompileSession();
        session.Files.Add(fullPath);
        var before = problems.Count;
        var value = SceneCompiler.CompileData(fullPath, type, problems, session);
        SceneFiles.DrainTemplates(session, problems);
        return problems.Count > before ? null : value;
    }
}
