using System.Text;
using System.Text.Json;

namespace LevelMaking;

/// <summary>
/// The second way to play the same levels: each level scene becomes a template (its objects under one root
/// "level"), listed in order in a data asset that the template levels' scene serves through its level manager.
/// Made from the scene text itself, so a template can never say anything its level scene does not.
/// </summary>
public static class LevelTemplates
{
    public const string ListPath = "Levels/LevelList.asset.json";
    public const string ScenePath = "Scenes/TemplateLevels.scene.json";
    public const string LauncherPath = "Scenes/TemplateLauncher.scene.json";

    public static string FileName(LevelPlan plan) => $"Templates/Levels/Level{plan.Number:00}.template.json";

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The template of one level scene as the level writer lays it out (one object a line): a root first, and every
    /// object the scene has at its top level moved under it; everything else is the scene's text as it stands.
    /// </summary>
    public static string FromScene(string sceneText, int number)
    {
        var sb = new StringBuilder();
        var rootDone = false;
        foreach (var line in sceneText.Split('\n'))
        {
            var trimmed = line.TrimStart();
            if (line.Length > 0 && trimmed.StartsWith("// Road ", StringComparison.Ordinal))
            {
                sb.Append(line).Append('\n');
                sb.Append($"  // The template of {LevelWriter.FileName(number)} for the template levels' scene (written from it: do not edit).\n");
                continue;
            }
            if (!trimmed.StartsWith("{\"id\": ", StringComparison.Ordinal))
            {
                sb.Append(line).Append('\n');
                continue;
            }
            var indent = line[..(line.Length - trimmed.Length)];
            if (!rootDone)
            {
                sb.Append(indent).Append($"{{\"id\": \"level\", \"name\": \"Level {number:00}\"}},\n");
                rootDone = true;
            }
            var body = trimmed.TrimEnd().TrimEnd(',');
            using var doc = JsonDocument.Parse(body, Options);
            if (doc.RootElement.TryGetProperty("parent", out _))
            {
                sb.Append(line).Append('\n');
                continue;
            }
            var id = doc.RootElement.GetProperty("id").GetString()!;
            var head = $"{{\"id\": \"{id}\"";
            sb.Append(indent).Append(head).Append(", \"parent\": \"level\"").Append(trimmed[head.Length..]).Append('\n');
        }
        return sb.ToString().TrimEnd('\n') + "\n";
    }

    public static string List(IEnumerable<LevelPlan> plans)
    {
        var items = string.Join(",\n      ", plans.Select(p => $"\"{FileName(p)}\""));
        return "{\n  // The template levels in play order (written by tools/LevelAuthor from the same plans as the level scenes).\n"
            + "  \"format\": 1,\n  \"type\": \"LevelListData\",\n  \"fields\": {\n    \"levelList\": [\n      " + items + "\n    ]\n  }\n}\n";
    }

    /// <summary>The manager's scene: the list, and the first level placed under it for a designer's direct run.</summary>
    public static string Scene(LevelPlan first) =>
        "{\n"
        + "  // The template levels: the level manager clones the stored level from the list under itself. Opened on its own\n"
        + "  // (no launcher) it plays the level placed here; from the launcher that one gives way to the served one.\n"
        + "  // Written by tools/LevelAuthor.\n"
        + "  \"format\": 1,\n  \"objects\": [\n"
        + $"    {{\"id\": \"levels\", \"name\": \"Levels\", \"components\": [{{\"type\": \"LevelManager\", \"fields\": {{\"levelData\": \"{ListPath}\"}}}}, {{\"type\": \"LevelManagerEditor\"}}]}},\n"
        + $"    {{\"id\": \"placed\", \"template\": \"{FileName(first)}\", \"parent\": \"levels\"}}\n"
        + "  ]\n}\n";

    public static string Launcher() =>
        "{\n"
        + "  // The launcher of the template levels (--template-levels): kept for the whole run, it opens the template\n"
        + "  // levels' scene, whose manager serves the levels from \"Level Idx Pref\". Written by tools/LevelAuthor.\n"
        + "  \"format\": 1,\n  \"objects\": [\n"
        + $"    {{\"id\": \"launcher\", \"name\": \"Launcher\", \"components\": [{{\"type\": \"GameLauncher\", \"fields\": {{\"firstScene\": \"{ScenePath}\"}}}}]}}\n"
        + "  ]\n}\n";
}
