using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;

namespace TrainGame;

/// <summary>
/// --layout FILE...: the edit-time layout of scene and template files. Each file is loaded outside play, every
/// component that lays out its children (<see cref="IEditTimeLayout"/>, found on an object by its name) runs its
/// layout, and the children's local positions and rotations are written back into their lines of the file, which
/// is otherwise kept as it is (comments included). A file whose layout would make more children than it lists is
/// refused: the file must place them.
/// </summary>
public static partial class LayoutCommand
{
    public static int Run(IReadOnlyList<string> files, TextWriter stdout, TextWriter stderr)
    {
        var failed = false;
        foreach (var f in files)
        {
            var full = Path.GetFullPath(f);
            if (!File.Exists(full)) { stderr.WriteLine($"TrainGame: --layout: {f} does not exist."); failed = true; continue; }
            var before = File.ReadAllText(full);
            string after;
            try { after = Layout(full, before); }
            catch (Exception ex) when (ex is SceneLoadException or FormatException or InvalidOperationException)
            {
                stderr.WriteLine($"TrainGame: --layout: {f}: {ex.Message}");
                failed = true;
                continue;
            }
            if (after == before) { stdout.WriteLine($"layout: {f} is laid out already"); continue; }
            File.WriteAllText(full, after, new UTF8Encoding(false));
            stdout.WriteLine($"layout: wrote {f}");
        }
        return failed ? 1 : 0;
    }

    /// <summary>The text of the file at <paramref name="fullPath"/> with its laid-out children written in (the text is the file's).</summary>
    public static string Layout(string fullPath, string text)
    {
        var lines = text.Split('\n').ToList();
        var objects = Objects(text);
        EngineLoop.Reset();
        Content.Setup();
        EngineLoop.IsPlaying = false;
        try
        {
            SceneManager.LoadNow(new BuildEntry(BuildListFile.SceneName(fullPath), fullPath));
            var hooks = new List<IEditTimeLayout>();
            SceneManager.FindObjectsOfType(hooks, includeInactive: true);
            foreach (var hook in hooks)
            {
                hook.OnValidate();
                var owner = ((Component)hook).Owner;
                var id = IdOf(objects, owner.Name, hook.GetType().Name)
                    ?? throw new FormatException($"no object of the file is '{owner.Name}' with a {hook.GetType().Name}");
                var childLines = new List<int>();
                foreach (var (childId, parent, _, _) in objects)
                {
                    if (parent != id) continue;
                    var line = lines.FindIndex(l => l.Contains($"\"id\": \"{childId}\"", StringComparison.Ordinal));
                    if (line < 0) throw new FormatException($"the line of '{childId}' does not start with its id");
                    childLines.Add(line);
                }
                var t = owner.Transform;
                if (t.ChildCount > childLines.Count)
                    throw new FormatException($"'{id}' lays out {t.ChildCount} children but the file lists {childLines.Count}: place the missing ones");
                for (var c = 0; c < t.ChildCount; c++)
                {
                    var child = t.GetChild(c);
                    lines[childLines[c]] = WithPose(lines[childLines[c]], child.LocalPosition, MathUtil.ToEulerDegrees(child.LocalRotation));
                }
            }
        }
        finally
        {
            EngineLoop.Reset();
        }
        return string.Join('\n', lines);
    }

    /// <summary>Each object of the file: id, parent, name and component types, in file order.</summary>
    static List<(string Id, string? Parent, string? Name, List<string> Types)> Objects(string text)
    {
        var list = new List<(string, string?, string?, List<string>)>();
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            var types = new List<string>();
            if (o.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                    if (c.TryGetProperty("type", out var ty)) types.Add(ty.GetString() ?? "");
            list.Add((o.GetProperty("id").GetString()!, o.TryGetProperty("parent", out var p) ? p.GetString() : null,
                o.TryGetProperty("name", out var n) ? n.GetString() : null, types));
        }
        return list;
    }

    static string? IdOf(List<(string Id, string? Parent, string? Name, List<string> Types)> objects, string name, string type)
    {
        foreach (var (id, _, n, types) in objects)
            if ((n ?? id) == name && types.Contains(type)) return id;
        return null;
    }

    static string WithPose(string line, Vector3 position, Vector3 euler)
    {
        line = Set(line, "position", position, ParentPattern());
        return Set(line, "rotation", euler, PositionPattern());
    }

    static string Set(string line, string key, Vector3 v, Regex after)
    {
        var value = $"\"{key}\": [{N(v.X)}, {N(v.Y)}, {N(v.Z)}]";
        var pattern = new Regex($"\"{key}\": \\[[^\\]]*\\]");
        if (pattern.IsMatch(line)) return pattern.Replace(line, value, 1);
        // A pose the line did not set goes after its parent (the rotation after the position).
        var at = after.Match(line);
        return line.Insert(at.Index + at.Length, ", " + value);
    }

    static string N(float v)
    {
        var r = MathF.Round(v, 2);
        if (r == 0f) r = 0f; // no "-0"
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    [GeneratedRegex("\"parent\": \"[^\"]+\"")]
    private static partial Regex ParentPattern();

    [GeneratedRegex("\"position\": \\[[^\\]]*\\]")]
    private static partial Regex PositionPattern();
}
