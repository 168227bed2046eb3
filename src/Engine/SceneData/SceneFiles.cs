using Engine.Core;

namespace Engine.SceneData;

/// <summary>
/// Reads scene and template files. A file ending in <see cref="TemplateExtension"/> is a template (one root object);
/// any other is a scene. Templates are compiled once and shared until the next engine reset.
/// </summary>
public static class SceneFiles
{
    public const string SceneExtension = ".scene.json";
    public const string TemplateExtension = ".template.json";

    static readonly object gate = new();
    static readonly Dictionary<string, SceneTemplate> templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Compiled> scenes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (string Text, Compiled Compiled)> texts = new(StringComparer.Ordinal);

    /// <summary>A scene compiled without problems, with the stamps of the files it was made from.</summary>
    sealed record Compiled(Blueprint Blueprint, (string Path, DateTime Written, long Length)[] Files);

    public static bool IsTemplateFile(string path) => path.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase);

    /// <summary>Every problem of a scene or template file (and of the templates it uses); empty when it can be loaded.</summary>
    public static IReadOnlyList<SceneProblem> Validate(string path)
    {
        var full = Path.GetFullPath(path);
        if (DataAssets.IsDataAssetFile(full)) return DataAssets.Validate(full);
        if (IsTemplateFile(full))
        {
            var t = TemplateAt(full);
            EnsureCompiled(t);
            return t.Problems;
        }
        var problems = new List<SceneProblem>();
        CompileScene(full, problems);
        return problems;
    }

    /// <summary>
    /// The components a scene file makes, placed templates included, in file order: for a game's own checks of
    /// its scenes (one of a kind, a required field). Empty when the file has problems; they are added to
    /// <paramref name="problems"/>.
    /// </summary>
    public static IReadOnlyList<PlannedComponent> Components(string path, List<SceneProblem> problems)
    {
        var bp = CompileScene(Path.GetFullPath(path), problems);
        var list = new List<PlannedComponent>();
        if (bp == null) return list;
        foreach (var o in bp.Objects)
        {
            foreach (var c in o.Components)
            {
                if (c.Type == null) continue;
                var set = new List<string>(c.Fields.Count);
                foreach (var f in c.Fields)
                    if (f.Value is not ConstantPlan { Value: null }) set.Add(f.Member.Name);
                list.Add(new PlannedComponent(o.Id, c.Type, set));
            }
        }
        return list;
    }

    /// <summary>
    /// Builds a scene file's objects into the scene being loaded (or the active scene), waking them once all exist.
    /// Throws <see cref="SceneLoadException"/> without building anything when the file has problems.
    /// </summary>
    public static IReadOnlyList<SceneObject> Load(string path)
    {
        var problems = new List<SceneProblem>();
        var bp = CompileScene(Path.GetFullPath(path), problems) ?? throw new SceneLoadException(problems);
        var made = Instantiator.Build(bp, null);
        var roots = new List<SceneObject>();
        for (var i = 0; i < made.Length; i++) if (bp.Objects[i].Parent < 0) roots.Add(made[i]);
        return roots;
    }

    /// <summary>
    /// Every problem of a scene made in memory (a generated level), as <see cref="Validate"/> tells a file's;
    /// <paramref name="name"/> is the path its problems name, relative to the content folder or full.
    /// </summary>
    public static IReadOnlyList<SceneProblem> ValidateText(string name, string text)
    {
        var problems = new List<SceneProblem>();
        CompileText(name, text, problems);
        return problems;
    }

    /// <summary>
    /// Builds a scene made in memory into the scene being loaded, as <see cref="Load"/> builds a file: the same
    /// reader and checks, the templates it places read from the content folder. Throws
    /// <see cref="SceneLoadException"/> without building anything when the text has problems.
    /// </summary>
    public static IReadOnlyList<SceneObject> LoadText(string name, string text)
    {
        var problems = new List<SceneProblem>();
        var bp = CompileText(name, text, problems) ?? throw new SceneLoadException(problems);
        var made = Instantiator.Build(bp, null);
        var roots = new List<SceneObject>();
        for (var i = 0; i < made.Length; i++) if (bp.Objects[i].Parent < 0) roots.Add(made[i]);
        return roots;
    }

    /// <summary>A scene text's compile, reused while the text and the templates it places are unchanged (a retry).</summary>
    static Blueprint? CompileText(string name, string text, List<SceneProblem> problems)
    {
        var fullPath = Path.IsPathRooted(name) ? name : Path.Combine(Assets.ContentRoot, name);
        lock (gate)
        {
            if (texts.TryGetValue(fullPath, out var cached))
            {
                if (cached.Text == text && Unchanged(cached.Compiled)) return cached.Compiled.Blueprint;
                texts.Remove(fullPath);
            }
        }
        var session = new CompileSession();
        var before = problems.Count;
        var bp = SceneCompiler.Compile(fullPath, asTemplate: false, problems, session, System.Text.Encoding.UTF8.GetBytes(text));
        Drain(session, problems);
        if (problems.Count > before || bp == null) return null;
        var stamps = session.Files.Select(f => Stamp(f)).ToArray();
        lock (gate)
        {
            // One generated level at a time is played; keep just the last.
            texts.Clear();
            texts[fullPath] = (text, new Compiled(bp, stamps));
        }
        return bp;
    }

    /// <summary>The template at a content path. Throws on a bad path and <see cref="SceneLoadException"/> on a bad file.</summary>
    public static SceneTemplate LoadTemplate(string contentPath)
    {
        if (!Assets.TryResolveContentPath(contentPath, out var full, out var error)) throw new ArgumentException(error, nameof(contentPath));
        var t = TemplateAt(full);
        EnsureCompiled(t);
        if (t.Blueprint == null) throw new SceneLoadException(t.Problems);
        return t;
    }

    /// <summary>
    /// Compiles a scene, or reuses the last compile while neither the file nor a template it places changed
    /// (a level reloaded on retry, a scene validated and then loaded). Dropped on engine reset, as the assets
    /// it holds may be made again.
    /// </summary>
    internal static Blueprint? CompileScene(string fullPath, List<SceneProblem> problems)
    {
        lock (gate)
        {
            if (scenes.TryGetValue(fullPath, out var cached))
            {
                if (Unchanged(cached)) return cached.Blueprint;
                scenes.Remove(fullPath);
            }
        }
        var session = new CompileSession();
        session.Files.Add(fullPath);
        var before = problems.Count;
        var bp = SceneCompiler.Compile(fullPath, asTemplate: false, problems, session);
        Drain(session, problems);
        if (problems.Count > before || bp == null) return null;
        var stamps = session.Files.Select(f => Stamp(f)).ToArray();
        lock (gate) scenes[fullPath] = new Compiled(bp, stamps);
        return bp;
    }

    static (string, DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (path, info.LastWriteTimeUtc, info.Length) : (path, default, -1);
    }

    static bool Unchanged(Compiled c)
    {
        var same = true;
        foreach (var f in c.Files)
        {
            if (Stamp(f.Path) == f) continue;
            same = false;
            templates.Remove(f.Path); // placed templates are read again too
        }
        return same;
    }

    internal static SceneTemplate TemplateAt(string fullPath)
    {
        lock (gate)
        {
            if (!templates.TryGetValue(fullPath, out var t)) templates[fullPath] = t = new SceneTemplate(fullPath);
            return t;
        }
    }

    /// <summary>Compiles a template as a top-level file (with the templates its fields name) if not done yet.</summary>
    internal static void EnsureCompiled(SceneTemplate t)
    {
        if (t.Status != SceneTemplate.State.NotCompiled) return;
        var session = new CompileSession();
        CompileTemplate(t, session);
        var extra = new List<SceneProblem>();
        session.Merged.Add(t);
        Drain(session, extra);
        if (extra.Count > 0)
        {
            t.Problems.AddRange(extra);
            t.Blueprint = null;
        }
    }

    internal static void CompileTemplate(SceneTemplate t, CompileSession session)
    {
        t.Status = SceneTemplate.State.InProgress;
        session.Stack.Add(t.FullPath);
        var outer = session.Files;
        session.Files = new HashSet<string>(StringComparer.Ordinal) { t.FullPath };
        try { t.Blueprint = SceneCompiler.Compile(t.FullPath, asTemplate: true, t.Problems, session); }
        finally
        {
            t.Files = session.Files;
            session.Files = outer;
            session.Stack.RemoveAt(session.Stack.Count - 1);
            t.Status = SceneTemplate.State.Done;
        }
    }

    /// <summary>Compiles the templates named by fields, passing their problems on once.</summary>
    internal static void DrainTemplates(CompileSession session, List<SceneProblem> problems) => Drain(session, problems);

    static void Drain(CompileSession session, List<SceneProblem> problems)
    {
        while (session.Deferred.Count > 0)
        {
            var t = session.Deferred.Dequeue();
            if (t.Status == SceneTemplate.State.NotCompiled) CompileTemplate(t, session);
            if (t.Blueprint == null && session.Merged.Add(t)) problems.AddRange(t.Problems);
        }
    }

    /// <summary>Drops compiled scenes and templates (engine reset).</summary>
    internal static void Forget()
    {
        lock (gate)
        {
            templates.Clear();
            scenes.Clear();
            texts.Clear();
        }
    }
}
